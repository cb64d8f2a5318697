using System.Numerics;

namespace Rotorline.Game;

/// <summary>
/// Where the player's drone was at one moment of a run: its position along the course (x and y as flown, z
/// measured from the course's start, so that the world's origin resets change nothing), how it was turned, its
/// forward speed, and whether it was down (crashed and not yet back).
/// </summary>
public struct RunSample
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float Speed;
    public bool Down;

    public RunSample(Vector3 position, Quaternion rotation, float speed, bool down)
    {
        Position = position;
        Rotation = rotation;
        Speed = speed;
        Down = down;
    }

    /// <summary>The state a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>; down if either is.</summary>
    public static RunSample Lerp(in RunSample a, in RunSample b, float t)
    {
        if (a.Down || b.Down) return t < 1f ? a : b;
        return new RunSample(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.Speed + (b.Speed - a.Speed) * t, false);
    }
}

/// <summary>
/// One run of a career level on the session clock: a sample every tenth of a second from the moment the scorer
/// is armed, the clock at each checkpoint gate crossed (the splits, the finish gate's last), the clock at each
/// crash, and the clock at the outcome. A finished run (the level won) is a candidate personal best: the best is
/// the finished run with the least time at its outcome (on a checkpoint level, the most time left). Recording
/// writes into arrays sized at the start, so a run in progress allocates nothing.
/// </summary>
public sealed class RunTrace
{
    /// <summary>Seconds between two samples.</summary>
    public const float SampleInterval = 0.1f;

    /// <summary>The longest run a trace keeps (an hour of samples); a longer one stops being recorded.</summary>
    public const int MaxSamples = 36000;

    public const int MaxSplits = 64;
    public const int MaxCrashes = 256;

    private RunSample[] _samples;
    private float[] _splits = new float[MaxSplits];
    private float[] _crashes = new float[MaxCrashes];
    private int _count, _splitCount, _crashCount;

    public RunTrace(int capacity = 0)
    {
        _samples = new RunSample[Math.Clamp(capacity, 0, MaxSamples)];
    }

    public string LevelId { get; set; } = "";

    /// <summary>The drone flown (the ghost shows it).</summary>
    public string DroneId { get; set; } = "";

    /// <summary>The session clock at the outcome.</summary>
    public float Time { get; set; }

    /// <summary>The level was won.</summary>
    public bool Finished { get; set; }

    /// <summary>Samples were dropped because the run outgrew the trace: it cannot be a ghost.</summary>
    public bool Overflowed { get; private set; }

    public int Count => _count;
    public ReadOnlySpan<RunSample> Samples => _samples.AsSpan(0, _count);
    public ReadOnlySpan<float> Splits => _splits.AsSpan(0, _splitCount);
    public ReadOnlySpan<float> Crashes => _crashes.AsSpan(0, _crashCount);

    /// <summary>The session clock of the last sample.</summary>
    public float LastSampleTime => _count == 0 ? 0f : (_count - 1) * SampleInterval;

    /// <summary>Empties the trace for a new run of <paramref name="levelId"/>, with room for <paramref name="capacity"/> samples.</summary>
    public void Begin(string levelId, string droneId, int capacity)
    {
        LevelId = levelId;
        DroneId = droneId;
        Time = 0f;
        Finished = false;
        Overflowed = false;
        _count = _splitCount = _crashCount = 0;
        capacity = Math.Clamp(capacity, 1, MaxSamples);
        if (_samples.Length < capacity) _samples = new RunSample[capacity];
    }

    public void Add(in RunSample sample)
    {
        if (_count == _samples.Length)
        {
            Overflowed = true;
            return;
        }
        _samples[_count++] = sample;
    }

    public void AddSplit(float clock)
    {
        if (_splitCount < _splits.Length) _splits[_splitCount++] = clock;
    }

    public void AddCrash(float clock)
    {
        if (_crashCount < _crashes.Length) _crashes[_crashCount++] = clock;
    }

    /// <summary>
    /// The state at session clock <paramref name="clock"/>, between the two samples around it; false before the
    /// first sample, after the last, or while the drone was down.
    /// </summary>
    public bool TryGetState(float clock, out RunSample state)
    {
        state = default;
        if (_count == 0 || !(clock >= 0f)) return false;
        float at = clock / SampleInterval;
        int i = (int)at;
        if (i >= _count - 1)
        {
            // The last sample itself still counts (a tenth of a second's rounding is no reason to vanish early).
            if (i > _count - 1 || at - i > 1e-3f) return false;
            state = _samples[_count - 1];
            return !state.Down;
        }
        float f = at - i;
        if (f < 1e-4f)
        {
            // On a sample: that sample alone (the drone may go down right after it).
            state = _samples[i];
            return !state.Down;
        }
        state = RunSample.Lerp(_samples[i], _samples[i + 1], f);
        return !_samples[i].Down && !_samples[i + 1].Down;
    }

    /// <summary>The sample nearest to <paramref name="clock"/> (held at the ends).</summary>
    public RunSample SampleNear(float clock)
    {
        if (_count == 0) return default;
        int i = (int)MathF.Round(clock / SampleInterval);
        return _samples[Math.Clamp(i, 0, _count - 1)];
    }

    /// <summary>A copy to keep (the recorder's own trace is reused by the next run).</summary>
    public RunTrace Copy()
    {
        var copy = new RunTrace(_count);
        copy.CopyFrom(this);
        return copy;
    }

    public void CopyFrom(RunTrace other)
    {
        LevelId = other.LevelId;
        DroneId = other.DroneId;
        Time = other.Time;
        Finished = other.Finished;
        Overflowed = other.Overflowed;
        if (_samples.Length < other._count) _samples = new RunSample[other._count];
        other.Samples.CopyTo(_samples);
        other.Splits.CopyTo(_splits);
        other.Crashes.CopyTo(_crashes);
        _count = other._count;
        _splitCount = other._splitCount;
        _crashCount = other._crashCount;
    }

    /// <summary>
    /// Whether <paramref name="run"/> replaces <paramref name="best"/> as the personal best: it was finished, kept
    /// whole, and is quicker (an equal time keeps the older best).
    /// </summary>
    public static bool Beats(RunTrace run, RunTrace? best)
        => run.Finished && !run.Overflowed && run.Count > 0 && run.Time > 0f && (best == null || run.Time < best.Time);
}
