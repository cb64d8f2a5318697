using System.Numerics;
using Rotorline.Engine;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// Runs a play session's life in the main game scene — placing the drone and the bots, starting the scoring,
/// pausing and resuming, deciding after a crash, finishing, going home and quitting — and holds the shared
/// session constants and look-ups. Its concerns sit in partial files beside this one (session, pause, quit,
/// menus, battery, mystery box, rewards, rating).
/// </summary>
public sealed partial class GameManager : VOK_ZB_Singleton<GameManager>, IInitCallBack, IDeathReports
{
    public const float droneStartZPos = -300f;
    public const int maxBatteryCount = 10;
    public const int batteryAmtToConsumeForEveryRace = 1;
    public const string cashIconID = "DollarCoin";
    public const string goldIconID = "GoldCoin";
    public const float fogModeBonusCashMultiplier = 0.15f;
    public const float nightModeBonusCashMultiplier = 0.3f;
    public const int mysteryBoxDuration = 14400;
    public const int rateOurGameDuration = 1200;
    public const float resumeCounterTime = 1.5f;
    public const int mysteryBoxCashProbability = 75;
    public const int mysteryBoxGoldProbability = 25;
    public const int maxRaceBots = 6;

    public static event Action<GameType>? startEnvironmentGen;
    public static event Action? pauseGame;
    public static event Action? resumeGame;
    public static event Action<float>? showResumeCounter;
    public static event Action? gameFinished;
    public static event Action<int>? giveBatteryCharges;
    public static event Action<int>? consumeBatteryCharges;
    public static event Action? readyToStart321GOCounter;
    public static event Action? onMainLevelLoadedAndReady;
    public static event Action? onApplicationQuit;
    public static event Action<GameControlType>? onControlChanged;

    public static readonly Vector3 NormalPlayerPos = new(0f, 100f, droneStartZPos);

    /// <summary>Layers of the environment's colliders, for the ray casts that look for the ground and obstacles.</summary>
    public LayerMask envMask = GameLayers.EnvironmentMask;

    /// <summary>Maps a normalised speed (0 at 40, 1 at 300 sideways / 250 vertically) to a steering multiplier; see docs/flight.md.</summary>
    public AnimationCurve droneHandlingCurve = new(new Keyframe(0f, 0.35f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 1f));

    /// <summary>Music of the menus and of the sessions, played shuffled and looping.</summary>
    public List<AudioClip> menuMusicPlaylist = new();
    public List<AudioClip> mainLevelPlaylist = new();

    public GameControlType ControlType = GameControlType.Joystick;
    public PlayerHandType HandType = PlayerHandType.RightHanded;

    /// <summary>Acceleration curves by class: keys (0,0), (k,0.3), (1,1), flat at each key.</summary>
    public readonly Dictionary<DroneClass, AnimationCurve> droneAccelerationCurves = new();

    /// <summary>x at which the drone respawns; split areas move it while the drone is inside them.</summary>
    public float RespawnXPos;

    public bool takeUserToDronesMenu;

    /// <summary>How far the world has been shifted back this session: a local z plus this is the distance along the course.</summary>
    public float CourseOffsetZ;

    private GameObject? _localPlayer;
    private Drone? _localPlayerDroneScript;
    private Vector3 _droneDeathPos;
    private bool gameEnded;
    private bool _listening;
    private int droneDeathTriggers;
    private GameObject? mainMenu;
    private GameObject? batteryDetailsMenu;
    private GameObject? _mysteryBoxMenu;
    private readonly List<GameObject> appQuitListeners = new();
    private readonly WaitForSeconds _oneSecond = new(1f);

    public GameObject? LocalPlayer => _localPlayer;
    public Drone? LocalPlayerDroneScript => _localPlayerDroneScript;
    public bool isGameEnded => gameEnded;
    public Vector3 DroneDeathPosition => _droneDeathPos;

    /// <summary>Death reports not yet decided.</summary>
    public int PendingDeathReports => droneDeathTriggers;

