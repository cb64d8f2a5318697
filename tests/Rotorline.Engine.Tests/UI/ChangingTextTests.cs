/*
 * Checks texts that are rewritten from numbers, times, spans and strings. The `Set` methods and
 * `Value` write the same content, which `Chars` and `Value` read back and `Layout` turns into
 * glyphs. Layout runs again when the characters differ, which `LayoutCount` makes visible. The
 * tests cover culture-independent output, that layout rule, rich text tags, separate buffers for
 * clones, and a per-frame update that allocates no memory.
 */
using System.Globalization;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

/// <summary>Texts set from numbers every frame: what they show, when they lay out again, and that they allocate nothing.</summary>
public class ChangingTextTests
{
    /// <summary>
    /// Each row is a name for the failure message, the write, and the characters it must leave.
    /// Times are cut and not rounded: 389.7 s is 6 x 60 + 29.7, shown as 06:29. Without hours the
    /// minutes run on, so 4500 s is 75:00, while 14399 s with hours is 3 x 3600 + 59 x 60 + 59.
    /// </summary>
    public static TheoryData<string, Action<Text>, string> Writes => new()
    {
        { "whole number", t => t.SetNumber(1234), "1234" },
        { "negative number", t => t.SetNumber(-56), "-56" },
        { "long score", t => t.SetNumber(9_876_543_210L), "9876543210" },
        { "timer F1", t => t.SetNumber(12.34f, "F1"), "12.3" },
        { "timer F1 rounds", t => t.SetNumber(9.96f, "F1"), "10.0" },
        { "percentage", t => t.SetFormat($"{57.26f:F1}%"), "57.3%" },
        { "multiplier", t => t.SetFormat($"x{1.7f:F1}"), "x1.7" },
        { "rich counter", t => t.SetFormat($"<b>{3}</b>/{10}"), "<b>3</b>/10" },
        { "strings and spans", t => t.SetFormat($"{"Lap"} {"ABC".AsSpan(1)}"), "Lap BC" },
        { "longer than the buffer", t => t.SetFormat($"{new string('a', 300)}{42}"), new string('a', 300) + "42" },
        { "clock cuts seconds down", t => t.SetTime(389.7), "06:29" },
        { "clock under a second", t => t.SetTime(0.999), "00:00" },
        { "clock past an hour", t => t.SetTime(4500), "75:00" },
        { "clock never negative", t => t.SetTime(-3), "00:00" },
        { "clock of nothing", t => t.SetTime(double.NaN), "00:00" },
        { "clock with hours", t => t.SetTime(14399, hours: true), "03:59:59" },
        { "characters", t => t.SetChars("GO!"), "GO!" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Set_methods_write_the_same_text_in_every_culture(string name, Action<Text> write, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // A culture with a decimal comma, as a player's may be: it must not reach the HUD.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The clone is writable, unlike the invariant culture itself. A method that used the
        // current culture would now write 12,3 and ~56, so a leak shows in both the decimal and
        // the negative rows.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var ui = new UiFixture();
            var text = UiFactory.CreateText(UiFactory.CreateCanvas("HUD").Transform, "Text", "old", 30f, Color.White);
            write(text);
            // `Assert.True` is used so that the failure message can carry the row's name.
            Assert.True(expected == text.Chars.ToString(), name);
            Assert.Equal(expected, text.Value);
        }
        finally
        {
            // The current culture outlives the test body, so it is put back even when an assertion
            // fails; otherwise later code on this thread would format with the altered signs.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Text_is_laid_out_again_only_when_its_characters_change()
    {
        using var ui = new UiFixture();
        var text = UiFactory.CreateText(UiFactory.CreateCanvas("HUD").Transform, "Text", "", 30f, Color.White);
        text.SetNumber(5);
        // Reading `Layout` makes sure any pending layout has run before the count is taken. The
        // same read comes before the count is compared below.
        _ = text.Layout;
        int layouts = text.LayoutCount;

        // The same characters, however they arrive, change nothing.
        text.SetNumber(5);
        text.SetChars("5");
        text.Value = "5";
        text.SetFormat($"{5}");
        _ = text.Layout;
        Assert.Equal(layouts, text.LayoutCount);

        // One changed character must cost one new layout, however many writes of the same text
        // came before it.
        text.SetNumber(6);
        Assert.Equal('6', (char)text.Layout.Glyphs[0].Codepoint);
        Assert.Equal(layouts + 1, text.LayoutCount);

        // A string set after the buffer, and the buffer after a string, each show what was set last.
        text.Value = "12";
        Assert.Equal(2, text.Layout.Glyphs.Count);
        text.SetNumber(7);
        Assert.Equal("7", text.Value);
        Assert.Single(text.Layout.Glyphs);
    }

    [Fact]
    public void Formatted_rich_text_keeps_its_tags_and_plain_text_shows_them()
    {
        using var ui = new UiFixture();
        var text = UiFactory.CreateText(UiFactory.CreateCanvas("HUD").Transform, "Text", "", 40f, Color.White);
        text.SetFormat($"{4}<sup>TH</sup>");
        var g = text.Layout.Glyphs;
        // The tags take no glyphs, which leaves 4, T and H.
        Assert.Equal(3, g.Count);
        Assert.True(g[1].Size < g[0].Size, "the suffix is a superscript");

        text.RichText = false;
        // As plain text the tags are shown as well: 1 + 5 + 2 + 6 = 14 characters. Switching the
        // flag alone must therefore bring a new layout.
        Assert.Equal(14, text.Layout.Glyphs.Count);
    }

    [Fact]
    public void A_cloned_text_gets_its_own_buffer()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("HUD");
        var original = UiFactory.CreateText(canvas.Transform, "Text", "", 30f, Color.White);
        original.SetNumber(1);
        var copy = GameObject.Instantiate(original.GameObject, canvas.Transform).GetComponent<Text>()!;
        // The clone starts with the characters of its original. The two writes that follow go
        // through different methods, and neither may reach the original's buffer.
        Assert.Equal("1", copy.Chars.ToString());
        copy.SetNumber(2);
        copy.SetFormat($"x{3}");
        Assert.Equal("1", original.Chars.ToString());
        Assert.Equal("x3", copy.Chars.ToString());
    }

    [Fact]
    public void Hud_texts_rewritten_every_frame_allocate_nothing()
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = UiGallery.BuildCounters();
        var texts = canvas.GetComponentsInChildren<Text>();
        Assert.Equal(5, texts.Length);
        // Warm up through a whole cycle of the counters: a text's buffers grow once, to its longest characters.
        ui.Test.Frames(320);
        var before = new string[texts.Length];
        // Copying to strings allocates, so it is done before the measurement starts.
        for (int i = 0; i < texts.Length; i++) before[i] = texts[i].Chars.ToString();

        // Counts allocations of the calling thread, so the measurement covers the work the frames
        // do on this thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        ui.Test.Frames(120);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
        // The texts really changed (and were laid out and drawn) during the measured frames.
        Assert.NotEqual(before[0], texts[0].Chars.ToString());
        Assert.NotEqual(before[3], texts[3].Chars.ToString());
        Assert.True(ui.Ui.DrawList.Length >= 6);
        Assert.All(texts, t => Assert.True(t.Layout.Glyphs.Count > 0));
    }
}
