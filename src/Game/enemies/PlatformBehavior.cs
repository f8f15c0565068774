using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Shuttles between two points and carries the player: while the player is in its trigger area the
/// player's object is a child of the platform, so it moves with it in the same frame.
/// </summary>
public class PlatformBehavior : Behaviour
{
    /// <summary>Nearer than this to its point, the platform turns back.</summary>
    public const float TurnDistance = 0.2f;

    public Transform?[] points = new Transform?[2];
    public int currentPoint;
    public int speed;

    // Room for the one player it carries as a child, so stepping on makes no garbage.
    public override void Awake() => Transform.ReserveChildren(Transform.ChildCount + 1);

    public override void Update()
    {
        var target = points[currentPoint]!.Position;
        var to = new Vector2(target.X, target.Y);
        var p = Transform.Position;
        var next = RunningEnemy.MoveTowards(new Vector2(p.X, p.Y), to, speed * Time.DeltaTime);
        Transform.Position = new Vector3(next, 0);
        if (Vector2.Distance(next, to) < TurnDistance) currentPoint = currentPoint == 0 ? 1 : 0;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Drawn where it is simulated: a carried body interpolated between steps would trail the platform.
        var body = other.GetComponent<RigidBody>();
        if (body is not null) body.Interpolate = false;
        other.Transform.SetParent(Transform, worldPositionStays: true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var body = other.GetComponent<RigidBody>();
        if (body is not null) body.Interpolate = true;
        other.Transform.SetParent(null, worldPositionStays: true);
    }
}
