/*
 * Checks the objective ladders in a booted game: statistics raise the progress of targets,
 * completed targets wait, and a claim pays their experience. The nested World boots the managers
 * on a data folder and exposes them; a test logs a statistic, then reads the target's text and
 * status or the balances. Tests of persistence open one World, save, dispose it and open another
 * on the same folder, so the second sees only what reached the disk. The ladder's texts, targets
 * and rewards come from the definitions, while a save contributes progress alone.
 */
using System.Xml.Linq;
using Rotorline.Engine;
using Rotorline.Game.Tests.Data;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

public class ObjectivesTests
{
    /// <summary>The game booted (all but the world generator) on a data folder, with the career levels the test names.</summary>
    private sealed class World : IDisposable
    {
        public readonly TestHost T;
        public readonly GameStatistics Stats;
        public readonly VOK_ZB_ObjectivesManager Objectives;
        public readonly GameDataManager Data;

        /// <summary>
        /// The order matters: scenes and career levels are in place before the boot, and the
        /// manager instances are read only after it. A null folder leaves the choice to TestHost,
        /// and null levels give a career of four made-up ids.
        /// </summary>
        public World(string? folder = null, string[]? levels = null)
        {
            T = new TestHost(folder);
            GameScenes.Register(T.Host);
            GameLinks.CareerLevels = new FixedLevels(levels ?? ["L1", "L2", "L3", "L4"]);
            GameBoot.StartNow(T.Host, GameBoot.BuildParentWithout(typeof(EnvironmentGenerator)));
            Stats = GameStatistics.Instance;
            Objectives = VOK_ZB_ObjectivesManager.Instance;
            Data = GameDataManager.Instance;
        }

        public int XP => VirtualStorage.GetItemBalance(VirtualAssets.XP_ID);

        /// <summary>
        /// Single throws when the id is missing or occurs twice, so a lookup also proves that the
        /// target is there exactly once.
        /// </summary>
        public VOK_ZB_ObjectiveTarget Target(string objective, string id) => Objectives.Objectives[objective].targets!.Single(t => t.id == id);

