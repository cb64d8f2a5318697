using System.Collections;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

// The session: placing the player's drone, the start, deciding after a crash, respawning, finishing and going home.
public sealed partial class GameManager
{
    /// <summary>Fetches the selected drone from the pool and sets it up as the local player.</summary>
    public void InitPlayer(Vector3 pos)
    {
        var drone = FetchSelectedDrone();
        if (drone == null) return;
        drone.Transform.Position = pos;
        _localPlayer = drone;
        _localPlayerDroneScript = drone.GetComponent<Drone>();
        _localPlayerDroneScript?.Initialize(Drone.DroneMode.Normal, pos, false, 0);
    }

    private static GameObject? FetchSelectedDrone()
    {
        var id = DronesDataManager.Instance.GetCurrentSelectedDrone();
        return id == null ? null : ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Player, id);
    }

    private IEnumerator SessionStart()
    {
        LevelLoader.RegisterLoadingObject(GameObject);
        // A restart settles quicker: the blocks and drones it needs are back in the pool, ready.
        yield return LevelLoader.Instance.IsRestart ? _restartSettle : _oneSecond;
        ScoringSystem.Instance.Initialize();
        LevelLoader.UnregisterLoadingObject(GameObject);
        NoteRestartReady();
        // The objective of a career level is told once the loading cover has gone.
        if (ScoringSystem.CurrentKind != GameType.Highscore && !CurrentGame.isRTMGame)
            Tweens.Value(0f, 1f, 0.8f, static _ => { }).SetTarget(GameObject).OnComplete(ShowObjectivePopUp);
        onMainLevelLoadedAndReady?.Invoke();
    }

    private static void ShowObjectivePopUp()
        => UISystem.Instance.ShowGenericUINotification(CurrentGame.currLevelObjText, UISystem.NotificationLocation.Bottom);

    /// <summary>A drone died: the decision waits out the frame and a short random delay, so that several reports make one.</summary>
    public void Drone_droneDeath()
    {
        if (_localPlayer != null) _droneDeathPos = _localPlayer.Transform.LocalPosition;
        DeathDecision.Report(this);
    }

    int IDeathReports.PendingDeathReports
    {
        get => droneDeathTriggers;
        set => droneDeathTriggers = value;
    }

    /// <summary>Decides once on the crash reports of the window.</summary>
    void IDeathReports.DecideDeath()
    {
        // The end of a session kills the drone too: that death is not a crash to decide on (no continue
        // offer over the outcome, no respawn).
        if (gameEnded) return;
        // A versus match called off stops the drone for good: no respawn under its pop-up.
        if (CurrentGame.isRTMGame && ScoringSystem.Instance.RTM_IsGameEnded) return;
        var kind = CurrentGame.currentLevelData?._gameType ?? GameType.Highscore;
        if (kind == GameType.Highscore) ScoringSystem.Instance.HighscoreModeDroneCrash();
        else StartRoutine(Respawn());
    }

    /// <summary>Respawns the player's drone after a taken continue.</summary>
    public void RespawnDrone() => StartRoutine(Respawn());

    private IEnumerator Respawn()
    {
        if (gameEnded) yield break;
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_DroneRespawnPanel");
        yield return _oneSecond;
        var drone = FetchSelectedDrone();
        if (drone == null) yield break;
        var pos = GetRespawnPosition();
        drone.Transform.Position = pos;
        _localPlayer = drone;
        _localPlayerDroneScript = drone.GetComponent<Drone>();
        _localPlayerDroneScript?.Initialize(Drone.DroneMode.Normal, pos, true, 0);
    }

    /// <summary>Where the drone comes back: the death's z, its y held between 30 and 180, and the respawn x.</summary>
    public Vector3 GetRespawnPosition()
        => new(RespawnXPos, Math.Clamp(_droneDeathPos.Y, 30f, 180f), _droneDeathPos.Z);

    /// <summary>Ends the session once: a second finish in the same session (the timer and the finish gate in one frame) changes nothing.</summary>
    public void GameFinished()
    {
        if (gameEnded) return;
        gameEnded = true;
        gameFinished?.Invoke();
        GameLinks.Analytics.ProgressionEvent(ProgressionStatus.Complete, "game", CurrentGame.currentLevelData?._levelName ?? "default");
    }

    public void EndGameSessionAndReturnToHome()
    {
        ScoringSystem.Instance.EndCurrentSession();
        LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);
    }

    /// <summary>The timer ran out or the crash allowance was exceeded.</summary>
    private void ScoringSystem_missionFailed() => GameFinished();
}
