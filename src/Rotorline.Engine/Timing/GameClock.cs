namespace Rotorline.Engine;

/// <summary>
/// Frame and physics time. Frame time is capped; game time is frame time times the time scale;
/// physics runs in fixed steps of 0.02 s of game time drawn from an accumulator.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;
    public const int DefaultMaximumStepsPerFrame = 8;

    private float _timeScale = 1f;

    /// <summary>Game time multiplier; 0 freezes game time (the pause), 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    /// <summary>Game seconds of this frame (or of the physics step, inside one).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * _timeScale : FrameDeltaTime;

    /// <summary>Game seconds of this frame, regardless of whether a physics step is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, capped like the game time.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
    public int MaximumStepsPerFrame { get; set; } = DefaultMaximumStepsPerFrame;

    /// <summary>Game seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start, capped per frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, uncapped: what a wall clock would say.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Game seconds of physics steps run so far.</summary>
    public double FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>
    /// The frame rate the backend aims for; 0 or less means as fast as it can, which is where a host starts
    /// (boot work that takes a frame a step goes quickly) until the game asks for its rate.
    /// </summary>
    public int TargetFrameRate { get; set; }

    public bool InFixedStep { get; internal set; }

    internal float Accumulator { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        float capped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        UnscaledTime += capped;
        FrameDeltaTime = capped * _timeScale;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }

    /// <summary>Takes one physics step from the accumulator if one is due.</summary>
    internal bool TryTakeFixedStep(int stepsTaken)
    {
        if (Accumulator + 1e-6f < FixedDeltaTime || FixedDeltaTime <= 0f) return false;
        if (stepsTaken >= MaximumStepsPerFrame)
        {
            // Running behind: drop the backlog rather than spiral, keeping the fraction of a step.
            Accumulator %= FixedDeltaTime;
            return false;
        }
        Accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}

/// <summary>The running host's clock.</summary>
public static class Time
{
    private static GameClock Clock => GameHost.Current.Time;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float GameTime => (float)Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
