using System.Diagnostics;

namespace Rotorline.Engine;

/// <summary>
/// A share of one frame for work that is spread over several frames in pieces (making pooled copies, say).
/// <see cref="Start"/> when the frame's turn begins; after each piece, <see cref="IsSpent"/> says whether to
/// leave the rest for the next frame. The first piece of a turn always runs, so the work moves on even when a
/// single piece is longer than the share; a share of 0 ms is one piece a frame.
/// </summary>
public sealed class FrameBudget
{
    private readonly Func<double> _clock;
    private readonly Func<double>? _share;
    private double _start;

    /// <param name="milliseconds">Work time a frame may spend; 0 or less for one piece a frame.</param>
    /// <param name="clockMilliseconds">A clock in milliseconds that runs while the frame runs (a stopwatch unless given).</param>
    public FrameBudget(double milliseconds, Func<double>? clockMilliseconds = null)
    {
        Milliseconds = milliseconds;
        _clock = clockMilliseconds ?? StopwatchMilliseconds;
    }

    /// <summary>A budget whose share is asked for at each <see cref="Start"/> (a host's share of this frame, say).</summary>
    public FrameBudget(Func<double> share, Func<double>? clockMilliseconds = null)
        : this(share(), clockMilliseconds)
    {
        _share = share;
    }

    /// <summary>Work time this frame may spend; 0 or less for one piece a frame.</summary>
    public double Milliseconds { get; set; }

    /// <summary>Milliseconds of work since <see cref="Start"/>.</summary>
    public double Used => _clock() - _start;

    /// <summary>True once this frame's share is used up: leave the next piece for the next frame.</summary>
    public bool IsSpent => Milliseconds <= 0.0 || Used >= Milliseconds;

    /// <summary>Begins this frame's turn.</summary>
    public void Start()
    {
        if (_share != null) Milliseconds = _share();
        _start = _clock();
    }

    private static double StopwatchMilliseconds() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
}
