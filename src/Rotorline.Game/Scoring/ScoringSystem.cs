using System.Collections;
using System.Globalization;
using System.Text;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The continue offer after an endless crash: a gold price, and a video when it is the first.</summary>
public interface IHighscoreContinueMenu
{
    void Inititalize(int goldAmt, bool isAdOptionAvailable);
}

/// <summary>
/// Scores one flying session: the score that grows with speed, the count-down of the timed kinds, the
/// objective's progress (stars collected, crashes made), the counters the rewards need, and the one outcome
/// of the session, whatever ends it first (the finish gate, the timer, the crash allowance, the last star, a
/// declined continue). Armed by the session manager for each session; the bonuses are in the other part.
/// </summary>
public sealed partial class ScoringSystem : VOK_ZB_Singleton<ScoringSystem>, IInitCallBack
{
    public const string ContinueMenuName = "UI_HighscoreContinueMenu";
    public const int maxContinues = 3;

    /// <summary>Logged when a session's outcome is decided: the kind, the outcome and the heading in plain text.</summary>
    public const string OutcomeLogPrefix = "Session outcome: ";

    public static event Action? speedBonusActive;
    public static event Action? speedBonusInactive;
    public static event Action<int, float>? onFlipCombo;
    public static event Action? onFlipComboEnd;
    public static event Action? missionFailed;
    // The one-versus-one race's showTimer, hideTimer, RTM_stopWaitingForP2 and RTM_GameEnded are in its part.
    public static event Action? GameSessionEnded;
    public static event Action? onNearMiss;

    /// <summary>A session was armed: its clock (<see cref="SessionTime"/>) starts at 0 now.</summary>
    public static event Action? sessionArmed;

    /// <summary>The session's outcome was decided, before its rewards are paid and its results screen opens.</summary>
    public static event Action<SessionOutcome>? outcomeDecided;

    public float currScoreFinal;
    public float currScore;
    public RoutineHandle scoreCalcCR;

    /// <summary>Divisor of the speed in the score rate; a value of 0 or below counts as the default 10.</summary>
    public float scoreRefineParam = DefaultScoreRefineParam;
    public const float DefaultScoreRefineParam = 10f;

    public Drone? droneScript;
    public int continueCount;
    public int sessionDroneCrashCount;
    public int totalCashCollected, totalGoldCollected, totalStarsCollected;
    public bool isResultShown;
    public float timerValue;
    public float objTargetVal;
    public float objCurrVal;

    /// <summary>The HUD's score label and objective banner label, handed over when the HUD starts.</summary>
    public Text? scoreText;
    public Text? objectiveProgressText;

    public bool RTM_IsGameEnded;
    public bool isRTMGameStarted;

    private RoutineHandle _timerCR, _progressCR, _speedCR;
    private double _sessionTime; // summed in double: a float would drift off the tenths a ghost is sampled on
    private static readonly WaitForSeconds ProgressWait = new(0.1f);
    private static readonly WaitForSecondsRealtime HomeWait = new(2f);

    public float TimerValue => timerValue;

    /// <summary>
    /// The session clock: game seconds since the scorer was armed, stopped while the game is paused and at the
    /// outcome. It advances with the count-down of the timed kinds, frame for frame; a run's ghost and splits
    /// are measured on it.
    /// </summary>
    public float SessionTime => (float)_sessionTime;

    /// <summary>The kind of the session being scored (an endless run when no level is set).</summary>
    public static GameType CurrentKind => CurrentGame.currentLevelData?._gameType ?? GameType.Highscore;

    private static bool IsTimedKind(GameType kind) => kind != GameType.Highscore;

    private static bool GameEnded => GameManager.Instance.isGameEnded;

    // ---- Boot --------------------------------------------------------------------------------------------

