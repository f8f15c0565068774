using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Buccaneer.Engine;

/// <summary>
/// Game code attached to a scene object. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> when the object is created (or first activated), inside the call that
/// created it, then <see cref="OnEnable"/>.</item>
/// <item>Each frame: <see cref="Start"/> of behaviours new this frame; then fixed steps at 50 Hz of
/// scaled time (every <see cref="FixedUpdate"/>, one physics step, trigger begin/end reports);
/// <see cref="Start"/> of anything created during those steps; every <see cref="Update"/>;
/// timed sequences whose wait is over resume; tweens advance; every <see cref="LateUpdate"/>;
/// the after-frame systems in their declared order (animators, particles, visibility with its
/// <see cref="OnBecameVisible"/> and <see cref="OnBecameInvisible"/>, UI focus, audio; see
/// <see cref="World.AfterFrameOrder"/>); delayed destruction and scene loads take effect.</item>
/// <item><see cref="OnDisable"/> when deactivated or disabled, <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// Inactive objects and disabled behaviours get no frame hooks, no contacts and no sequences.
/// </summary>
// Public methods are kept for the check of which per-frame hooks a type overrides.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Which hooks have run; moved on only by <see cref="World.Advance"/>.</summary>
    [NonCopied] internal LifeState Life;

    /// <summary>The first-frame hook has run.</summary>
    [NonCopied] internal bool Started;

    /// <summary>In the world's list of behaviours awaiting their first-frame hook.</summary>
    [NonCopied] internal bool QueuedForStart;

    /// <summary>In the world's lists of per-frame hooks: started and enabled.</summary>
    [NonCopied] internal bool InHookLists;

    internal readonly List<Coroutine> Coroutines = new();

    /// <summary>
    /// Room for <paramref name="count"/> sequences running at once on this behaviour, for one that
    /// keeps its sequences: starting them in play then makes no garbage. Callable from a constructor.
    /// </summary>
    protected void KeepRoomForSequences(int count) => Coroutines.EnsureCapacity(count);

    internal bool AwakeCalled => Life != LifeState.New;
    internal bool StartCalled => Started;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before its creation hooks the flag is only stored: they read it when the object wakes.
            if (IsAlive && AwakeCalled) World.Advance(this);
        }
    }

    /// <summary>Active in the hierarchy and enabled: what receives hooks.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && SceneObject.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnBecameVisible() { }
    public virtual void OnBecameInvisible() { }

    // Shorthands for the world's services.
    protected GameTime Time => World.Time;
    protected GameRandom Random => World.Random;
    protected DebugLog Log => World.Log;

    /// <summary>
    /// Starts a timed sequence owned by this behaviour. Its first step runs now, inside this call.
    /// It ends when it finishes, when stopped, or when this behaviour is destroyed or its object deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="sequence"/> from its beginning on this behaviour, as <see cref="StartCoroutine"/>
    /// does, reusing its handle. It must not be running already (take one from a <see cref="SequencePool{T}"/>).
    /// </summary>
    public void StartSequence(Sequence sequence) => World.Coroutines.Start(this, sequence);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) World.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, Transform? parent = null) =>
        World.Instantiate(template, position, parent);

    public void Destroy(SceneObject obj, float delay = 0) => World.Destroy(obj, delay);

    public T? FindFirst<T>() where T : class => World.FindFirst<T>();
}
