using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The achievements, each tied to a statistic and a threshold, evaluated here on the machine whenever their
/// statistic changes. An achievement unlocks once: its flag is kept in the save and a banner announces it.
/// </summary>
public sealed class VOK_AchievementsManager : VOK_ZB_Singleton<VOK_AchievementsManager>, IInitCallBack
{
    /// <summary>Banner text before the achievement's title.</summary>
    public const string UnlockedBannerPrefix = "Achievement unlocked: ";
    public const string BannerIcon = "TrophyIcon";

    /// <summary>One row of the table: the id, its statistic, the count it must exceed and the title the banner shows.</summary>
    public readonly record struct Definition(string Id, string StatID, int UnlockCount, string Title);

    public static readonly Definition[] Table =
    [
        new("ACH_TOP_SPEED", GameStatistics.TIMES_TOPSPEED_REACHED, 0, "Top speed!"),
        new("ACH_RTM_WINS_10", GameStatistics.RTM_WINS, 9, "10 wins in 1v1"),
        new("ACH_RTM_WINS_50", GameStatistics.RTM_WINS, 49, "50 wins in 1v1"),
        new("ACH_RTM_STREAK_5", GameStatistics.RTM_MAX_WIN_STREAK, 4, "A win streak of 5"),
        new("ACH_RTM_STREAK_15", GameStatistics.RTM_MAX_WIN_STREAK, 14, "A win streak of 15"),
        new("ACH_SCORE_10000", GameStatistics.HIGHSCORE, 9999, "Score 10000"),
        new("ACH_SCORE_50000", GameStatistics.HIGHSCORE, 49999, "Score 50000"),
        new("ACH_SCORE_100000", GameStatistics.HIGHSCORE, 99999, "Score 100000"),
    ];

    /// <summary>Raised once for each achievement as it unlocks.</summary>
    public static event Action<VOK_Achievement>? achievementUnlocked;

    /// <summary>Statistic id → its achievements, in table order.</summary>
    private readonly Dictionary<string, List<VOK_Achievement>> achievementsDictionary = new(StringComparer.Ordinal);

    /// <summary>Achievement id → achievement.</summary>
    private readonly Dictionary<string, VOK_Achievement> achievementDetailsDict = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> _titles = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, VOK_Achievement> Achievements => achievementDetailsDict;

    public void Init(Action callBack)
    {
        GameStatistics.gameStatUpdated += GameStatistics_gameStatUpdated;
        GameDataManager.gameSaveUpdated += GameDataManager_gameSaveUpdated;
        DefineAchievements();
        LoadAchievements();
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
    }

    protected override void OnDestroy()
    {
        GameStatistics.gameStatUpdated -= GameStatistics_gameStatUpdated;
        GameDataManager.gameSaveUpdated -= GameDataManager_gameSaveUpdated;
    }

    private void DefineAchievements()
    {
        achievementsDictionary.Clear();
        achievementDetailsDict.Clear();
        foreach (var row in Table)
        {
            var a = new VOK_Achievement(row.Id, false, row.StatID, row.UnlockCount, UnlockCriteria.GT, AchievementType.Normal);
            if (!achievementsDictionary.TryGetValue(row.StatID, out var list)) achievementsDictionary[row.StatID] = list = new List<VOK_Achievement>();
            list.Add(a);
            achievementDetailsDict[row.Id] = a;
            _titles[row.Id] = row.Title;
        }
    }

    /// <summary>Copies the saved flags of the defined achievements (others are ignored), then hands the set back.</summary>
    private void LoadAchievements()
    {
        var saved = GameDataManager.Instance.GetGameAchievements();
        if (saved != null)
        {
            foreach (var (id, a) in saved)
                if (a != null && achievementDetailsDict.TryGetValue(id, out var own)) own.UpdateDetails(a);
        }
        GameDataManager.Instance.SaveAchievements(achievementDetailsDict);
    }

    private void GameDataManager_gameSaveUpdated() => LoadAchievements();

    private void GameStatistics_gameStatUpdated(string statID, GameStat stat, int amountAdded)
    {
        if (!achievementsDictionary.TryGetValue(statID, out var list)) return;
        bool unlocked = false;
        foreach (var a in list) unlocked |= UnlockAchievement(a, stat.Count);
        var data = GameDataManager.Instance;
        data.SaveAchievements(achievementDetailsDict);
        // An unlock is rare and must survive a crash or a quit right after it.
        if (unlocked) data.Save();
    }

    /// <summary>Whether a count meets an achievement's criterion.</summary>
    public static bool Meets(UnlockCriteria criteria, int count, int unlockCount) => criteria switch
    {
        UnlockCriteria.GT => count > unlockCount,
        UnlockCriteria.LT => count < unlockCount,
        UnlockCriteria.EQ => count == unlockCount,
        _ => false,
    };

    /// <summary>The unlock step: a normal achievement not yet achieved whose criterion holds unlocks now.</summary>
    private bool UnlockAchievement(VOK_Achievement a, int count)
    {
        if (a.AchieveType != AchievementType.Normal || a.IsAchieved) return false;
        if (!Meets(a.Criteria, count, a.UnlockCount)) return false;
        a.SetAchievementStatus(true);
        string title = _titles.GetValueOrDefault(a.ID ?? "", a.ID ?? "");
        Log.Info("Achievement unlocked: " + a.ID);
        GameLinks.Notifications?.ShowTopNotification(UnlockedBannerPrefix + title, BannerIcon);
        achievementUnlocked?.Invoke(a);
        return true;
    }

    /// <summary>Runs the unlock step for every achievement with the current count of its statistic.</summary>
    public void RefreshAchievements()
    {
        var stats = GameStatistics.Instance;
        bool unlocked = false;
        foreach (var a in achievementDetailsDict.Values) unlocked |= UnlockAchievement(a, stats.GetStatValue(a.AssociatedStatID ?? ""));
        GameDataManager.Instance.SaveAchievements(achievementDetailsDict);
        if (unlocked) GameDataManager.Instance.Save();
    }

    public void ResetAllAchievementsLocal()
    {
        foreach (var a in achievementDetailsDict.Values) a.SetAchievementStatus(false);
        GameDataManager.Instance.SaveAchievements(achievementDetailsDict);
    }

    public string GetTitle(string id) => _titles.GetValueOrDefault(id, id);
}
