namespace Buccaneer.Game;

/// <summary>The player's health bar on the level screen.</summary>
public class PlayerHealthbar : ScaledHealthbar
{
    public PlayerHealthbar() : base(2.35f) { }
}
