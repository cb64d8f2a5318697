/*
 * Checks experience and levels, first as plain arithmetic and then in a booted game. The static
 * functions of ProgressionManager give the cost of a level, the running total and the level for a
 * balance. In the game, a change of the XP balance leads to rewards, level-up events, pop-ups and
 * the movement of the main menu's bar. A Recorder subscribes to the static events and keeps them
 * in one list, so the tests can compare the order of payments and level-ups as well as their
 * amounts.
 */
using Rotorline.Engine;
using Rotorline.Game.Tests.Services;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

public class ProgressionTests
{
    /// <summary>
    /// Each total is the one before plus the level's own cost: 144 + 200 = 344, then 344 + 277 =
    /// 621. Level 1 costs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 144, 144)]
    [InlineData(3, 200, 344)]
    [InlineData(4, 277, 621)]
    [InlineData(5, 377, 998)]
    [InlineData(6, 500, 1498)]
    [InlineData(7, 644, 2142)]
    [InlineData(8, 811, 2953)]
    [InlineData(9, 1000, 3953)]
    [InlineData(10, 1211, 5164)]
    [InlineData(11, 1444, 6608)]
    [InlineData(12, 1700, 8308)]
    public void TheCurve_GivesTheTableOfTheFirstLevels(int level, int forLevel, int total)
    {
        Assert.Equal(forLevel, ProgressionManager.GetXPForLevel(level));
        Assert.Equal(total, ProgressionManager.GetCumulativeXPForLevel(level));
    }

    /// <summary>
    /// Levels below 1 cost 0. From 30 on the growth is linear: level 100 costs 5100 + 70 * 75 =
    /// 10350, and higher numbers are held at that value.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(15, 2600)]
    [InlineData(30, 5100)]
    [InlineData(31, 5175)] // 75 more per level from here on
    [InlineData(32, 5250)]
    [InlineData(100, 10350)]
    [InlineData(101, 10350)] // beyond the last level, as the last
    public void TheCurve_FlattensAtThirty_AndEndsAtOneHundred(int level, int forLevel)
        => Assert.Equal(forLevel, ProgressionManager.GetXPForLevel(level));

    /// <summary>
    /// The pairs 143/144 and 8307/8308 sit on either side of a boundary: a level begins exactly at
    /// its total. The largest int must end at level 100 without overflowing on the way.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-250, 1)] // a negative balance is level 1, never 0 or below
    [InlineData(143, 1)]
    [InlineData(144, 2)]
    [InlineData(343, 2)]
    [InlineData(8308, 12)]
    [InlineData(8307, 11)]
    [InlineData(int.MaxValue, 100)]
    public void TheLevel_IsTheHighestWhoseTotalIsReached(int xp, int level)
        => Assert.Equal(level, ProgressionManager.GetLevelForXP(xp));

    [Fact]
    public void EveryLevel_StartsAtItsTotal_AndLastsUntilTheNext()
    {
        // Stops at 99 because the body needs the total of the level after; level 100 has no
        // successor and is checked on its own below.
        for (int level = 1; level < 100; level++)
        {
            int total = ProgressionManager.GetCumulativeXPForLevel(level);
            Assert.Equal(level, ProgressionManager.GetLevelForXP(total));
            Assert.Equal(level, ProgressionManager.GetLevelForXP(ProgressionManager.GetCumulativeXPForLevel(level + 1) - 1));
        }
        Assert.Equal(100, ProgressionManager.GetLevelForXP(ProgressionManager.GetCumulativeXPForLevel(100)));
    }

    /// <summary>
    /// Cash is 100 times the level reached. Gold is 1 up to level 9, 2 from 10 to 19 and 3 from 20
    /// on, with no further step at 35 or 100.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 200)]
    [InlineData(9, 1, 900)]
    [InlineData(10, 2, 1000)]
    [InlineData(19, 2, 1900)]
    [InlineData(20, 3, 2000)]
    [InlineData(35, 3, 3500)]
    [InlineData(100, 3, 10000)]
    public void ALevelUp_PaysAHundredCashPerLevel_AndOneToThreeGold(int level, int gold, int cash)
    {
        Assert.Equal(gold, ProgressionManager.GetGoldForLevelUp(level));
        Assert.Equal(cash, ProgressionManager.GetCashForLevelUp(level));
    }

