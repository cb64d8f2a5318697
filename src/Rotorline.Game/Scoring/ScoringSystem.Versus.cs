using System.Collections;
using System.Globalization;
using Rotorline.Engine;

namespace Rotorline.Game;

// The one-versus-one race: the two race clocks, the hurry-up for whoever is still flying, the wait for the
// opponent, the refund when the opponent never shows up, the end of a match, and the profile and statistics.
public sealed partial class ScoringSystem
{
    /// <summary>Seconds the one still flying has once the other has finished.</summary>
    public const float RTMHurryUpTime = 5f;

    /// <summary>Seconds a match waits for the opponent's start before it is called off.</summary>
    public const float RTMNoOpponentWait = 10f;

    public static event Action? showTimer;
    public static event Action? hideTimer;
    public static event Action? RTM_stopWaitingForP2;
    public static event Action? RTM_GameEnded;

    /// <summary>The race clocks of the local player (p1) and the opponent (p2), in seconds.</summary>
    public float p1RaceTime, p2RaceTime;
    public bool p1Finished, p2Finished;
    public bool p2NeverStartedSoGameVoid;

    /// <summary>Real time when a pause began (the clock is made to count it), or below 0 while not paused.</summary>
    public float onAppPauseTime = -1f;

    /// <summary>The entry fee and a battery charge were taken for the match now on.</summary>
    public bool isRTMCashAndBatteryTaken;

    /// <summary>The fee that was taken, which is what a refund gives back (whatever class is selected by then).</summary>
    public int rtmEntryFeeTaken;

    /// <summary>The class the match is raced in (its reward is paid to the winner).</summary>
    public DroneData.DroneClass rtmClass;

    /// <summary>Equal times go to the host; each side knows which it is, so both name the same winner.</summary>
    public bool rtmLocalWinsTies;

    private RoutineHandle _raceClockCR, _hurryUpP1CR, _waitForP2CR, _noOpponentCR;
    private bool _rtmEndShown;
    private string _rtmEndMessage = "";
    private Action? _rtmEndCallback;
    private static readonly WaitForSeconds HalfSecondWait = new(0.5f);
    private static readonly WaitForSeconds NoOpponentWait = new(RTMNoOpponentWait);

    /// <summary>What the last decided race came to, for the log and the tests.</summary>
    public readonly record struct RTMOutcome(bool Won, bool P1Finished, float P1Time, bool P2Finished, float P2Time, int CashPaid, int XPPaid);

    public RTMOutcome? LastRTMOutcome { get; private set; }

    /// <summary>The match was ended without a result (<see cref="EndRTMGame"/>).</summary>
    public bool RTMMatchCalledOff => _rtmEndShown;

    // ---- Match start ---------------------------------------------------------------------------------------

    /// <summary>A match begins: no result yet, nobody finished, both clocks at 0.</summary>
    public void Process1vs1GameStart()
    {
        isResultShown = false;
        p2NeverStartedSoGameVoid = false;
        p1Finished = p2Finished = false;
        p1RaceTime = p2RaceTime = 0f;
        onAppPauseTime = -1f;
        _rtmEndShown = false;
    }

    /// <summary>The fee and a battery charge are taken: the match owes them back until it starts.</summary>
    public void RTMFeeAndBatteryTaken(int fee, DroneData.DroneClass droneClass)
    {
        isRTMCashAndBatteryTaken = true;
        rtmEntryFeeTaken = fee;
        rtmClass = droneClass;
    }

    /// <summary>The versus session's set-up in place of the kinds' clocks: the match, and the wait for the opponent.</summary>
    private void DecideRTMScoring()
    {
        Process1vs1GameStart();
        _noOpponentCR = StartRoutine(RTMWaitForFewSecondsForP2MsgElseDisconnect());
    }

    /// <summary>Both games are in: the match has started (no refund any more).</summary>
    public void RTMMatchStarted() => isRTMGameStarted = true;

    /// <summary>The count-down is over: the local clock runs, once per match.</summary>
    public void UIMainGame_giveControlToUser()
    {
        if (!CurrentGame.isRTMGame || RTM_IsGameEnded || _raceClockCR.IsRunning || p1Finished) return;
        StartLocalPlayerRTMRaceTimer();
    }

    public void StartLocalPlayerRTMRaceTimer() => _raceClockCR = StartRoutine(RaceClock());

