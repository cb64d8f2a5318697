/*
 * Pins down the results of the game's small static helpers (colours, interpolation, time text,
 * easing, chance, shuffling, message texts, canvas lookup and tags) and of the difficulty wave.
 * Most tests compare a pure function with worked values. Those on chance and shuffling create a
 * host first, though they never call it, and the difficulty tests start the manager in a host
 * before reading its Instance.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class UtilityTests
{
    /// <summary>
    /// The prefix may be "#", "0x" or absent. Digits are read in pairs, so 80 gives 128; a missing
    /// alpha becomes 255 and missing colour pairs become 0, which is why "#12" is (18, 0, 0, 255).
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("0x00FF00", 0, 255, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#12", 18, 0, 0, 255)]
    public void HexToColor(string hex, int r, int g, int b, int a)
    {
        var c = VOK_Utilities.hexToColor(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Fact]
    public void ColorToHex_IsUpperCaseRgbWithoutAlpha()
        => Assert.Equal("FF8000", VOK_Utilities.colorToHex(Color.FromBytes(255, 128, 0)));

    /// <summary>
    /// The slope is (0.6 - 1) / (500 - 250) = -0.0016, so x = 400 gives 1 - 150 × 0.0016 = 0.76.
    /// Outside the two points the line goes on unclamped: x = 0 gives 1.4.
    /// </summary>
    [Theory]
    [InlineData(400f, 250f, 1f, 500f, 0.6f, 0.76f)]
    [InlineData(600f, 250f, 1f, 500f, 0.6f, 0.44f)] // beyond the second point: extrapolated
    [InlineData(0f, 250f, 1f, 500f, 0.6f, 1.4f)]
    public void StraightLineThroughTwoPoints(float x, float x1, float y1, float x2, float y2, float expected)
        => Assert.Equal(expected, VOK_Utilities.GetLinearlyInterpolatedYForX(x, x1, y1, x2, y2), 4);

    /// <summary>
    /// The parts are minutes, seconds and milliseconds. Whole hours are dropped: 3725 s is 62 min 5
    /// s and reads 02:05:000.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15:500")]
    [InlineData(3725f, "02:05:000")]
    [InlineData(0f, "00:00:000")]
    public void TimeFormat(float seconds, string expected)
        => Assert.Equal(expected, VOK_Utilities.GetSecondsInTimeFormat(seconds));

    /// <summary>
    /// A quarter of the way gives 2 × 0.25² = 12.5 %, and the second half mirrors the first, so
    /// three quarters gives 87.5 %.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 50f)]
    [InlineData(10f, 100f)]
    [InlineData(2.5f, 12.5f)]
    [InlineData(7.5f, 87.5f)]
    public void EaseInOutQuad(float t, float expected)
        => Assert.Equal(expected, VOK_Utilities.GetEaseInOutQuad(t, 0f, 100f, 10f), 3);

    [Fact]
    public void ChanceOf100AlwaysHolds_AndOf0AboutOnceIn101()
    {
        using var host = new TestHost();
        int zeroHits = 0;
        for (int i = 0; i < 10100; i++)
        {
            Assert.True(VOK_Utilities.GetChance(100));
            if (VOK_Utilities.GetChance(0)) zeroHits++;
        }
        // One hit in 101 over 10100 tries makes about 100 expected; the wide range leaves room for
        // random spread.
        Assert.InRange(zeroHits, 60, 150);
    }

    [Fact]
    public void ShuffleKeepsTheItems()
    {
        using var host = new TestHost();
        var list = Enumerable.Range(0, 20).ToList();
        var same = VOK_Utilities.ShuffleList(list);
        // The list is shuffled in place and returned, so a caller's own list changes order.
        Assert.Same(list, same);
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(i => i));
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void MessageTexts_KeepTheirExactSpacingAndTags()
    {
        Assert.Equal("Reach the finish line in time ", VOK_ZB_Strings.CHECKPOINT_OBJECTIVE_TEXT);
        Assert.Equal("Requires Level ", VOK_ZB_Strings.REQUIRES_LEVEL);
        Assert.Equal("<color=#00ff00ff>{0}</color> more Cash Required!", VOK_ZB_Strings.CASH_REQUIRED);
        Assert.Equal("Go!", VOK_ZB_Strings.GO);
        Assert.Equal("Open!", VOK_ZB_Strings.OPEN);
    }

    [Fact]
    public void ParentCanvas_IsFoundUpTheChain_AndARootHasNone()
    {
        var canvasObject = GameObject.CreateTemplate("Canvas");
        var canvas = canvasObject.AddComponent<Rotorline.Engine.UI.Canvas>();
        var button = new GameObject("Button", new GameObject("Panel", canvasObject.Transform).Transform);
        Assert.Same(canvas, VOK_Utilities.GetParentCanvas(button.Transform));
        // The canvas object carries a Canvas itself, yet the result is null: the search does not
        // count the transform it is given.
        Assert.Null(VOK_Utilities.GetParentCanvas(canvasObject.Transform));
    }

    [Fact]
    public void TagTable_SpellsThePersistentTagInFull()
    {
        Assert.Equal("PersistentObject", Tags.GetTagFor(Tags.GameTags.PersistenObject));
        Assert.Equal("WeatherTrigger", Tags.GetTagFor(Tags.GameTags.WeatherTrigger));
        // Adding a GameTags member without adding its string to TagValues fails here.
        Assert.Equal(Enum.GetValues<Tags.GameTags>().Length, Tags.TagValues.Length);
    }
}

public class DifficultyTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    [InlineData(11, 4)]
    [InlineData(19, 5)]
    [InlineData(2, 1)] // near a zero of the cosine the wave gives the floor
    [InlineData(500, 10)]
    public void DifficultyFollowsTheWave(int blocks, int expected)
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, typeof(GameDifficultyManager));
        Assert.Equal(expected, GameDifficultyManager.Instance.GetDifficultyParam(blocks));
    }

    /// <summary>
    /// InRange includes both ends, so 1 and 10 themselves are allowed.
    /// </summary>
    [Fact]
    public void DifficultyStaysWithinOneToTen()
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, typeof(GameDifficultyManager));
        var m = GameDifficultyManager.Instance;
        for (int n = 0; n < 2000; n++) Assert.InRange(m.GetDifficultyParam(n), 1, 10);
    }
}
