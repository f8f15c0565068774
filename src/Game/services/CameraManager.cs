using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Follows the player smoothly, kept inside the level's limit rectangle.</summary>
public sealed class CameraManager : Behaviour
{
    // Offset
    public float timeOffset;
    public Vector2 posOffset;

    // Limitation
    public float leftLimit;
    public float rightLimit;
    public float topLimit;
    public float bottomLimit;

    public Transform? player;

    public override void Start()
    {
        var found = World.FindFirst<Player>();
        if (found is not null) player = found.Transform;
        _playerBody = player?.SceneObject.GetComponent<RigidBody>();
    }

    private RigidBody? _playerBody;

    public override void Update()
    {
        if (player is null || !player.IsAlive) return;
        // Follow where the player is drawn: physics steps at 50 Hz under 60 Hz frames, and an
        // interpolated body is drawn between its steps; following the stepped position judders.
        var p = player.Position;
        if (_playerBody is { Interpolate: true, IsAlive: true } body)
        {
            var o = body.InterpolationOffset;
            p += new Vector3(o.X, o.Y, 0);
        }
        var target = new Vector3(p.X + posOffset.X, p.Y + posOffset.Y, p.Z - 10);
        var t = Math.Clamp(timeOffset * Time.DeltaTime, 0f, 1f);
        var current = Transform.Position;
        var next = current + (target - current) * t;

        if (next.X < leftLimit) next.X = leftLimit;
        else if (next.X > rightLimit) next.X = rightLimit;
        if (next.Y < bottomLimit) next.Y = bottomLimit;
        else if (next.Y > topLimit) next.Y = topLimit;
        Transform.Position = next;
    }
}
