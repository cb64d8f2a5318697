using Rotorline.Engine;

namespace Rotorline.Game;

public delegate void GameStatisticEvent(string statID, GameStat stat, int amountAdded);

/// <summary>
/// The player's named counters (play time, cash earned, drones bought, best scores...). Other services report
/// by statistic id; every change raises <see cref="gameStatUpdated"/>, which drives the achievements and the
/// objectives, and is handed to the save manager at once (it reaches the file with the next save).
/// </summary>
public sealed class GameStatistics : VOK_ZB_Singleton<GameStatistics>, IInitCallBack, IGameStatisticsLog
{
    public const string PLAY_TIME = "STAT_PLAY_TIME";
    public const string CASH_EARNED = "STAT_CASH_EARNED";
    public const string CASH_SPENT = "STAT_CASH_SPENT";
    public const string GOLD_EARNED = "STAT_GOLD_EARNED";
    public const string DRONES_BOUGHT = "STAT_DRONES_BOUGHT";
    public const string CAREER_PROGRESS = "STAT_CAREER_PROGRESS";
    public const string GOLD_SPENT = "STAT_GOLD_SPENT";
    public const string TOTAL_XP = "STAT_TOTAL_XP";
    public const string HIGHSCORE = "STAT_HIGHSCORE";
    public const string RTM_WINS = "STAT_RTM_WINS";
    public const string RTM_LOSSES = "STAT_RTM_LOSSES";
    public const string RTM_PLAYS = "STAT_RTM_PLAYS";
    public const string RTM_MAX_WIN_STREAK = "STAT_RTM_MAX_WIN_STREAK";
    public const string HIGHSCORE_SUN = "STAT_HIGHSCORE_SUN";
    public const string HIGHSCORE_NIGHT = "STAT_HIGHSCORE_NIGHT";
    public const string HIGHSCORE_FOG = "STAT_HIGHSCORE_FOG";
    public const string TIMES_HIGHSCORE_CONTINUE_USED = "STAT_TIMES_HIGHSCORE_CONTINUE_USED";
    public const string TIMES_TOPSPEED_REACHED = "STAT_TIMES_TOP_SPEED_REACHED";
    public const string PLAY_COUNT = "STAT_PLAY_COUNT";

    public const string DronesOwnedLabel = "Drones owned";

    /// <summary>Raised for every change of a defined statistic (and for every best-value report, changed or not).</summary>
    public static event GameStatisticEvent? gameStatUpdated;

    /// <summary>Id → statistic, in definition order.</summary>
    private readonly Dictionary<string, GameStat> statsDict = new(StringComparer.Ordinal);

    // Play time not yet counted: the real time of the last count, and the part of a second carried over, so
    // that neither the quit nor the rounding of each scene's share loses any.
    private double _playTimeMark;
    private double _playTimeCarry;

    public IReadOnlyDictionary<string, GameStat> Stats => statsDict;

    public void Init(Action callBack)
    {
        DefineStats();
        LoadStats();
        _playTimeMark = Time.RealtimeSinceStartup;
        GameLinks.Statistics = this;
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
    }

    protected override void OnEnable()
    {
        GameDataManager.gameSaveUpdated += GameDataManager_gameSaveUpdated;
        LevelLoader.beforeLevelLoad += LevelLoader_beforeLevelLoad;
    }

    protected override void OnDisable()
    {
        GameDataManager.gameSaveUpdated -= GameDataManager_gameSaveUpdated;
        LevelLoader.beforeLevelLoad -= LevelLoader_beforeLevelLoad;
    }

    protected override void OnDestroy()
    {
        GameLinks.Release(this);
    }

    /// <summary>The nineteen statistics in their order; the labels are what the profile screen shows.</summary>
    private void DefineStats()
    {
        statsDict.Clear();
        Define(PLAY_TIME, VOK_ZB_Strings.TIME_PLAYED, true);
        Define(CASH_EARNED, VOK_ZB_Strings.CASH_EARNED, true);
        Define(CASH_SPENT, VOK_ZB_Strings.CASH_SPENT, false);
        Define(GOLD_EARNED, VOK_ZB_Strings.GOLD_EARNED, true);
        // The count includes the drone every player owns from the start, so it is told as drones owned.
        Define(DRONES_BOUGHT, DronesOwnedLabel, true);
        Define(CAREER_PROGRESS, "Career Progress", true);
        Define(GOLD_SPENT, VOK_ZB_Strings.GOLD_SPENT, false);
        Define(TOTAL_XP, VOK_ZB_Strings.TOTAL_XP, false);
        Define(HIGHSCORE, VOK_ZB_Strings.HIGHSCORE_IN_ENDLESS_MODE, false);
        Define(RTM_WINS, VOK_ZB_Strings.RTM_WINS, false);
        Define(RTM_LOSSES, VOK_ZB_Strings.RTM_LOSSES, false);
        Define(RTM_PLAYS, "Total RTM Games", false);
        Define(RTM_MAX_WIN_STREAK, VOK_ZB_Strings.RTM_MAX_WIN_STREAK, false);
        Define(HIGHSCORE_SUN, "Highscore (Clear)", false);
        Define(HIGHSCORE_NIGHT, "Highscore (Night)", false);
        Define(HIGHSCORE_FOG, "Highscore (Fog)", false);
        Define(TIMES_HIGHSCORE_CONTINUE_USED, "Highscore continues used", false);
        Define(TIMES_TOPSPEED_REACHED, "Times top speed reached", false);
        Define(PLAY_COUNT, "Play Count", false);
    }

