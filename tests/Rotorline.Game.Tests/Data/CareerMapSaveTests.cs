/*
 * Boots the whole game on a temporary copy of the prepared save and preferences, then checks level
 * completion, battery, player level and the log.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Data;

/// <summary>The prepared save the career-map and modes scenarios start from is read by the game as they expect.</summary>
public class CareerMapSaveTests
{
    [Fact]
    public void TheCareerMapSave_HasTheTutorialAndTwoLevelsDone_AndAFullBattery()
    {
        using var folder = new TempFolder();
        // The preferences file is needed too, since FirstTimeBoot is read from Prefs and not from
        // the save.
        foreach (var file in new[] { "ZBData.ZBS", "prefs.json" })
            File.Copy(Path.Combine(RepositoryFiles.Root, "scenarios", "saves", "career-map", file), Path.Combine(folder.Path, file));
        using var t = new TestHost(folder.Path);
        GameScenes.Register(t.Host);
        GameBoot.StartNow(t.Host, GameBoot.BuildParent());
        var data = GameDataManager.Instance;
        // The first false marks where progress ends: level_03 is the next level to play.
        Assert.Equal([true, true, true, false], new[] { "tutorial", "level_01", "level_02", "level_03" }.Select(data.GetCompletionStatusOfLevel));
        Assert.Equal([true, false], new[] { "level_01", "level_02" }.Select(data.GetBonusCompletionStatusOfLevel));
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());
        Assert.Equal(1, ProgressionManager.Instance.CurrLevel);
        Assert.Equal(1, Prefs.GetInt("FirstTimeBoot"));
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
        // Warnings that begin with "No audio" are tolerated; any other warning fails the test and
        // its text is shown.
        Assert.Empty(t.Log.Entries.Where(e => e.Level == LogLevel.Warning && !e.Message.StartsWith("No audio", StringComparison.Ordinal)).Select(e => e.Message));
    }
}
