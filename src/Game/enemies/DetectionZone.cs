using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Holds the running enemy whose area it marks; it has no behaviour of its own.</summary>
public class DetectionZone : Behaviour
{
    public RunningEnemy? enemy;
}
