namespace Buccaneer.Engine;

/// <summary>
/// Plays a controller's state machine on the sprite renderer of its object. Parameters are set by
/// game code; transitions are checked and frames advanced once a frame on scaled time, after the
/// after-frame hooks. A trigger stays set until a transition uses it.
/// </summary>
public sealed class Animator : Behaviour, IListedWhileOn
{
    public AnimatorController? controller;
    public float speed = 1f;

    [NonCopied] private readonly Dictionary<string, float> _values = new();
    [NonCopied] private readonly HashSet<string> _triggers = new();
    // Whether any trigger is set: most animators have none, and the frame's checks need not open the set.
    [NonCopied] private bool _anyTrigger;
    [NonCopied] private string? _state;
    [NonCopied] private float _stateTime;
    [NonCopied] private SpriteRenderer? _renderer;
    internal SpriteRenderer? Renderer => _renderer;
    [NonCopied] private bool _listed;
    bool IListedWhileOn.Listed { get => _listed; set => _listed = value; }

    public string? CurrentState => _state ?? controller?.DefaultState;
    public float StateTime => _stateTime;

    /// <summary>Normalised time of the current clip (1 = played once).</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = CurrentClip;
            return clip is null || clip.Length <= 0 ? 1f : _stateTime / clip.Length;
        }
    }

    public AnimationClip? CurrentClip => controller is not null && CurrentState is { } s && controller.States.TryGetValue(s, out var c) ? c : null;

    public override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        World.Service<AnimatorSystem>();
        // Room for every parameter as the object wakes, so the first trigger set later makes no garbage.
        if (controller is not null)
        {
            _triggers.EnsureCapacity(controller.Parameters.Count);
            _values.EnsureCapacity(controller.Parameters.Count);
        }
        Enter(controller?.DefaultState);
    }

    public override void OnEnable() => World.TryService<AnimatorSystem>()?.Add(this);

    public void SetInteger(string name, int value) { Check(name); _values[name] = value; }
    public void SetFloat(string name, float value) { Check(name); _values[name] = value; }
    public void SetBool(string name, bool value) { Check(name); _values[name] = value ? 1 : 0; }
    public void SetTrigger(string name) { Check(name); _triggers.Add(name); _anyTrigger = true; }
    public void ResetTrigger(string name) { _triggers.Remove(name); _anyTrigger = _triggers.Count > 0; }

    public int GetInteger(string name) => (int)_values.GetValueOrDefault(name);
    public float GetFloat(string name) => _values.GetValueOrDefault(name);
    public bool GetBool(string name) => _values.GetValueOrDefault(name) != 0;
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps straight to a state.</summary>
    public void Play(string state)
    {
        if (controller is null || !controller.States.ContainsKey(state))
            throw new ArgumentException($"animator on '{Name}' has no state '{state}'");
        Enter(state);
    }

    private void Check(string name)
    {
        // A parameter the controller lacks is ignored, as game code may drive optional parameters.
        if (controller is not null && !controller.Parameters.ContainsKey(name))
            World.Log.Warning($"Animator on '{Name}' has no parameter '{name}'");
    }

    private void Enter(string? state)
    {
        _state = state;
        _stateTime = 0;
        ShowFrame();
    }

    internal void Advance(float dt)
    {
        if (controller is null) return;
        _stateTime += dt * speed;
        // Several transitions may chain in one frame (e.g. Any -> Hit -> Idle with no exit time); cap it.
        for (int i = 0; i < 4 && TryTransition(); i++) { }
        ShowFrame();
    }

    /// <summary>The plan of the current state, kept until the state or the controller changes.</summary>
    private StatePlan? Plan()
    {
        var state = CurrentState;
        if (!ReferenceEquals(_planController, controller) || _plan is null || !ReferenceEquals(_plan.State, state) && _plan.State != state)
        {
            _planController = controller;
            _plan = controller is not null && state is not null ? controller.PlanFor(state) : null;
        }
        return _plan;
    }

    [NonCopied] private StatePlan? _plan;
    [NonCopied] private AnimatorController? _planController;

    private bool TryTransition()
    {
        var plan = Plan();
        if (plan is null) return false;
        var transitions = plan.Transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            var p = transitions[i];
            var t = p.Transition;
            if (t.HasExitTime && NormalizedTimeOf(plan.Clip) < t.ExitTime) continue;
            if (!ConditionsHold(p)) continue;
            if (p.UsesTrigger)
            {
                var used = t.Conditions;
                for (int j = 0; j < used.Count; j++)
                    if (p.Types[j] == AnimatorParameterType.Trigger) _triggers.Remove(used[j].Parameter);
                _anyTrigger = _triggers.Count > 0;
            }
            Enter(t.To);
            return true;
        }
        return false;
    }

    private float NormalizedTimeOf(AnimationClip? clip) => clip is null || clip.Length <= 0 ? 1f : _stateTime / clip.Length;

    private bool ConditionsHold(TransitionPlan p)
    {
        var conditions = p.Transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = p.Types[i] == AnimatorParameterType.Trigger ? (_anyTrigger && _triggers.Contains(c.Parameter) ? 1 : 0) : _values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ShowFrame()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is null) return;
        var clip = Plan()?.Clip;
        if (clip is null) return;
        // Most frames show the sprite already shown; leave the renderer untouched then.
        var frame = clip.FrameAt(_stateTime);
        if (!ReferenceEquals(_renderer.sprite, frame)) _renderer.sprite = frame;
    }
}

/// <summary>
/// Advances every animator once a frame, after the after-frame hooks. Only animators that are on
/// are listed (an animator joins when enabled and leaves once off), in creation order.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem, IWorldAware
{
    private World? _world;
    private readonly OnList<Animator> _on = new();

    public void Attach(World world)
    {
        _world = world;
        _on.AddAllOn(world);
    }

    internal void Add(Animator a) => _on.Add(a);

    public void AfterFrame()
    {
        var dt = _world!.Time.DeltaTime;
        var list = _on.Pass();
        bool drop = false;
        for (int i = 0; i < list.Count; i++)
        {
            // Ahead of the pass: the animator, then its object and its renderer.
            if (i + 12 < list.Count) Prefetch.Object(list[i + 12]);
            if (i + 6 < list.Count) { var next = list[i + 6]; Prefetch.Object(next.OwnerOrNull); Prefetch.Object(next.Renderer); }
            var a = list[i];
            if (!a.IsActiveAndEnabled) { drop = true; continue; }
            if (a.AwakeCalled) a.Advance(dt);
        }
        if (drop) _on.DropOff();
    }
}
