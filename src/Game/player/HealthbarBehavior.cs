namespace Buccaneer.Game;

/// <summary>The small health bar an enemy carries.</summary>
public class HealthbarBehavior : ScaledHealthbar
{
    public HealthbarBehavior() : base(1.35f) { }
}
