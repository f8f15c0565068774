using System.Collections;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

/// <summary>One frame with every step of the loop in it, each writing to one journal.</summary>
public class FrameOrderTests
{
    // Copies share one journal: the field says so, since a copy otherwise gets its own list.
    private sealed class Journal : List<string>;

    private sealed class Probe : Behaviour
    {
        [Shared] public Journal Calls = new();
        public string Id = "";
        public SceneObject? SpawnInFixedStep;
        public bool StateChangeInUpdate;

        public override void Awake() => Calls.Add(Id + ".Awake");
        public override void OnEnable() => Calls.Add(Id + ".OnEnable");
        public override void Start() => Calls.Add(Id + ".Start");
        public override void FixedUpdate()
        {
            Calls.Add(Id + ".Fixed");
            if (SpawnInFixedStep is { } t) { SpawnInFixedStep = null; Instantiate(t, Vector3.Zero); }
        }
        public override void Update()
        {
            Calls.Add(Id + ".Update");
            if (StateChangeInUpdate) GetComponent<Animator>()!.SetInteger("State", 1);
        }
        public override void LateUpdate()
        {
            Calls.Add(Id + ".Late");
            if (StateChangeInUpdate) World.Scenes.LoadScene("Next");
        }
        public override void OnBecameVisible() => Calls.Add(Id + ".visible");

        public new IEnumerator Sequence()
        {
            yield return null;
            Calls.Add("sequence");
        }
    }

    private sealed class Doomed : Behaviour
    {
        [Shared] public Journal? Calls;
        public override void OnDestroy() => Calls?.Add("doomed.OnDestroy");
    }

    private sealed class Physics(Journal calls) : IFixedStepSystem
    {
        public void Step(float dt) => calls.Add("physics");
    }

    private sealed class Sound(Journal calls) : IAudioBackend
    {
        public void Play(AudioSource source, AudioClip clip, float volume, bool loop) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void SetVolume(AudioSource source, float volume) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
        public void Update(float unscaledDelta) => calls.Add("audio");
    }

    private sealed class LastSystem(Journal calls) : IFrameSystem
    {
        public void AfterFrame() => calls.Add("other system");
    }

    private static readonly Texture Tex = new("t.png", 64, 64);

    /// <summary>Idle shows a sprite far off to the side of its object, Run one on it.</summary>
    private static AnimatorController Controller() => new("probe", "Idle",
        new Dictionary<string, AnimationClip?>
        {
            ["Idle"] = new("idle", [new Sprite("away", Tex, 0, 0, 8, 8, new Vector2(1000, 0))], 10, true),
            ["Run"] = new("run", [new Sprite("here", Tex, 0, 0, 8, 8, new Vector2(0.5f, 0.5f))], 10, true),
        },
        new Dictionary<string, AnimatorParameterType> { ["State"] = AnimatorParameterType.Int },
        [new AnimatorTransition("Idle", "Run", [new AnimatorCondition("State", ConditionMode.Equals, 1)])]);

    [Fact]
    public void A_frame_runs_every_step_in_the_declared_order()
    {
        using var world = TestWorld.Make();
        var calls = new Journal();
        // Touched in the reverse of their running order: the order is declared, not first come.
        world.AddSystem(new LastSystem(calls));
        world.Service<AudioOutput>().Backend = new Sound(calls);
        world.CreateObject("Camera").AddComponent<Camera>();
        world.Physics = new Physics(calls);
        world.Scenes.Register("Next", (_, _) => calls.Add("scene loaded"));

        var template = world.CreateTemplate("Spawned");
        var t = template.AddComponent<Probe>();
        t.Calls = calls;
        t.Id = "spawned";

        var doomed = world.CreateObject("Doomed");
        var d = doomed.AddComponent<Doomed>();

        Probe a;
        var obj = world.CreateObject("A");
        using (world.BeginConstruction())
        {
            obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<Animator>().controller = Controller();
            a = obj.AddComponent<Probe>();
            a.Id = "a";
        }
        world.Tweens.Add(a, 10f, _ => calls.Add("tween"));
        world.Frame(0.01f); // no fixed step due yet
        Assert.False(obj.GetComponent<SpriteRenderer>()!.IsVisible);

        // What the next frame will meet: a sequence waiting one frame, an object due for
        // destruction, a spawn in the fixed step, an animator state change in the update.
        a.StartCoroutine(a.Sequence());
        d.Calls = calls;
        world.Destroy(doomed, 0.005f);
        a.SpawnInFixedStep = template;
        a.StateChangeInUpdate = true;
        a.Calls = calls;
        calls.Clear();

        world.Frame(0.01f); // brings the accumulator to one fixed step

        Assert.Equal(new[]
        {
            "a.Fixed", "spawned.Awake", "spawned.OnEnable",
            "physics",
            "spawned.Start",
            "a.Update", "spawned.Update",
            "sequence",
            "tween",
            "a.Late", "spawned.Late",
            // The animator has shown the Run sprite before visibility looks at it.
            "a.visible",
            "audio",
            "other system",
            "doomed.OnDestroy",
            "scene loaded",
        }, calls);
    }
}