    private void Define(string id, string description, bool visible) => statsDict.Add(id, new GameStat(id, description, 0, "", visible));

    /// <summary>Copies the saved counts of the defined statistics (others are ignored), then hands the set to the save manager.</summary>
    public void LoadStats()
    {
        var saved = GameDataManager.Instance.GetGameStats();
        if (saved != null)
        {
            foreach (var (id, stat) in saved)
                if (stat != null && statsDict.TryGetValue(id, out var own)) own.SetCount(stat.Count);
        }
        HandToSave();
    }

    private void GameDataManager_gameSaveUpdated() => LoadStats();

    private void HandToSave() => GameDataManager.Instance.SaveStats(statsDict);

    // ---- Reports -----------------------------------------------------------------------------------------

    public void LogIncreasingStat(string statID, int amountIncrease) => IncreaseStat(statID, amountIncrease);

    private void IncreaseStat(string statID, int amount)
    {
        if (statsDict.TryGetValue(statID, out var stat))
        {
            stat.IncreaseStatValue(amount);
            gameStatUpdated?.Invoke(statID, stat, amount);
            if (statID == RTM_WINS || statID == RTM_LOSSES) LogRTMPlays(1);
        }
        HandToSave();
    }

    private void LogRTMPlays(int amount) => IncreaseStat(RTM_PLAYS, amount);

    /// <summary>Keeps the larger of the count and <paramref name="amount"/>; the event is raised either way.</summary>
    public void LogMaxStat(string statID, int amount)
    {
        if (statsDict.TryGetValue(statID, out var stat))
        {
            if (stat.Count < amount) stat.SetCount(amount);
            gameStatUpdated?.Invoke(statID, stat, amount);
            if (statID == HIGHSCORE) ProcessEndlessModeScore(amount);
        }
        HandToSave();
    }

    /// <summary>The endless best of the weather being flown follows the overall best.</summary>
    private void ProcessEndlessModeScore(int amount)
    {
        string id = CurrentGame.currEndlessModeWeatherType switch
        {
            WeatherType.Fog => HIGHSCORE_FOG,
            WeatherType.Night => HIGHSCORE_NIGHT,
            _ => HIGHSCORE_SUN,
        };
        LogMaxStat(id, amount);
    }

    /// <summary>Keeps the smaller of the count and <paramref name="amount"/>; raises the event only when it changed.</summary>
    public void LogMinStat(string statID, int amount)
    {
        if (statsDict.TryGetValue(statID, out var stat) && stat.Count > amount)
        {
            stat.SetCount(amount);
            gameStatUpdated?.Invoke(statID, stat, amount);
        }
        HandToSave();
    }

    /// <summary>Back to 0, without an event.</summary>
    public void ResetStatValue(string statID)
    {
        if (statsDict.TryGetValue(statID, out var stat)) stat.SetCount(0);
        HandToSave();
    }

    public int GetStatValue(string statID) => statsDict.TryGetValue(statID, out var stat) ? stat.Count : 0;

    public GameStat? GetGameStat(string statID) => statsDict.GetValueOrDefault(statID);

    // ---- Play time ---------------------------------------------------------------------------------------

    private void LevelLoader_beforeLevelLoad(string levelName) => AddPlayTime();

    /// <summary>Counts the whole seconds played since the last count; the part of a second left over waits for the next.</summary>
    public void AddPlayTime()
    {
        double now = Time.RealtimeSinceStartup;
        double played = Math.Max(0.0, now - _playTimeMark) + _playTimeCarry;
        _playTimeMark = now;
        int whole = (int)Math.Floor(played);
        _playTimeCarry = played - whole;
        if (whole > 0) LogIncreasingStat(PLAY_TIME, whole);
    }

    /// <summary>The quit skips the next scene load: the time of the last scene is counted and written here.</summary>
    protected override void OnApplicationQuit()
    {
        if (statsDict.Count == 0) return;
        AddPlayTime();
        GameDataManager.Instance.Save();
    }
}
