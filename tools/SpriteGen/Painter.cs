/*
 * Rasterises shapes that are functions from a point to a signed distance. The static methods build
 * and combine such functions without drawing anything; Fill then samples the result at the centre
 * of each pixel and blends a colour into the canvas that the instance owns. Calls paint over one
 * another, so their order decides what is in front. ToBytes turns the float canvas into the byte
 * layout that Load accepts.
 */
using System.Numerics;

namespace Rotorline.Tools.SpriteGen;

/// <summary>A signed distance in pixels: negative inside the shape.</summary>
internal delegate float Shape(Vector2 p);

internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Takes red from bits 16 to 23, green from 8 to 15 and blue from 0 to 7. Higher bits are
    /// ignored, so alpha comes only from the second argument.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    public static Rgba Lerp(Rgba x, Rgba y, float t) => new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
}

/// <summary>
/// Paints shapes given as distance functions onto an RGBA canvas (y down, pixels), anti-aliased over one pixel,
/// composited "over" what is there.
/// </summary>
internal sealed class Painter
{
    /// <summary>
    /// Four floats a pixel, row by row from the top, in the order R, G, B, A. Colour is not
    /// multiplied by alpha, and a new canvas is fully transparent.
    /// </summary>
    private readonly float[] _px;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Shape shape, Rgba color) => Fill(shape, _ => color);

    public void Fill(Shape shape, Func<Vector2, Rgba> color)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = shape(p);
            if (d > 1f) continue;
            // Coverage falls from 1 at half a pixel inside the edge to 0 at half a pixel outside;
            // a pixel centre right on the edge gets 0.5. This needs distances in true pixels near
            // the edge, or the edge turns blurred or jagged.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0f) continue;
            var c = color(p);
            float a = c.A * cover;
            int i = (y * Width + x) * 4;
            float da = _px[i + 3];
            // Colours are weighted by alpha and divided by the new alpha because the canvas holds
            // straight colour. White at 0.5 over opaque black gives alpha 0.5 + 1 * 0.5 = 1 and
            // grey 0.5.
            float outA = a + da * (1f - a);
            if (outA <= 0f) continue;
            _px[i] = (c.R * a + _px[i] * da * (1f - a)) / outA;
            _px[i + 1] = (c.G * a + _px[i + 1] * da * (1f - a)) / outA;
            _px[i + 2] = (c.B * a + _px[i + 2] * da * (1f - a)) / outA;
            _px[i + 3] = outA;
        }
    }

    /// <summary>Fills the shape grown by <paramref name="width"/> pixels in the outline colour, then the shape itself.</summary>
    public void Outlined(Shape shape, Rgba fill, Rgba outline, float width)
    {
        // The outline goes down as a full solid shape, not a ring, so a translucent fill lets the
        // outline colour show through its whole area.
        Fill(Grow(shape, width), outline);
        Fill(shape, fill);
    }

    public void Outlined(Shape shape, Func<Vector2, Rgba> fill, Rgba outline, float width)
    {
        Fill(Grow(shape, width), outline);
        Fill(shape, fill);
    }

    /// <summary>Takes straight RGBA bytes as the canvas (for pictures drawn elsewhere).</summary>
    public void Load(byte[] rgba)
    {
        // Replaces the whole canvas without blending. The array needs at least width * height * 4
        // bytes; a shorter one throws partway through.
        for (int i = 0; i < _px.Length; i++) _px[i] = rgba[i] / 255f;
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return bytes;
    }

    // ---- Shapes ----------------------------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>
    /// Scales space until the ellipse is a unit circle, then turns back to pixels with the smaller
    /// radius. Growing therefore follows the proportions: 7 pixels on radii 104 and 40 moves the
    /// edge 7 up but 18.2 sideways. Both radii must be above zero.
    /// </summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        float k = q.Length();
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Shape RoundedBox(float x0, float y0, float x1, float y1, float radius) => p =>
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        // The half size of the inner box left after taking the radius off; subtracting the radius
        // again at the end rounds the corners. The radius should be at most half the shorter side.
        var h = new Vector2((x1 - x0) * 0.5f - radius, (y1 - y0) * 0.5f - radius);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke through points with round ends, <paramref name="width"/> pixels wide.</summary>
    public static Shape Stroke(float width, params Vector2[] points) => p =>
    {
        // With no points this value stays huge and nothing is painted; a single point makes a disc
        // as wide as the stroke.
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
        if (points.Length == 1) best = Vector2.Distance(p, points[0]);
        return best - width * 0.5f;
    };

    /// <summary>Points along an arc (y down: angles turn clockwise on screen), for strokes.</summary>
    public static Vector2[] Arc(float cx, float cy, float r, float fromDeg, float toDeg, int steps = 40)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            // Both ends are included, giving steps + 1 points. When toDeg is below fromDeg the arc
            // runs the other way round, and angles past 360 are fine.
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// The last point joins back to the first, and either winding order works. Neighbouring points
    /// must differ, since an edge of no length divides zero by zero.
    /// </summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // The sign flips for each edge that a horizontal ray from the point crosses, so an odd
            // count means inside. Using >= at one end and < at the other counts a shared corner
            // once and skips level edges.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Even points lie on the outer radius and odd ones on the inner, in the order Polygon
            // needs. With five tips they are 36 degrees apart, and -90 puts the first tip straight
            // up.
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return v;
    }

    /// <summary>
    /// The nearest shape wins, so overlapping parts merge with no seam or doubled alpha. An empty
    /// list stays at the largest float and paints nothing.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Negating b swaps its inside and outside; the larger distance then keeps only points in a and
    /// out of b.
    /// </summary>
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>
    /// Moves the edge outwards by that many pixels; a negative amount shrinks the shape.
    /// </summary>
    public static Shape Grow(Shape s, float by) => p => s(p) - by;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Here len is the squared length, which makes t a fraction of the segment. Clamping t
        // gives the round ends, and a segment of almost no length is treated as a point to avoid
        // dividing by zero.
        float t = len <= 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Func<Vector2, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1)
        => p => Rgba.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));
}
