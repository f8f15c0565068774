using nkast.Aether.Physics2D.Collision;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using Vector2 = System.Numerics.Vector2;

namespace Buccaneer.Engine;

// A trigger with no rigid body on or above it rides on a static body shared with up to
// TriggersPerSharedBody others instead of one of its own. Aether goes over every body at every
// step (islands, continuous collision, forces), so a level of a few thousand coins and traps paid
// for each of them at every step; a trigger never takes part in Aether's contacts, so nothing
// but its place in the broad phase can tell a shared body from its own one.
//
// That place is kept exactly as its own body would have kept it: the shape's corners are put
// where its own body would have put them (the same arithmetic, so the broad phase gets the same
// box to the bit), a move updates its broad-phase box the way its own body's move would, and the
// broad phase looks for new pairs at each point where making or moving its own body would have
// made it look. So the broad phase's tree, its proxy ids, and with them the order Aether makes
// its contacts in, stay what they were. Solid colliders keep a body of their own: their contacts
// are worked out in their body's frame.
public sealed partial class PhysicsWorld
{
    private const int TriggersPerSharedBody = 32;

    /// <summary>
    /// Every trigger with no body to carry it gets a static body of its own, as solid colliders
    /// do: the simulation a shared body must never differ from (for checking it; a game never
    /// needs this). Set before colliders come into play.
    /// </summary>
    public bool OwnBodyForEveryTrigger { get; set; }

    private readonly List<ABody> _sharedStatics = new();
    private int _sharedWithRoom;
    // A body with no shape, made where making one changes nothing (before the first shape, right
    // after a step): for a trigger on a shared body that turns solid, which must not make the
    // broad phase look for pairs where its own body, already there, would not have.
    private ABody? _readyStatic;

    /// <summary>Gives a trigger with no body to carry it the stand-in for a static body of its own at its transform.</summary>
    private void StandInStatic(ColliderProxy c, Transform t)
    {
        var p = t.Position;
        c.OnShared = true;
        c.StaticPos = new AVec(p.X, p.Y);
        c.StaticAngle = t.Rotation * Deg2Rad;
        // Making its own body would have had the broad phase look for new pairs; a new shared
        // body does that itself, as it is made the same way.
        if (SharedStaticWithRoom() is null) _sharedStatics.Add(_sim.CreateBody(default, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static));
        else FindNewPairs();
    }

