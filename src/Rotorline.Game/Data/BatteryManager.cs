using System.Collections;
using System.Globalization;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Runs the battery's recharge timer: one charge every 390 s of real time, also while the game is closed.
/// The charge count and the start of the running period live in the save data's battery record; the session
/// manager holds the operations that spend and give charges, and this service follows their events. Charges
/// earned while the game was closed or in the background are granted when it starts or comes back.
/// </summary>
public sealed class BatteryManager : VOK_ZB_Singleton<BatteryManager>, IInitCallBack, IBatteryCharges
{
    /// <summary>Seconds to refill one charge.</summary>
    public const int maxWaitForOnePip = 390;

    /// <summary>Gold price of a full recharge.</summary>
    public const int goldRequiredForFullCharge = 10;

    /// <summary>Charges for one rewarded video.</summary>
    public const int batteryChargesForRewardedVideoAd = 4;

    public DateTime timerStartStamp;
    public DateTime timerEndStamp;
    public bool timerIsActive;
    public bool isCharged;
    public bool didPause;

    private RoutineHandle timerCr;
    private int _secondsLeft;
    private bool _listening;

    // The timer ticks in real time, so the label keeps counting while a session is paused.
    private readonly WaitForSecondsRealtime _oneSecond = new(1f);

    /// <summary>What the timer labels show: the time left in the running period ("06:29"), or "Full".</summary>
    /// <remarks>Made on each read; labels redrawn every frame show <see cref="SecondsLeft"/> through their own buffer instead.</remarks>
    public string TimerText => timerIsActive
        ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", _secondsLeft / 60, _secondsLeft % 60)
        : VOK_ZB_Strings.FULL;

    /// <summary>Whole seconds left in the running period at the last tick; meaningful while <see cref="timerIsActive"/>.</summary>
    public int SecondsLeft => _secondsLeft;

    public void Init(Action callBack)
    {
        ProcessBatteryTimers();
        Listen(true);
        GameLinks.Battery = this;
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        GameLinks.Release(this);
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            GameManager.giveBatteryCharges += GameManager_giveBatteryCharges;
            GameManager.consumeBatteryCharges += GameManager_consumeBatteryCharges;
        }
        else
        {
            GameManager.giveBatteryCharges -= GameManager_giveBatteryCharges;
            GameManager.consumeBatteryCharges -= GameManager_consumeBatteryCharges;
        }
    }

    private static DateTime Now => GameLinks.UtcNow();

    private static int Count => GameDataManager.Instance.GetBatteryData().currBatteryCount;

    /// <summary>
    /// Catches up with the time that passed since the running period started: grants a charge for every whole
    /// period (the cap makes surplus ones vanish), keeps the part of a period already run, and restarts the
    /// timer routine.
    /// </summary>
    public void ProcessBatteryTimers()
    {
        timerIsActive = false;
        StopRoutine(timerCr);

        var now = Now;
        var stored = GameDataManager.Instance.GetBatteryData().batteryTimerStamp;
        timerStartStamp = stored == DateTime.MinValue ? now : DateTime.SpecifyKind(stored, DateTimeKind.Utc);
        // A start in the future means the clock was set back since it was stored: waiting for that time would
        // stop the refill for as long, so the period starts again now.
        if (timerStartStamp > now) timerStartStamp = now;

        long periods = (long)Math.Floor((now - timerStartStamp).TotalSeconds) / maxWaitForOnePip;
        timerStartStamp = timerStartStamp.AddSeconds(periods * (double)maxWaitForOnePip);
        timerEndStamp = timerStartStamp.AddSeconds(maxWaitForOnePip);

        // More than a battery's worth is a full battery; the count never has to hold the whole absence.
        GameManager.Instance.GiveBatteryCharges((int)Math.Min(periods, GameManager.maxBatteryCount));
        GameDataManager.Instance.SetBatteryTimerStamp(timerStartStamp);

        isCharged = Count >= GameManager.maxBatteryCount;
        AfterGive();
        UpdateSecondsLeft(now);
        timerCr = StartRoutine(BatteryTimer());
    }

    /// <summary>A full battery stops the timer; any other count keeps it running.</summary>
    private void AfterGive()
    {
        if (Count >= GameManager.maxBatteryCount)
        {
            timerIsActive = false;
            isCharged = true;
        }
        else
        {
            timerIsActive = true;
        }
    }

    private IEnumerator BatteryTimer()
    {
        while (true)
        {
            yield return _oneSecond;
            Tick();
        }
    }

    /// <summary>One tick of the timer: the label's time, or a charge when the period is over.</summary>
    public void Tick()
    {
        if (!timerIsActive) return;
        var now = Now;
        if (timerEndStamp - now > TimeSpan.Zero)
        {
            UpdateSecondsLeft(now);
            return;
        }
        ResetTimer(now);
        GameManager.Instance.GiveBatteryCharges(1);
        AfterGive();
        UpdateSecondsLeft(now);
    }

    private void UpdateSecondsLeft(DateTime now)
        => _secondsLeft = (int)Math.Clamp(Math.Floor((timerEndStamp - now).TotalSeconds), 0, maxWaitForOnePip);

    private void ResetTimer(DateTime now)
    {
        timerStartStamp = now;
        timerEndStamp = now.AddSeconds(maxWaitForOnePip);
        GameDataManager.Instance.SetBatteryTimerStamp(timerStartStamp);
    }

    private void GameManager_consumeBatteryCharges(int count)
    {
        // A charge spent from a full battery starts a fresh period; one spent while recharging leaves it alone,
        // and spending nothing (a count of 0) leaves a full battery full, its label "Full".
        if (!isCharged || Count >= GameManager.maxBatteryCount) return;
        isCharged = false;
        var now = Now;
        ResetTimer(now);
        timerIsActive = true;
        UpdateSecondsLeft(now);
    }

    private void GameManager_giveBatteryCharges(int count) => AfterGive();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            didPause = true;
        }
        else if (didPause)
        {
            didPause = false;
            ProcessBatteryTimers();
        }
    }

    /// <summary>Charges missing to a full battery.</summary>
    public int GetTotalChargesToBeFilled() => Math.Max(0, GameManager.maxBatteryCount - Count);

    /// <summary>Seconds until the battery is full: the rest of the running period and a whole period for every other missing charge.</summary>
    public int GetTimeForFullCharge()
    {
        int missing = GetTotalChargesToBeFilled();
        if (missing == 0) return 0;
        int left = (int)Math.Clamp(Math.Floor((timerEndStamp - Now).TotalSeconds), 0, maxWaitForOnePip);
        return (missing - 1) * maxWaitForOnePip + left;
    }
}
