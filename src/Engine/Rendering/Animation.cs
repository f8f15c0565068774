namespace Buccaneer.Engine;

/// <summary>Frames played at a rate, once or looping.</summary>
[Shared]
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float fps, bool loop)
    {
        if (frames.Count == 0) throw new ArgumentException($"clip '{name}' has no frames");
        if (fps <= 0) throw new ArgumentException($"clip '{name}' needs a frame rate above 0");
        Name = name; Frames = frames; Fps = fps; Loop = loop;
        _frames = frames.ToArray();
    }

    // Read by every animator on every frame: an array, not calls through the list's interface.
    private readonly Sprite[] _frames;

    public string Name { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    public float Fps { get; }
    public bool Loop { get; }
    public float Length => _frames.Length / Fps;

    public Sprite FrameAt(float time)
    {
        var frames = _frames;
        int n = frames.Length;
        int i = (int)MathF.Floor(time * Fps);
        if (Loop) i = ((i % n) + n) % n;
        else i = Math.Clamp(i, 0, n - 1);
        return frames[i];
    }
}

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A transition to <see cref="To"/>: from <see cref="From"/> (null: from any state). With
/// <see cref="HasExitTime"/> it waits for the clip to end (non-looping) or <see cref="ExitTime"/> normalised time.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions,
    bool HasExitTime = false, float ExitTime = 1f, bool CanTransitionToSelf = false);

public enum AnimatorParameterType { Int, Float, Bool, Trigger }

/// <summary>A state machine described in data: states with clips, parameters and transitions.</summary>
[Shared]
public sealed class AnimatorController
{
    public AnimatorController(string name, string defaultState, IReadOnlyDictionary<string, AnimationClip?> states,
        IReadOnlyDictionary<string, AnimatorParameterType> parameters, IReadOnlyList<AnimatorTransition> transitions)
    {
        if (!states.ContainsKey(defaultState)) throw new ArgumentException($"animator '{name}': default state '{defaultState}' is not one of its states");
        foreach (var t in transitions)
        {
            if (!states.ContainsKey(t.To)) throw new ArgumentException($"animator '{name}': transition to unknown state '{t.To}'");
            if (t.From is not null && !states.ContainsKey(t.From)) throw new ArgumentException($"animator '{name}': transition from unknown state '{t.From}'");
            foreach (var c in t.Conditions)
                if (!parameters.ContainsKey(c.Parameter)) throw new ArgumentException($"animator '{name}': condition on unknown parameter '{c.Parameter}'");
        }
        Name = name; DefaultState = defaultState; States = states; Parameters = parameters; Transitions = transitions;
        foreach (var (state, clip) in states) _plans[state] = new StatePlan(state, clip, this);
    }

    private readonly Dictionary<string, StatePlan> _plans = new(StringComparer.Ordinal);

    /// <summary>
    /// What an animator in <paramref name="state"/> needs each frame, worked out once per controller;
    /// a state it lacks (the animator was given another controller) has no clip but may still leave by
    /// a transition from any state.
    /// </summary>
    internal StatePlan PlanFor(string state) => _plans.TryGetValue(state, out var plan) ? plan : new StatePlan(state, null, this);

    public string Name { get; }
    public string DefaultState { get; }
    public IReadOnlyDictionary<string, AnimationClip?> States { get; }
    public IReadOnlyDictionary<string, AnimatorParameterType> Parameters { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
}

/// <summary>
/// One state of a controller as the animators play it: its clip and the transitions that can leave
/// it, in the controller's order, each condition with its parameter's type. Animators check these
/// every frame; looking them up by name each time cost more than the rest of the frame's work.
/// </summary>
internal sealed class StatePlan
{
    public StatePlan(string state, AnimationClip? clip, AnimatorController controller)
    {
        State = state;
        Clip = clip;
        var leaving = new List<TransitionPlan>();
        foreach (var t in controller.Transitions)
        {
            if (t.From is not null && t.From != state) continue;
            if (t.From is null && t.To == state && !t.CanTransitionToSelf) continue;
            var types = new AnimatorParameterType[t.Conditions.Count];
            for (int i = 0; i < types.Length; i++) types[i] = controller.Parameters[t.Conditions[i].Parameter];
            leaving.Add(new TransitionPlan(t, types, Array.IndexOf(types, AnimatorParameterType.Trigger) >= 0));
        }
        Transitions = leaving.ToArray();
    }

    public string State { get; }
    public AnimationClip? Clip { get; }
    public TransitionPlan[] Transitions { get; }
}

internal sealed record TransitionPlan(AnimatorTransition Transition, AnimatorParameterType[] Types, bool UsesTrigger);
