using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The career level catalogue: level ids in catalogue order (the world generator answers).</summary>
public interface ICareerLevelCatalogue
{
    List<string> GetAllLevelIDS();
}

/// <summary>The player's statistics counters (the statistics service answers).</summary>
public interface IGameStatisticsLog
{
    void LogIncreasingStat(string statID, int amountIncrease);

    void LogMaxStat(string statID, int amount);

    void ResetStatValue(string statID);
}

/// <summary>Banners and pop-ups raised by the player-data services (the notification system answers).</summary>
public interface IDataNotifications
{
    /// <summary>A generic banner at the top of the screen with the named icon.</summary>
    void ShowTopNotification(string message, string iconName);

    /// <summary>The information pop-up with the named icon and no further action on confirmation.</summary>
    void OpenInfoPopUp(string info, string iconID);
}

/// <summary>One-shot sound effects by clip name (the audio manager answers).</summary>
public interface IDataSoundEffects
{
    void PlaySFX(string clipName, float volume, float pitch, bool loop, bool fade);
}

/// <summary>
/// Where the player-data services meet services that live elsewhere. Each link is filled by the service that
/// answers it when that service starts; until then a call is skipped (nothing is faked in its place).
/// </summary>
public static class DataLinks
{
    /// <summary>Filled by the world generator, which reads the career level catalogue before the save manager starts.</summary>
    public static ICareerLevelCatalogue? CareerLevels;

    public static IGameStatisticsLog? Statistics;

    public static IDataNotifications? Notifications;

    public static IDataSoundEffects? Sound;

    /// <summary>The current UTC time for long-lived stamps: the platform's clock that resists changes of the device time.</summary>
    public static Func<DateTime> UtcNow = SystemUtcNow;

    private static DateTime SystemUtcNow() => GameHost.CurrentOrNull?.Services.Clock.UtcNow ?? DateTime.UtcNow;

    [ResetOnHostStart]
    private static void ResetLinks()
    {
        CareerLevels = null;
        Statistics = null;
        Notifications = null;
        Sound = null;
        UtcNow = SystemUtcNow;
    }
}
