using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.PlayerTests;

/// <summary>
/// A level built in code: ground boxes on the "Ground" layer, a sound service with recorded
/// output and a CaptainHook made from a template like the real one. Frames are 1/60 s.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly SilentAudioBackend Audio;
    public readonly SceneObject Template;
    public readonly AudioClip Jump = new("jump", "jump.wav", 0.2f);
    public readonly AudioClip Land = new("land", "land.wav", 0.2f);
    public readonly AudioClip Swing = new("attack", "attack.wav", 0.2f);
    public readonly AudioClip Running = new("running", "running.wav", 0.5f);
    public SoundManager Sound = null!;
    public Player Player = null!;

    public PlayerRig()
    {
        World = new World(new WorldOptions
        {
            RethrowExceptions = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "buccaneer-tests", Guid.NewGuid().ToString("N")),
        });
        World.Physics2D();
        Audio = (SilentAudioBackend)World.Service<AudioOutput>().Backend;
        AddSoundManager();
        Template = MakeTemplate();
    }

    public LayerMask Mask(params string[] names) => World.Service<LayerSettings>().Mask(names);

    /// <summary>A solid box on the "Ground" layer with its top edge at <paramref name="top"/>.</summary>
    public SceneObject Ground(float left, float right, float top, float thickness = 2f)
    {
        using (World.BeginConstruction())
        {
            var g = World.CreateObject("Ground");
            g.Layer = World.Service<LayerSettings>().NameToLayer("Ground");
            g.Transform.Position = new Vector3((left + right) / 2, top - thickness / 2, 0);
            g.AddComponent<BoxCollider>().Size = new Vector2(right - left, thickness);
            return g;
        }
    }

    /// <summary>Spawns the player with its feet at (x, y).</summary>
    public Player Spawn(float x, float y)
    {
        var obj = World.Instantiate(Template, new Vector3(x, y, 0));
        Player = obj.GetComponent<Player>()!;
        return Player;
    }

    /// <summary>Spawns on the ground and lets the body settle.</summary>
    public Player SpawnStanding(float x, float groundTop)
    {
        Spawn(x, groundTop + 0.02f);
        Frames(20);
        return Player;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    public void Key(Key key, bool down, int frames = 1)
    {
        World.Input.QueueKey(key, down);
        Frames(frames);
    }

    public void Tap(Key key)
    {
        Key(key, true);
        Key(key, false);
    }

    public int Plays(AudioClip clip) => Audio.Played.Count(p => p.Clip == clip.Name);

    public Vector2 Velocity => Player.Body.Velocity;

    public Bounds PlayerBounds => Player.GetComponent<BoxCollider>()!.Bounds;

    public int State => Player.GetComponent<Animator>()!.GetInteger("State");

    /// <summary>Frames until <paramref name="condition"/> holds; fails after <paramref name="limit"/>.</summary>
    public void Until(Func<bool> condition, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            World.Frame(Dt);
        }
        Assert.Fail("condition not reached");
    }

    private void AddSoundManager()
    {
        using (World.BeginConstruction())
        {
            var obj = World.CreateObject("SoundManager");
            Sound = obj.AddComponent<SoundManager>();
            Sound._effectSource = obj.AddComponent<AudioSource>();
            var running = World.CreateObject("Running", obj.Transform).AddComponent<AudioSource>();
            running.clip = Running;
            running.loop = true;
            Sound._runningEffectSource = running;
        }
    }

    private SceneObject MakeTemplate()
    {
        var t = World.CreateTemplate("CaptainHook");
        t.Tag = "Player";
        t.Layer = World.Service<LayerSettings>().NameToLayer("Player");
        var rb = t.AddComponent<RigidBody>();
        rb.GravityScale = 5f;
        rb.Interpolate = true;
        rb.FixedRotation = true;
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.6f, 1f);
        box.Offset = new Vector2(0, 0.5f);
        t.AddComponent<SpriteRenderer>().sortingLayerName = "Player";
        t.AddComponent<Animator>();
        var sounds = t.AddComponent<PlayerActionSound>();
        sounds.JumpSound = Jump;
        sounds.GroudedSound = Land;
        sounds.AttackSound = Swing;
        var dust = World.CreateTemplate("Dust", t.Transform).AddComponent<ParticleEmitter>();
        var point = World.CreateTemplate("AttackPoint", t.Transform);
        point.Transform.LocalPosition = new Vector3(0.6f, 0.5f, 0);
        var hook = t.AddComponent<CaptainHook>();
        hook.groundLayers = Mask("Ground");
        hook.attackLayers = Mask("Enemy", "Box");
        hook.actionSounds = sounds;
        hook.dust = dust;
        hook.attackPoint = point.Transform;
        return t;
    }

    public void Dispose() => World.Dispose();
}
