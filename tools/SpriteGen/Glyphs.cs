/*
 * Draws lettering as strokes rather than from a font. Letter gives a character's width and its
 * polylines in a box one unit high; Text and Dollar scale those to pixels round a centre point,
 * turn them into distance shapes with Stroke, and join them with Union so that one outline runs
 * round the whole.
 */
using System.Numerics;
using static Rotorline.Tools.SpriteGen.Painter;

namespace Rotorline.Tools.SpriteGen;

/// <summary>A few bold, round-ended stroke letters for icons (X, P, C, B, A, S, ?, $), drawn in a box one unit high.</summary>
internal static class Glyphs
{
    /// <summary>
    /// Origin is top left with y down. Pieces that should join must share an end point: the ? arc
    /// stops at 400 degrees, which is (0.532, 0.476), where its tail starts. A polyline of one
    /// point becomes a dot. Unlisted characters take half a unit of space and draw nothing.
    /// </summary>
    private static (float Width, Vector2[][] Strokes) Letter(char c) => c switch
    {
        'X' => (0.8f, [[new(0, 0), new(0.8f, 1)], [new(0.8f, 0), new(0, 1)]]),
        'P' => (0.66f, [[new(0, 1), new(0, 0), new(0.38f, 0)], Arc(0.38f, 0.27f, 0.27f, -90, 90), [new(0.38f, 0.54f), new(0, 0.54f)]]),
        'C' => (0.8f, [Arc(0.5f, 0.5f, 0.5f, -50, -310)]),
        'B' => (0.7f, [[new(0, 0), new(0, 1)], [new(0, 0), new(0.4f, 0)], Arc(0.4f, 0.24f, 0.24f, -90, 90), [new(0.4f, 0.48f), new(0, 0.48f)],
            [new(0.4f, 0.48f), new(0.44f, 0.48f)], Arc(0.44f, 0.74f, 0.26f, -90, 90), [new(0.44f, 1f), new(0, 1f)]]),
        'A' => (0.86f, [[new(0, 1), new(0.43f, 0), new(0.86f, 1)], [new(0.18f, 0.64f), new(0.68f, 0.64f)]]),
        'S' => (0.66f, [Arc(0.33f, 0.26f, 0.26f, -20, -270), Arc(0.33f, 0.74f, 0.26f, -90, 160)]),
        '?' => (0.62f, [Arc(0.31f, 0.29f, 0.29f, 180, 400), [new(0.532f, 0.476f), new(0.31f, 0.6f), new(0.31f, 0.7f)], [new(0.31f, 0.98f)]]),
        _ => (0.5f, []),
    };

    public static void Text(Painter p, string text, float cx, float cy, float height, Rgba fill, Rgba outline)
    {
        float stroke = height * 0.22f;
        float gap = height * 0.3f;
        float total = 0f;
        foreach (char c in text) total += Letter(c).Width * height;
        // Gaps lie only between letters: "XP" at height 60 is 48 + 39.6 + 18 = 105.6 wide.
        total += gap * (text.Length - 1);
        var shapes = new List<Shape>();
        float x = cx - total / 2f;
        foreach (char c in text)
        {
            var (w, strokes) = Letter(c);
            foreach (var s in strokes)
            {
                var pts = new Vector2[s.Length];
                for (int i = 0; i < s.Length; i++) pts[i] = new Vector2(x + s[i].X * height, cy - height / 2f + s[i].Y * height);
                shapes.Add(Stroke(stroke, pts));
            }
            x += w * height + gap;
        }
        var all = Union(shapes.ToArray());
        p.Outlined(all, fill, outline, height * 0.09f);
    }

    public static void Dollar(Painter p, float cx, float cy, float height)
    {
        var (w, strokes) = Letter('S');
        // The S is shortened to 78% so that the bar, 104% of the height, sticks out above and
        // below it.
        float h = height * 0.78f;
        float x = cx - w * h / 2f;
        var shapes = new List<Shape>();
        foreach (var s in strokes)
        {
            var pts = new Vector2[s.Length];
            for (int i = 0; i < s.Length; i++) pts[i] = new Vector2(x + s[i].X * h, cy - h / 2f + s[i].Y * h);
            shapes.Add(Stroke(height * 0.16f, pts));
        }
        shapes.Add(Stroke(height * 0.13f, new Vector2(cx, cy - height * 0.52f), new Vector2(cx, cy + height * 0.52f)));
        p.Outlined(Union(shapes.ToArray()), Rgba.Hex(0xFFFFFF), Rgba.Hex(0x1B2238), height * 0.06f);
    }
}
