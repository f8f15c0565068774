using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Runs back and forth between its two points without pause, cutting whatever it meets.</summary>
public class Saw : Trap
{
    /// <summary>Nearer than this to its point, the saw turns back.</summary>
    public const float TurnDistance = 0.2f;

    public Transform?[] points = new Transform?[2];
    public int currentPoint;

    protected override void FindInDamageArea(List<Collider> found) => FindInCircle(found);

    public override void Update()
    {
        var target = points[currentPoint]!.Position;
        var to = new Vector2(target.X, target.Y);
        var p = Transform.Position;
        var next = RunningEnemy.MoveTowards(new Vector2(p.X, p.Y), to, speed * Time.DeltaTime);
        Transform.Position = new Vector3(next, 0);
        if (Vector2.Distance(next, to) < TurnDistance) currentPoint = currentPoint == 0 ? 1 : 0;
        DamageStep();
    }
}
