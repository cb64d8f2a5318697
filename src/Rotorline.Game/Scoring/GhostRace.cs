using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The personal best of each career level and the race against it. Every career run is recorded on the session
/// clock (<see cref="RunTrace"/>: ten samples a second of where the drone was and how it was turned, the clock at
/// each checkpoint gate and each crash). A finished run quicker than the level's best becomes the best: it is
/// written at once, atomically, to "&lt;level id&gt;.ghost" beside the save file. Later runs of the level fly
/// with it as a see-through drone (<see cref="GhostDrone"/>) and hear at each gate how far ahead or behind it
/// they are (<see cref="splitTime"/>). A ghost file that cannot be read is kept aside as a backup with one line in
/// the log, and the level then has no best until the next finished run. An endless run is recorded the same
/// way for the chart of its results, and forgotten with the next run.
/// </summary>
public sealed class GhostRace : VOK_ZB_Singleton<GhostRace>, IInitCallBack
{
    public const string GhostObjectName = "Ghost";

    /// <summary>Seconds of room beyond the level's own time in a new recording (near misses and flips add to the clock).</summary>
    public const float RecordingRoom = 120f;

    /// <summary>A gate was crossed with a best to race: the seconds behind it (negative: ahead).</summary>
    public static event Action<float>? splitTime;

    private readonly RunTrace _run = new(2048);
    private readonly Dictionary<string, RunTrace?> _bests = new(StringComparer.Ordinal);
    private RunTrace? _racing;
    private GhostDrone? _ghost;
    private bool _recording, _hasPrevious, _listening, _endless;
    private RunSample _previous;
    private float _previousClock;

    /// <summary>The last career run, once decided (for its results chart).</summary>
    public RunTrace? LastRun { get; private set; }

    /// <summary>The best the last run raced against (null on a level's first finished run).</summary>
    public RunTrace? LastBest { get; private set; }

    /// <summary>The last run became the level's best.</summary>
    public bool LastRunIsNewBest { get; private set; }

    /// <summary>
    /// The last run was an endless one: recorded for its chart only. Its course is built anew each run, so it has
    /// no best to race and is never kept.
    /// </summary>
    public bool LastRunIsEndless { get; private set; }

    /// <summary>The run being recorded now, if any.</summary>
    public bool IsRecording => _recording;

    /// <summary>The best the run in progress races against.</summary>
    public RunTrace? Racing => _racing;

    /// <summary>The ghost flying in the run in progress.</summary>
    public GhostDrone? Ghost => _ghost != null && !_ghost.IsDestroyed ? _ghost : null;

