/*
 * Fills the game's data manager with a large save, then measures repeated Save and Load calls and
 * compares their mean times with a budget. Run starts a headless host with just the drone and game
 * data managers, Fill loads them with content, and FrameMeter does the timing. Saves are measured
 * first, so the loads read the file the last save left behind. The Levels catalogue and Fill have
 * to agree on how a level id is written.
 */
using System.Globalization;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// The save file at full size: every shipped drone, a long career, every statistic, achievement and objective.
/// Measures one Save() (build, encode, atomic write) and one Load() (read, decode, merge).
/// </summary>
public sealed class DataBenchmark : IBenchmark
{
    public string Name => "data";

    /// <summary>
    /// Sets both the size of the catalogue and the range over which Fill marks levels complete.
    /// </summary>
    private const int CareerLevels = 120;

    /// <summary>What one save or one load of the full file may take.</summary>
    public const double BudgetMilliseconds = 2.0;

    private static readonly string[] StatIds =
    [
        "STAT_PLAY_TIME", "STAT_CASH_EARNED", "STAT_CASH_SPENT", "STAT_GOLD_EARNED", "STAT_DRONES_BOUGHT", "STAT_CAREER_PROGRESS",
        "STAT_GOLD_SPENT", "STAT_TOTAL_XP", "STAT_HIGHSCORE", "STAT_RTM_WINS", "STAT_RTM_LOSSES", "STAT_RTM_PLAYS", "STAT_RTM_MAX_WIN_STREAK",
        "STAT_HIGHSCORE_SUN", "STAT_HIGHSCORE_NIGHT", "STAT_HIGHSCORE_FOG", "STAT_TIMES_HIGHSCORE_CONTINUE_USED",
        "STAT_TIMES_TOP_SPEED_REACHED", "STAT_PLAY_COUNT",
    ];

    /// <summary>
    /// Supplies the career levels through GameLinks, with ids running from CL_000 to CL_119.
    /// </summary>
    private sealed class Levels : ICareerLevelCatalogue
    {
        public List<string> GetAllLevelIDS()
        {
            var ids = new List<string>(CareerLevels);
            // Fill builds the same "CL_" plus three digits; change one and the other must follow,
            // or it will mark ids that are not in this catalogue.
            for (int i = 0; i < CareerLevels; i++) ids.Add("CL_" + i.ToString("000", CultureInfo.InvariantCulture));
            return ids;
        }
    }

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-data-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // The host has its own block so that it is disposed before its data folder is deleted
        // below.
        using (var host = new GameHost(new HeadlessBackend(), new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1, StrictServices = true }))
        {
            // Set before the managers are built and started, so the catalogue is already in place
            // if they ask for it.
            GameLinks.CareerLevels = new Levels();
            var boot = GameBoot.BuildParentWith(typeof(DronesDataManager), typeof(GameDataManager));
            GameBoot.StartNow(host, boot);
            var drones = boot.GetComponentInChildren<DronesDataManager>()!;
            var gdm = boot.GetComponentInChildren<GameDataManager>()!;
            Fill(gdm, drones);
            // Puts the filled data on disk before any measuring begins.
            gdm.Save();

            var save = FrameMeter.Measure(() => gdm.Save(), warmup: 200, count: 2000);
            // The size is read after the measured saves, so it describes the same file that the
            // loads below read.
            long bytes = new FileInfo(GameDataManager.SaveFilePath).Length;
            var load = FrameMeter.Measure(gdm.Load, warmup: 200, count: 2000);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"drones {drones.GetDronesCount()}, career levels {gdm.GetTotalNumberOfLevels()}, stats {StatIds.Length}, file {bytes} B, calls {save.Count}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load allocates {load.BytesPer:F0} B per call"));
            // Both means must be within the budget, and a mean of exactly 2.0 ms still passes. The
            // verdict is only printed: the exit code stays 0 either way.
            bool within = save.MillisecondsPer <= BudgetMilliseconds && load.MillisecondsPer <= BudgetMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"budget {BudgetMilliseconds} ms per save and per load (the results screen saves twice as it opens): {(within ? "within" : "OVER")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"data: {save.MillisecondsPer:F4} ms per save, {load.MillisecondsPer:F4} ms per load, {save.BytesPer:F0} B per save"));
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// Content goes in through the data manager's own methods, in the state that Save then writes.
    /// Drone ids come from the drones manager, so GetDroneDataFor must know each of them.
    /// </summary>
    private static void Fill(GameDataManager gdm, DronesDataManager drones)
    {
        foreach (var id in drones.GetAllDroneIDS()) gdm.GetDroneDataFor(id)!.isBought = true;
        // Marks the even-numbered levels, CL_000 to CL_118, which is 60 of the 120, so the save
        // holds a half-finished career.
        for (int i = 0; i < CareerLevels; i += 2) gdm.SetCompletionOfLevel("CL_" + i.ToString("000", CultureInfo.InvariantCulture), true);
        var stats = new Dictionary<string, GameStat>(StringComparer.Ordinal);
        // Values rise by 1000 from 0, so the nineteenth statistic gets 18000, and the last flag
        // alternates, starting with true.
        for (int i = 0; i < StatIds.Length; i++) stats[StatIds[i]] = new GameStat(StatIds[i], "Statistic " + i.ToString(CultureInfo.InvariantCulture), 1000 * i, "", i % 2 == 0);
        gdm.SaveStats(stats);
        var achievements = new Dictionary<string, VOK_Achievement>(StringComparer.Ordinal);
        (string Stat, int Count)[] table =
        [
            ("STAT_TIMES_TOP_SPEED_REACHED", 0), ("STAT_RTM_WINS", 9), ("STAT_RTM_WINS", 49), ("STAT_RTM_MAX_WIN_STREAK", 4),
            ("STAT_RTM_MAX_WIN_STREAK", 14), ("STAT_HIGHSCORE", 9999), ("STAT_HIGHSCORE", 49999), ("STAT_HIGHSCORE", 99999),
        ];
        // Several rows share a statistic and differ only in their count, so the id is built from
        // the row index to keep the dictionary keys distinct.
        for (int i = 0; i < table.Length; i++)
        {
            string id = "CgkI_achievement_" + i.ToString(CultureInfo.InvariantCulture);
            achievements[id] = new VOK_Achievement(id, i < 3, table[i].Stat, table[i].Count, UnlockCriteria.GT, AchievementType.Normal);
        }
        gdm.SaveAchievements(achievements);
        var objectives = new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal);
        foreach (var stat in (string[])["STAT_DRONES_BOUGHT", "STAT_CAREER_PROGRESS"])
        {
            var o = new VOK_ZB_Objective { id = stat, associatedStatID = stat, isCumulative = true, isDirectReadFromStat = true, targets = new() };
            // Each target is left unfinished: t = 6 has 6 of 18 done and a reward of 2100 XP.
            for (int t = 1; t <= 6; t++)
            {
                o.targets.Add(new VOK_ZB_ObjectiveTarget
                {
                    id = stat + "_" + t.ToString(CultureInfo.InvariantCulture), target = 3 * t, curr = t, displayStr = "Target " + t.ToString(CultureInfo.InvariantCulture),
                    reward = new VOK_ZB_ObjectiveReward { virtualItemID = "XP", count = 350 * t },
                });
            }
            objectives[stat] = o;
        }
        gdm.SaveObjectives(objectives);
        gdm.SetRewardID("reward-a");
        gdm.SetRewardID("reward-b");
    }
}
