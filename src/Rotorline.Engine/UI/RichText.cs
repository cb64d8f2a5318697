using System.Globalization;

namespace Rotorline.Engine.UI;

/// <summary>The look of a run of rich text. A null colour means the text component's own colour.</summary>
public readonly record struct RichStyle(float Size, Color? Color, bool Bold, bool Italic, bool Superscript)
{
    public FontStyle FontStyle => (Bold ? FontStyle.Bold : 0) | (Italic ? FontStyle.Italic : 0);
}

/// <summary>A run of text in one style.</summary>
public readonly record struct RichSpan(string Text, RichStyle Style);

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

    /// <summary>A colour by rich-text name or hex code.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Names.TryGetValue(value, out color);
    }

    public static List<RichSpan> Parse(string text, RichStyle baseStyle)
    {
        var spans = new List<RichSpan>();
        Parse(text, baseStyle, spans);
        return spans;
    }

    public static void Parse(string text, RichStyle baseStyle, List<RichSpan> spans)
    {
        spans.Clear();
        var stack = new List<(string Name, RichStyle Previous)>();
        var style = baseStyle;
        var run = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var before = style;
                    if (TryApply(text.Substring(i + 1, close - i - 1), ref style, stack))
                    {
                        Flush(run, spans, before);
                        i = close + 1;
                        continue;
                    }
                }
            }
            run.Append(c);
            i++;
        }
        Flush(run, spans, style);
    }

    private static void Flush(System.Text.StringBuilder run, List<RichSpan> spans, RichStyle style)
    {
        if (run.Length == 0) return;
        if (spans.Count > 0 && spans[^1].Style == style)
            spans[^1] = new RichSpan(spans[^1].Text + run.ToString(), style);
        else
            spans.Add(new RichSpan(run.ToString(), style));
        run.Clear();
    }

    private static bool TryApply(string body, ref RichStyle style, List<(string Name, RichStyle Previous)> stack)
    {
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            string name = body[1..].Trim().ToLowerInvariant();
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Name != name) continue;
                style = stack[k].Previous;
                stack.RemoveRange(k, stack.Count - k);
                return true;
            }
            return false;
        }
        string tag = body;
        string? value = null;
        int eq = body.IndexOf('=');
        if (eq >= 0)
        {
            tag = body[..eq];
            value = body[(eq + 1)..];
        }
        tag = tag.Trim().ToLowerInvariant();
        var next = style;
        switch (tag)
        {
            case "b" when value == null: next = style with { Bold = true }; break;
            case "i" when value == null: next = style with { Italic = true }; break;
            case "sup" when value == null: next = style with { Superscript = true }; break;
            case "color" when value != null:
                if (!TryParseColor(value, out var color)) return false;
                next = style with { Color = color };
                break;
            case "size" when value != null:
                var v = value.Trim().Trim('"', '\'');
                if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || size > 2000f) return false;
                next = style with { Size = size };
                break;
            default:
                return false;
        }
        stack.Add((tag, style));
        style = next;
        return true;
    }
}
