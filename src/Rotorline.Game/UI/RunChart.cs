using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The picture of a run's speed over the course: distance from the start line across, speed up; the personal
/// best's line in sky blue under this run's orange line with its soft fill, the checkpoint gates as dashed yellow
/// lines (the finish in green), and a red mark where each run crashed. Painted into RGBA pixels (rows from the
/// top, straight alpha over a transparent background), anti-aliased, once when the results screen opens; the
/// screen lays its texts (speeds, start and finish, the splits) over it through <see cref="ToPixel"/>.
/// </summary>
public sealed class RunChart
{
    public static readonly Color RunColour = GameUiTemplates.Orange;
    public static readonly Color BestColour = GameUiTemplates.Sky;
    public static readonly Color GateColour = Color.FromBytes(255, 214, 64);
    public static readonly Color FinishColour = GameUiTemplates.Mint;
    public static readonly Color CrashColour = UIGameResult.Red;
    public static readonly Color GridColour = Color.White.WithAlpha(0.09f);

    /// <summary>The colour transparent pixels keep, so that the texture's filtering blends edges towards the card behind.</summary>
    public static readonly Color Backing = GameUiTemplates.Navy;

    private readonly List<Vector2> _points = new();
    private float[] _distance = [];

    public RunChart(int width, int height)
    {
        Width = Math.Max(16, width);
        Height = Math.Max(16, height);
        Pixels = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The course shown, from the start line, in world units.</summary>
    public float MaxDistance { get; private set; } = 1f;

    /// <summary>The top of the speed scale: the runs' top speed rounded up to a hundred.</summary>
    public float MaxSpeed { get; private set; } = 100f;

    /// <summary>The speeds between two lines of the grid: a hundred, or two once the scale passes 600 (a boosted run).</summary>
    public float SpeedStep => MaxSpeed > 600f ? 200f : 100f;

    /// <summary>The width of this run's line in pixels (the best's is a little thinner).</summary>
    public float LineWidth => MathF.Max(2f, Height / 64f);

    /// <summary>Room left at the edges so that lines and marks are not cut.</summary>
    private float Pad => LineWidth * 2.5f + 2f;

    /// <summary>How far along the course a sample is: from the start line (the drone's place on the grid).</summary>
    public static float DistanceOf(in RunSample s) => s.Position.Z - GameManager.droneStartZPos;

    /// <summary>The pixel (x right, y down) of a distance and a speed.</summary>
    public Vector2 ToPixel(float distance, float speed)
    {
        float pad = Pad;
        float x = pad + Mathf.Clamp01(distance / MaxDistance) * (Width - 2f * pad);
        float y = Height - pad - Mathf.Clamp01(speed / MaxSpeed) * (Height - 2f * pad);
        return new Vector2(x, y);
    }

    /// <summary>Where along the course <paramref name="run"/> was at session clock <paramref name="clock"/>.</summary>
    public static float DistanceAt(RunTrace run, float clock) => run.TryGetState(clock, out var s) ? DistanceOf(s) : DistanceOf(run.SampleNear(clock));

    /// <summary>Paints <paramref name="run"/> over <paramref name="best"/> (which may be missing).</summary>
    public void Paint(RunTrace run, RunTrace? best)
    {
        Scale(run, best);
        Clear();
        for (float v = SpeedStep; v < MaxSpeed; v += SpeedStep) HorizontalLine(ToPixel(0f, v).Y, GridColour);
        Gates(run, 0);
        // The gates this run did not reach, where the best crossed them.
        if (best != null) Gates(best, run.Splits.Length);
        if (best != null)
        {
            Trace(best);
            Stroke(BestColour.WithAlpha(0.9f), LineWidth * 0.75f);
        }
        Trace(run);
        FillUnder(RunColour);
        Stroke(RunColour, LineWidth);
        // The best's crashes smaller and ringed in its blue, this run's on top.
        if (best != null)
            foreach (float crash in best.Crashes) CrashMark(best, crash, 0.7f, BestColour);
        foreach (float crash in run.Crashes) CrashMark(run, crash, 1f, Color.White);
    }

    /// <summary>Dashed lines where <paramref name="run"/> crossed its gates from the <paramref name="first"/>: yellow, the finish green.</summary>
    private void Gates(RunTrace run, int first)
    {
        var splits = run.Splits;
        for (int i = first; i < splits.Length; i++)
            DashedVertical(ToPixel(DistanceAt(run, splits[i]), 0f).X, IsFinish(run, i) ? FinishColour : GateColour);
    }

    /// <summary>Whether split <paramref name="i"/> of <paramref name="run"/> is its finish: the last of a won run, at its outcome.</summary>
    public static bool IsFinish(RunTrace run, int i)
    {
        var splits = run.Splits;
        return i == splits.Length - 1 && run.Finished && splits[i] >= run.Time - 0.05f;
    }

    private void Scale(RunTrace run, RunTrace? best)
    {
        float distance = 1f, speed = 0f;
        Extent(run, ref distance, ref speed);
        if (best != null) Extent(best, ref distance, ref speed);
        MaxDistance = distance;
        MaxSpeed = MathF.Max(100f, MathF.Ceiling(speed / 100f) * 100f);
    }

    private static void Extent(RunTrace run, ref float distance, ref float speed)
    {
        foreach (ref readonly var s in run.Samples)
        {
            distance = MathF.Max(distance, DistanceOf(s));
            speed = MathF.Max(speed, s.Speed);
        }
    }

    private void Clear()
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = Backing.R8;
            Pixels[i + 1] = Backing.G8;
            Pixels[i + 2] = Backing.B8;
            Pixels[i + 3] = 0;
        }
    }

    /// <summary>The run's line as pixels, leaving out points that add nothing to the picture.</summary>
    private void Trace(RunTrace run)
    {
        _points.Clear();
        foreach (ref readonly var s in run.Samples)
        {
            var p = ToPixel(DistanceOf(s), MathF.Max(0f, s.Speed));
            if (_points.Count > 0 && Vector2.DistanceSquared(_points[^1], p) < 0.25f) continue;
            _points.Add(p);
        }
    }

    /// <summary>Draws the traced line: each pixel takes the colour by its distance to the nearest segment, once.</summary>
    private void Stroke(Color colour, float width)
    {
        if (_points.Count == 0) return;
        int n = Width * Height;
        if (_distance.Length != n) _distance = new float[n];
        Array.Fill(_distance, float.MaxValue);
        float reach = width * 0.5f + 1f;
        for (int i = 0; i < _points.Count; i++)
        {
            var a = _points[i];
            var b = i + 1 < _points.Count ? _points[i + 1] : a;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b);
                ref float kept = ref _distance[y * Width + x];
                if (d < kept) kept = d;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float cover = width * 0.5f + 0.5f - _distance[i];
            if (cover > 0f) Blend(i, colour, MathF.Min(1f, cover));
        }
    }

    /// <summary>A soft fill under the traced line, strongest just under it, fading towards the axis.</summary>
    private void FillUnder(Color colour)
    {
        if (_points.Count < 2) return;
        float bottom = ToPixel(0f, 0f).Y, top = ToPixel(0f, MaxSpeed).Y;
        for (int x = 0; x < Width; x++)
        {
            float cx = x + 0.5f, line = float.NaN;
            for (int i = 0; i + 1 < _points.Count; i++)
            {
                var a = _points[i];
                var b = _points[i + 1];
                if (cx < MathF.Min(a.X, b.X) || cx > MathF.Max(a.X, b.X)) continue;
                float y = MathF.Abs(b.X - a.X) < 1e-3f ? MathF.Min(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (cx - a.X) / (b.X - a.X);
                if (float.IsNaN(line) || y < line) line = y;
            }
            if (float.IsNaN(line)) continue;
            for (int y = Math.Max(0, (int)line); y < (int)bottom && y < Height; y++)
            {
                float depth = (y + 0.5f - line) / MathF.Max(1f, bottom - top);
                Blend(y * Width + x, colour, Mathf.Lerp(0.34f, 0.04f, depth));
            }
        }
    }

    private void HorizontalLine(float y, Color colour)
    {
        int row = Math.Clamp((int)y, 0, Height - 1);
        for (int x = 0; x < Width; x++) Blend(row * Width + x, colour, 1f);
    }

    private void DashedVertical(float x, Color colour)
    {
        float top = ToPixel(0f, MaxSpeed).Y, bottom = ToPixel(0f, 0f).Y;
        float dash = MathF.Max(4f, Height / 40f);
        for (int y = Math.Max(0, (int)top); y <= (int)bottom && y < Height; y++)
        {
            if ((int)((y - top) / dash) % 2 == 1) continue;
            for (int px = (int)MathF.Floor(x - 1.5f); px <= (int)MathF.Ceiling(x + 1.5f); px++)
            {
                if (px < 0 || px >= Width) continue;
                float cover = 1.25f - MathF.Abs(px + 0.5f - x);
                if (cover > 0f) Blend(y * Width + px, colour.WithAlpha(0.8f), MathF.Min(1f, cover));
            }
        }
    }

    /// <summary>A red disc with a white cross where the run crashed: on its line, at the speed it had just before.</summary>
    private void CrashMark(RunTrace run, float clock, float scale, Color ring)
    {
        var before = run.SampleNear(clock - RunTrace.SampleInterval);
        var at = ToPixel(DistanceOf(before), MathF.Max(0f, before.Speed));
        float r = (LineWidth * 2.2f + 1.5f) * scale;
        Disc(at, r + 1.2f, ring);
        Disc(at, r, CrashColour);
        float arm = r * 0.5f;
        Segment(at + new Vector2(-arm, -arm), at + new Vector2(arm, arm), MathF.Max(1.2f, r * 0.28f), Color.White);
        Segment(at + new Vector2(-arm, arm), at + new Vector2(arm, -arm), MathF.Max(1.2f, r * 0.28f), Color.White);
    }

    private void Disc(Vector2 centre, float radius, Color colour)
    {
        int x0 = Math.Max(0, (int)(centre.X - radius - 1)), x1 = Math.Min(Width - 1, (int)(centre.X + radius + 1));
        int y0 = Math.Max(0, (int)(centre.Y - radius - 1)), y1 = Math.Min(Height - 1, (int)(centre.Y + radius + 1));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float cover = radius + 0.5f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
            if (cover > 0f) Blend(y * Width + x, colour, MathF.Min(1f, cover));
        }
    }

    private void Segment(Vector2 a, Vector2 b, float width, Color colour)
    {
        float reach = width * 0.5f + 1f;
        int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(Width - 1, (int)(MathF.Max(a.X, b.X) + reach));
        int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(Height - 1, (int)(MathF.Max(a.Y, b.Y) + reach));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float cover = width * 0.5f + 0.5f - SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b);
            if (cover > 0f) Blend(y * Width + x, colour, MathF.Min(1f, cover));
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Paints <paramref name="colour"/> over pixel <paramref name="index"/> with the given coverage (straight alpha).</summary>
    private void Blend(int index, Color colour, float cover)
    {
        int i = index * 4;
        float a = colour.A * cover;
        if (a <= 0f) return;
        float da = Pixels[i + 3] / 255f;
        float oa = a + da * (1f - a);
        for (int c = 0; c < 3; c++)
        {
            float src = c == 0 ? colour.R : c == 1 ? colour.G : colour.B;
            float dst = Pixels[i + c] / 255f;
            float o = (src * a + dst * da * (1f - a)) / oa;
            Pixels[i + c] = (byte)Math.Clamp((int)MathF.Round(o * 255f), 0, 255);
        }
        Pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
    }
}
