/*
 * Tests the timed mystery box: rounding of rewards, ranges by player level, the wait between boxes
 * and what survives a kill in the middle of an opening. Each Game boots the services with a clock
 * the test moves, so hours pass by assigning a time. Rewards are checked through the virtual
 * storage balances, and the wait through the stored time of the last opening. The kill test boots
 * again from copies of the data folder taken during an opening.
 */
using Rotorline.Engine;
using Rotorline.Game.Tests.Data;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class MysteryBoxTests
{
    private static readonly DateTime T0 = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Taken from the game's own constant, so the tests follow the real wait; the ten-to-two
    /// example holds while it is four hours.
    /// </summary>
    private static readonly TimeSpan FourHours = TimeSpan.FromSeconds(GameManager.mysteryBoxDuration);

    /// <summary>The game booted (all but the world generator) on a data folder, with a clock the test moves.</summary>
    private sealed class Game : IDisposable
    {
        public readonly TestHost T;
        public readonly ManualUtcClock Clock;

        /// <summary>
        /// The clock is replaced before the boot so that the services start on the test's time, and
        /// the fixed seed is there to make the draws repeatable.
        /// </summary>
        public Game(string? folder, DateTime now, int seed = 12345)
        {
            T = new TestHost(folder, seed: seed);
            Clock = new ManualUtcClock(now);
            T.Host.Services.Clock = Clock;
            GameBoot.StartNow(T.Host, GameBoot.BuildParentWithout(typeof(EnvironmentGenerator)), secondsEach: 5f);
        }

        public GameManager Manager => GameManager.Instance;

        public int Cash => VirtualStorage.GetItemBalance(VirtualAssets.CASH_ITEM_ID);
        public int Gold => VirtualStorage.GetItemBalance(VirtualAssets.GOLD_ITEM_ID);

        /// <summary>
        /// Writes the stamp straight into the saved data, which sets up a past or future opening
        /// without paying a reward.
        /// </summary>
        public void OpenedAt(DateTime stamp) => GameDataManager.Instance.SetMysteryBoxData(new MysteryBoxData { LastOpenedTimerStamp = stamp });

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Halves go up, not to the even neighbour: 250 is 2.5 hundreds and pays 300, where rounding to
    /// even would pay 200. 449.9 stays below the half and pays 400.
    /// </summary>
    [Theory]
    [InlineData(449.9f, 400)]
    [InlineData(450.0f, 500)]
    [InlineData(250.0f, 300)]
    [InlineData(749.99f, 700)]
    [InlineData(4999.5f, 5000)]
    public void CashIsRoundedToTheNearestHundred_FiftyUp(float draw, int paid) => Assert.Equal(paid, GameManager.RoundCashReward(draw));

    /// <summary>
    /// The same rule in whole units: 2.5 pays 3, where rounding to even would give 2, and the
    /// lowest draw of 0.6 still pays 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2.49f, 2)]
    [InlineData(0.6f, 1)]
    [InlineData(4.0f, 4)]
    public void GoldIsRoundedToTheNearestWholeNumber_HalvesUp(float draw, int paid) => Assert.Equal(paid, GameManager.RoundGoldReward(draw));

    /// <summary>
    /// The rows sit on both sides of each step: the ranges change at levels 5, 10 and 15, and the
    /// last one has no upper level.
    /// </summary>
    [Theory]
    [InlineData(1, 250f, 750f, 0.6f, 2.0f)]
    [InlineData(3, 250f, 750f, 0.6f, 2.0f)]
    [InlineData(4, 250f, 750f, 0.6f, 2.0f)]
    [InlineData(5, 750f, 1500f, 1.0f, 3.0f)]
    [InlineData(9, 750f, 1500f, 1.0f, 3.0f)]
    [InlineData(10, 1500f, 3000f, 1.6f, 4.0f)]
    [InlineData(12, 1500f, 3000f, 1.6f, 4.0f)]
    [InlineData(14, 1500f, 3000f, 1.6f, 4.0f)]
    [InlineData(15, 3000f, 5000f, 3.0f, 5.0f)]
    [InlineData(100, 3000f, 5000f, 3.0f, 5.0f)]
    public void TheRangesFollowThePlayerLevel(int level, float cashMin, float cashMax, float goldMin, float goldMax)
        => Assert.Equal(new GameManager.MysteryBoxRanges(cashMin, cashMax, goldMin, goldMax), GameManager.GetMysteryBoxRanges(level));

    /// <summary>
    /// The expected limits are the level's ranges after rounding. At level 1, cash of 250 to 750
    /// becomes 300 to 800 and gold of 0.6 to 2.0 becomes 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 800, 1, 2)]            // level 1: 250 to 750, rounded
    [InlineData(8308, 1500, 3000, 2, 4)]       // level 12
    [InlineData(20000, 3000, 5000, 3, 5)]      // level 15 and more: the top row
    public void ADraw_PaysFromThePlayersLevel_MostlyCash(int xp, int cashMin, int cashMax, int goldMin, int goldMax)
    {
        using var g = new Game(null, T0);
        ProgressionManager.Instance.GiveXP(xp);
        // With 2000 draws the cash share should lie close to 76/101, about 0.75, so the band of
        // 0.71 to 0.80 leaves room for chance.
        var draws = Enumerable.Range(0, 2000).Select(_ => g.Manager.GetMysteryBoxReward()).ToList();
        var cash = draws.Where(d => d.rewardType == MysteryBoxRewardType.Cash).Select(d => d.amount).ToList();
        var gold = draws.Where(d => d.rewardType == MysteryBoxRewardType.Gold).Select(d => d.amount).ToList();
        Assert.All(cash, a => Assert.True(a >= cashMin && a <= cashMax && a % 100 == 0, $"cash {a}"));
        Assert.All(gold, a => Assert.True(a >= goldMin && a <= goldMax, $"gold {a}"));
        // 76 chances in 101 are cash.
        Assert.InRange(cash.Count / (double)draws.Count, 0.71, 0.80);
        // The whole range is drawn from, not one end of it.
        Assert.True(cash.Max() - cash.Min() >= (cashMax - cashMin) * 0.8, $"cash {cash.Min()}..{cash.Max()}");
    }

    [Fact]
    public void OpenedAtTen_TheNextBoxIsReadyAtTwo()
    {
        using var g = new Game(null, T0);
        g.OpenedAt(T0);
        // One second short of the wait, the box must refuse: opening returns null and pays
        // nothing.
        g.Clock.UtcNow = T0 + FourHours - TimeSpan.FromSeconds(1); // 13:59:59
        Assert.Equal(1, g.Manager.GetMysteryBoxTimeLeft());
        Assert.False(g.Manager.IsMysteryBoxReady);
        Assert.Null(g.Manager.OpenMysteryBox());
        Assert.Equal(0, g.Cash + g.Gold);

        // The limit is inclusive: the box is ready as soon as the full wait has passed, not a
        // second later.
        g.Clock.UtcNow = T0 + FourHours; // 14:00
        Assert.True(g.Manager.IsMysteryBoxReady);
        var reward = g.Manager.OpenMysteryBox()!.Value;
        // The purse was empty, so the balance must equal the reward. Opening also stamps the
        // clock's time, which starts a full new wait.
        Assert.Equal(reward.amount, reward.rewardType == MysteryBoxRewardType.Cash ? g.Cash : g.Gold);
        Assert.Equal(T0 + FourHours, GameDataManager.Instance.GetMysteryBoxData().LastOpenedTimerStamp);
        Assert.Equal(GameManager.mysteryBoxDuration, g.Manager.GetMysteryBoxTimeLeft());
        Assert.Null(g.Manager.OpenMysteryBox()); // one box per wait
    }

    /// <summary>
    /// The offset is subtracted, so -3600 puts the stamp an hour ahead of now. It is pulled back to
    /// now and the full wait remains; an hour-old stamp is kept, with an hour less to wait.
    /// </summary>
    [Theory]
    [InlineData(-3600, 0)]    // opened an hour "from now": the wait starts again now
    [InlineData(3600, 3600)]  // opened an hour ago: kept
    public void AtTheHandOverToTheMenu_AStampFromTheFutureIsBroughtBackToNow(int openedSecondsAgo, int expectedAgo)
    {
        using var g = new Game(null, T0);
        g.OpenedAt(T0 - TimeSpan.FromSeconds(openedSecondsAgo));
        g.Manager.InitMysteryBoxData();
        Assert.Equal(T0 - TimeSpan.FromSeconds(expectedAgo), GameDataManager.Instance.GetMysteryBoxData().LastOpenedTimerStamp);
        Assert.Equal(GameManager.mysteryBoxDuration - expectedAgo, g.Manager.GetMysteryBoxTimeLeft());
    }

    [Fact]
    public void AKillAtAnyInstantOfAnOpening_LeavesTheBoxToOpen_OrItsRewardPaid_NeverBothNorNeither()
    {
        // Started again from the files as a kill before, during or after the opening leaves them, the player
        // has either the box still to open with the purse as it was, or the box opened with exactly its reward
        // paid. Each state is started twice: a reward the first start completes is not paid again.
        using var folder = new TempFolder();
        // Declared outside the first Game's block because the folder copies are used after that
        // game has been shut down.
        KillMoments moments;
        int cashBefore, goldBefore;
        MysteryBoxReward reward;
        using (var g = new Game(folder.Path, T0))
        {
            // Opened one minute more than the full wait ago, so the box is ready.
            g.OpenedAt(T0 - FourHours - TimeSpan.FromMinutes(1));
            // Starting with some of both currencies lets the test notice lost money as well as a
            // reward paid twice.
            ResourceManager.Instance.GiveCash(250);
            ResourceManager.Instance.GiveGold(4);
            // Saved before recording starts, so the earliest copy already holds the purse and the
            // ready box.
            GameDataManager.Instance.Save();
            (cashBefore, goldBefore) = (g.Cash, g.Gold);
            moments = new KillMoments(folder.Path);
            reward = g.Manager.OpenMysteryBox()!.Value;
            moments.Stop();
        }
        // Takes over disposal of the copies, which therefore stay until every restart below is
        // done.
        using var copies = moments;
        Assert.True(moments.Moments.Count >= 3, string.Join(", ", moments.Moments.Select(m => m.After)));
        // Only the currency that was drawn may grow; the other must be exactly as before.
        var paidWith = reward.rewardType == MysteryBoxRewardType.Cash ? (cashBefore + reward.amount, goldBefore) : (cashBefore, goldBefore + reward.amount);

        var outcomes = new List<string>();
        foreach (var (after, copy) in moments.Moments)
        {
            // Both starts use the same copy, so the second sees whatever the first one completed
            // and wrote back.
            for (int start = 1; start <= 2; start++)
            {
                // One minute after the opening, an unopened box is still ready, while an opened
                // one has nearly its full wait left, so readiness alone tells the two states
                // apart.
                using var g = new Game(copy, T0 + TimeSpan.FromMinutes(1));
                g.Manager.InitMysteryBoxData();
                bool ready = g.Manager.IsMysteryBoxReady;
                var purse = (g.Cash, g.Gold);
                string at = $"killed {after}, start {start}: box {(ready ? "ready" : "opened")}, purse {purse}";
                Assert.True(ready ? purse == (cashBefore, goldBefore) : purse == paidWith, at + $"; expected the box ready with {(cashBefore, goldBefore)} or opened with {paidWith}");
                // Only the first start is noted, giving one outcome for each kill moment in the
                // order they were taken.
                if (start == 1) outcomes.Add(ready ? "ready" : "paid");
            }
        }
        // The kill moments span the whole opening: from the box to open to the reward paid.
        Assert.Equal("ready", outcomes[0]);
        Assert.Equal("paid", outcomes[^1]);
    }
}
