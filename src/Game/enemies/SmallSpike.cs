namespace Buccaneer.Game;

/// <summary>The small spike: a spike in every way, marked apart for the level design.</summary>
public class SmallSpike : Spike
{
}
