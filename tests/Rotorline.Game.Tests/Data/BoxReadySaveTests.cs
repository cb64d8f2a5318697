/*
 * Copies the prepared save and item files into a temporary folder, boots the whole game on them
 * and reads the loaded state back through the game's managers. The source files are never opened
 * for writing, so the prepared save stays as it is.
 */
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

/// <summary>The prepared save the player-progress scenario starts from is read by the game as the scenario expects.</summary>
public class BoxReadySaveTests
{
    [Fact]
    public void TheBoxReadySave_HasABoxFourHoursOld_AQuarterOfTheCareer_AndItsBalances()
    {
        using var folder = new TempFolder();
        foreach (var file in new[] { "ZBData.ZBS", "VSData.ZBS" })
            File.Copy(Path.Combine(RepositoryFiles.Root, "scenarios", "saves", "box-ready", file), Path.Combine(folder.Path, file));
        using var t = new TestHost(folder.Path);
        // The clock is pinned before boot because the time left on the box is measured against it;
        // with the real clock the result would depend on the day of the run.
        t.Host.Services.Clock = new ManualUtcClock(new DateTime(2026, 6, 1, 14, 0, 0, DateTimeKind.Utc));
        GameScenes.Register(t.Host);
        GameBoot.StartNow(t.Host, GameBoot.BuildParent());
        var manager = GameManager.Instance;
        manager.InitMysteryBoxData();
        Assert.Equal(0, manager.GetMysteryBoxTimeLeft());
        Assert.True(manager.IsMysteryBoxReady);

        Assert.Equal(25f, manager.GetCareerCompletionPercentage());
        manager.UpdateCareerProgressStat();
        Assert.True(VOK_ZB_ObjectivesManager.Instance.IsRewardAvaialable());
        Assert.Equal("3.1 hrs", UIGameStat.FormatPlayTime(GameStatistics.Instance.GetStatValue(GameStatistics.PLAY_TIME)));

        Assert.Equal((1500, 12), (VirtualStorage.GetItemBalance(VirtualAssets.CASH_ITEM_ID), VirtualStorage.GetItemBalance(VirtualAssets.GOLD_ITEM_ID)));
        Assert.Equal((1000, 5), (ProgressionManager.Instance.XP, ProgressionManager.Instance.CurrLevel));
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
        // Comparing the messages instead of a count makes a failure print the unexpected warnings.
        Assert.Empty(t.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }
}
