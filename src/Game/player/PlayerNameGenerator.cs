using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Shows the chosen character's name picture.</summary>
public class PlayerNameGenerator : Behaviour
{
    /// <summary>One name picture per character, in <see cref="PlayerTypes"/> order.</summary>
    public Sprite?[] playerNames = Array.Empty<Sprite?>();
    public Image? displayName;

    public override void Awake()
    {
        var name = PlayerChoice.Pick(playerNames);
        if (name is not null && displayName is not null) displayName.Sprite = name;
    }
}
