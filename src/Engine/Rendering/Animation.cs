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
    }

    public string Name { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    public float Fps { get; }
    public bool Loop { get; }
    public float Length => Frames.Count / Fps;

    public Sprite FrameAt(float time)
    {
        int i = (int)MathF.Floor(time * Fps);
        if (Loop) i = ((i % Frames.Count) + Frames.Count) % Frames.Count;
        else i = Math.Clamp(i, 0, Frames.Count - 1);
        return Frames[i];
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
    }

    public string Name { get; }
    public string DefaultState { get; }
    public IReadOnlyDictionary<string, AnimationClip?> States { get; }
    public IReadOnlyDictionary<string, AnimatorParameterType> Parameters { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
}
