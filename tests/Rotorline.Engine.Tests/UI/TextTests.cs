/*
 * Follows text from markup to placed glyphs. RichText.Parse turns tags into styled spans, FontFace
 * supplies advances and line heights, and TextLayout.Build combines them into lines and glyph
 * positions. Expected sizes are mostly measured from the font in use instead of written as
 * numbers, so the tests don't depend on a certain typeface. A TextLayout is reused between builds,
 * and its properties describe the latest one.
 */
using System.Globalization;
using System.Text;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The style outside any tag: size 30, no colour of its own and no flags set. Describe leaves
    /// out whatever equals it.
    /// </summary>
    private static readonly RichStyle Base = new(30f, null, false, false, false);

    /// <summary>Spans written as "text{flags}" joined by '|': b bold, i italic, ^ superscript, sN size, #hex colour.</summary>
    private static string Describe(List<RichSpan> spans)
    {
        var sb = new StringBuilder();
        foreach (var s in spans)
        {
            if (sb.Length > 0) sb.Append('|');
            sb.Append(s.Text).Append('{');
            if (s.Style.Bold) sb.Append('b');
            if (s.Style.Italic) sb.Append('i');
            if (s.Style.Superscript) sb.Append('^');
            // The 30 must match the size in Base, or plain spans would gain a size flag. A
            // superscript's style keeps size 30, which is why its row reads "2{^}"; the shrinking
            // shows up in the layout.
            if (s.Style.Size != 30f) sb.Append('s').Append(s.Style.Size.ToString(CultureInfo.InvariantCulture));
            if (s.Style.Color is { } c) sb.Append(c.ToHex());
            sb.Append('}');
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("plain", "plain{}")]
    [InlineData("<b>bold</b> rest", "bold{b}| rest{}")]
    [InlineData("<b>a<i>b</i>c</b>", "a{b}|b{bi}|c{b}")]
    [InlineData("<color=red>r</color><color=#00FF0080>g</color>", "r{#FF0000FF}|g{#00FF0080}")]
    [InlineData("<COLOR=\"Yellow\">y</COLOR>", "y{#FFFF00FF}")]
    [InlineData("<size=50>big</size>x<sup>2</sup>", "big{s50}|x{}|2{^}")]
    [InlineData("<size=40><color=orange><b>all</b></color></size>", "all{bs40#FFA500FF}")]
    // Unknown tags, bad values and stray closings stay as literal text.
    [InlineData("<u>under</u>", "<u>under</u>{}")]
    [InlineData("<color=nocolor>x</color>", "<color=nocolor>x</color>{}")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>{}")]
    [InlineData("<size=-4>x", "<size=-4>x{}")]
    [InlineData("a </b> c", "a </b> c{}")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0{}")]
    [InlineData("x<b", "x<b{}")]
    [InlineData("<b=1>x", "<b=1>x{}")]
    [InlineData("<>", "<>{}")]
    // An open tag runs to the end; closing an outer tag closes the inner ones too.
    [InlineData("<b>open", "open{b}")]
    [InlineData("<b><i>x</b>y", "x{bi}|y{}")]
    [InlineData("<<b>x</b>", "<{}|x{b}")]
    [InlineData("", "")]
    public void Rich_text_parses_the_tags_and_keeps_the_rest_literal(string text, string expected)
    {
        // Neighbouring literal text comes back as one span, so "<u>under</u>" is a single entry,
        // and empty input gives no spans at all.
        Assert.Equal(expected, Describe(RichText.Parse(text, Base)));
    }

    [Fact]
    public void Font_advances_come_from_the_font_and_scale_with_size()
    {
        var face = UiFonts.Regular;
        Assert.True(face.Advance('W', 40f) > face.Advance('i', 40f));
        // Widths scale linearly with size, without rounding to whole pixels, so doubling the size
        // doubles the measure.
        Assert.Equal(face.Measure("Rotorline", 20f) * 2f, face.Measure("Rotorline", 40f), 3);
        Assert.True(UiFonts.Get(FontStyle.Bold).Measure("Rotorline", 40f) >= face.Measure("Rotorline", 40f));
        // A face without a file path is let off the glyph check.
        if (face.Path != null) Assert.True(face.HasGlyph('A'));
    }

    [Fact]
    public void Broken_font_file_is_refused_with_a_clear_error()
    {
        // Forty zero bytes are long enough to be read but are no font; the error must carry the
        // name passed in. The three-byte case below covers input that ends too early.
        var ex = Assert.Throws<InvalidDataException>(() => FontFace.Parse("junk", null, new byte[40]));
        Assert.Contains("junk", ex.Message);
        Assert.Throws<InvalidDataException>(() => FontFace.Parse("short", null, new byte[3]));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_splits_words_longer_than_the_line()
    {
        var layout = new TextLayout();
        var face = UiFonts.Regular;
        float word = face.Measure("drone", 30f);
        float space = face.Measure(" ", 30f);
        // The extra unit keeps rounding from pushing the second word down. Five words then break
        // as 2 + 2 + 1, which makes three lines.
        float width = word * 2 + space + 1f; // room for two words a line
        layout.Build("drone drone drone drone drone", false, Base, width, 1000f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 1f);
        Assert.Equal(3, layout.LineCount);
        Assert.True(layout.Width <= width);

        // The line is as wide as "drone", so the alphabet has no space to break at and must be
        // split between letters.
        layout.Build("abcdefghijklmnopqrstuvwxyz", false, Base, word, 1000f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 1f);
        Assert.True(layout.LineCount > 1);
        Assert.Equal(26, layout.Glyphs.Count); // no character is lost

        // The empty line between the two newlines counts, giving one, two, an empty line and four.
        layout.Build("one\ntwo\n\nfour", false, Base, 1000f, 1000f, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f);
        Assert.Equal(4, layout.LineCount);

        // The box is the narrow one from the first case, but Overflow ignores its width and three
        // words stay on one line.
        layout.Build("drone drone drone", false, Base, width, 1000f, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f);
        Assert.Equal(1, layout.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        var layout = new TextLayout();
        layout.Build("Race", false, Base, 400f, 200f, anchor, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 1f);
        float width = UiFonts.Regular.Measure("Race", 30f);
        // fx and fy are the share of the spare room that lies before the text: 0 at the left or
        // top, 0.5 centred, 1 at the right or bottom. Glyph Y is measured downwards to the top of
        // the line.
        Assert.Equal((400f - width) * fx, layout.Glyphs[0].X, 2);
        Assert.Equal((200f - layout.Height) * fy, layout.Glyphs[0].Y, 2);
    }

    [Fact]
    public void Truncation_drops_lines_below_the_box_but_keeps_the_first()
    {
        var layout = new TextLayout();
        float line = UiFonts.Regular.LineHeightAt(30f);
        // Two whole lines fit into 2.5 line heights; the third would be cut, so it is dropped.
        layout.Build("a\nb\nc\nd", false, Base, 300f, line * 2.5f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 1f);
        Assert.Equal(2, layout.LineCount);
        // One unit is less than a line, yet the first line stays, so a box that is too small still
        // shows something.
        layout.Build("a\nb", false, Base, 300f, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 1f);
        Assert.Equal(1, layout.LineCount);
    }

    [Fact]
    public void Rich_glyphs_carry_their_style_and_superscripts_sit_higher_and_smaller()
    {
        var layout = new TextLayout();
        layout.Build("x<sup>2</sup><color=red>r</color><size=60>B</size>", true, Base, 1000f, 200f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 1f);
        var g = layout.Glyphs;
        Assert.Equal(4, g.Count);
        Assert.Equal(['x', '2', 'r', 'B'], g.Select(x => (char)x.Codepoint));
        Assert.True(g[1].Size < g[0].Size);
        // Y is the top of a glyph, so the ascent at its own size must be added before baselines of
        // different sizes can be compared.
        float baseline0 = g[0].Y + UiFonts.Regular.AscentAt(g[0].Size);
        float baseline1 = g[1].Y + UiFonts.Regular.AscentAt(g[1].Size);
        Assert.True(baseline1 < baseline0, "the superscript's baseline is higher (smaller y)");
        Assert.True(g[2].HasColor && g[2].Color == Color.FromBytes(255, 0, 0));
        // Without a colour tag the glyph carries no colour of its own.
        Assert.False(g[0].HasColor);
        Assert.Equal(60f, g[3].Size);
        Assert.True(g[1].X > g[0].X && g[2].X > g[1].X);
    }
}