        /// <summary>
        /// Gives text, count and status of the target the manager considers current, such as "Own 3
        /// drones 1/3 InProgress". The objective must be defined, since an unknown id yields null
        /// and would throw here.
        /// </summary>
        public string Current(string objective)
        {
            var t = Objectives.GetCurrentActiveTargetOfObjective(objective)!;
            return $"{t.displayStr} {t.curr}/{t.target} {t.status}";
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// These ids serve twice, as keys of the objectives and as names of the statistics that drive
    /// them, which is why LogMaxStat can be called with them directly.
    /// </summary>
    private const string Drones = VOK_ZB_ObjectivesManager.DRONES_BOUGHT;
    private const string Career = VOK_ZB_ObjectivesManager.CAREER_PROGRESS;

    [Fact]
    public void TheLadders_AreDefinedWithTheirTextsAndExperience()
    {
        using var w = new World();
        Assert.Equal(new[] { Drones, Career }, w.Objectives.Objectives.Keys);
        Assert.Equal(new[] { "Own 3 drones", "Own 6 drones", "Own 15 drones" }, w.Objectives.Objectives[Drones].targets!.Select(t => t.displayStr));
        Assert.Equal(new[] { "Progress in Career 25%", "Progress in Career 50%", "Progress in Career 75%", "Progress in Career 100%" },
            w.Objectives.Objectives[Career].targets!.Select(t => t.displayStr));
        // Flattened in ladder order: the first three rewards belong to the drones, the last four
        // to the career.
        Assert.Equal(new[] { 350, 1000, 2500, 350, 750, 1500, 2500 },
            w.Objectives.Objectives.Values.SelectMany(o => o.targets!).Select(t => t.reward!.count));
        Assert.All(w.Objectives.Objectives.Values.SelectMany(o => o.targets!), t => Assert.Equal("XP", t.reward!.virtualItemID));
        // The default drone is owned from the start: one of three.
        Assert.Equal("Own 3 drones 1/3 InProgress", w.Current(Drones));
        Assert.False(w.Objectives.IsRewardAvaialable());
    }

    [Fact]
    public void OwningAThirdDrone_CompletesItsTarget_AndEachClaimPaysOnce()
    {
        using var w = new World();
        int changes = 0;
        VOK_ZB_ObjectivesManager.objectiveStatusUpdated += () => changes++;
        // Only the statistic is raised; no drone is bought. The objectives manager has to pick the
        // change up from there.
        w.Stats.LogMaxStat(Drones, 3);
        Assert.Equal("Own 3 drones 3/3 Completed", w.Current(Drones));
        Assert.True(w.Objectives.IsRewardAvaialable());
        // One target changed its status, so one notification is due.
        Assert.Equal(1, changes);

        int before = w.XP;
        w.Objectives.ClaimReward(Drones);
        w.Objectives.ClaimReward(Drones); // nothing left to claim
        Assert.Equal(before + 350, w.XP);
        // The count is not reset by a claim: the same 3 drones now stand against the next target
        // of 6.
        Assert.Equal("Own 6 drones 3/6 InProgress", w.Current(Drones));
        Assert.False(w.Objectives.IsRewardAvaialable());

        // An id that is not defined: nothing paid, no target.
        w.Objectives.ClaimReward("STAT_NOPE");
        // The lookup returns null for an unknown id instead of throwing, and the claim before it
        // is ignored.
        Assert.Null(w.Objectives.GetCurrentActiveTargetOfObjective("STAT_NOPE"));
        Assert.Equal(before + 350, w.XP);
    }

    [Fact]
    public void ACareerJumpPastTwoTargets_CompletesBoth_ClaimedOnePerClaimInLadderOrder()
    {
        using var w = new World();
        w.Stats.LogMaxStat(Career, 20);
        Assert.Equal("Progress in Career 25% 20/25 InProgress", w.Current(Career));
        // 55 passes 25 and 50 but not 75, so a single update has to complete two targets.
        w.Stats.LogMaxStat(Career, 55);
        Assert.Equal(VOK_ZB_ObjectiveStatus.Completed, w.Target(Career, "career_progress_25").status);
        Assert.Equal(VOK_ZB_ObjectiveStatus.Completed, w.Target(Career, "career_progress_50").status);
        Assert.Equal("Progress in Career 75% 55/75 InProgress", $"{w.Target(Career, "career_progress_75").displayStr} 55/75 {w.Target(Career, "career_progress_75").status}");

        int before = w.XP;
        w.Objectives.ClaimReward(Career);
        Assert.Equal(before + 350, w.XP);
        // The first claim took only the 25% target and its 350; the 50% one, worth 750, is still
        // waiting.
        Assert.True(w.Objectives.IsRewardAvaialable());
        w.Objectives.ClaimReward(Career);
        Assert.Equal(before + 350 + 750, w.XP);
        Assert.False(w.Objectives.IsRewardAvaialable());

        // Every target claimed: the last one stays the current one, with its mark.
        w.Stats.LogMaxStat(Career, 100);
        // Two claims are needed, as 75% and 100% were both completed by the jump to 100; they pay
        // 1500 and 2500.
        w.Objectives.ClaimReward(Career);
        w.Objectives.ClaimReward(Career);
        Assert.Equal("Progress in Career 100% 100/100 Claimed", w.Current(Career));
        Assert.Equal(before + 350 + 750 + 1500 + 2500, w.XP);
    }

    [Fact]
    public void AKillAtAnyInstantOfAClaim_LeavesItToClaim_OrClaimedAndPaid_NeverTwiceNorLost()
    {
        // Started again (twice) from the files as a kill before, during or after the claim leaves them: the
        // target waits with the balances as they were, or it is claimed with its experience paid, and with
        // the level-up that experience brings.
        using var folder = new TempFolder();
        // Declared outside the block because the copies are examined after the world that produced
        // them is gone; the using declaration further down then disposes them.
        KillMoments moments;
        (int XP, int Cash, int Gold) before, after;
        using (var w = new World(folder.Path))
        {
            w.Stats.LogMaxStat(Drones, 3);
            // Puts the completed but unclaimed target on disk before recording starts, so that the
            // earliest copy already holds something to claim.
            w.Data.Save();
            before = Balances(w);
            moments = new KillMoments(folder.Path);
            w.Objectives.ClaimReward(Drones);
            // Stopped before the world is disposed, so that the recorded moments cover the claim
            // and not the shutdown.
            moments.Stop();
            after = Balances(w);
        }
        using var copies = moments;
        Assert.Equal(before.XP + 350, after.XP);
        Assert.True(after.Cash > before.Cash, "the claim's experience gains a level, which pays cash");

        var outcomes = new List<string>();
        foreach (var (at, copy) in moments.Moments)
        {
            // Both starts use the same copy. The first may complete or undo a half-written claim
            // and save the result; the second shows that doing so did not pay again.
            for (int start = 1; start <= 2; start++)
            {
                using var w = new World(copy);
                var status = w.Target(Drones, "drones_bought_3").status;
                var balances = Balances(w);
                string seen = $"killed {at}, start {start}: {status}, balances {balances}";
                // Tuples compare by value, so XP, cash and gold must all match one side. A
                // mixture, such as the experience paid without the level's cash, fails under
                // either status.
                if (status == VOK_ZB_ObjectiveStatus.Completed) Assert.True(balances == before, seen + $"; waiting to be claimed with {before}");
                else Assert.True(status == VOK_ZB_ObjectiveStatus.Claimed && balances == after, seen + $"; claimed with {after}");
                if (start == 1) outcomes.Add(status.ToString());
            }
        }
        // The first moment must be from before the claim and the last from after it; otherwise the
        // loop could pass without having crossed the claim at all.
        Assert.Equal(["Completed", "Claimed"], new[] { outcomes[0], outcomes[^1] });
    }

    private static (int XP, int Cash, int Gold) Balances(World w)
        => (w.XP, VirtualStorage.GetItemBalance(VirtualAssets.CASH_ITEM_ID), VirtualStorage.GetItemBalance(VirtualAssets.GOLD_ITEM_ID));

    [Fact]
    public void ADamagedSave_KeepsTheDefinedLadder_AndOnlyItsProgressIsTaken()
    {
        using var folder = new TempFolder();
        using (var w = new World(folder.Path))
        {
            // As a damaged or older file would have it: a target of 0, counts beyond the target and below 0,
            // another reward, a target and an objective that are not defined.
            var saved = w.Data.GetGameObjectives();
            // These are the manager's own objects, not copies: the edits below reach the disk
            // through Save alone.
            var drones = saved[Drones].targets!;
            drones[0].target = 0;
            drones[0].curr = 1;
            drones[0].displayStr = "Buy 0 Drones";
            drones[0].reward!.count = 999999;
            drones[1].curr = 50;
            drones[2].curr = -7;
            drones.Add(new VOK_ZB_ObjectiveTarget { id = "drones_bought_99", target = 99, status = VOK_ZB_ObjectiveStatus.Completed });
            // The one edit that has to survive is this status. The count of 3 beside it is
            // replaced by the full 25 on loading.
            saved[Career].targets![0].status = VOK_ZB_ObjectiveStatus.Claimed;
            saved[Career].targets![0].curr = 3;
            saved["STAT_OLD"] = new VOK_ZB_Objective { id = "STAT_OLD", targets = [new() { id = "old", target = 1, status = VOK_ZB_ObjectiveStatus.Completed }] };
            w.Data.Save();
        }
        using (var w = new World(folder.Path))
        {
            var t3 = w.Target(Drones, "drones_bought_3");
            Assert.Equal((3, "Own 3 drones", 350), (t3.target, t3.displayStr, t3.reward!.count));
            // The counts come back from the statistic (one drone owned); a claimed target is full.
            Assert.Equal(new[] { 1, 1, 1 }, w.Objectives.Objectives[Drones].targets!.Select(t => t.curr));
            // The undefined fourth target is dropped. It was saved as completed, as was the one in
            // STAT_OLD, so keeping either could offer a reward to claim.
            Assert.Equal(3, w.Objectives.Objectives[Drones].targets!.Count);
            Assert.Equal("Progress in Career 50% 0/50 InProgress", w.Current(Career));
            Assert.Equal(25, w.Target(Career, "career_progress_25").curr);
            Assert.Equal(new[] { Drones, Career }, w.Objectives.Objectives.Keys);
            Assert.False(w.Objectives.IsRewardAvaialable());
            // The repaired ladders are also what the data manager now holds, so the next save no
            // longer contains the damage.
            Assert.Equal(w.Objectives.Objectives, w.Data.GetGameObjectives());
        }
    }

    [Fact]
    public void AtStartUp_TheTargetsCatchUpWithTheStatistics()
    {
        // The statistic reached 30 % and was written, the objectives were not (a crash before their next save).
        using var folder = new TempFolder();
        using (var w = new World(folder.Path))
        {
            w.Data.SaveObjectives(new Dictionary<string, VOK_ZB_Objective>());
            w.Stats.LogMaxStat(Career, 30);
            w.Data.Save();
        }
        using (var w = new World(folder.Path))
        {
            Assert.Equal(VOK_ZB_ObjectiveStatus.Completed, w.Target(Career, "career_progress_25").status);
            // The statistic stands at 30 but the target shows 25/25: the count is capped at the
            // target.
            Assert.Equal("Progress in Career 25% 25/25 Completed", w.Current(Career));
            Assert.True(w.Objectives.IsRewardAvaialable());
        }
    }

    [Fact]
    public void ACareerPlayedToTheEnd_Reaches100_AndItsLastTarget()
    {
        // Every level of the shipped catalogue, each with the bonus it has to win (the tutorial has none).
        var levels = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Data", "LevelsXML.xml")).Root!.Elements("Level")
            .Select(l => (Id: (string)l.Attribute("id")!, Bonus: (int)l.Attribute("bonusGold")! > 0)).ToArray();
        Assert.Contains(levels, l => l.Id == GameManager.TutorialLevelID && !l.Bonus);
        // The world gets the catalogue's ids in place of its four default ones, so that the career
        // consists of the levels completed below.
        using var w = new World(levels: levels.Select(l => l.Id).ToArray());
        foreach (var (id, bonus) in levels)
        {
            w.Data.SetCompletionOfLevel(id, true);
            if (bonus) w.Data.SetBonusCompletionOfLevel(id, true);
        }
        Assert.Equal(100f, GameManager.GetCareerCompletionPercentage(levels.Select(l => l.Id).ToList(), w.Data), 3);
        // The cast drops the fraction, so the percentage has to reach 100 itself; a value just
        // below it would log 99 and leave the last target open.
        w.Stats.LogMaxStat(Career, (int)GameManager.GetCareerCompletionPercentage(levels.Select(l => l.Id).ToList(), w.Data));
        Assert.Equal(VOK_ZB_ObjectiveStatus.Completed, w.Target(Career, "career_progress_100").status);

        // The tutorial alone counts whole once completed; another level without its bonus counts half.
        var data = w.Data;
        data.SetBonusCompletionOfLevel(levels[1].Id, false);
        // A level weighs 100 / n and its bonus half of that: with 20 levels, losing one bonus
        // leaves 97.5. This needs the level at index 1 to be one that has a bonus.
        Assert.Equal(100f - 50f / levels.Length, GameManager.GetCareerCompletionPercentage(levels.Select(l => l.Id).ToList(), data), 3);
    }
}
