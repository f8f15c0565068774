namespace Buccaneer.Engine;

/// <summary>Frame and game clocks. All game waits use <see cref="Time"/>, which stands still at scale 0.</summary>
public sealed class GameTime
{
    /// <summary>Physics runs at 50 Hz of scaled time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A slow frame catches up at most this many steps; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)ExactTime;

    internal double ExactTime;

    /// <summary>Real seconds since the world started.</summary>
    public float UnscaledTime => (float)ExactUnscaledTime;

    internal double ExactUnscaledTime;

    /// <summary>Scaled time of the last fixed step.</summary>
    public float FixedTime { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>True while fixed-step hooks run; DeltaTime then equals <see cref="FixedStep"/>.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal float Accumulator;

    public int FixedStepsLastFrame { get; internal set; }

    /// <summary>How far the frame is between the last fixed step and the next (0-1), for interpolated drawing.</summary>
    public float FixedAlpha => Math.Clamp(Accumulator / FixedStep, 0f, 1f);
}
