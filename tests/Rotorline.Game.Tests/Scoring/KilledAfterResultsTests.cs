using Rotorline.Game.Tests.Data;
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
    private static GameWorld Booted(string folder, bool withScreens = true) => new(
        withScreens ? ["UI_GameResult", "UI_RewardElement", "UI_RewardElementTotal", ProgressionManager.LevelUpMenuName] : [], folder,
        eachService: s =>
        {
            if (s is GameDataManager) GameLinks.CareerLevels = new FixedLevels("level_kill");
        });

    // A won run of the level with its bonus, and enough experience for two levels, so that the level-up
    // rewards are part of what must survive.
    private static void FinishTheRun()
    {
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
    }

    private static (int Cash, int Gold, int XP) Balances() => (ResourceManager.Instance.Cash, ResourceManager.Instance.Gold, ProgressionManager.Instance.XP);

    [Fact]
    public void AKillAtAnyInstantOfPayingTheRun_KeepsTheWholeRunOrNoneOfIt()
    {
        // From the files as a kill at each write of the run's end leaves them: either the level is still to
        // win with the balances as they were (the run is lost, as any run cut off before its end), or it is
        // won with its bonus and every reward of the run paid. Never the balances without the level (its
        // first win would pay again) nor the level without its rewards.
        using var folder = new TempFolder();
        KillMoments moments;
        (int, int, int) before, after;
        using (var w = Booted(folder.Path))
        {
            before = Balances();
            moments = new KillMoments(folder.Path);
            FinishTheRun();
            moments.Stop();
            after = Balances();
            Assert.True(ProgressionManager.Instance.CurrLevel >= 3);
        }
        using var copies = moments;
        var outcomes = new List<bool>();
        foreach (var (at, copy) in moments.Moments)
        {
            using var next = Booted(copy, withScreens: false);
            var data = GameDataManager.Instance;
            bool won = data.GetCompletionStatusOfLevel("level_kill");
            var balances = Balances();
            string seen = $"killed {at}: level {(won ? "won" : "not won")}, bonus {data.GetBonusCompletionStatusOfLevel("level_kill")}, balances {balances}";
            if (won) Assert.True(data.GetBonusCompletionStatusOfLevel("level_kill") && balances == after, seen + $"; the whole run is {after}");
            else Assert.True(balances == before, seen + $"; none of the run is {before}");
            outcomes.Add(won);
        }
        Assert.Equal([false, true], new[] { outcomes[0], outcomes[^1] });
    }

    [Fact]
    public void AKillAtAnyMomentAfterTheResultsOpen_KeepsEveryReward()
    {
        using var folder = new TempFolder();
        using var copies = new TempFolder();
        var moments = new List<string>();
        int cash, gold, xp;
        using (var w = Booted(folder.Path))
        {
            FinishTheRun();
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
            using var next = Booted(moment, withScreens: false);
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