    protected override void Awake()
    {
        base.Awake();
        droneAccelerationCurves[DroneClass.C] = AccelerationCurve(0.1f);
        droneAccelerationCurves[DroneClass.B] = AccelerationCurve(0.125f);
        droneAccelerationCurves[DroneClass.A] = AccelerationCurve(0.175f);
        droneAccelerationCurves[DroneClass.S] = AccelerationCurve(0.225f);
    }

    private static AnimationCurve AccelerationCurve(float k)
        => new(new Keyframe(0f, 0f), new Keyframe(k, 0.3f), new Keyframe(1f, 1f));

    public void Init(Action callBack)
    {
        Application.TargetFrameRate = 60;
        Prefs.SetInt("BootCount", Prefs.GetInt("BootCount", 0) + 1);
        HandType = GameSettings.RightHanded.Read() ? PlayerHandType.RightHanded : PlayerHandType.LeftHanded;
        ControlBindings.Load();
        GameLinks.Analytics.Start();
        if (DroneAutopilot.On && GetComponent<DroneAutopilot>() == null) GameObject.AddComponent<DroneAutopilot>();
        Listen(true);
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy() => Listen(false);

    /// <summary>Subscribes the session manager's handlers once (from <c>Init</c>), and removes every one of them when it goes.</summary>
    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            onMainLevelLoadedAndReady += GameManager_onMainLevelLoadedAndReady;
            GameDataManager.gameSaved += GameDataManager_gameSaved;
            LevelLoader.beforeLevelLoad += LevelLoader_beforeLevelLoad;
            CheckPoint.checkPointCrossed += CheckPoint_checkPointCrossed;
            EnvironmentGenerator.onOriginReset += EnvironmentGenerator_onOriginReset;
            Scenes.SceneLoaded += OnSceneLoaded;
            Drone.droneDeath += Drone_droneDeath;
            ScoringSystem.missionFailed += ScoringSystem_missionFailed;
        }
        else
        {
            onMainLevelLoadedAndReady -= GameManager_onMainLevelLoadedAndReady;
            GameDataManager.gameSaved -= GameDataManager_gameSaved;
            LevelLoader.beforeLevelLoad -= LevelLoader_beforeLevelLoad;
            CheckPoint.checkPointCrossed -= CheckPoint_checkPointCrossed;
            EnvironmentGenerator.onOriginReset -= EnvironmentGenerator_onOriginReset;
            Scenes.SceneLoaded -= OnSceneLoaded;
            Drone.droneDeath -= Drone_droneDeath;
            ScoringSystem.missionFailed -= ScoringSystem_missionFailed;
        }
    }

    // ---- Event handlers ----------------------------------------------------------------------------------

    // A race against another player waits for both games before its count-down (the match manager starts it).
    private void GameManager_onMainLevelLoadedAndReady()
    {
        if (CurrentGame.isRTMGame) RTMMatchManager.Instance.LocalPlayerReady();
        else readyToStart321GOCounter?.Invoke();
    }

    /// <summary>Both games of a versus race are in: the count-down runs.</summary>
    public void StartCountdown() => readyToStart321GOCounter?.Invoke();

    private void CheckPoint_checkPointCrossed(float addTime, CheckPoint.CheckPointType type)
    {
        if (type != CheckPoint.CheckPointType.Finish) return;
        // In a versus race the finish stops the local clock; the race ends when both are in (or the hurry-up runs out).
        if (CurrentGame.isRTMGame) RTMMatchManager.Instance.LocalPlayerFinished();
        else GameFinished();
    }

    private void GameDataManager_gameSaved()
    {
        var saved = GameDataManager.Instance.GetUserSelectedControlType();
        if (saved == ControlType) return;
        ControlType = saved;
        onControlChanged?.Invoke(saved);
    }

    /// <summary>The world was shifted back to the origin: a pending respawn happens at the new z.</summary>
    public void EnvironmentGenerator_onOriginReset() => _droneDeathPos.Z = 0f;

    /// <summary>Re-centres the world on the local drone: its z goes to 0 (x and y kept), then the corridor follows.</summary>
    /// <remarks>The bots move by as much as the local drone, so that the race keeps its distances and its order.</remarks>
    public void ResetOrigins()
    {
        if (_localPlayer != null)
        {
            float before = _localPlayer.Transform.Position.Z;
            CourseOffsetZ += before;
            var p = _localPlayer.Transform.LocalPosition;
            _localPlayer.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
            BotManager.Instance.MoveBotsAlongZ(_localPlayer.Transform.Position.Z - before);
        }
        EnvironmentGenerator.Instance.ResetOriginOfActive();
    }

    private void LevelLoader_beforeLevelLoad(string levelName)
    {
        if (levelName == nameof(GameLevels.MainMenu) && Scenes.ActiveSceneName == nameof(GameLevels.SplashScreen)) InitMysteryBoxData();
    }

    private void OnSceneLoaded(string sceneName)
    {
        mainMenu = null;
        batteryDetailsMenu = null;
        _mysteryBoxMenu = null;
        UpdateCareerProgressStat();
        GameDataManager.Instance.Save();

        string active = Scenes.ActiveSceneName;
        if (active == nameof(GameLevels.MainLevel))
        {
            Application.KeepScreenOn = true;
            var audio = AudioManager.Instance;
            audio.StopMusic(() => audio.PlayPlayList(mainLevelPlaylist, 0.5f, true, true));
            droneDeathTriggers = 0;
            gameEnded = false;
            _droneDeathPos = Vector3.Zero;
            RespawnXPos = 0f;
            CourseOffsetZ = 0f;
            // A versus race is the two players alone, side by side on the start line.
            bool versus = CurrentGame.isRTMGame;
            InitPlayer(versus ? NormalPlayerPos + RTMMatchManager.Instance.LocalStartOffset : NormalPlayerPos);
            BotManager.Instance.InitializeBotDrones(versus ? 0 : maxRaceBots);
            if (_localPlayerDroneScript != null) _localPlayerDroneScript.RaceRank = versus ? 2 : maxRaceBots + 1;
            StartRoutine(SessionStart());
            startEnvironmentGen?.Invoke(CurrentGame.currentLevelData?._gameType ?? GameType.Highscore);
            SendSessionStartAnalytics();
        }
        else if (active == nameof(GameLevels.CareerLevelsMap))
        {
            PlayMenuMusicIfQuiet();
        }
        else if (active == nameof(GameLevels.MainMenu))
        {
            PlayMenuMusicIfQuiet();
            ShowMainMenu();
            CurrentGame.currentLevelData = null;
            CurrentGame.isRTMGame = false;
            ProcessRateOurGameUX();
        }
    }

    private void PlayMenuMusicIfQuiet()
    {
        var audio = AudioManager.Instance;
        if (audio.IsMusicPlaying()) return;
        audio.StopMusic(() => audio.PlayPlayList(menuMusicPlaylist, 0.25f, true, true));
    }

    private static void SendSessionStartAnalytics()
    {
        var level = CurrentGame.currentLevelData;
        var analytics = GameLinks.Analytics;
        var fields = new List<KeyValuePair<string, object>>();
        string name;
        if (level == null || level._gameType == GameType.Highscore)
        {
            name = "Highscore Mode Play Count";
        }
        else
        {
            name = "Career Level Plays";
            fields.Add(new("Level Name", "Level " + level._levelName));
        }
        fields.Add(new("Player Level", ProgressionManager.Instance.CurrLevel));
        fields.Add(new("Player Current Cash", ResourceManager.Instance.Cash));
        fields.Add(new("Player Current Gold", ResourceManager.Instance.Gold));
        analytics.CustomEvent(name, fields);
        analytics.ProgressionEvent(ProgressionStatus.Start, "game", level?._levelName ?? "default");
    }
}
