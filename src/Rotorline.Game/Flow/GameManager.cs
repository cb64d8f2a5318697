using System.Collections;
using System.Numerics;
using Rotorline.Engine;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>Cash and experience paid for winning a one-versus-one race in a drone class.</summary>
public readonly record struct RTM_ClassReward(int cash, int xp);

/// <summary>
/// Runs a play session's life in the main game scene — placing the drone and the bots, starting the scoring,
/// pausing and resuming, deciding after a crash, finishing, going home and quitting — and holds the shared
/// session constants and look-ups.
/// </summary>
public sealed class GameManager : VOK_ZB_Singleton<GameManager>, IInitCallBack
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

    public static readonly IReadOnlyDictionary<DroneClass, RTM_ClassReward> RTM_DroneClassRewardsDict = new Dictionary<DroneClass, RTM_ClassReward>
    {
        [DroneClass.C] = new(800, 150),
        [DroneClass.B] = new(1600, 250),
        [DroneClass.A] = new(3000, 350),
        [DroneClass.S] = new(6000, 500),
    };

    public static readonly IReadOnlyDictionary<WeatherType, int> EndlessModeUnlockDict = new Dictionary<WeatherType, int>
    {
        [WeatherType.Sun] = 1,
        [WeatherType.Fog] = 8,
        [WeatherType.Night] = 13,
    };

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

    private GameObject? _localPlayer;
    private Drone? _localPlayerDroneScript;
    private Vector3 _droneDeathPos;
    private bool gameEnded;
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
        HandType = Prefs.GetInt("HandType", 1) == 1 ? PlayerHandType.RightHanded : PlayerHandType.LeftHanded;
        GameHost.Current.Services.Analytics.Start();

        onMainLevelLoadedAndReady += GameManager_onMainLevelLoadedAndReady;
        GameDataManager.gameSaved += GameDataManager_gameSaved;
        LevelLoader.beforeLevelLoad += LevelLoader_beforeLevelLoad;
        CheckPoint.checkPointCrossed += CheckPoint_checkPointCrossed;
        EnvironmentGenerator.onOriginReset += EnvironmentGenerator_onOriginReset;
        Scenes.SceneLoaded += OnSceneLoaded;
        Drone.droneDeath += Drone_droneDeath;

        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        Scenes.SceneLoaded -= OnSceneLoaded;
        Drone.droneDeath -= Drone_droneDeath;
    }

    // ---- Event handlers ----------------------------------------------------------------------------------

    private void GameManager_onMainLevelLoadedAndReady() => readyToStart321GOCounter?.Invoke();

    private void CheckPoint_checkPointCrossed(float addTime, CheckPoint.CheckPointType type)
    {
        if (type == CheckPoint.CheckPointType.Finish) GameFinished();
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
    public void ResetOrigins()
    {
        if (_localPlayer != null)
        {
            var p = _localPlayer.Transform.LocalPosition;
            _localPlayer.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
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
            InitPlayer(NormalPlayerPos);
            BotManager.Instance.InitializeBotDrones(maxRaceBots);
            if (_localPlayerDroneScript != null) _localPlayerDroneScript.RaceRank = maxRaceBots + 1;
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
        var analytics = GameHost.Current.Services.Analytics;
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
        fields.Add(new("Player Current Cash", ResourceManager.Instance.Cash));
        fields.Add(new("Player Current Gold", ResourceManager.Instance.Gold));
        analytics.CustomEvent(name, fields);
        analytics.ProgressionEvent(ProgressionStatus.Start, "game", level?._levelName ?? "default");
    }

    // ---- Session -----------------------------------------------------------------------------------------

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
        yield return _oneSecond;
        LevelLoader.UnregisterLoadingObject(GameObject);
        onMainLevelLoadedAndReady?.Invoke();
    }

    /// <summary>A drone died: the decision waits out the frame and a short random delay, so that several reports make one.</summary>
    public void Drone_droneDeath()
    {
        if (_localPlayer != null) _droneDeathPos = _localPlayer.Transform.LocalPosition;
        droneDeathTriggers++;
        StartRoutine(DeathDecision());
    }

    private IEnumerator DeathDecision()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(GameRandom.Range(0.05f, 0.15f));
        if (droneDeathTriggers <= 0) yield break;
        droneDeathTriggers = 0;
        var kind = CurrentGame.currentLevelData?._gameType ?? GameType.Highscore;
        if (kind != GameType.Highscore) StartRoutine(Respawn());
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

    public void GameFinished()
    {
        gameEnded = true;
        gameFinished?.Invoke();
        GameHost.Current.Services.Analytics.ProgressionEvent(ProgressionStatus.Complete, "game", CurrentGame.currentLevelData?._levelName ?? "default");
    }

    public void PauseGameWithMenu()
    {
        if (Time.TimeScale == 0f) return;
        if (CurrentGame.currentLevelData != null) Time.TimeScale = 0f;
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_PauseMenu");
        pauseGame?.Invoke();
        Application.KeepScreenOn = false;
    }

    public void PauseGameWithoutMenu()
    {
        if (Time.TimeScale == 0f) return;
        if (CurrentGame.currentLevelData != null) Time.TimeScale = 0f;
        pauseGame?.Invoke();
        Application.KeepScreenOn = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Scenes.ActiveSceneName == nameof(GameLevels.MainLevel) && !gameEnded) PauseGameWithMenu();
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        resumeGame?.Invoke();
        Application.KeepScreenOn = true;
    }

    public void ResumeGameWithCounter()
    {
        if (gameEnded)
        {
            ResumeGame();
            return;
        }
        showResumeCounter?.Invoke(resumeCounterTime);
        Tweens.Value(resumeCounterTime, 0f, resumeCounterTime, static _ => { }).SetRealTime().SetTarget(GameObject).OnComplete(ResumeGame);
    }

    public void EndGameSessionAndReturnToHome() => LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);

    // ---- Quitting ----------------------------------------------------------------------------------------

    public void QuitApplication()
    {
        onApplicationQuit?.Invoke();
        StartRoutine(QuitWhenListenersAreDone());
    }

    private IEnumerator QuitWhenListenersAreDone()
    {
        yield return null;
        while (appQuitListeners.Count > 0) yield return null;
        Application.Quit();
    }

    public void RegisterAppQuitListener(GameObject obj)
    {
        if (!appQuitListeners.Contains(obj)) appQuitListeners.Add(obj);
    }

    public void UnregisterAppQuitListener(GameObject obj) => appQuitListeners.Remove(obj);

    // ---- Menus -------------------------------------------------------------------------------------------

    public void ShowMainMenu()
    {
        if (mainMenu == null || !mainMenu.ActiveInHierarchy) mainMenu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MainMenu");
    }

    public void HideMainMenu(Action? returnCallback)
    {
        if (mainMenu == null) return;
        ObjectPool.Instance.ReturnItemToPool(mainMenu, returnCallback);
        mainMenu = null;
    }

    public void OpenObjectivesMenu() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_ObjectivesMenu");

    public void OpenBatteryDetails()
    {
        if (batteryDetailsMenu == null || !batteryDetailsMenu.ActiveInHierarchy)
            batteryDetailsMenu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_BatteryDetails");
    }

    public void CloseBatteryDetailsMenu()
    {
        ObjectPool.Instance.ReturnItemToPool(batteryDetailsMenu, null);
        batteryDetailsMenu = null;
    }

    public void OpenMysteryBoxMenu()
    {
        if (_mysteryBoxMenu == null) _mysteryBoxMenu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MysteryBoxMenu");
    }

    public void CloseMysteryBoxMenu()
    {
        ObjectPool.Instance.ReturnItemToPool(_mysteryBoxMenu, null);
        _mysteryBoxMenu = null;
    }

    // ---- Battery -----------------------------------------------------------------------------------------

    public int GetCurrentBatteryCount() => GameDataManager.Instance.GetBatteryData().currBatteryCount;

    public bool DoesUserHaveEnoughBattery()
    {
        if (GetCurrentBatteryCount() > 0) return true;
        OpenBatteryDetails();
        return false;
    }

    public void ConsumeBatteryCharges(int count)
    {
        GameDataManager.Instance.ConsumeBatteryCharge(count);
        consumeBatteryCharges?.Invoke(count);
        AudioManager.Instance.PlayAudioClip("BatteryConsume", 1f, 1f, false, false, Ease.Linear, 0f);
    }

    public void ConsumeOneGamesWorthBattery() => ConsumeBatteryCharges(batteryAmtToConsumeForEveryRace);

    public void GiveBatteryCharges(int count)
    {
        GameDataManager.Instance.GiveBatteryCharges(count);
        giveBatteryCharges?.Invoke(count);
    }

    // ---- Mystery box -------------------------------------------------------------------------------------

    /// <summary>At the hand-over to the main menu: a box never opened starts its wait now.</summary>
    public void InitMysteryBoxData()
    {
        var data = GameDataManager.Instance;
        var box = data.GetMysteryBoxData();
        box.LastOpenedTimerStamp = box.LastOpenedTimerStamp == DateTime.MinValue
            ? GameHost.Current.Services.Clock.UtcNow
            : box.LastOpenedTimerStamp.ToUniversalTime();
        data.SetMysteryBoxData(box);
        data.Save();
    }

    // ---- Look-ups ----------------------------------------------------------------------------------------

    public RTM_ClassReward GetRTMRewardForDroneClass(DroneClass droneClass) => RTM_DroneClassRewardsDict[droneClass];

    public int GetRTMEntryFeeForDroneClass(DroneClass droneClass) => RTM_DroneClassRewardsDict[droneClass].cash / 2;

    public int GetEndlessModeUnlockLevel(WeatherType weather) => EndlessModeUnlockDict.TryGetValue(weather, out int level) ? level : 1;

    public static string GetIconNameForWeatherType(WeatherType weather) => weather switch
    {
        WeatherType.Fog => "CloudyIcon",
        WeatherType.Night => "NightIcon",
        _ => "SunnyIcon",
    };

    public static string GetSpriteNameForVirtualItemID(string id) => id switch
    {
        "Cash" => "DollarCoin",
        "Gold" => "GoldCoin",
        "XP" => "XPStarWithText",
        _ => id,
    };

    /// <summary>Half a point per completed level and half per completed bonus, as a percentage of all levels.</summary>
    public static float GetCareerCompletionPercentage(IReadOnlyList<string> levelIDs, GameDataManager data)
    {
        if (levelIDs.Count == 0) return 0f;
        float points = 0f;
        foreach (var id in levelIDs)
        {
            if (data.GetCompletionStatusOfLevel(id)) points += 0.5f;
            if (data.GetBonusCompletionStatusOfLevel(id)) points += 0.5f;
        }
        return points / levelIDs.Count * 100f;
    }

    /// <summary>Career completion (truncated) into the career-progress statistic, as a best value.</summary>
    public void UpdateCareerProgressStat()
    {
        var ids = DataLinks.CareerLevels?.GetAllLevelIDS();
        if (ids == null) return;
        DataLinks.Statistics?.LogMaxStat("STAT_CAREER_PROGRESS", (int)GetCareerCompletionPercentage(ids, GameDataManager.Instance));
    }

    // ---- Rate our game -----------------------------------------------------------------------------------

    public void SetRateOurGameResult(RateOurGameResult result, int playTimeStat)
    {
        switch (result)
        {
            case RateOurGameResult.Yes:
                Prefs.SetInt("RateOurGameResult", 1);
                break;
            case RateOurGameResult.Later:
                Prefs.SetInt("RateOurGameResult", 0);
                Prefs.SetInt("LastRateOurGameGamePlayTime", playTimeStat);
                break;
            default:
                Prefs.SetInt("RateOurGameResult", 2);
                break;
        }
    }

    /// <summary>Opens the rating prompt once twenty minutes of play have passed since the player said "later".</summary>
    /// <remarks>The play time is the statistics' "STAT_PLAY_TIME"; the caller passes it until the statistics exist.</remarks>
    public void ProcessRateOurGameUX(int playTimeStat)
    {
        if (ShouldAskToRate(playTimeStat)) ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_RateOurGameMenu");
    }

    /// <summary>Whether to ask for a rating now, given the play-time statistic.</summary>
    public static bool ShouldAskToRate(int playTimeStat)
        => Prefs.GetInt("RateOurGameResult", 0) == 0 && playTimeStat - Prefs.GetInt("LastRateOurGameGamePlayTime", 0) >= rateOurGameDuration;
}
