/*
 * Checks the reward calculator without booting a game: each test builds a SessionRewardInput,
 * passes it to Compute and compares the lines, totals, gold and experience that come back. Level
 * and Endless supply the two kinds of run, and tests change single values through their parameters
 * or a with expression, so that one cause explains each difference. The expected numbers fix the
 * rounding as well as the rates, so a changed rounding step shows up here.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>The reward arithmetic on its own: lines, totals, gold and experience from a finished session's counters.</summary>
public class RewardTests
{
    /// <summary>A first completion of a checkpoint level, won in second place.</summary>
    private static SessionRewardInput Level(float timeLeft = 12.34f, int place = 2, bool completedBefore = false) => new()
    {
        Kind = GameType.Checkpoint,
        Success = true,
        LevelID = "level_07",
        CashReward = 500,
        XPReward = 200,
        BonusGoldReward = 3,
        BonusWithTimeLeft = 10f,
        CompletedBefore = completedBefore,
        TimerValue = timeLeft,
        NearMisses = 3,
        CashCollected = 120,
        Place = place,
        BoostType = DroneBoostType.Cash,
        BoostPercentage = 10,
    };

    /// <summary>
    /// No objective cash is set, so the place bonus is 0 and the total is the collected cash plus
    /// the weather's share.
    /// </summary>
    private static SessionRewardInput Endless(WeatherType weather, int cash = 1000) => new()
    {
        Kind = GameType.Highscore,
        Success = true,
        LevelID = "",
        CashCollected = cash,
        Place = 4,
        Weather = weather,
    };

    /// <summary>
    /// Joins name and amount with a space, which lets a test compare a line as one string, such as
    /// "Time Bonus 124".
    /// </summary>
    private static List<string> Lines(SessionRewards r) => r.Lines.Select(l => l._rewardForName + " " + l._rewardInfo).ToList();

    [Fact]
    public void TheWorkedExample_PaysTotalCash1097_AndExperience276()
    {
        // Without bonus gold no line follows the total, so the total is the last one, as the
        // checks below rely on.
        var r = SessionRewardCalculator.Compute(Level() with { BonusGoldReward = 0 });
        // The first five lines add up to 1016, and the drone's 81 makes 1097. The 81 is a tenth of
        // 804, the sum without the place bonus, rounded up from 80.4. Experience is 200 plus a
        // quarter of 124 + 120 + 60, which gives 276.
        Assert.Equal(
            ["Near Miss Bonus 60", "Time Bonus 124", "Objective Complete 500", "2nd Place Bonus 212", "Cash Collected 120", "Drone Bonus 81", "Total Cash 1097"],
            Lines(r));
        Assert.Equal((1097, 276, 0), (r.TotalCash, r.XP, r.BonusGold));
        var drone = r.Lines.Single(l => l._rewardForName == VOK_ZB_Strings.DRONE_BONUS);
        Assert.Equal(SessionRewardCalculator.Yellow, drone._col);
        var total = r.Lines[^1];
        Assert.Equal((RewardDisplayType.Total, "DollarCoin"), (total._displayType, total._rewardTypeIconID));
        Assert.All(r.Lines.Take(r.Lines.Count - 1), l => Assert.Equal(RewardDisplayType.Normal, l._displayType));
    }

    /// <summary>
    /// For an objective of 500 the bonus starts at 250 and moves a fifth of the way towards 62 with
    /// each place, a step of 37.6, and fractions are dropped: second place gets 212.4, paid as 212.
    /// Sixth reaches 62, and seventh goes one step further to 24.
    /// </summary>
    [Theory]
    [InlineData(1, "1st Place Bonus", 250)]
    [InlineData(2, "2nd Place Bonus", 212)]
    [InlineData(3, "3rd Place Bonus", 174)]
    [InlineData(4, "4th Place Bonus", 137)]
    [InlineData(5, "5th Place Bonus", 99)]
    [InlineData(6, "6th Place Bonus", 62)]
    [InlineData(7, "7th Place Bonus", 24)] // six bots and the player: the last place still gets what is left, never less than 0
    [InlineData(-1, "7th Place Bonus", 24)] // a drone missing from the race counts as last
    [InlineData(12, "7th Place Bonus", 24)]
    public void ThePlaceBonus_FallsFromHalfTheObjectiveToAnEighth(int place, string line, int bonus)
    {
        var r = SessionRewardCalculator.Compute(Level(place: place));
        Assert.Contains(line + " " + bonus, Lines(r));
        Assert.InRange(SessionRewardCalculator.PlaceBonus(500, place), 0, 250);
    }

    [Fact]
    public void ThePlaceBonus_IsNeverBelowZero_AndZeroWithoutObjectiveCash()
    {
        // Steps of 37 give cash amounts that do not divide evenly, and the places run past both
        // ends of the field, so rounding and out-of-range places are tested together. The bonus
        // may not exceed half the objective.
        for (int cash = 0; cash <= 2000; cash += 37)
            for (int place = -2; place <= 9; place++)
                Assert.InRange(SessionRewardCalculator.PlaceBonus(cash, place), 0, cash / 2);
        Assert.Equal(0, SessionRewardCalculator.PlaceBonus(0, 1));
    }

    /// <summary>
    /// The bonus is 10 cash per second, rounded up: 12.34 s gives 123.4 and pays 124. Below 5 s the
    /// line is left out altogether instead of showing 0.
    /// </summary>
    [Theory]
    [InlineData(4.0f, null)]
    [InlineData(4.99f, null)]
    [InlineData(5.0f, "Time Bonus 50")]
    [InlineData(12.34f, "Time Bonus 124")]
    public void TheTimeBonus_StartsAtFiveSecondsLeft(float timeLeft, string? line)
    {
        var lines = Lines(SessionRewardCalculator.Compute(Level(timeLeft)));
        if (line == null) Assert.DoesNotContain(lines, l => l.StartsWith(VOK_ZB_Strings.TIME_BONUS, StringComparison.Ordinal));
        else Assert.Contains(line, lines);
    }

    [Fact]
    public void TheTutorial_PaysNoTimeBonus_AndNoBonusGold()
    {
        // 20 s left would otherwise earn both the time bonus and the 3 bonus gold, which needs 10
        // s, so the level ID is the only reason for their absence.
        var run = Level(timeLeft: 20f) with { LevelID = "tutorial" };
        var r = SessionRewardCalculator.Compute(run);
        Assert.DoesNotContain(Lines(r), l => l.StartsWith(VOK_ZB_Strings.TIME_BONUS, StringComparison.Ordinal));
        Assert.Equal((0, false), (r.BonusGold, r.RecordsBonus));
        Assert.Equal(BonusObjectiveStatus.NotAvailable, SessionRewardCalculator.GetBonusResult(run));
    }

    [Fact]
    public void AReplay_PaysATenthOfTheObjective_AndNoSecondBonusGold()
    {
        // 12.34 s is above the 10 s required, so the first completion earns the gold and asks for
        // it to be recorded. Its line comes after the total.
        var first = SessionRewardCalculator.Compute(Level(timeLeft: 12.34f));
        Assert.Equal((3, true), (first.BonusGold, first.RecordsBonus));
        Assert.Equal(["Bonus", "3", "GoldCoin"], new[] { first.Lines[^1]._rewardForName, first.Lines[^1]._rewardInfo, first.Lines[^1]._rewardTypeIconID });

        // The two flags act separately: CompletedBefore cuts the objective cash and experience to
        // a tenth, while BonusCompletedBefore withholds the gold.
        var replay = SessionRewardCalculator.Compute(Level(timeLeft: 12.34f, completedBefore: true) with { BonusCompletedBefore = true });
        Assert.Contains("Objective Complete 50", Lines(replay));
        Assert.Contains("2nd Place Bonus 21", Lines(replay)); // 25 + (6 - 25) / 5
        // That is 20 + 76; the quarter share is not reduced on a replay.
        Assert.Equal(96, replay.XP); // a tenth of 200, plus a quarter of the time bonus, the cash and the near misses
        Assert.Equal((0, false), (replay.BonusGold, replay.RecordsBonus));
    }

    [Fact]
    public void AFailedTimedRun_ShowsTheNearMissesAndANoughtPlace_AndPaysWhatWasCollected()
    {
        // Failure removes the objective line and sets the place bonus to 0, but near misses and
        // collected cash still pay 60 + 120 = 180. A quarter of that is the 45 experience, with
        // nothing for the level. The boost is off, so no drone line is added.
        var r = SessionRewardCalculator.Compute(Level() with { Success = false, TimerValue = 0f, GoldCollected = 4, BoostType = DroneBoostType.None });
        Assert.Equal(["Near Miss Bonus 60", "2nd Place Bonus 0", "Cash Collected 120", "Total Cash 180", "Gold Collected 4"], Lines(r));
        Assert.Equal((4, 0, 45), (r.GoldCollected, r.BonusGold, r.XP));
        Assert.Equal(BonusObjectiveStatus.NotAvailable, SessionRewardCalculator.GetBonusResult(Level() with { Success = false }));
    }

    /// <summary>
    /// Fog adds 15 percent of the 1000 collected and night 30 percent; sun adds no line at all.
    /// </summary>
    [Theory]
    [InlineData(WeatherType.Fog, "Fog Bonus 150", 1150)]
    [InlineData(WeatherType.Night, "Night Bonus 300", 1300)]
    [InlineData(WeatherType.Sun, null, 1000)]
    public void AnEndlessRun_PaysItsWeathersBonus(WeatherType weather, string? line, int total)
    {
        var r = SessionRewardCalculator.Compute(Endless(weather));
        var lines = Lines(r);
        // The sun case must skip the near-miss and place lines, whose names also contain "Bonus",
        // before it can claim that no weather line is present.
        if (line != null) Assert.Contains(line, lines);
        else Assert.DoesNotContain(lines, l => l.Contains("Bonus", StringComparison.Ordinal) && !l.StartsWith("Near", StringComparison.Ordinal) && !l.Contains("Place", StringComparison.Ordinal));
        Assert.Equal(total, r.TotalCash);
        Assert.Equal(BonusObjectiveStatus.NotAvailable, SessionRewardCalculator.GetBonusResult(Endless(weather)));
    }

    /// <summary>
    /// The experience boost replaces the cash boost of the default run, and 0 percent must leave
    /// the sum unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 334)] // 303 + ⌈30.3⌉
    [InlineData(15, 349)] // 303 + ⌈45.45⌉
    [InlineData(0, 303)]
    public void AnExperienceBoost_AddsItsShareRoundedUp(int percent, int xp)
    {
        // 227 for the level and a quarter of 124 + 120 + 60 make 303 before the boost.
        var run = Level() with { XPReward = 227, BoostType = DroneBoostType.XP, BoostPercentage = percent };
        Assert.Equal(xp, SessionRewardCalculator.Compute(run).XP);
    }

    /// <summary>
    /// The 11 guards the suffix: it ends in 1 but takes "th". This method names the rank as given,
    /// whereas Compute treats a place beyond seven as seventh.
    /// </summary>
    [Theory]
    [InlineData(1, "1st Place Bonus")]
    [InlineData(2, "2nd Place Bonus")]
    [InlineData(3, "3rd Place Bonus")]
    [InlineData(4, "4th Place Bonus")]
    [InlineData(11, "11th Place Bonus")]
    public void TheRankText_NamesThePlace(int rank, string text) => Assert.Equal(text, SessionRewardCalculator.GetRankRewardText(rank));
}