    // ---- In the booted game ----------------------------------------------------------------------------------

    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Hears only what happens after its creation, so the place where a test creates it decides
        /// what is recorded. Changes of the XP balance are left out, as they are the cause and not
        /// a reward.
        /// </summary>
        public Recorder()
        {
            ProgressionManager.onLevelUp += n => Events.Add("level " + n);
            VirtualItem.onItemBalanceUpdated += (item, _, added) =>
            {
                if (item.ItemID != VirtualAssets.XP_ID) Events.Add(item.ItemID + " +" + added);
            };
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no pop-up to show: the rewards are paid all the same
    public void FourHundredXPFromNothing_GainsTwoLevels_WithTwoPopUpsAndBothRewards(bool popUps)
    {
        using var w = new GameWorld(popUps ? [ProgressionManager.LevelUpMenuName] : []);
        var rec = new Recorder();
        var pm = ProgressionManager.Instance;
        pm.GiveXP(400);
        // For each level the cash and gold come before the event, and level 2 is settled
        // completely before level 3 begins.
        Assert.Equal(["Cash +200", "Gold +1", "level 2", "Cash +300", "Gold +1", "level 3"], rec.Events);
        // 400 is 56 beyond the 344 where level 3 starts, and level 4 costs 277.
        Assert.Equal((3, 56, 277), (pm.CurrLevel, pm.CurrLevelXP, pm.NextLevelXP));
        Assert.Equal((500, 2), (ResourceManager.Instance.Cash, ResourceManager.Instance.Gold));
        var menus = w.Active(ProgressionManager.LevelUpMenuName).Select(m => m.GetComponent<UILevelUpMenu>()!).ToList();
        if (!popUps)
        {
            Assert.Empty(menus);
            return;
        }
        Assert.Equal([2, 3], menus.Select(m => m.Level).Order());
        var third = menus.Single(m => m.Level == 3);
        Assert.Equal(("3", "+1", "+300"), (third.LevelText!.Value, third.GoldRewardText!.Value, third.CashRewardText!.Value));
        // The newest is on top and takes the back key first; both can be left.
        w.Seconds(0.6f);
        w.PressEscape();
        w.Seconds(0.6f);
        Assert.Equal([2], w.Active(ProgressionManager.LevelUpMenuName).Select(m => m.GetComponent<UILevelUpMenu>()!.Level));
        // The path follows the names in the menu's hierarchy; renaming any of them makes Find
        // return null and the test fail here.
        w.Click(w.Active(ProgressionManager.LevelUpMenuName)[0].Transform.Find("Panel/Edge/Card/Ok")!.GameObject);
        w.Seconds(0.6f);
        Assert.Empty(w.Active(ProgressionManager.LevelUpMenuName));
    }

    [Fact]
    public void AListenerThatGivesXPOnALevelUp_IsPaidForWhatIsNew_AndNoLevelTwice()
    {
        using var w = new GameWorld([]);
        // Created before the handler below is added, as handlers run in order of subscription:
        // "level 2" is noted before the nested gain adds its own events.
        var rec = new Recorder();
        var pm = ProgressionManager.Instance;
        // An objective that pays 300 XP on reaching level 2 (the level-up handlers run inside the XP change).
        ProgressionManager.onLevelUp += n =>
        {
            if (n == 2) pm.GiveXP(300);
        };
        // 150 reaches level 2 at 144. The handler then adds 300 while this call is still running,
        // giving 450, which is past 344 and short of 621: level 3, with each reward paid once.
        pm.GiveXP(150);
        Assert.Equal(["Cash +200", "Gold +1", "level 2", "Cash +300", "Gold +1", "level 3"], rec.Events);
        Assert.Equal((3, 450), (pm.CurrLevel, pm.XP));
    }

    [Fact]
    public void ASaveAlreadyAtLevelTwelve_PaysNothingAtStart()
    {
        using var folder = new TempFolder();
        using (new GameWorld([], folder.Path))
        {
            // Written without notification, so this first world neither pays nor announces the
            // levels it skips.
            VirtualStorage.SetItemBalance(VirtualAssets.XP_ID, 8400, notify: false);
            VirtualStorage.SaveData();
        }
        var levels = new List<int>();
        using var w = new GameWorld([ProgressionManager.LevelUpMenuName], folder.Path, eachService: s =>
        {
            // Subscribes while the services are still starting. A handler added after the
            // constructor returned would miss a level-up raised during the boot, and the test
            // would prove nothing.
            if (s is VOK.Store.Store) ProgressionManager.onLevelUp += levels.Add;
        });
        var pm = ProgressionManager.Instance;
        // 8400 - 8308 = 92 into level 12.
        Assert.Equal((12, 92, 1977), (pm.CurrLevel, pm.CurrLevelXP, pm.NextLevelXP));
        Assert.Empty(levels);
        Assert.Equal((0, 0), (ResourceManager.Instance.Cash, ResourceManager.Instance.Gold));
        Assert.Empty(w.Active(ProgressionManager.LevelUpMenuName));
    }

    [Fact]
    public void XPTakenAway_LowersTheLevel_WithoutEvents()
    {
        using var w = new GameWorld([]);
        var pm = ProgressionManager.Instance;
        pm.GiveXP(700);
        // Created after the gain, so that the levels of the first 700 XP are not recorded. Taking
        // 500 leaves 200, which is level 2 with 200 - 144 = 56.
        var rec = new Recorder();
        pm.TakeXP(500);
        Assert.Equal((2, 56), (pm.CurrLevel, pm.CurrLevelXP));
        Assert.Empty(rec.Events);
    }

    // ---- The bar ---------------------------------------------------------------------------------------------

    private static UIXPBarScript MainMenuBar(GameWorld w)
    {
        var menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MainMenu")!;
        // Gives the new menu a frame to start before its bar is read.
        w.Frames(1);
        return menu.GetComponentInChildren<UIXPBarScript>()!;
    }

    [Fact]
    public void TheBar_FillsInsideALevel_WithTheTickSoundWhileItMoves()
    {
        using var w = new GameWorld(["UI_MainMenu"]);
        var bar = MainMenuBar(w);
        Assert.Equal((1f, 144f, 0f), (float.Parse(bar.LevelText!.Value, System.Globalization.CultureInfo.InvariantCulture), bar.XPBar!.MaxValue, bar.XPBar.Value));
        ProgressionManager.Instance.GiveXP(100);
        Assert.NotNull(bar.source);
        Assert.True(bar.source!.IsPlaying);
        w.Seconds(1f);
        // The range is wide on purpose: it only shows that the bar is on its way and has neither
        // jumped to 100 nor stood still.
        Assert.InRange(bar.XPBar.Value, 20f, 80f);
        w.Seconds(1.1f);
        Assert.Equal(100f, bar.XPBar.Value);
        Assert.Equal("100 / 144 XP", bar.AmountText!.Value);
        // The sound source is let go once the bar has arrived; the test reads null as "no longer
        // ticking".
        Assert.Null(bar.source);
    }

    [Theory]
    [InlineData(1, 2, 200)] // a plain level up: a full bar, then the next level from empty
    [InlineData(99, 100, 10350)] // 99 and 100 need the same XP: the bar must still say 100
    public void ALevelGained_FillsTheBar_ThenShowsTheNewLevel(int from, int to, int nextRequirement)
    {
        using var w = new GameWorld(["UI_MainMenu"]);
        var pm = ProgressionManager.Instance;
        // Given before the menu opens, so that the bar starts out on this level instead of
        // animating towards it.
        pm.GiveXP(ProgressionManager.GetCumulativeXPForLevel(from));
        var bar = MainMenuBar(w);
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.LevelText!.Value);
        // Ends 10 XP into the new level: from 1 to 2 that is 144 - 0 + 10 = 154.
        pm.GiveXP(ProgressionManager.GetCumulativeXPForLevel(to) - ProgressionManager.GetCumulativeXPForLevel(from) + 10);
        // The animation has two legs of about two seconds. After the first the old level is full
        // and the new number and maximum are shown; the second fills from empty to 10.
        w.Seconds(2.05f);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.LevelText.Value);
        Assert.Equal(nextRequirement, bar.XPBar!.MaxValue);
        w.Seconds(2.05f);
        Assert.Equal(10f, bar.XPBar.Value);
        Assert.False(bar.IsFilling);
    }
}
