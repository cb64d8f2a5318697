using System.Diagnostics.CodeAnalysis;
using System.Numerics;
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

/// <summary>The battery's charges as the come-back reminders need them (the battery manager answers).</summary>
public interface IBatteryCharges
{
    /// <summary>Charges missing to a full battery.</summary>
    int GetTotalChargesToBeFilled();

    /// <summary>Seconds until the battery is full (0 when it is).</summary>
    int GetTimeForFullCharge();
}

/// <summary>
/// Every place where one part of the game waits for an answer from a part it must not call directly: a
/// service still to come, a subsystem that answers for another (the world generator answers the menus' level
/// look-up, the bot manager the drones' ranks), and the platform's services. Each link is filled by the
/// service that answers it when that service starts; until then a call gets the default written in
/// <see cref="ResetLinks"/>, the one place the defaults are written. Nothing is faked in an answer's place.
/// A new host puts every link back.
/// </summary>
public static class GameLinks
{
    // ---- Player data ----

    /// <summary>The career level ids in catalogue order; filled by the world generator, which reads the catalogue before the save data starts.</summary>
    public static ICareerLevelCatalogue? CareerLevels;

    /// <summary>The statistics counters; filled by the statistics service.</summary>
    public static IGameStatisticsLog? Statistics;

    /// <summary>Banners and information pop-ups; filled by the notification system.</summary>
    public static IDataNotifications? Notifications;

    /// <summary>One-shot sound effects of the player-data services; filled by the audio manager.</summary>
    public static IDataSoundEffects? Sound;

    /// <summary>The battery's missing charges and time to full; filled by the battery manager.</summary>
    public static IBatteryCharges? Battery;

    // ---- World and race ----

    /// <summary>A career level by id (null when there is none); the world generator answers once it has read the catalogue.</summary>
    public static Func<string, LevelMap?> FindLevel;

    /// <summary>The race rank of a drone object; the bot manager answers once the race is ranked.</summary>
    public static Func<GameObject, int>? RankForDrone;

    /// <summary>Given the block trigger a bot entered and the bot's position, the points of the block's nearest path; the bot manager answers.</summary>
    public static Func<GameObject, Vector3, IReadOnlyList<Transform>?>? PathInBlock;

    /// <summary>The weather of the running session; the endless choice until the weather controller (the world generator) answers.</summary>
    public static Func<WeatherType> CurrentWeather;

    /// <summary>The camera's sky colour by weather; none (the scene's own) until the weather controller (the world generator) answers.</summary>
    public static Func<WeatherType, Color?> WeatherCameraColor;

    // ---- HUD ----

    /// <summary>Plays a named sound for the HUD; on the HUD's own source until the audio manager answers.</summary>
    public static Action<string> PlayHudSound;

    // ---- Platform ----

    /// <summary>The current UTC time for long-lived stamps: the platform's clock that resists changes of the device time.</summary>
    public static Func<DateTime> UtcNow;

    /// <summary>The platform's clock (tests put a manual one in its place on the host).</summary>
    public static IUtcClock Clock => GameHost.Current.Services.Clock;

    /// <summary>The local analytics log.</summary>
    public static IAnalytics Analytics => GameHost.Current.Services.Analytics;

    /// <summary>Opens the configured addresses by name.</summary>
    public static ISystemBrowser Browser => GameHost.Current.Services.Browser;

    /// <summary>Replaces offensive words in what players write (the local word list).</summary>
    public static IProfanityFilter ProfanityFilter => GameHost.Current.Services.ProfanityFilter;

    private static readonly System.Reflection.FieldInfo[] LinkFields =
        typeof(GameLinks).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public);

    private static readonly object?[] Defaults;

    static GameLinks()
    {
        ResetLinks();
        Defaults = Array.ConvertAll(LinkFields, static f => f.GetValue(null));
    }

    /// <summary>Puts back the default of every link <paramref name="owner"/> answers; a service calls it as it goes.</summary>
    public static void Release(object owner)
    {
        for (int i = 0; i < LinkFields.Length; i++)
        {
            var value = LinkFields[i].GetValue(null);
            if (ReferenceEquals(value, owner) || (value is Delegate d && ReferenceEquals(d.Target, owner)))
                LinkFields[i].SetValue(null, Defaults[i]);
        }
    }

    [ResetOnHostStart]
    [MemberNotNull(nameof(FindLevel), nameof(CurrentWeather), nameof(WeatherCameraColor), nameof(PlayHudSound), nameof(UtcNow))]
    private static void ResetLinks()
    {
        CareerLevels = null;
        Statistics = null;
        Notifications = null;
        Sound = null;
        Battery = null;
        FindLevel = static _ => null;
        RankForDrone = null;
        PathInBlock = null;
        CurrentWeather = static () => CurrentGame.currEndlessModeWeatherType;
        WeatherCameraColor = static _ => null;
        PlayHudSound = UIMainGame.PlayWithHudSource;
        UtcNow = SystemUtcNow;
    }

    private static DateTime SystemUtcNow() => GameHost.CurrentOrNull?.Services.Clock.UtcNow ?? DateTime.UtcNow;
}
