/*
 * Checks how reported statistics change their counts and raise events, and how achievements unlock
 * from those counts. A test usually builds a ScoringWorld, reports through its Stats, then
 * compares the stored count with what the listeners heard. The listeners hang on static events, so
 * they are attached after the world is built and hear only what the test itself reports. The tests
 * of saved data open two worlds one after the other on the same folder, and the first must be
 * disposed before the second reads it.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

public class StatisticsTests
{
    /// <summary>
    /// Returns a live list that goes on filling after the call. A line holds the id, the count as
    /// it stands when the event is raised, and the amount reported: adding 3 to a count of 2 gives
    /// "STAT_DRONES_BOUGHT 5 3".
    /// </summary>
    private static List<string> Record()
    {
        var seen = new List<string>();
        GameStatistics.gameStatUpdated += (id, stat, amount) => seen.Add($"{id} {stat.Count} {amount}");
        return seen;
    }

    [Fact]
    public void TheWeatherBestScores_AreLabelledByTheirOwnWeather()
    {
        using var w = new ScoringWorld();
        Assert.Equal("Highscore (Night)", w.Stats.GetGameStat(GameStatistics.HIGHSCORE_NIGHT)!.Description);
        Assert.Equal("Highscore (Fog)", w.Stats.GetGameStat(GameStatistics.HIGHSCORE_FOG)!.Description);
        // The total and the two end keys pin both the set and its order, so adding a statistic
        // means changing the number here, and it has to go between play time and play count.
        Assert.Equal(19, w.Stats.Stats.Count);
        Assert.Equal(GameStatistics.PLAY_TIME, w.Stats.Stats.Keys.First());
        Assert.Equal(GameStatistics.PLAY_COUNT, w.Stats.Stats.Keys.Last());
    }

    /// <summary>
    /// A row holds a label, the reports to make, the count they must leave and the event lines in
    /// order. The reset row expects only the line of the earlier report, so a reset sets the count
    /// to 0 without raising an event.
    /// </summary>
    public static TheoryData<string, Action<GameStatistics>, int, string[]> Reports => new()
    {
        // A best value raises its event whether or not it changed the count.
        { "max above", s => s.LogMaxStat(GameStatistics.DRONES_BOUGHT, 7), 7, ["STAT_DRONES_BOUGHT 7 7"] },
        { "max below", s => { s.LogMaxStat(GameStatistics.DRONES_BOUGHT, 7); s.LogMaxStat(GameStatistics.DRONES_BOUGHT, 3); }, 7,
            ["STAT_DRONES_BOUGHT 7 7", "STAT_DRONES_BOUGHT 7 3"] },
        // A smallest value raises it only when the count goes down.
        { "min below", s => { s.LogIncreasingStat(GameStatistics.DRONES_BOUGHT, 5); s.LogMinStat(GameStatistics.DRONES_BOUGHT, 2); }, 2,
            ["STAT_DRONES_BOUGHT 5 5", "STAT_DRONES_BOUGHT 2 2"] },
        { "min above", s => { s.LogIncreasingStat(GameStatistics.DRONES_BOUGHT, 5); s.LogMinStat(GameStatistics.DRONES_BOUGHT, 9); }, 5,
            ["STAT_DRONES_BOUGHT 5 5"] },
        { "increase", s => { s.LogIncreasingStat(GameStatistics.DRONES_BOUGHT, 2); s.LogIncreasingStat(GameStatistics.DRONES_BOUGHT, 3); }, 5,
            ["STAT_DRONES_BOUGHT 2 2", "STAT_DRONES_BOUGHT 5 3"] },
        { "reset", s => { s.LogIncreasingStat(GameStatistics.DRONES_BOUGHT, 4); s.ResetStatValue(GameStatistics.DRONES_BOUGHT); }, 0,
            ["STAT_DRONES_BOUGHT 4 4"] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Reports_ChangeTheCount_AndRaiseTheirEvents(string name, Action<GameStatistics> report, int count, string[] events)
    {
        using var w = new ScoringWorld();
        var seen = Record();
        report(w.Stats);
        // Compared inside Assert.True so that a failure shows the row's label.
        Assert.True(count == w.Stats.GetStatValue(GameStatistics.DRONES_BOUGHT), name);
        Assert.Equal(events, seen);
    }

    /// <summary>
    /// The amounts would change a known statistic that starts at 0: 3 is a higher best and -3 a
    /// lower smallest value. With an unknown id nothing is created either, since the count still
    /// reads 0 and the lookup gives null.
    /// </summary>
    [Fact]
    public void AnUnknownId_ChangesNothing_AndRaisesNothing()
    {
        using var w = new ScoringWorld();
        var seen = Record();
        w.Stats.LogIncreasingStat("STAT_NOPE", 3);
        w.Stats.LogMaxStat("STAT_NOPE", 3);
        w.Stats.LogMinStat("STAT_NOPE", -3);
        Assert.Empty(seen);
        Assert.Equal(0, w.Stats.GetStatValue("STAT_NOPE"));
        Assert.Null(w.Stats.GetGameStat("STAT_NOPE"));
    }

    [Theory]
    [InlineData(WeatherType.Sun, GameStatistics.HIGHSCORE_SUN)]
    [InlineData(WeatherType.Fog, GameStatistics.HIGHSCORE_FOG)]
    [InlineData(WeatherType.Night, GameStatistics.HIGHSCORE_NIGHT)]
    public void AnEndlessBest_AlsoCountsForTheWeatherFlown(WeatherType weather, string weatherStat)
    {
        using var w = new ScoringWorld();
        // The weather has to be set before the report, because it decides which second statistic
        // receives the score.
        CurrentGame.currEndlessModeWeatherType = weather;
        var seen = Record();
        w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 800);
        w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 500);
        // One report gives two events, the general best first. The lower 500 leaves both counts at
        // 800 and still raises both, as a best value does.
        Assert.Equal([$"STAT_HIGHSCORE 800 800", $"{weatherStat} 800 800", "STAT_HIGHSCORE 800 500", $"{weatherStat} 800 500"], seen);
        foreach (var other in new[] { GameStatistics.HIGHSCORE_SUN, GameStatistics.HIGHSCORE_FOG, GameStatistics.HIGHSCORE_NIGHT })
            Assert.Equal(other == weatherStat ? 800 : 0, w.Stats.GetStatValue(other));
    }

    /// <summary>
    /// The win and the loss each add 1 to the plays, after their own event. The plays therefore end
    /// at 2, while the last line still shows the amount 1.
    /// </summary>
    [Fact]
    public void AOneVersusOneWinOrLoss_CountsAPlayToo()
    {
        using var w = new ScoringWorld();
        var seen = Record();
        w.Stats.LogIncreasingStat(GameStatistics.RTM_WINS, 1);
        w.Stats.LogIncreasingStat(GameStatistics.RTM_LOSSES, 1);
        Assert.Equal(["STAT_RTM_WINS 1 1", "STAT_RTM_PLAYS 1 1", "STAT_RTM_LOSSES 1 1", "STAT_RTM_PLAYS 2 1"], seen);
    }

    [Fact]
    public void TheDataServicesReport_ThroughTheirLink()
    {
        using var w = new ScoringWorld(levels: ["L1", "L2", "L3", "L4"]);
        Assert.Same(w.Stats, GameLinks.Statistics);
        w.Data.SetCompletionOfLevel("L1", true);
        w.Data.SetCompletionOfLevel("L2", true);
        w.Data.SetBonusCompletionOfLevel("L2", true);
        w.Manager.UpdateCareerProgressStat();
        // Two of four levels and one of four bonuses are done: three of eight, or 37.5 percent,
        // which is kept as the whole number 37.
        Assert.Equal(37, w.Stats.GetStatValue(GameStatistics.CAREER_PROGRESS));
    }

    [Fact]
    public void AStatReader_ShowsItsCountEachTimeItIsShown()
    {
        using var w = new ScoringWorld();
        var go = new GameObject("Best");
        // The object stays inactive until the reader has its id and text, because showing it is
        // what makes the reader fetch the count.
        go.SetActive(false);
        var reader = go.AddComponent<UIGameStatReader>();
        reader.StatID = GameStatistics.HIGHSCORE;
        reader.StatValueText = new GameObject("Text", go.Transform).AddComponent<Rotorline.Engine.UI.Text>();
        w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 4200);
        go.SetActive(true);
        Assert.Equal("4200", reader.StatValueText.Value);
        // The best rises to 5100 while the reader is hidden, so the new text can only come from
        // showing it again.
        go.SetActive(false);
        w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 5100);
        go.SetActive(true);
        Assert.Equal("5100", reader.StatValueText.Value);
    }

    /// <summary>
    /// The score of 12000 lies between the first two score thresholds, so the reopened world must
    /// know one achievement as unlocked and the other as still locked.
    /// </summary>
    [Fact]
    public void CountsAndUnlocks_AreKeptInTheSave()
    {
        using var folder = new TempFolder();
        using (var w = new ScoringWorld(folder.Path))
        {
            w.Stats.LogIncreasingStat(GameStatistics.CASH_EARNED, 120);
            w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 12000);
            w.Data.Save();
        }
        using (var w = new ScoringWorld(folder.Path))
        {
            Assert.Equal(120, w.Stats.GetStatValue(GameStatistics.CASH_EARNED));
            Assert.Equal(12000, w.Stats.GetStatValue(GameStatistics.HIGHSCORE));
            Assert.True(w.Achievements.Achievements["ACH_SCORE_10000"].IsAchieved);
            Assert.False(w.Achievements.Achievements["ACH_SCORE_50000"].IsAchieved);
            // Known already: a lower score later unlocks nothing again.
            w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 11000);
            Assert.Empty(w.Banners);
        }
    }

    [Fact]
    public void PlayTime_KeepsTheSecondsLeftOver_AndIsCountedOnQuit()
    {
        using var folder = new TempFolder();
        using (var w = new ScoringWorld(folder.Path))
        {
            int start = w.Stats.GetStatValue(GameStatistics.PLAY_TIME);
            w.Seconds(1.5f);
            w.Stats.AddPlayTime();
            // Measured from the count at the start, with room for one second more, since the
            // frames run need not add up to exactly 1.5 s.
            int first = w.Stats.GetStatValue(GameStatistics.PLAY_TIME) - start;
            Assert.True(first is 1 or 2, $"{first}");
            // Two scenes of 1.5 s make 3 s, not 1 + 1.
            w.Seconds(1.5f);
            w.Stats.AddPlayTime();
            Assert.InRange(w.Stats.GetStatValue(GameStatistics.PLAY_TIME) - start, 3, 4);
            // The test neither counts nor saves these last 2.2 s itself. At most 4 s were counted
            // before, apart from the starting value, so quitting has to add the rest.
            w.Seconds(2.2f);
            w.T.Host.Quit();
            // The quit is checked after one more frame, which gives the host the chance to carry
            // it out.
            w.Frames(1);
            Assert.True(w.T.Host.HasQuit);
        }
        using (var w = new ScoringWorld(folder.Path))
            Assert.InRange(w.Stats.GetStatValue(GameStatistics.PLAY_TIME), 5, 7);
    }
}

/// <summary>
/// Achievements are driven here by reporting statistics, as play does, and not by unlocking them
/// directly; only the comparison itself is called on its own.
/// </summary>
public class AchievementTests
{
    /// <summary>
    /// The second report takes the count to 2, where the condition could hold again, yet neither
    /// the event nor the banner may repeat. The unlocked state must also reach the stored
    /// achievements, not just the listeners.
    /// </summary>
    [Fact]
    public void AnAchievement_UnlocksOnce_WithOneBanner()
    {
        using var w = new ScoringWorld();
        var unlocked = new List<string>();
        VOK_AchievementsManager.achievementUnlocked += a => unlocked.Add(a.ID!);
        w.Stats.LogIncreasingStat(GameStatistics.TIMES_TOPSPEED_REACHED, 1);
        w.Stats.LogIncreasingStat(GameStatistics.TIMES_TOPSPEED_REACHED, 1);
        Assert.Equal(["ACH_TOP_SPEED"], unlocked);
        Assert.Equal([VOK_AchievementsManager.UnlockedBannerPrefix + "Top speed!"], w.Banners);
        Assert.True(w.Data.GetGameAchievements()!["ACH_TOP_SPEED"].IsAchieved);
    }

    /// <summary>
    /// The edge lies between 9999 and 10000, so reaching the round number is enough. The jump to
    /// 120000 passes two more thresholds in one report and must unlock both, the lower one first.
    /// </summary>
    [Fact]
    public void ScoreAchievements_UnlockWhenTheBestExceedsTheirThreshold()
    {
        using var w = new ScoringWorld();
        var unlocked = new List<string>();
        VOK_AchievementsManager.achievementUnlocked += a => unlocked.Add(a.ID!);
        w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 9999);
        Assert.Empty(unlocked);
        w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 10000);
        Assert.Equal(["ACH_SCORE_10000"], unlocked);
        w.Stats.LogMaxStat(GameStatistics.HIGHSCORE, 120000);
        Assert.Equal(["ACH_SCORE_10000", "ACH_SCORE_50000", "ACH_SCORE_100000"], unlocked);
    }

    /// <summary>
    /// The count is compared against the threshold, in that order, and both GT and LT are strict: a
    /// count of 4 with a threshold of 4 meets only EQ.
    /// </summary>
    [Theory]
    [InlineData(UnlockCriteria.GT, 5, 4, true)]
    [InlineData(UnlockCriteria.GT, 4, 4, false)]
    [InlineData(UnlockCriteria.LT, 3, 4, true)]
    [InlineData(UnlockCriteria.LT, 4, 4, false)]
    [InlineData(UnlockCriteria.EQ, 4, 4, true)]
    [InlineData(UnlockCriteria.EQ, 5, 4, false)]
    public void Criteria(UnlockCriteria criteria, int count, int threshold, bool met)
        => Assert.Equal(met, VOK_AchievementsManager.Meets(criteria, count, threshold));
}
