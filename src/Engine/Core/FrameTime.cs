namespace Engine;

/// <summary>Frame time of the loop: scaled and unscaled deltas, the time scale and the fixed step.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>1 is normal speed; 0 stops scaled time, tweens, scaled waits and fixed steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }

    /// <summary>Length of one fixed step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the loop accounts for: longer stalls are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }

    /// <summary>True while the host runs a frame.</summary>
    public bool InFrame { get; internal set; }

    /// <summary>True while fixed steps run (DeltaTime then is the fixed step).</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;
}

/// <summary>Shortcuts to the current host's frame time.</summary>
public static class Time
{
    private static FrameTime T => EngineHost.Current.Time;
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static double Now => T.Time;
    public static double RealNow => T.UnscaledTime;
    public static int FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
}
