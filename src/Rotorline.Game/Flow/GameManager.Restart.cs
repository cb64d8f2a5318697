using System.Globalization;
using Rotorline.Engine;

namespace Rotorline.Game;

// Racing the same run again from its grid: the pause menu's Restart and the restart key both come here.
public sealed partial class GameManager
{
    /// <summary>How long a restarted session settles under its cover before the count-down (a fresh start waits a second).</summary>
    public const float RestartSettleSeconds = 0.5f;

    /// <summary>The log line a restarted run writes once it is on its grid, with the seconds since the restart was asked for.</summary>
    public const string RestartReadyLogPrefix = "Restart: on the grid after ";

    private readonly WaitForSeconds _restartSettle = new(RestartSettleSeconds);
    private float _restartAskedAt = -1f;

    /// <summary>
    /// Whether the run can be raced again: a career level or an endless run (a versus race cannot: the other
    /// player races the same course), with no scene change already on its way.
    /// </summary>
    public bool CanRestartSession
        => CurrentGame.currentLevelData != null && !CurrentGame.isRTMGame && !LevelLoader.Instance.IsLoading;

    /// <summary>
    /// Races the current level or endless run again from its grid, for a battery charge: the pause menu's and the
    /// results screen's Restart, and the restart key. With no charge left the battery screen opens instead (a run
    /// still flying is paused with its menu first, so that nothing goes on behind the screen), and false is returned. The session being left stops at once: its clock cannot
    /// run out under the cover and end the next one.
    /// </summary>
    public bool RestartSession()
    {
        if (!CanRestartSession) return false;
        if (GetCurrentBatteryCount() <= 0 && !gameEnded) PauseGameWithMenu();
        if (!DoesUserHaveEnoughBattery()) return false;
        ConsumeOneGamesWorthBattery();
        _restartAskedAt = Time.RealtimeSinceStartup;
        ScoringSystem.Instance.EndCurrentSession();
        LevelLoader.Instance.RestartMainLevel();
        return true;
    }

    /// <summary>Tells the log how long a restart took to reach the grid, once.</summary>
    private void NoteRestartReady()
    {
        if (_restartAskedAt < 0f) return;
        float seconds = Time.RealtimeSinceStartup - _restartAskedAt;
        _restartAskedAt = -1f;
        Log.Info(RestartReadyLogPrefix + seconds.ToString("F2", CultureInfo.InvariantCulture) + " s");
    }
}
