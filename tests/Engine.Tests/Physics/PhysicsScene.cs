using System.Numerics;

namespace Buccaneer.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in a fresh world that rethrows hook exceptions.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly World World = TestWorld.Make();

    public PhysicsWorld Physics => World.Physics2D();

    public LayerSettings Layers => World.Service<LayerSettings>();

    public int Layer(string name) => Layers.NameToLayer(name);

    /// <summary>An object with a box collider (no body: it stands still).</summary>
    public BoxCollider Box(string name, Vector2 pos, Vector2 size, string layer = "Default", bool trigger = false, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.Layer = Layer(layer);
        o.Transform.Position = new Vector3(pos, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>An object with a body and a box collider.</summary>
    public RigidBody Body(string name, Vector2 pos, Vector2 size, BodyType type = BodyType.Dynamic, float gravityScale = 1, string layer = "Default", Transform? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.Layer = Layer(layer);
        o.Transform.Position = new Vector3(pos, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.BodyType = type;
        rb.GravityScale = gravityScale;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    /// <summary>Runs whole fixed steps (one frame of 0.02 s each).</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Frame(GameTime.FixedStep);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Counts the trigger reports its object receives.</summary>
internal sealed class TriggerCounter : Behaviour
{
    public int Enters, Exits;
    public readonly List<string> Heard = new();
    public Action<Collider>? OnEnter;

    public override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Heard.Add("enter " + other.Name);
        OnEnter?.Invoke(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        Exits++;
        Heard.Add("exit " + other.Name);
    }
}
