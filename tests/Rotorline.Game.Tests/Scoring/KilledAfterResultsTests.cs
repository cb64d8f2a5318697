using Rotorline.Game.Tests.Services;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>
/// A kill at any moment after the results screen opens leaves the player files as they are on disk at that
/// moment (every write goes to a temporary file first and replaces the old one whole). So the files are copied
/// as they stand at moments from the very frame the screen opens to well past the counting, and each copy is
/// started as the next launch would start it: every copy must hold the whole run.
/// </summary>
public class KilledAfterResultsTests
{
    [Fact]
    public void AKillAtAnyMomentAfterTheResultsOpen_KeepsEveryReward()
    {
        using var folder = new TempFolder();
        using var copies = new TempFolder();
        var moments = new List<string>();
        int cash, gold, xp;
        using (var w = new GameWorld(["UI_GameResult", "UI_RewardElement", "UI_RewardElementTotal", ProgressionManager.LevelUpMenuName], folder.Path,
            eachService: s =>
            {
                if (s is GameDataManager) GameLinks.CareerLevels = new Data.FixedLevels("level_kill");
            }))
        {
            // Enough experience for two levels, so the level-up rewards are part of what must survive.
            CurrentGame.currentLevelData = new LevelMap
            {
                _gameType = GameType.Checkpoint, _levelID = "level_kill", _initialTimeGiven = 30f, _cashReward = 300, _xpReward = 380,
                _bonusGoldReward = 2, _bonusWithTimeLeft = 5f,
            };
            var scorer = ScoringSystem.Instance;
            scorer.Initialize();
            scorer.timerValue = 9f;
            scorer.totalCashCollected = 57;
            scorer.totalGoldCollected = 3;
            GameManager.Instance.GameFinished();
            Assert.Single(w.Active("UI_GameResult"));
            (cash, gold, xp) = (ResourceManager.Instance.Cash, ResourceManager.Instance.Gold, ProgressionManager.Instance.XP);
            Assert.True(ProgressionManager.Instance.CurrLevel >= 3);
            moments.Add(Copy(folder.Path, copies.Path, "opened"));
            for (int frame = 1; frame <= 240; frame += 7)
            {
                w.Frames(7);
                moments.Add(Copy(folder.Path, copies.Path, "frame" + frame));
            }
        }

        foreach (var moment in moments)
        {
            using var next = new GameWorld([], moment, eachService: s =>
            {
                if (s is GameDataManager) GameLinks.CareerLevels = new Data.FixedLevels("level_kill");
            });
            string at = Path.GetFileName(moment);
            Assert.True((cash, gold, xp) == (ResourceManager.Instance.Cash, ResourceManager.Instance.Gold, ProgressionManager.Instance.XP),
                $"{at}: balances {ResourceManager.Instance.Cash}, {ResourceManager.Instance.Gold}, {ProgressionManager.Instance.XP} instead of {cash}, {gold}, {xp}");
            Assert.True(GameDataManager.Instance.GetCompletionStatusOfLevel("level_kill"), at + ": the level's completion is lost");
            Assert.True(GameDataManager.Instance.GetBonusCompletionStatusOfLevel("level_kill"), at + ": the bonus would be paid again");
        }
    }

    /// <summary>The player files as they are on disk now (temporary files of a write in progress included, as a kill would leave them).</summary>
    private static string Copy(string from, string root, string name)
    {
        string to = Path.Combine(root, name);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        return to;
    }
}
