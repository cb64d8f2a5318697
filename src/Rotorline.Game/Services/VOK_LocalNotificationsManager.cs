using System.Globalization;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Prepares the come-back reminders when the game goes to the background or quits: the battery being full, the
/// mystery box being ready, and five come-back texts. The desktop has no reminder service, so each reminder is
/// written to the log instead of being scheduled on the system.
/// </summary>
public sealed class VOK_LocalNotificationsManager : VOK_ZB_Singleton<VOK_LocalNotificationsManager>, IInitCallBack
{
    public const int batteryNID = 1;
    public const int mysteryBoxNID = 2;
    public const int firstComeBackNID = 10;
    public const int oneDay = 86400;

    public const string Title = "Rotorline";
    public const string BatteryFullText = "Batteries are charged up! Its time to race!";
    public const string MysteryBoxText = "Mystery Box ready! Tap to open!";

    /// <summary>Written before each reminder in the log.</summary>
    public const string LogPrefix = "Reminder ";

    /// <summary>Days after leaving at which the five come-back reminders would arrive.</summary>
    public static readonly int[] ComeBackDays = [1, 2, 3, 5, 7];

    public bool isInitComplete;

    public List<string> comeBackMsgs =
    [
        "Come back and beat your high score!",
        "Challenge your friends to a 1vs1 race!",
        "Your drones are idle! Come back and race!",
    ];

    private bool _listening;

    public void Init(Action callBack)
    {
        Listen(true);
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
        isInitComplete = true;
    }

    protected override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) GameManager.onApplicationQuit += GameManager_onApplicationQuit;
        else GameManager.onApplicationQuit -= GameManager_onApplicationQuit;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && isInitComplete) CreateAllNotifications();
    }

    private void GameManager_onApplicationQuit()
    {
        var manager = GameManager.Instance;
        manager.RegisterAppQuitListener(GameObject);
        try
        {
            CreateAllNotifications();
        }
        finally
        {
            manager.UnregisterAppQuitListener(GameObject);
        }
    }

    /// <summary>The reminders of the moment: battery full (when half of it or more is empty), mystery box, come back.</summary>
    public void CreateAllNotifications()
    {
        CancelAllNotifications();
        if (GameLinks.Battery is { } battery && battery.GetTotalChargesToBeFilled() >= GameManager.maxBatteryCount / 2)
            ScheduleNotification(battery.GetTimeForFullCharge(), Title, BatteryFullText, batteryNID);
        int boxLeft = GameManager.Instance.GetMysteryBoxTimeLeft();
        if (boxLeft > 0) ScheduleNotification(boxLeft, Title, MysteryBoxText, mysteryBoxNID);
        for (int i = 0; i < ComeBackDays.Length; i++)
        {
            string text = comeBackMsgs.Count > 0 ? comeBackMsgs[GameRandom.Range(0, comeBackMsgs.Count)] : "";
            ScheduleNotification(ComeBackDays[i] * oneDay, Title, text, firstComeBackNID + i);
        }
    }

    /// <summary>Writes the reminder to the log; this platform schedules nothing.</summary>
    public void ScheduleNotification(int seconds, string title, string msg, int id)
        => Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LogPrefix}{id} in {seconds} s: {title}: {msg}"));

    public void CancelNotification(int id)
    {
    }

    public void CancelAllNotifications()
    {
    }

    public void AskForLocalNotificationPermission()
    {
    }
}
