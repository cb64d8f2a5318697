namespace Rotorline.Engine.UI;

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit below the rectangle are dropped (the first line always stays).</summary>
    Truncate,
    Overflow,
}

/// <summary>One placed character, in canvas units from the rectangle's top-left corner (x right, y down).</summary>
public struct UiGlyph
{
    public int Codepoint;

    /// <summary>Left edge of the glyph's advance.</summary>
    public float X;

    /// <summary>Top of the glyph's line box (its baseline minus its ascent).</summary>
    public float Y;

    public float Size;
    public float Advance;
    public FontStyle Style;
    public bool HasColor;
    public Color Color;
    public int Line;

    /// <summary>Index of the character in the plain text (tags removed).</summary>
    public int CharIndex;

    public readonly bool Visible => Codepoint > ' ';
}

/// <summary>Breaks styled text into lines and places every character; the same numbers with or without a window.</summary>
/// <remarks>Serializable so that a cloned text gets its own copy rather than sharing this one.</remarks>
[Serializable]
public sealed class TextLayout
{
    private readonly List<RichRun> _runs = new();
    private readonly List<OpenRichTag> _openTags = new();
    private readonly List<UiGlyph> _items = new();
    private readonly List<(int Start, int End, float Width, float Ascent, float Height)> _lines = new();
    private readonly List<UiGlyph> _glyphs = new();

    public IReadOnlyList<UiGlyph> Glyphs => _glyphs;
    public int LineCount { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Lays out <paramref name="text"/> in a box; a box width of infinity never wraps.</summary>
    public void Build(string text, bool rich, RichStyle baseStyle, float boxWidth, float boxHeight,
        TextAnchor alignment, HorizontalWrapMode wrap, VerticalWrapMode vertical, float lineSpacing)
        => Build(text.AsSpan(), rich, baseStyle, boxWidth, boxHeight, alignment, wrap, vertical, lineSpacing);

    /// <summary>
    /// Lays out characters in a box. Once its lists have grown to the longest text it has held, laying out
    /// again allocates nothing, rich text included.
    /// </summary>
    public void Build(ReadOnlySpan<char> text, bool rich, RichStyle baseStyle, float boxWidth, float boxHeight,
        TextAnchor alignment, HorizontalWrapMode wrap, VerticalWrapMode vertical, float lineSpacing)
    {
        _items.Clear();
        _lines.Clear();
        _glyphs.Clear();
        if (rich) RichText.Parse(text, baseStyle, _runs, _openTags);
        else
        {
            _runs.Clear();
            if (text.Length > 0) _runs.Add(new RichRun(0, text.Length, baseStyle));
        }

        // Characters with their advances.
        int charIndex = 0;
        foreach (var run in _runs)
        {
            var st = run.Style;
            float size = st.Superscript ? st.Size * 0.6f : st.Size;
            var face = UiFonts.Get(st.FontStyle);
            var s = text.Slice(run.Start, run.Length);
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    cp = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                if (cp == '\r') { charIndex++; continue; }
                if (cp == '\t') cp = ' ';
                _items.Add(new UiGlyph
                {
                    Codepoint = cp,
                    Size = size,
                    Advance = cp == '\n' ? 0f : face.Advance(cp, size),
                    Style = st.FontStyle,
                    HasColor = st.Color.HasValue,
                    Color = st.Color ?? Color.White,
                    // Superscripts sit raised by a third of the surrounding size; remembered in Y until placed.
                    Y = st.Superscript ? st.Size * 0.38f : 0f,
                    CharIndex = charIndex++,
                });
            }
        }

        bool wraps = wrap == HorizontalWrapMode.Wrap && float.IsFinite(boxWidth);
        float limit = MathF.Max(0f, boxWidth);
        int lineStart = 0;
        float x = 0f;
        int lastSpace = -1;
        for (int k = 0; k < _items.Count; k++)
        {
            var g = _items[k];
            if (g.Codepoint == '\n')
            {
                AddLine(lineStart, k, baseStyle.Size, lineSpacing);
                lineStart = k + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (wraps && g.Codepoint != ' ' && x + g.Advance > limit + 0.01f && k > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, baseStyle.Size, lineSpacing);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(lineStart, k, baseStyle.Size, lineSpacing);
                    lineStart = k;
                }
                lastSpace = -1;
                x = 0f;
                for (int j = lineStart; j < k; j++) x += _items[j].Advance;
            }
            if (g.Codepoint == ' ') lastSpace = k;
            x += g.Advance;
        }
        AddLine(lineStart, _items.Count, baseStyle.Size, lineSpacing);

        float total = 0f;
        int kept = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            float h = _lines[l].Height;
            if (vertical == VerticalWrapMode.Truncate && kept > 0 && total + h > boxHeight + 0.01f && float.IsFinite(boxHeight)) break;
            total += h;
            kept++;
        }
        LineCount = kept;
        Height = total;
        float maxWidth = 0f;
        for (int l = 0; l < kept; l++) maxWidth = MathF.Max(maxWidth, _lines[l].Width);
        Width = maxWidth;

        float top = float.IsFinite(boxHeight) ? (boxHeight - total) * alignment.VerticalFromTop() : 0f;
        float y = top;
        for (int l = 0; l < kept; l++)
        {
            var line = _lines[l];
            float lx = float.IsFinite(boxWidth) ? (boxWidth - line.Width) * alignment.Horizontal() : 0f;
            float baseline = y + line.Ascent;
            for (int k = line.Start; k < line.End; k++)
            {
                var g = _items[k];
                var face = UiFonts.Get(g.Style);
                float raise = g.Y;
                g.X = lx;
                g.Y = baseline - raise - face.AscentAt(g.Size);
                g.Line = l;
                lx += g.Advance;
                _glyphs.Add(g);
            }
            y += line.Height;
        }
    }

    /// <summary>The x of the caret before plain character <paramref name="charIndex"/> (after the last one when past the end).</summary>
    public float CaretX(int charIndex)
    {
        if (_glyphs.Count == 0) return 0f;
        for (int i = 0; i < _glyphs.Count; i++)
            if (_glyphs[i].CharIndex >= charIndex) return _glyphs[i].X;
        var last = _glyphs[^1];
        return last.X + last.Advance;
    }

    /// <summary>The plain character index nearest to x on the first line, for placing a caret by pointer.</summary>
    public int CharIndexAt(float x)
    {
        int best = 0;
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            if (x >= g.X + g.Advance * 0.5f) best = g.CharIndex + 1;
        }
        return best;
    }

    private void AddLine(int start, int end, float baseSize, float lineSpacing)
    {
        float width = 0f, ascent = 0f, height = 0f;
        int visibleEnd = end;
        while (visibleEnd > start && _items[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
        for (int k = start; k < end; k++)
        {
            var g = _items[k];
            if (k < visibleEnd) width += g.Advance;
            var face = UiFonts.Get(g.Style);
            ascent = MathF.Max(ascent, face.AscentAt(g.Size) + g.Y);
            height = MathF.Max(height, face.LineHeightAt(g.Size) + g.Y);
        }
        if (start >= end)
        {
            var face = UiFonts.Regular;
            ascent = face.AscentAt(baseSize);
            height = face.LineHeightAt(baseSize);
        }
        _lines.Add((start, end, width, ascent, height * lineSpacing));
    }
}