    private IEnumerator RaceClock()
    {
        while (!p1Finished && !RTM_IsGameEnded)
        {
            p1RaceTime += Time.DeltaTime;
            ShowRaceClock();
            yield return null;
        }
        ShowRaceClock();
        _raceClockCR = default;
    }

    /// <summary>The race clock in the banner, as minutes, seconds and milliseconds ("01:07:250").</summary>
    private void ShowRaceClock()
    {
        if (objectiveProgressText == null) return;
        var span = TimeSpan.FromSeconds(Math.Max(0f, p1RaceTime));
        objectiveProgressText.SetFormat($"{(int)span.TotalMinutes:D2}:{span.Seconds:D2}:{span.Milliseconds:D3}");
    }

    // ---- Pauses count ----------------------------------------------------------------------------------------

    // The opponent's clock does not stop when this game pauses, so neither does this one: the real time spent
    // paused (in the background or in the pause menu) is added when play goes on.
    private void NotePause()
    {
        if (!CurrentGame.isRTMGame || !_raceClockCR.IsRunning || onAppPauseTime >= 0f) return;
        onAppPauseTime = (float)Time.RealtimeSinceStartup;
    }

    private void AddPauseTime()
    {
        if (onAppPauseTime < 0f) return;
        float paused = (float)Time.RealtimeSinceStartup - onAppPauseTime;
        onAppPauseTime = -1f;
        if (!p1Finished && paused > 0f) p1RaceTime += paused;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) NotePause();
        // Back from the background but still in the pause menu: the time counts on until play resumes.
        else if (Time.TimeScale != 0f) AddPauseTime();
    }

    public void GameManager_pauseGame() => NotePause();

    public void GameManager_resumeGame() => AddPauseTime();

    // ---- Finishing ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The local drone crossed the finish: its time stands. With the opponent still flying, the wait for it
    /// begins; with the opponent in already, the hurry-up routine decides on its next frame.
    /// </summary>
    public bool RTMLocalPlayerFinished()
    {
        if (!CurrentGame.isRTMGame || p1Finished || RTM_IsGameEnded || isResultShown) return false;
        AddPauseTime();
        p1Finished = true;
        ShowRaceClock();
        if (!p2Finished) StartHurryUpTimerForP2();
        return true;
    }

    /// <summary>The opponent's time arrived: the local player has five seconds to finish, unless already in.</summary>
    public void RTMOpponentFinished(float raceTime)
    {
        if (!CurrentGame.isRTMGame || p2Finished || RTM_IsGameEnded || isResultShown) return;
        p2RaceTime = raceTime;
        p2Finished = true;
        if (!p1Finished) StartHurryUpTimerForP1();
    }

    /// <summary>The opponent is in: the clock shows five seconds for the local player to finish.</summary>
    public void StartHurryUpTimerForP1() => _hurryUpP1CR = StartRoutine(HurryUpP1());

    private IEnumerator HurryUpP1()
    {
        showTimer?.Invoke();
        float t = RTMHurryUpTime;
        while (true)
        {
            timerValue = t;
            if (t <= 0f)
            {
                hideTimer?.Invoke();
                ShowGameResult();
                yield break;
            }
            t = p1Finished ? 0f : MathF.Max(0f, t - Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>The local player is in: a pop-up counts five seconds for the opponent.</summary>
    public void StartHurryUpTimerForP2() => _waitForP2CR = StartRoutine(WaitForP2());

    private IEnumerator WaitForP2()
    {
        float t = RTMHurryUpTime;
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_WaitForP2FinishRTM")?.GetComponent<UIWaitForP2FinishRTM>()?.Initialize(t, null);
        while (t > 0f)
        {
            if (p2Finished)
            {
                RTM_stopWaitingForP2?.Invoke();
                yield return null;
                ShowGameResult();
                yield break;
            }
            t -= Time.DeltaTime;
            yield return null;
        }
        yield return HalfSecondWait;
        ShowGameResult();
    }

    // ---- The opponent never came ---------------------------------------------------------------------------

    public IEnumerator RTMWaitForFewSecondsForP2MsgElseDisconnect()
    {
        yield return NoOpponentWait;
        _noOpponentCR = default;
        if (isRTMGameStarted || RTM_IsGameEnded) yield break;
        p2NeverStartedSoGameVoid = true;
        Log.Info("Versus: the opponent did not start within " + RTMNoOpponentWait.ToString(CultureInfo.InvariantCulture) + " s");
        EndRTMGame(VOK_ZB_Strings.CONNECTION_LOST, null);
    }

    // ---- Ending a match --------------------------------------------------------------------------------------

    /// <summary>
    /// Ends the match without a result: it is marked ended and not started, a match that never started gives
    /// back the fee it took and the battery charge (once), the drone stops, and a pop-up says why; its OK goes
    /// home, then <paramref name="onPopUpConfirmCallback"/> runs. A second call while the first is up changes nothing.
    /// </summary>
    public void EndRTMGame(string msg, Action? onPopUpConfirmCallback)
    {
        if (_rtmEndShown || isResultShown) return;
        _rtmEndShown = true;
        bool started = isRTMGameStarted;
        RTM_IsGameEnded = true;
        isRTMGameStarted = false;
        StopRTMRoutines();
        bool refunded = false;
        if (!started && isRTMCashAndBatteryTaken)
        {
            if (rtmEntryFeeTaken > 0) ResourceManager.Instance.GiveCash(rtmEntryFeeTaken);
            GameManager.Instance.GiveBatteryCharges(1);
            Log.Info("Versus: the match never started; the fee of " + rtmEntryFeeTaken.ToString(CultureInfo.InvariantCulture) + " and a battery charge were given back");
            refunded = true;
        }
        isRTMCashAndBatteryTaken = false;
        rtmEntryFeeTaken = 0;
        Log.Info("Versus: the match ended: " + msg);
        RTM_GameEnded?.Invoke();
        _rtmEndMessage = msg;
        _rtmEndCallback = onPopUpConfirmCallback;
        var ui = UISystem.Instance;
        if (refunded) ui.OpenInfoPopUp(VOK_ZB_Strings.FEE_HAS_BEEN_RETURNED_BACK_TO_YOU, "DollarStack", RefundSeen);
        else ui.OpenInfoPopUp(msg, RTMEndConfirmed);
    }

    private void RefundSeen(bool _) => UISystem.Instance.OpenInfoPopUp(_rtmEndMessage, RTMEndConfirmed);

    private void RTMEndConfirmed(bool _)
    {
        GameManager.Instance.EndGameSessionAndReturnToHome();
        var callback = _rtmEndCallback;
        _rtmEndCallback = null;
        callback?.Invoke();
    }

    private void StopRTMRoutines()
    {
        if (_raceClockCR.IsRunning) StopRoutine(_raceClockCR);
        if (_hurryUpP1CR.IsRunning) StopRoutine(_hurryUpP1CR);
        if (_waitForP2CR.IsRunning) StopRoutine(_waitForP2CR);
        if (_noOpponentCR.IsRunning) StopRoutine(_noOpponentCR);
        _raceClockCR = _hurryUpP1CR = _waitForP2CR = _noOpponentCR = default;
    }

    /// <summary>A match left for the menu while it was on counts as lost.</summary>
    private void EndRTMSession()
    {
        if (CurrentGame.isRTMGame && isRTMGameStarted && !RTM_IsGameEnded && !isResultShown) RecordRTMResult(false);
        isRTMCashAndBatteryTaken = false;
        rtmEntryFeeTaken = 0;
    }

    // ---- Outcome ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Who won: a finisher beats one who did not finish, the lower time wins between two finishers, and equal
    /// times go to the host.
    /// </summary>
    public static bool LocalWins(bool p1Finished, float p1Time, bool p2Finished, float p2Time, bool localWinsTies)
    {
        if (!p1Finished) return false;
        if (!p2Finished) return true;
        return p1Time < p2Time || (p1Time == p2Time && localWinsTies);
    }

    /// <summary>The race's outcome, once: the profile and the statistics, the class reward to the winner, the results.</summary>
    private void ProcessRTMOutcome()
    {
        RTM_IsGameEnded = true;
        StopRTMRoutines();
        AddPauseTime();
        bool won = LocalWins(p1Finished, p1RaceTime, p2Finished, p2RaceTime, rtmLocalWinsTies);
        var purse = ResourceManager.Instance;
        var progression = ProgressionManager.Instance;
        LastBalancesBefore = new BalancesBefore(purse.Cash, purse.Gold, progression.CurrLevel, progression.CurrLevelXP, progression.NextLevelXP);
        var reward = GameManager.Instance.GetRTMRewardForDroneClass(rtmClass);
        int cash = won ? reward.cash : 0, xp = won ? reward.xp : 0;
        isRTMCashAndBatteryTaken = false;
        rtmEntryFeeTaken = 0;
        // The record and the reward go to disk together.
        GameDataManager.Instance.SaveWithBalances(() =>
        {
            RecordRTMResult(won);
            if (cash > 0) purse.GiveCash(cash);
            if (xp > 0) progression.GiveXP(xp);
        });
        LastRTMOutcome = new RTMOutcome(won, p1Finished, p1RaceTime, p2Finished, p2RaceTime, cash, xp);
        string heading = won ? VOK_ZB_Strings.YOU_WIN : VOK_ZB_Strings.YOU_LOSE;
        LastOutcome = new SessionOutcome(CurrentKind, won, false, heading, (int)currScoreFinal);
        Log.Info(OutcomeLogPrefix + RTMOutcomeLine(LastRTMOutcome.Value));
        // Both games write the same winner: the line a script compares.
        Log.Info("Versus: the winner is the " + (won == rtmLocalWinsTies ? "host" : "joiner"));
        var rewards = RTMResultLines(LastRTMOutcome.Value);
        LastRewards = rewards;
        ShowResultUI(won, BonusObjectiveStatus.NotAvailable, false, heading, rewards.Lines, CurrentKind, p2NeverStartedSoGameVoid);
    }

    /// <summary>The results list of a race: both times (or "DNF"), then the class reward when it was won.</summary>
    public static SessionRewards RTMResultLines(RTMOutcome o)
    {
        var rewards = new SessionRewards { TotalCash = o.CashPaid, XP = o.XPPaid, Place = o.Won ? 1 : 2 };
        rewards.Lines.Add(SessionRewardCalculator.CreateNewReward("Your time", TimeText(o.P1Finished, o.P1Time), "TickMarkIcon"));
        rewards.Lines.Add(SessionRewardCalculator.CreateNewReward("Opponent's time", TimeText(o.P2Finished, o.P2Time), "XMarkIcon"));
        rewards.Lines.Add(SessionRewardCalculator.CreateNewReward(o.Won ? "1v1 win" : VOK_ZB_Strings.TOTAL_CASH, o.CashPaid.ToString(CultureInfo.InvariantCulture),
            GameManager.cashIconID, Engine.Color.White, RewardDisplayType.Total));
        return rewards;
    }

    /// <summary>One line for the log: "versus won, 61.25 s against 63.50 s, paid 800 cash and 150 XP".</summary>
    public static string RTMOutcomeLine(RTMOutcome o)
        => "versus " + (o.Won ? "won" : "lost") + ", " + TimeText(o.P1Finished, o.P1Time) + " against " + TimeText(o.P2Finished, o.P2Time)
           + (o.Won ? ", paid " + o.CashPaid.ToString(CultureInfo.InvariantCulture) + " cash and " + o.XPPaid.ToString(CultureInfo.InvariantCulture) + " XP" : "");

    private static string TimeText(bool finished, float seconds)
        => finished ? seconds.ToString("F2", CultureInfo.InvariantCulture) + " s" : VOK_ZB_Strings.DNF;

    /// <summary>
    /// A win or a loss, in the saved profile and in the statistics together: games played, wins or losses, the
    /// streak and the best streak; then the save is written.
    /// </summary>
    public static void RecordRTMResult(bool won)
    {
        var data = GameDataManager.Instance;
        var profile = data.GetRTMProfileData();
        profile.totalGamesPlayed++;
        if (won)
        {
            profile.winCount++;
            profile.currentWinStreak++;
            profile.maxWinStreak = Math.Max(profile.maxWinStreak, profile.currentWinStreak);
        }
        else
        {
            profile.lossCount++;
            profile.currentWinStreak = 0;
        }
        var stats = GameStatistics.Instance;
        stats.LogIncreasingStat(won ? GameStatistics.RTM_WINS : GameStatistics.RTM_LOSSES, 1);
        if (won) stats.LogMaxStat(GameStatistics.RTM_MAX_WIN_STREAK, profile.currentWinStreak);
        data.SetRTMProfileData(profile);
    }
}