    public void Init(Action callBack)
    {
        DroneController.flipComplete += DroneController_flipComplete;
        Drone.droneDeath += Drone_droneDeath;
        Drone.droneSpawned += Drone_droneSpawned;
        CheckPoint.checkPointCrossed += CheckPoint_checkPointCrossed;
        GameManager.gameFinished += GameManager_gameFinished;
        Pickup.onPickup += Pickup_onPickup;
        UIHighscoreContinueMenu.isContinueResult += UIHighscoreContinueMenu_isContinueResult;
        GameManager.pauseGame += GameManager_pauseGame;
        GameManager.resumeGame += GameManager_resumeGame;
        UIMainGame.giveControlToUser += UIMainGame_giveControlToUser;
        NearMissObjectTrigger.nearMissToObject += NearMissObjectTrigger_nearMissToObject;
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        DroneController.flipComplete -= DroneController_flipComplete;
        Drone.droneDeath -= Drone_droneDeath;
        Drone.droneSpawned -= Drone_droneSpawned;
        CheckPoint.checkPointCrossed -= CheckPoint_checkPointCrossed;
        GameManager.gameFinished -= GameManager_gameFinished;
        Pickup.onPickup -= Pickup_onPickup;
        UIHighscoreContinueMenu.isContinueResult -= UIHighscoreContinueMenu_isContinueResult;
        GameManager.pauseGame -= GameManager_pauseGame;
        GameManager.resumeGame -= GameManager_resumeGame;
        UIMainGame.giveControlToUser -= UIMainGame_giveControlToUser;
        NearMissObjectTrigger.nearMissToObject -= NearMissObjectTrigger_nearMissToObject;
    }

    // ---- Session -----------------------------------------------------------------------------------------

    /// <summary>Arms the scorer for a new session.</summary>
    public void Initialize()
    {
        StopScoreCalc();
        ResetCounters();
        StopAllRoutines();
        ClearRoutineHandles();
        droneScript = GameManager.Instance.LocalPlayerDroneScript;
        scoreCalcCR = StartRoutine(ScoreCalc());
        _speedCR = StartRoutine(SpeedBonusMonitor());
        StartRoutine(SessionClock());
        DecideGameTypeScoring();
        sessionArmed?.Invoke();
    }

    /// <summary>The reset of a new session, and stopping every routine, without starting anything.</summary>
    public void ResetScoreSystem()
    {
        ResetCounters();
        StopAllRoutines();
        ClearRoutineHandles();
    }

    private void ResetCounters()
    {
        bonusActive = false;
        timerValue = 0f;
        _sessionTime = 0d;
        continueCount = 0;
        RTM_IsGameEnded = false;
        isRTMGameStarted = false;
        sessionDroneCrashCount = 0;
        sessionFlipCount = 0;
        sessionNearMissCount = 0;
        isResultShown = false;
        totalGoldCollected = totalStarsCollected = totalCashCollected = 0;
        currScore = 1f;
        currScoreFinal = 1f;
        speedBonusMultiplier = 1f;
        // A combo running when the last session ended must not carry into this one.
        currFlipCombo = 0;
        nearMissValid = true;
    }

    private void ClearRoutineHandles()
    {
        scoreCalcCR = default;
        flipComboCR = default;
        _timerCR = _progressCR = _speedCR = default;
        _raceClockCR = _hurryUpP1CR = _waitForP2CR = _noOpponentCR = default;
    }

    public void StopScoreCalc()
    {
        if (scoreCalcCR.IsRunning) StopRoutine(scoreCalcCR);
        scoreCalcCR = default;
    }

    /// <summary>The player left a running session for the menu: everything stops, no outcome is processed.</summary>
    public void EndCurrentSession()
    {
        EndRTMSession();
        StopAllRoutines();
        ClearRoutineHandles();
        RTM_IsGameEnded = true;
        isRTMGameStarted = false;
    }

    private void DecideGameTypeScoring()
    {
        var level = CurrentGame.currentLevelData;
        if (CurrentGame.isRTMGame)
        {
            // A race against another player: its clock counts up from the start instead of a level's count-down.
            DecideRTMScoring();
            return;
        }
        switch (CurrentKind)
        {
            case GameType.Checkpoint:
                _timerCR = StartRoutine(SessionTimer());
                break;
            case GameType.StarCollectRun:
                objCurrVal = 0f;
                objTargetVal = level?._starsToCollect ?? 0;
                _timerCR = StartRoutine(SessionTimer());
                break;
            case GameType.LimitedCrashRun:
                objCurrVal = 0f;
                objTargetVal = level?._maxRespawns ?? 0;
                _timerCR = StartRoutine(SessionTimer());
                break;
        }
        _progressCR = StartRoutine(ObjectiveProgressText());
    }

    /// <summary>The score rate's divisor, never 0 or below.</summary>
    public float ScoreDivisor => scoreRefineParam > 0f ? scoreRefineParam : DefaultScoreRefineParam;

    /// <summary>The score gained in one frame: speed / divisor × speed multiplier × frame time.</summary>
    public static float ScoreStep(float speed, float divisor, float multiplier, float dt)
        => speed / (divisor > 0f ? divisor : DefaultScoreRefineParam) * multiplier * dt;

    /// <summary>The forward speed of the local drone; a drone that has died scores nothing.</summary>
    private float DroneSpeed => droneScript != null && droneScript.IsAlive && droneScript.GameObject.ActiveInHierarchy ? droneScript.GetSpeed() : 0f;

