using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Stands at a level's start point and brings in the character chosen in the user data. It acts
/// at creation, so the player exists before the camera and the potion manager look for it.
/// </summary>
public class PlayerGenerator : Behaviour
{
    /// <summary>One playable template per character, in <see cref="PlayerTypes"/> order.</summary>
    public SceneObject?[] playerTemplates = Array.Empty<SceneObject?>();

    public override void Awake()
    {
        var template = PlayerChoice.Pick(playerTemplates);
        if (template is null) return;
        var player = Instantiate(template, Transform.Position, Transform);
        player.Transform.Rotation = 0;
    }
}
