using System.Globalization;

namespace Rotorline.Engine.UI;

/// <summary>The look of a run of rich text. A null colour means the text component's own colour.</summary>
public readonly record struct RichStyle(float Size, Color? Color, bool Bold, bool Italic, bool Superscript)
{
    public FontStyle FontStyle => (Bold ? FontStyle.Bold : 0) | (Italic ? FontStyle.Italic : 0);
}

/// <summary>A run of text in one style.</summary>
public readonly record struct RichSpan(string Text, RichStyle Style);

/// <summary>A run of the source text in one style: the characters from <see cref="Start"/>, tags left out.</summary>
internal readonly record struct RichRun(int Start, int Length, RichStyle Style);

internal enum RichTag : byte
{
    Bold,
    Italic,
    Superscript,
    Color,
    Size,
}

/// <summary>A tag still open while parsing, with the style to go back to when it closes.</summary>
internal readonly record struct OpenRichTag(RichTag Tag, RichStyle Previous);

/// <summary>
/// Reads the rich-text tags the game uses: &lt;b&gt;, &lt;i&gt;, &lt;sup&gt;, &lt;size=N&gt; (pixels) and
/// &lt;color=name|#RRGGBB|#RRGGBBAA&gt;, nested, each closed by its &lt;/tag&gt;. Anything else that looks
/// like a tag (an unknown name, a bad value, a stray closing tag, a '&lt;' without '&gt;') is kept as literal
/// text. A tag left open runs to the end of the text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["black"] = Color.FromBytes(0x00, 0x00, 0x00),
        ["blue"] = Color.FromBytes(0x00, 0x00, 0xFF),
        ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["cyan"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["darkblue"] = Color.FromBytes(0x00, 0x00, 0xA0),
        ["fuchsia"] = Color.FromBytes(0xFF, 0x00, 0xFF),
        ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["gray"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6),
        ["lime"] = Color.FromBytes(0x00, 0xFF, 0x00),
        ["magenta"] = Color.FromBytes(0xFF, 0x00, 0xFF),
        ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80),
        ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["orange"] = Color.FromBytes(0xFF, 0xA5, 0x00),
        ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["red"] = Color.FromBytes(0xFF, 0x00, 0x00),
        ["silver"] = Color.FromBytes(0xC0, 0xC0, 0xC0),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80),
        ["white"] = Color.FromBytes(0xFF, 0xFF, 0xFF),
        ["yellow"] = Color.FromBytes(0xFF, 0xFF, 0x00),
    };

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamesBySpan = Names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>A colour by rich-text name or hex code.</summary>
    public static bool TryParseColor(string value, out Color color) => TryParseColor(value.AsSpan(), out color);

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim().Trim(Quotes);
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return NamesBySpan.TryGetValue(value, out color);
    }

    private const string Quotes = "\"'";

    public static List<RichSpan> Parse(string text, RichStyle baseStyle)
    {
        var spans = new List<RichSpan>();
        Parse(text, baseStyle, spans);
        return spans;
    }

    /// <summary>The text as runs of plain text, neighbours of the same style joined.</summary>
    public static void Parse(string text, RichStyle baseStyle, List<RichSpan> spans)
    {
        spans.Clear();
        var runs = new List<RichRun>();
        Parse(text, baseStyle, runs, new List<OpenRichTag>());
        foreach (var run in runs)
        {
            var piece = text.Substring(run.Start, run.Length);
            if (spans.Count > 0 && spans[^1].Style == run.Style)
                spans[^1] = new RichSpan(spans[^1].Text + piece, run.Style);
            else
                spans.Add(new RichSpan(piece, run.Style));
        }
    }

    /// <summary>
    /// The text as runs of the source characters between tags, in order (empty runs left out). Only the two
    /// lists given are written to, so a caller that keeps them parses without allocating.
    /// </summary>
    internal static void Parse(ReadOnlySpan<char> text, RichStyle baseStyle, List<RichRun> runs, List<OpenRichTag> open)
    {
        runs.Clear();
        open.Clear();
        var style = baseStyle;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0)
                {
                    close += i + 1;
                    var body = text[(i + 1)..close];
                    var before = style;
                    // A '<' before the '>' means this one is literal; the next one may still open a tag.
                    if (body.IndexOf('<') < 0 && TryApply(body, ref style, open))
                    {
                        AddRun(runs, runStart, i - runStart, before);
                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        AddRun(runs, runStart, text.Length - runStart, style);
    }

    private static void AddRun(List<RichRun> runs, int start, int length, RichStyle style)
    {
        if (length > 0) runs.Add(new RichRun(start, length, style));
    }

    private static bool TryTag(ReadOnlySpan<char> name, out RichTag tag)
    {
        name = name.Trim();
        tag = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag = RichTag.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) tag = RichTag.Italic;
        else if (name.Equals("sup", StringComparison.OrdinalIgnoreCase)) tag = RichTag.Superscript;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag = RichTag.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag = RichTag.Size;
        else return false;
        return true;
    }

    private static bool TryApply(ReadOnlySpan<char> body, ref RichStyle style, List<OpenRichTag> open)
    {
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            if (!TryTag(body[1..], out var closing)) return false;
            for (int k = open.Count - 1; k >= 0; k--)
            {
                if (open[k].Tag != closing) continue;
                style = open[k].Previous;
                open.RemoveRange(k, open.Count - k);
                return true;
            }
            return false;
        }
        var name = body;
        var value = ReadOnlySpan<char>.Empty;
        bool hasValue = false;
        int eq = body.IndexOf('=');
        if (eq >= 0)
        {
            name = body[..eq];
            value = body[(eq + 1)..];
            hasValue = true;
        }
        if (!TryTag(name, out var tag)) return false;
        var next = style;
        switch (tag)
        {
            case RichTag.Bold when !hasValue: next = style with { Bold = true }; break;
            case RichTag.Italic when !hasValue: next = style with { Italic = true }; break;
            case RichTag.Superscript when !hasValue: next = style with { Superscript = true }; break;
            case RichTag.Color when hasValue:
                if (!TryParseColor(value, out var color)) return false;
                next = style with { Color = color };
                break;
            case RichTag.Size when hasValue:
                var v = value.Trim().Trim(Quotes);
                if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || size > 2000f) return false;
                next = style with { Size = size };
                break;
            default:
                return false;
        }
        open.Add(new OpenRichTag(tag, style));
        style = next;
        return true;
    }
}
