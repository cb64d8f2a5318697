/*
 * Pins ProgressionManager's XP curve from both sides: the cost of a level and its running total,
 * then the reverse lookup from an XP amount to a level.
 */
using Xunit;

namespace Rotorline.Game.Tests.Data;

/// <summary>The XP curve and the level it gives: what the drone menus compare with a drone's level requirement.</summary>
public class PlayerLevelTests
{
    /// <summary>
    /// A total adds the level's own cost to the total before it: 344 for level 3 plus 277 gives 621
    /// for level 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 144, 144)]
    [InlineData(3, 200, 344)]
    [InlineData(4, 277, 621)]
    [InlineData(5, 377, 998)]
    [InlineData(6, 500, 1498)]
    [InlineData(9, 1000, 3953)]
    [InlineData(12, 1700, 8308)]
    public void TheCurveClimbsAsTabled(int level, int forLevel, int total)
    {
        Assert.Equal(forLevel, ProgressionManager.GetXPForLevel(level));
        Assert.Equal(total, ProgressionManager.GetCumulativeXPForLevel(level));
    }

    [Fact]
    public void AfterLevelThirtyEachLevelNeedsSeventyFiveMore()
    {
        int at30 = ProgressionManager.GetXPForLevel(30);
        Assert.Equal(at30 + 75, ProgressionManager.GetXPForLevel(31));
        Assert.Equal(10350, ProgressionManager.GetXPForLevel(100));
        Assert.Equal(10350, ProgressionManager.GetXPForLevel(150));
    }

    /// <summary>
    /// Reaching a total exactly is enough, so 343 still gives level 2 and 344 gives 3. Zero and
    /// negative XP give level 1, and the largest int stops at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(143, 1)]
    [InlineData(144, 2)]
    [InlineData(343, 2)]
    [InlineData(344, 3)]
    [InlineData(5163, 9)]
    [InlineData(5164, 10)]
    [InlineData(int.MaxValue, 100)]
    public void TheLevelIsTheHighestWhoseTotalIsReached(int xp, int level) => Assert.Equal(level, ProgressionManager.GetLevelForXP(xp));
}
