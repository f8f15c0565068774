using System.Numerics;

namespace Buccaneer.Engine;

public enum Ease
{
    Linear,
    /// <summary>1 - 2^(-10 t), exact at the end.</summary>
    OutExpo,
}

/// <summary>One running tween. Configure with the fluent setters right after starting it.</summary>
public sealed class Tween
{
    internal Tween(Component owner, float duration, Action<float> apply)
    {
        Owner = owner;
        Duration = Math.Max(0, duration);
        Apply = apply;
    }

    public Component Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutExpo;
    public bool UsesUnscaledTime { get; private set; }
    public bool IsRunning { get; internal set; } = true;
    internal Action<float> Apply { get; }
    internal Action? Completed;
    internal float Elapsed;
    internal bool Begun;
    internal Action? OnBegin;

    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUnscaled(bool unscaled = true) { UsesUnscaledTime = unscaled; return this; }
    public Tween OnComplete(Action callback) { Completed += callback; return this; }

    public void Cancel() => IsRunning = false;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return ease switch
        {
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            _ => t,
        };
    }
}

/// <summary>Advances tweens once a frame, on scaled time unless a tween asks otherwise.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private int _kept;

    internal TweenRunner(World world) { _world = world; }

    public int Count => _tweens.Count;

    /// <summary>Tweens the local position from where it is when the tween begins (after its delay).</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration) => Start(BuildMoveLocal(target, to, duration));

    /// <summary>
    /// A <see cref="MoveLocal"/> tween made but not started, to keep and run with <see cref="Restart"/>
    /// (a dialog that slides in each time it shows): running a kept tween makes no garbage.
    /// </summary>
    public Tween MakeMoveLocal(Transform target, Vector3 to, float duration)
    {
        var tw = BuildMoveLocal(target, to, duration);
        tw.IsRunning = false;
        // Room in the running list for every kept tween at once, beside those running.
        _tweens.EnsureCapacity(_tweens.Count + ++_kept);
        return tw;
    }

    private static Tween BuildMoveLocal(Transform target, Vector3 to, float duration)
    {
        Vector3 from = target.LocalPosition;
        var tw = new Tween(target, duration, f => target.LocalPosition = f >= 1 ? to : Vector3.Lerp(from, to, f));
        tw.OnBegin = () => from = target.LocalPosition;
        return tw;
    }

    /// <summary>Runs a tween from its beginning (its delay, then from where its target is then), after those running now.</summary>
    public Tween Restart(Tween tw)
    {
        tw.Elapsed = 0;
        tw.Begun = false;
        tw.IsRunning = true;
        // By reference, without the list's equality comparer (made on its first use).
        for (int i = _tweens.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_tweens[i], tw)) { _tweens.RemoveAt(i); break; }
        _tweens.Add(tw);
        return tw;
    }

    public Tween ScaleLocal(Transform target, Vector3 to, float duration)
    {
        Vector3 from = target.LocalScale;
        var tw = Add(target, duration, f => target.LocalScale = f >= 1 ? to : Vector3.Lerp(from, to, f));
        tw.OnBegin = () => from = target.LocalScale;
        return tw;
    }

    /// <summary>A float from a getter to a value through a setter (image opacity, volumes...).</summary>
    public Tween Value(Component owner, Func<float> get, Action<float> set, float to, float duration)
    {
        float from = get();
        var tw = Add(owner, duration, f => set(f >= 1 ? to : from + (to - from) * f));
        tw.OnBegin = () => from = get();
        return tw;
    }

    /// <summary>Tweens an image's opacity, keeping its colour.</summary>
    public Tween Fade(Image image, float toAlpha, float duration) =>
        Value(image, () => image.color.A, a => image.color = image.color.WithAlpha(a), toAlpha, duration);

    public Tween Add(Component owner, float duration, Action<float> apply) => Start(new Tween(owner, duration, apply));

    private Tween Start(Tween tw)
    {
        // With room left for every kept tween to run beside those running now.
        _tweens.EnsureCapacity(_tweens.Count + 1 + _kept);
        _tweens.Add(tw);
        return tw;
    }

    /// <summary>Stops every tween working on this component or object's transform.</summary>
    public void CancelAll(Component owner)
    {
        foreach (var t in _tweens)
            if (t.Owner == owner) t.IsRunning = false;
    }

    internal void Advance()
    {
        if (_tweens.Count == 0) return;
        // Over a copy, as a tween's callbacks may start tweens; pooled, as this runs every frame a tween plays.
        int count = _tweens.Count;
        var copy = System.Buffers.ArrayPool<Tween>.Shared.Rent(count);
        _tweens.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++) Advance(copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Tween>.Shared.Return(copy);
        }
        _tweens.RemoveAll(static t => !t.IsRunning);
    }

    private void Advance(Tween tw)
    {
        if (!tw.IsRunning) return;
        if (!tw.Owner.IsAlive) { tw.IsRunning = false; return; }
        var dt = tw.UsesUnscaledTime ? _world.Time.UnscaledDeltaTime : _world.Time.DeltaTime;
        tw.Elapsed += dt;
        if (tw.Elapsed < tw.Delay) return;
        if (!tw.Begun) { tw.Begun = true; tw.OnBegin?.Invoke(); }
        var t = tw.Duration <= 0 ? 1f : Math.Clamp((tw.Elapsed - tw.Delay) / tw.Duration, 0f, 1f);
        try
        {
            tw.Apply(Tween.Evaluate(tw.Ease, t));
            if (t >= 1)
            {
                tw.IsRunning = false;
                tw.Completed?.Invoke();
            }
        }
        catch (Exception ex) when (!_world.RethrowExceptions)
        {
            tw.IsRunning = false;
            _world.ReportException(tw.Owner, "tween", ex);
        }
    }
}