    private IEnumerator ScoreCalc()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (GameEnded)
            {
                scoreCalcCR = default;
                yield break;
            }
            currScore += ScoreStep(DroneSpeed, ScoreDivisor, speedBonusMultiplier, Time.DeltaTime);
            currScoreFinal = MathF.Truncate(currScore);
            ShowScore();
        }
    }

    private void ShowScore() => scoreText?.SetNumber((int)currScoreFinal);

    private IEnumerator SessionClock()
    {
        while (true)
        {
            yield return null;
            if (GameEnded) yield break;
            _sessionTime += Time.DeltaTime;
        }
    }

    private IEnumerator SessionTimer()
    {
        timerValue = CurrentGame.currentLevelData?._initialTimeGiven ?? 0f;
        while (true)
        {
            if (GameEnded) yield break;
            yield return null;
            if (GameEnded) yield break;
            timerValue -= Time.DeltaTime;
            if (timerValue <= 0f)
            {
                timerValue = 0f;
                missionFailed?.Invoke();
                yield break;
            }
        }
    }

    private IEnumerator ObjectiveProgressText()
    {
        while (true)
        {
            yield return ProgressWait;
            if (GameEnded) yield break;
            var kind = CurrentKind;
            if (kind == GameType.StarCollectRun || kind == GameType.LimitedCrashRun) ShowObjectiveProgress();
        }
    }

    /// <summary>The banner: the objective text, then "- current/target".</summary>
    private void ShowObjectiveProgress()
        => objectiveProgressText?.SetFormat($"{CurrentGame.currLevelObjText}- {(int)objCurrVal:D}/{(int)objTargetVal:D}");

    // ---- Events of the session ---------------------------------------------------------------------------

    public void Pickup_onPickup(PickupType ptype, int amt, GameObject? obj)
    {
        if (GameEnded) return;
        switch (ptype)
        {
            case PickupType.Cash:
                totalCashCollected += amt;
                break;
            case PickupType.Gold:
                totalGoldCollected += amt;
                break;
            case PickupType.Star:
                totalStarsCollected += amt;
                objCurrVal = totalStarsCollected;
                if (objTargetVal <= totalStarsCollected) GameManager.Instance.GameFinished();
                break;
        }
    }

    public void CheckPoint_checkPointCrossed(float addTime, CheckPoint.CheckPointType type)
    {
        if (type == CheckPoint.CheckPointType.Normal) timerValue += addTime;
    }

    public void Drone_droneDeath()
    {
        if (GameEnded) return;
        nearMissValid = false;
        sessionDroneCrashCount++;
        if (CurrentKind != GameType.LimitedCrashRun) return;
        objCurrVal = sessionDroneCrashCount;
        if (objTargetVal < sessionDroneCrashCount) missionFailed?.Invoke();
    }

    /// <summary>A drone was spawned: near misses count again, and a player drone (a respawn may bring another pooled copy) is the one scored.</summary>
    public void Drone_droneSpawned(Drone drscript, Drone.DroneMode drmode, bool isRespawn)
    {
        nearMissValid = true;
        if (drmode == Drone.DroneMode.Normal) droneScript = drscript;
    }

    /// <summary>The local drone died in an endless run: offer a continue (1, 3, then 5 gold), or end the run.</summary>
    public void HighscoreModeDroneCrash()
    {
        if (continueCount < maxContinues)
        {
            var item = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_HighscoreContinueMenu");
            var menu = item?.GetComponent<IHighscoreContinueMenu>();
            if (menu != null)
            {
                menu.Inititalize(ContinuePrice(continueCount), continueCount == 0);
                return;
            }
            // No continue menu to offer: the run ends here rather than waiting for an answer that never comes.
            if (item != null) ObjectPool.Instance.ReturnItemToPool(item, null);
        }
        GameManager.Instance.GameFinished();
    }

    /// <summary>The gold price of a continue after <paramref name="continuesUsed"/> continues: 1, 3, 5.</summary>
    public static int ContinuePrice(int continuesUsed) => 2 * continuesUsed + 1;

    public void UIHighscoreContinueMenu_isContinueResult(bool isContinue)
    {
        if (isContinue)
        {
            continueCount++;
            GameManager.Instance.RespawnDrone();
        }
        else
        {
            GameManager.Instance.GameFinished();
        }
    }

    // ---- Outcome -----------------------------------------------------------------------------------------

    public void GameManager_gameFinished() => ShowGameResult();

    /// <summary>Decides the session's outcome, once, whatever raised it first.</summary>
    public void ShowGameResult()
    {
        if (isResultShown) return;
        isResultShown = true;
        var manager = GameManager.Instance;
        if (!manager.isGameEnded) manager.GameFinished();
        GameSessionEnded?.Invoke();
        if (CurrentGame.isRTMGame)
        {
            ProcessRTMOutcome();
            return;
        }

        var kind = CurrentKind;
        bool timeUp = false, success;
        string heading;
        if (kind == GameType.Highscore)
        {
            success = true;
            int score = (int)currScoreFinal;
            GameStatistics.Instance.LogMaxStat(GameStatistics.HIGHSCORE, score);
            heading = "<color=white>" + VOK_ZB_Strings.SCORE + "</color>\n" + score.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            heading = GetProcessedHeading(kind);
            if (timerValue <= 0f)
            {
                timeUp = true;
                success = false;
            }
            else
            {
                success = kind switch
                {
                    GameType.StarCollectRun => totalStarsCollected >= objTargetVal,
                    GameType.LimitedCrashRun => sessionDroneCrashCount <= objTargetVal,
                    _ => true,
                };
            }
        }
        LastOutcome = new SessionOutcome(kind, success, timeUp, heading, (int)currScoreFinal);
        HandOverResult(LastOutcome.Value);
    }

    /// <summary>What the last decided session came to.</summary>
    public readonly record struct SessionOutcome(GameType Kind, bool Success, bool TimeUp, string Heading, int Score)
    {
        public string Word => TimeUp ? "time up" : Success ? "success" : "failed";

        /// <summary>One line for the log: "success (Highscore), score 1234" or "time up (Checkpoint), Reach the finish line in time".</summary>
        public override string ToString()
            => Word + " (" + Kind + "), " + (Kind == GameType.Highscore ? "score " + Score.ToString(CultureInfo.InvariantCulture) : Heading.Trim());
    }

    public SessionOutcome? LastOutcome { get; private set; }

    /// <summary>
    /// Where the outcome goes on: it is logged, the bonus objective is read (before the rewards record it), the
    /// rewards are paid and saved, and the results screen opens.
    /// </summary>
    private void HandOverResult(SessionOutcome outcome)
    {
        Log.Info(OutcomeLogPrefix + outcome);
        outcomeDecided?.Invoke(outcome);
        var bonus = GetBonusResult(outcome.Success);
        var rewards = ProcessCompletionAndRewardsForSession(outcome.Success);
        ShowResultUI(outcome.Success, bonus, outcome.TimeUp, outcome.Heading, rewards, outcome.Kind, false);
    }

    private IEnumerator GoHomeSoon()
    {
        yield return HomeWait;
        GameManager.Instance.EndGameSessionAndReturnToHome();
    }

    /// <summary>The heading of a timed session: the objective with its progress where it has one.</summary>
    public string GetProcessedHeading(GameType kind) => kind switch
    {
        GameType.Checkpoint => VOK_ZB_Strings.CHECKPOINT_OBJECTIVE_TEXT,
        GameType.StarCollectRun => ObjectiveHeading(StarObjective, objTargetVal, objCurrVal),
        GameType.LimitedCrashRun => ObjectiveHeading(CrashObjective, objTargetVal, objCurrVal),
        _ => "",
    };

    private static string ObjectiveHeading(CompositeFormat format, float target, float current)
    {
        string t = target.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, format, t) + " - " + current.ToString(CultureInfo.InvariantCulture) + "/" + t;
    }

    private static readonly CompositeFormat StarObjective = CompositeFormat.Parse(VOK_ZB_Strings.STAR_COLLECT_RUN_OBJECTIVE_TEXT);
    private static readonly CompositeFormat CrashObjective = CompositeFormat.Parse(VOK_ZB_Strings.LIMITED_RESPAWN_RUN_OBJECTIVE_TEXT);

    /// <summary>The objective a session of this kind shows: "Collect 5 Stars ", "Dont crash more than 2 times "; none for endless runs.</summary>
    public static string ObjectiveTextFor(GameType kind, LevelMap? level) => kind switch
    {
        GameType.Checkpoint => VOK_ZB_Strings.CHECKPOINT_OBJECTIVE_TEXT,
        GameType.StarCollectRun => string.Format(CultureInfo.InvariantCulture, StarObjective, level?._starsToCollect ?? 0),
        GameType.LimitedCrashRun => string.Format(CultureInfo.InvariantCulture, CrashObjective, level?._maxRespawns ?? 0),
        _ => "",
    };
}
