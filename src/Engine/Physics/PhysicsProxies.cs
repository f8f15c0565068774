using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Buccaneer.Engine;

/// <summary>
/// The simulation's side of a collider, owned by the physics world: the component keeps only
/// what content sets. Made on the collider's first registration and kept while it lives, so
/// an object put to sleep and woken again makes no garbage.
/// </summary>
internal sealed class ColliderProxy
{
    public readonly PhysicsWorld Physics;
    public readonly Collider Collider;
    public readonly SceneObject Obj;
    public readonly Transform Tr;
    /// <summary>Subscribed to the transform: a move queues the proxy for the next sync.</summary>
    public readonly Action OnMoved;

    public bool Registered;
    /// <summary>The collider's creation order, kept here: the trigger search compares it for every pair it reads.</summary>
    public long Seq;
    public bool Listed;
    /// <summary>Order in the physics world's list of colliders (syncs keep that order).</summary>
    public long Stamp;
    public AFixture? Fixture;
    /// <summary>The body carrying the fixture; null means the collider's own static body.</summary>
    public RigidBody? Host;
    public ABody? OwnStatic;
    // With no host, a trigger's shape rides on a shared static body, standing in for a body of its
    // own at this pose (which the shape's world box is read from).
    public bool OnShared;
    public float StaticAngle;
    public int SyncedVersion = -1;
    public bool ShapeDirty = true;
    public int FixtureLayer;
    public bool FixtureTrigger;
    public Vector2 LocalCenter;
    public Vector2 HalfSize;
    public float LocalAngle;

    // Waiting for the next sync; Forced: its carrying body may have changed.
    public bool Queued, Forced;
    // Place in the per-layer list of colliders with a shape (-1: none).
    public int LayerSlot = -1, LayerSlotLayer;
    public bool InTriggerList;

    // Trigger search: the box at the last search and whether it changed since; the box now, for
    // the search under way.
    public OrientedBox SearchedBox, NowBox;
    public Area SearchedArea, NowArea;
    public bool HadSearchedBox, HasNowBox, BoxChanged;
    // Given a new fixture (or one taken back) since the last search: its layer or body may differ.
    public bool FreshFixture;
    public long MovedStep = -1;
    // Moved this step with the same shape, unturned (read only when MovedStep is this step), and
    // then the room for rounding about its old and new box together and the two with that room.
    public bool Shifted;
    public float MoveSlack;
    public Area MoveOuter;
    // Searched for together with a trigger that moved with it, at this step.
    public long ServedStep = -1;
    // A moving shape's leave to skip its search: the shapes near its box at BudgetArea lay clear
    // of its edges by more than Budget; good for the step after BudgetStep, with the same mate,
    // while no other shape moves inside BudgetCheck.
    // While its centre's y (x) stays the very same, it may move on along x (y) by BudgetX (BudgetY).
    public long BudgetStep = -1;
    public float Budget, BudgetX, BudgetY;
    public Vector2 BudgetCenter;
    public Area BudgetArea, BudgetCheck;
    public ColliderProxy? BudgetMate;
    // At that search, apart from the mate on that axis's part of the box test.
    public bool MatesApartX, MatesApartY;
    // For a trigger: its contacts (the other sides in creation order) and the ones before this
    // step; the others to look at again; whether its contacts must all be found anew (a new
    // shape, a contact waiting for a first-frame hook); whether its contacts are in the world's.
    public List<PhysicsWorld.ContactPair> Pass = new(), PrevPass = new();
    public readonly List<ColliderProxy> Retests = new();
    // How many contacts its pass held after the last search, kept here so a search finds a
    // trigger with none without reading the list.
    public int PassCount;
    /// <summary>The room its contact lists were given (<see cref="PhysicsWorld"/>'s RoomForContacts).</summary>
    public int ContactRoom;
    public bool FullPass = true, Published, ForceDiff;
    public long TouchStep = -1, PublishedStamp;
    // Place in the trigger search's grid of shapes.
    public readonly ColumnSlot ShapeSlot;

    // Declared last, the structs read only when a shape is made or moved by code go after those a
    // moving shape's search reads every step, which then share fewer cache lines.
    public AVec StaticPos;
    // Fixtures taken off earlier, with the shape each was built for: a collider that turns round
    // flips between two shapes, and rebuilding one each turn would make garbage every time.
    public AFixture? Spare, Spare2;
    public ShapeKey SpareKey, Spare2Key, SpareKeyNow;

    public ColliderProxy(PhysicsWorld physics, Collider collider)
    {
        Physics = physics;
        Collider = collider;
        Obj = collider.SceneObject;
        Tr = collider.Transform;
        ShapeSlot = new ColumnSlot(this);
        OnMoved = () => Physics.QueueSync(this);
        Tr.Moved += OnMoved;
    }

    public void MarkShapeDirty()
    {
        ShapeDirty = true;
        Physics.QueueSync(this);
    }
}

/// <summary>
/// What a collider's box shape is built from, in its carrying body's frame; on a shared static
/// body, also the pose its corners were placed at.
/// </summary>
internal readonly record struct ShapeKey(Vector2 Center, Vector2 Half, float Angle, bool Placed = false, AVec At = default, float AtAngle = 0)
{
    /// <summary>Bit for bit: a spare fixture must be the one a new build would make (-0 and 0 differ).</summary>
    public bool Same(in ShapeKey o) =>
        Bits(Center.X) == Bits(o.Center.X) && Bits(Center.Y) == Bits(o.Center.Y)
        && Bits(Half.X) == Bits(o.Half.X) && Bits(Half.Y) == Bits(o.Half.Y) && Bits(Angle) == Bits(o.Angle)
        && Placed == o.Placed && Bits(At.X) == Bits(o.At.X) && Bits(At.Y) == Bits(o.At.Y) && Bits(AtAngle) == Bits(o.AtAngle);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>The simulation's side of a rigid body, owned by the physics world.</summary>
internal sealed class BodyProxy
{
    public readonly PhysicsWorld Physics;
    public readonly RigidBody Body;
    public readonly Transform Tr;
    public readonly Action OnMoved;

    public ABody? Native;
    public bool Listed, InMoving;
    public long Stamp;
    public bool Queued;
    public float CurrentAngle;
    public int SyncedVersion = -1;
    public Vector2 PreviousPosition;
    public Vector2 CurrentPosition;

    public BodyProxy(PhysicsWorld physics, RigidBody body)
    {
        Physics = physics;
        Body = body;
        Tr = body.Transform;
        OnMoved = () => Physics.QueueSync(this);
        Tr.Moved += OnMoved;
    }
}
