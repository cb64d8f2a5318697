namespace Rotorline.Desktop;

/// <summary>
/// The presses and releases of one button (a mouse button, a key, a pad button) seen by the polls between two
/// frames, handed to the game as one level a frame: held or not. The game finds a click in a change of level
/// from one frame to the next, so a press and its release that both fall between two frames (a touchpad tap is
/// often shorter than a frame) would be lost if only the button's state at the frame were kept. Here each change
/// waits its turn: the press shows on one frame and the release on the next.
/// </summary>
public sealed class PressLatch
{
    /// <summary>Changes kept waiting at most (four clicks in one frame); more are dropped until the queue drains.</summary>
    public const int Capacity = 8;

    private readonly bool[] _changes = new bool[Capacity];
    private int _first;
    private int _count;
    private bool _reported;

    /// <summary>The level handed on last.</summary>
    public bool Reported => _reported;

    /// <summary>Changes seen and not yet handed on.</summary>
    public int Waiting => _count;

    /// <summary>What one poll of the device said: pressed since the poll before it, or released since then.</summary>
    public void Sample(bool pressed, bool released)
    {
        if (pressed) Push(true);
        if (released) Push(false);
    }

    /// <summary>
    /// The level for this frame: the oldest change not yet handed on, or, with none waiting, the button as it is
    /// now (which also puts the level right should a change have been dropped or never seen).
    /// </summary>
    public bool NextLevel(bool downNow)
    {
        while (_count > 0)
        {
            bool level = _changes[_first];
            _first = (_first + 1) % Capacity;
            _count--;
            if (level == _reported) continue;
            _reported = level;
            return level;
        }
        _reported = downNow;
        return downNow;
    }

    /// <summary>Forgets what is waiting and hands on <paramref name="downNow"/> from now on (a device that went away).</summary>
    public void Reset(bool downNow = false)
    {
        _first = 0;
        _count = 0;
        _reported = downNow;
    }

    private void Push(bool level)
    {
        if (_count == Capacity) return;
        _changes[(_first + _count) % Capacity] = level;
        _count++;
    }
}