    /// <summary>What <c>SetTransform</c> on the trigger's own static body would have done to its shape's place in the broad phase.</summary>
    private void MoveStandIn(ColliderProxy c, Transform t)
    {
        var p = t.Position;
        var pos = new AVec(p.X, p.Y);
        float angle = t.Rotation * Deg2Rad;
        if (c.StaticPos.X == pos.X && c.StaticPos.Y == pos.Y && c.StaticAngle == angle) return;
        c.StaticPos = pos;
        c.StaticAngle = angle;
        // What the library allocates moving the box and pairing it counts as its own, as for a moved body.
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (c.Fixture is { } f) MovePlaced(_sim.ContactManager.BroadPhase, f, c.LocalCenter, c.HalfSize, c.LocalAngle, pos, angle);
        FindNewPairs();
        SolverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// What a body's move to <paramref name="pos"/> does to its shape's broad-phase box (the
    /// library's fixture synchronising, old and new pose alike), for a placed shape whose own body
    /// would be there: same box, no displacement.
    /// </summary>
    internal static void MovePlaced(IBroadPhase broadPhase, AFixture f, Vector2 center, Vector2 half, float localAngle, AVec pos, float angle)
    {
        var box = PlacedBox(center, half, localAngle, pos, angle, f.Shape.Radius);
        for (int i = 0; i < f.ProxyCount; i++)
        {
            // A copy, as the library's own synchronising works on one.
            var proxy = f.Proxies[i];
            proxy.AABB.Combine(ref box, ref box);
            broadPhase.MoveProxy(proxy.ProxyId, ref proxy.AABB, pos - pos);
        }
    }

    /// <summary>A trigger on a shared body turned solid: it gets the body of its own it stood in for.</summary>
    private void OwnBodyFor(ColliderProxy c)
    {
        // Making a body has the broad phase look for pairs; the ready one was made where that found nothing.
        var body = _readyStatic ?? _sim.CreateBody(default, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        _readyStatic = null;
        var pos = c.StaticPos;
        body.SetTransformIgnoreContacts(ref pos, c.StaticAngle);
        body.Tag = c;
        c.OwnStatic = body;
        c.OnShared = false;
    }

    /// <summary>A solid collider with a static body of its own turned trigger: its shape moves to a shared body, standing in for that one.</summary>
    private void StandInFor(ColliderProxy c, ABody own)
    {
        // The solid shape goes first, as the trigger's new shape would have replaced it; the
        // body then goes with nothing on it, which the broad phase never sees.
        RemoveFixture(c);
        c.StaticPos = own.Position;
        c.StaticAngle = own.Rotation;
        _sim.Remove(own);
        c.OwnStatic = null;
        c.OnShared = true;
    }

    /// <summary>After a step the broad phase has no moves waiting: a body made now changes nothing.</summary>
    private void KeepReadyStatic() => _readyStatic ??= _sim.CreateBody(default, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);

    private ABody? SharedStaticWithRoom()
    {
        if (_sharedWithRoom < _sharedStatics.Count && _sharedStatics[_sharedWithRoom].FixtureList.Count < TriggersPerSharedBody)
            return _sharedStatics[_sharedWithRoom];
        for (int i = 0; i < _sharedStatics.Count; i++)
            if (_sharedStatics[i].FixtureList.Count < TriggersPerSharedBody)
            {
                _sharedWithRoom = i;
                return _sharedStatics[i];
            }
        return null;
    }

    /// <summary>
    /// The shared body a trigger's new shape goes on. Only a new stand-in makes a shared body (where
    /// its own body would have been made); a shape that appears later (one that was too thin, a
    /// solid turned trigger) goes on a full one, or on the ready body if there is none yet.
    /// </summary>
    private ABody SharedStaticFor()
    {
        if (SharedStaticWithRoom() is { } room) return room;
        if (_sharedStatics.Count > 0) return _sharedStatics[^1];
        _sharedStatics.Add(_readyStatic ?? _sim.CreateBody(default, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static));
        _readyStatic = null;
        return _sharedStatics[0];
    }

    /// <summary>What Aether's contact manager does after a body is made or moved.</summary>
    private void FindNewPairs()
    {
        var contacts = _sim.ContactManager;
        contacts.BroadPhase.UpdatePairs(contacts.OnBroadphaseCollision);
    }

    /// <summary>
    /// A box shape's corner <paramref name="k"/> in its carrying body's frame, as its polygon is
    /// built from (corners in order: bottom left, bottom right, top right, top left).
    /// </summary>
    internal static AVec Corner(Vector2 center, Vector2 half, float angle, int k)
    {
        var (s, c) = MathF.SinCos(angle);
        float lx = CornerSigns[k].X * half.X, ly = CornerSigns[k].Y * half.Y;
        return new AVec(center.X + lx * c - ly * s, center.Y + lx * s + ly * c);
    }

    private static readonly (float X, float Y)[] CornerSigns = { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };

    /// <summary>
    /// A corner where a body at <paramref name="pos"/> turned by <paramref name="angle"/> puts it,
    /// with the arithmetic of Aether's polygon bounds, so a shape made of such corners on a body at
    /// the origin gets the broad-phase box to the bit.
    /// </summary>
    internal static AVec Place(AVec v, AVec pos, float angle)
    {
        var q = Complex.One;
        q.Phase = angle;
        return new AVec(v.X * q.R - v.Y * q.i + pos.X, v.Y * q.R + v.X * q.i + pos.Y);
    }

    /// <summary>The box Aether's polygon bounds give the shape of these corners on a body at <paramref name="pos"/>.</summary>
    internal static AABB PlacedBox(Vector2 center, Vector2 half, float localAngle, AVec pos, float angle, float radius)
    {
        AABB box;
        var v = Place(Corner(center, half, localAngle, 0), pos, angle);
        box.LowerBound = v;
        box.UpperBound = v;
        for (int k = 1; k < 4; k++)
        {
            v = Place(Corner(center, half, localAngle, k), pos, angle);
            if (v.X < box.LowerBound.X) box.LowerBound.X = v.X;
            else if (v.X > box.UpperBound.X) box.UpperBound.X = v.X;
            if (v.Y < box.LowerBound.Y) box.LowerBound.Y = v.Y;
            else if (v.Y > box.UpperBound.Y) box.UpperBound.Y = v.Y;
        }
        box.LowerBound.X -= radius;
        box.LowerBound.Y -= radius;
        box.UpperBound.X += radius;
        box.UpperBound.Y += radius;
        return box;
    }

    /// <summary>Whether two colliders' shapes are carried by one body (a stand-in is a body of its own).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool SameCarrier(ColliderProxy a, ColliderProxy b) =>
        a == b || !a.OnShared && !b.OnShared && a.Fixture is { } fa && b.Fixture is { } fb && fa.Body == fb.Body;
}
