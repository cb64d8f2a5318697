using Raylib_cs;

namespace Rotorline.Desktop;

/// <summary>
/// The frame counter F3 shows over everything: frames per second, milliseconds per frame (and of them the time
/// the frame was busy, not waiting for its turn), and the draw calls of the 3D scene. The figures are averages
/// over half a second, written into a reused buffer when they change: a frame with the counter up allocates nothing.
/// </summary>
public sealed unsafe class FrameCounter
{
    /// <summary>How often the figures are renewed, in seconds.</summary>
    public const double Window = 0.5;

    private readonly byte[] _text = new byte[96];
    private double _elapsed, _busy;
    private long _draws;
    private int _frames;

    public bool Visible { get; set; }

    /// <summary>The figures shown (after the first half second).</summary>
    public float FramesPerSecond { get; private set; }
    public float MillisecondsPerFrame { get; private set; }
    public float BusyMilliseconds { get; private set; }
    public int DrawsPerFrame { get; private set; }

    /// <summary>The counter's line as drawn (for tests): "60 FPS  16.7 ms  busy 4.2 ms  312 draws".</summary>
    public string Line => System.Text.Encoding.ASCII.GetString(_text, 0, Array.IndexOf(_text, (byte)0));

    public FrameCounter() => Write();

    /// <summary>One frame: its whole time (waiting included), the part of it spent working, and its draw calls.</summary>
    public void Count(double frameSeconds, double busySeconds, int draws)
    {
        if (!(frameSeconds > 0.0) || !double.IsFinite(frameSeconds)) return;
        _elapsed += frameSeconds;
        _busy += double.IsFinite(busySeconds) && busySeconds > 0.0 ? busySeconds : 0.0;
        _draws += Math.Max(0, draws);
        _frames++;
        if (_elapsed < Window) return;
        FramesPerSecond = (float)(_frames / _elapsed);
        MillisecondsPerFrame = (float)(_elapsed * 1000.0 / _frames);
        BusyMilliseconds = (float)(_busy * 1000.0 / _frames);
        DrawsPerFrame = (int)(_draws / _frames);
        _elapsed = _busy = 0.0;
        _draws = 0;
        _frames = 0;
        Write();
    }

    public void Draw()
    {
        if (!Visible) return;
        const int size = 20;
        // Top left, under the race HUD's place (which ends at about an eighth of the height).
        int y = Math.Max(6, (int)(Raylib.GetScreenHeight() * 0.13f));
        fixed (byte* text = _text)
        {
            int width = Raylib.MeasureText((sbyte*)text, size);
            Raylib.DrawRectangle(6, y, width + 16, size + 12, new Color(8, 14, 28, 200));
            Raylib.DrawText((sbyte*)text, 14, y + 6, size, new Color(120, 255, 160, 255));
        }
    }

    private void Write()
    {
        int n = 0;
        n = Number(n, MathF.Round(FramesPerSecond), 0);
        n = Ascii(n, " FPS  ");
        n = Number(n, MillisecondsPerFrame, 1);
        n = Ascii(n, " ms  busy ");
        n = Number(n, BusyMilliseconds, 1);
        n = Ascii(n, " ms  ");
        n = Number(n, DrawsPerFrame, 0);
        n = Ascii(n, " draws");
        _text[n] = 0;
    }

    private int Ascii(int at, string s)
    {
        foreach (char c in s) _text[at++] = (byte)c;
        return at;
    }

    // A non-negative number with the given decimals, at most six whole digits.
    private int Number(int at, float value, int decimals)
    {
        if (!float.IsFinite(value) || value < 0f) value = 0f;
        long scale = decimals == 0 ? 1 : 10;
        long v = Math.Min((long)MathF.Round(value * scale), 999_999L * scale);
        long whole = v / scale;
        Span<byte> digits = stackalloc byte[8];
        int count = 0;
        do
        {
            digits[count++] = (byte)('0' + whole % 10);
            whole /= 10;
        }
        while (whole > 0);
        while (count > 0) _text[at++] = digits[--count];
        if (decimals > 0)
        {
            _text[at++] = (byte)'.';
            _text[at++] = (byte)('0' + v % scale);
        }
        return at;
    }
}