    public void Init(Action callBack)
    {
        Listen(true);
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            ScoringSystem.sessionArmed += ScoringSystem_sessionArmed;
            ScoringSystem.outcomeDecided += ScoringSystem_outcomeDecided;
            CheckPoint.checkPointCrossed += CheckPoint_checkPointCrossed;
            Drone.droneDeath += Drone_droneDeath;
            LevelLoader.beforeLevelLoad += LevelLoader_beforeLevelLoad;
        }
        else
        {
            ScoringSystem.sessionArmed -= ScoringSystem_sessionArmed;
            ScoringSystem.outcomeDecided -= ScoringSystem_outcomeDecided;
            CheckPoint.checkPointCrossed -= CheckPoint_checkPointCrossed;
            Drone.droneDeath -= Drone_droneDeath;
            LevelLoader.beforeLevelLoad -= LevelLoader_beforeLevelLoad;
        }
    }

    /// <summary>The level of the session in progress when it is a career level with a best to keep; null otherwise.</summary>
    private static LevelMap? CareerLevel()
    {
        var level = CurrentGame.currentLevelData;
        if (level == null || level._gameType == GameType.Highscore || CurrentGame.isRTMGame) return null;
        return GhostFile.IsValidId(level._levelID) ? level : null;
    }

    /// <summary>An endless run (not a versus race): recorded for the results chart, never raced or kept.</summary>
    private static bool IsEndless(LevelMap? level)
        => level != null && level._gameType == GameType.Highscore && !CurrentGame.isRTMGame;

    // ---- A run ---------------------------------------------------------------------------------------------

    private void ScoringSystem_sessionArmed()
    {
        _recording = false;
        _hasPrevious = false;
        _racing = null;
        LastRun = LastBest = null;
        LastRunIsNewBest = LastRunIsEndless = false;
        string drone = DronesDataManager.Instance.GetCurrentSelectedDrone() ?? "";
        _endless = IsEndless(CurrentGame.currentLevelData);
        if (_endless)
        {
            // No clock bounds an endless run: room for the longest a trace keeps, made once and reused.
            _run.Begin(CurrentGame.currentLevelData!._levelID, drone, RunTrace.MaxSamples);
            _recording = true;
            Record();
            return;
        }
        var level = CareerLevel();
        if (level == null) return;
        _run.Begin(level._levelID, drone, (int)((LevelTime(level) + RecordingRoom) / RunTrace.SampleInterval) + 2);
        _recording = true;
        _racing = BestOf(level._levelID);
        if (_racing != null) _ghost = GhostDrone.Spawn(_racing, drone);
        Record();
    }

    /// <summary>The clock a level gives: its time and every gate's.</summary>
    private static float LevelTime(LevelMap level)
    {
        float time = level._initialTimeGiven;
        foreach (var block in level._envBlocksList)
            if (block._cpData != null) time += MathF.Max(0f, block._cpData._addTime);
        return MathF.Max(0f, time);
    }

    protected override void LateUpdate()
    {
        if (_recording) Record();
    }

    /// <summary>Takes the samples due by now, each where the drone was at its tenth of a second (between this frame and the last).</summary>
    internal void Record()
    {
        float clock = ScoringSystem.Instance.SessionTime;
        var now = CurrentState();
        if (!_hasPrevious)
        {
            _previous = now;
            _previousClock = clock;
            _hasPrevious = true;
        }
        while (_run.Count * RunTrace.SampleInterval <= clock + 1e-4f && !_run.Overflowed)
        {
            float due = _run.Count * RunTrace.SampleInterval;
            float span = clock - _previousClock;
            float t = span > 1e-6f ? Math.Clamp((due - _previousClock) / span, 0f, 1f) : 1f;
            _run.Add(RunSample.Lerp(_previous, now, t));
        }
        _previous = now;
        _previousClock = clock;
    }

    /// <summary>The local drone now, on the course (its z plus the world's shift since the start).</summary>
    private static RunSample CurrentState()
    {
        var manager = GameManager.Instance;
        var drone = manager.LocalPlayerDroneScript;
        if (drone == null || drone.IsDestroyed || !drone.IsAlive || !drone.GameObject.ActiveInHierarchy)
            return new RunSample(CoursePoint(manager.DroneDeathPosition, manager), Quaternion.Identity, 0f, true);
        var turned = drone.controller != null ? drone.controller.Transform.Rotation : drone.Transform.Rotation;
        return new RunSample(CoursePoint(drone.Transform.Position, manager), turned, drone.GetSpeed(), false);
    }

    private static Vector3 CoursePoint(Vector3 world, GameManager manager) => world with { Z = world.Z + manager.CourseOffsetZ };

    private void CheckPoint_checkPointCrossed(float addTime, CheckPoint.CheckPointType type)
    {
        if (!_recording) return;
        float clock = ScoringSystem.Instance.SessionTime;
        int index = _run.Splits.Length;
        _run.AddSplit(clock);
        if (_racing != null && index < _racing.Splits.Length) splitTime?.Invoke(clock - _racing.Splits[index]);
    }

    private void Drone_droneDeath()
    {
        if (_recording && !GameManager.Instance.isGameEnded) _run.AddCrash(ScoringSystem.Instance.SessionTime);
    }

    private void ScoringSystem_outcomeDecided(ScoringSystem.SessionOutcome outcome)
    {
        if (!_recording) return;
        Record();
        _recording = false;
        _run.Time = ScoringSystem.Instance.SessionTime;
        _run.Finished = outcome.Success;
        LastRun = _run.Copy();
        LastRunIsEndless = _endless;
        if (_endless) return;
        LastBest = _racing;
        LastRunIsNewBest = RunTrace.Beats(_run, _racing);
        if (LastRunIsNewBest) Keep(LastRun);
    }

    private void LevelLoader_beforeLevelLoad(string scene)
    {
        // A run left for the menu or restarted is no run to keep.
        _recording = false;
        _racing = null;
        _ghost = null;
    }

    // ---- The bests on disk -----------------------------------------------------------------------------------

    /// <summary>The best finished run of a level: from memory, or read once from its file.</summary>
    public RunTrace? BestOf(string levelId)
    {
        if (_bests.TryGetValue(levelId, out var known)) return known;
        var best = Read(levelId);
        _bests[levelId] = best;
        return best;
    }

    private static string FolderName => Application.PersistentDataPath;

    private static RunTrace? Read(string levelId)
    {
        string path = GhostFile.PathFor(FolderName, levelId);
        if (!File.Exists(path)) return null;
        try
        {
            return GhostFile.Decode(BoundedFile.ReadAllBytes(path, GhostFile.MaxBytes), levelId);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            string kept = AtomicFile.KeepAside(path);
            string where = kept != path ? "kept as " + kept : "left where it is";
            Log.Warning($"The ghost file {path} cannot be read ({ex.Message}); it was {where}, and the level has no ghost until its next finished run.");
            return null;
        }
    }

    /// <summary>Makes <paramref name="run"/> its level's best, in memory at once and on disk if the disk lets it.</summary>
    private void Keep(RunTrace run)
    {
        _bests[run.LevelId] = run;
        string path = GhostFile.PathFor(FolderName, run.LevelId);
        try
        {
            AtomicFile.WriteAllBytes(path, GhostFile.Encode(run));
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{NewBestLogPrefix}{run.LevelId} in {run.Time:F2} s"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost of the best run of {run.LevelId} could not be written to {path} ({ex.Message}); it is kept until the game closes.");
        }
    }

    /// <summary>Logged when a run becomes its level's best and its ghost is written.</summary>
    public const string NewBestLogPrefix = "New best run of ";
}
