using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>Cash and experience paid for winning a one-versus-one race in a drone class.</summary>
public readonly record struct RTM_ClassReward(int cash, int xp);

// Reward tables and the look-ups over them: race rewards by class, endless weathers by level, icons, career completion.
public sealed partial class GameManager
{
    public static readonly IReadOnlyDictionary<DroneClass, RTM_ClassReward> RTM_DroneClassRewardsDict = new Dictionary<DroneClass, RTM_ClassReward>
    {
        [DroneClass.C] = new(800, 150),
        [DroneClass.B] = new(1600, 250),
        [DroneClass.A] = new(3000, 350),
        [DroneClass.S] = new(6000, 500),
    };

    public static readonly IReadOnlyDictionary<WeatherType, int> EndlessModeUnlockDict = new Dictionary<WeatherType, int>
    {
        [WeatherType.Sun] = 1,
        [WeatherType.Fog] = 8,
        [WeatherType.Night] = 13,
    };

    public RTM_ClassReward GetRTMRewardForDroneClass(DroneClass droneClass) => RTM_DroneClassRewardsDict[droneClass];

    public int GetRTMEntryFeeForDroneClass(DroneClass droneClass) => RTM_DroneClassRewardsDict[droneClass].cash / 2;

    public int GetEndlessModeUnlockLevel(WeatherType weather) => EndlessModeUnlockDict.TryGetValue(weather, out int level) ? level : 1;

    public static string GetIconNameForWeatherType(WeatherType weather) => weather switch
    {
        WeatherType.Fog => "CloudyIcon",
        WeatherType.Night => "NightIcon",
        _ => "SunnyIcon",
    };

    public static string GetSpriteNameForVirtualItemID(string id) => id switch
    {
        "Cash" => "DollarCoin",
        "Gold" => "GoldCoin",
        "XP" => "XPStarWithText",
        _ => id,
    };

    /// <summary>The level that teaches the controls: it has no bonus objective.</summary>
    public const string TutorialLevelID = "tutorial";

    /// <summary>
    /// Half a point per completed level and half per completed bonus, as a percentage of all levels. The
    /// tutorial has no bonus to win, so its completion counts for both halves (as its portal shows it done):
    /// otherwise a career played to the end would stop short of 100 %.
    /// </summary>
    public static float GetCareerCompletionPercentage(IReadOnlyList<string> levelIDs, GameDataManager data)
    {
        if (levelIDs.Count == 0) return 0f;
        float points = 0f;
        foreach (var id in levelIDs)
        {
            bool complete = data.GetCompletionStatusOfLevel(id);
            if (complete) points += 0.5f;
            if (data.GetBonusCompletionStatusOfLevel(id) || (complete && id == TutorialLevelID)) points += 0.5f;
        }
        return points / levelIDs.Count * 100f;
    }

    /// <summary>The career completion now, over the catalogue's levels (0 while no catalogue answers).</summary>
    public float GetCareerCompletionPercentage()
    {
        var ids = GameLinks.CareerLevels?.GetAllLevelIDS();
        return ids == null ? 0f : GetCareerCompletionPercentage(ids, GameDataManager.Instance);
    }

    /// <summary>Career completion (truncated) into the career-progress statistic, as a best value.</summary>
    public void UpdateCareerProgressStat()
    {
        var ids = GameLinks.CareerLevels?.GetAllLevelIDS();
        if (ids == null) return;
        GameLinks.Statistics?.LogMaxStat("STAT_CAREER_PROGRESS", (int)GetCareerCompletionPercentage(ids, GameDataManager.Instance));
    }
}
