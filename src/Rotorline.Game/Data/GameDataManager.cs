using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game;

public delegate void GameDataManagerEvent();

/// <summary>
/// Owns the player's progress (everything but item balances): keeps it as records, writes it as one BSON
/// document to the save file, reads it back at boot and merges it into records built fresh from the current
/// catalogues, so that drones or levels added since the save appear in their default state. Its concerns sit
/// in partial files beside this one (fresh records, load, save, drones, levels, statistics, battery, profile,
/// balances).
/// </summary>
public sealed partial class GameDataManager : VOK_ZB_Singleton<GameDataManager>, IInitCallBack
{
    public const string SaveFileName = "/ZBData.ZBS";

    public const string SaveNotFoundWarning = "******* SAVE FILE NOT FOUND, SAVING A NEW FILE***********";
    public const string LoadErrorMessage = "Error loading save file! Overwriting new one...";

    /// <summary>Raised after the progress was replaced as a whole (statistics and achievements reload from here).</summary>
    public static event GameDataManagerEvent? gameSaveUpdated;

    /// <summary>Raised after every save, also one the disk refused (the progress in memory moved on either way).</summary>
    public static event Action? gameSaved;

    public static event Action<DroneCustomizationData>? droneCustomizeDataUpdated;

    private string? lastCompleteStageID = "none";
    private string sessionLastCompletedStageID = "none";
    private string? currentSelectedDroneID = "none";
    private Dictionary<string, GDM_DroneData> dronesDataDict = new(StringComparer.Ordinal);
    private Dictionary<string, CareerLevelData> careerLevelsDataDict = new(StringComparer.Ordinal);
    private Dictionary<WeatherType, EndlessModeData> endlessModeDataDict = new();
    private Dictionary<string, GameStat> gameStats = new(StringComparer.Ordinal);
    private Dictionary<string, VOK_Achievement> gameAchievements = new(StringComparer.Ordinal);
    private List<CurrencyData> currencyDataList = new();
    private List<VirtualItemsData> virtualItemsDataList = new();
    private GameControlType _userControlType;
    private BatteryData _batteryData = new();
    private RTMProfileData rtmProfileData = new();
    private MysteryBoxData mysteryBoxData = new();
    private bool isBusyWaitingForAutoSave;
    private bool isBusySaving;
    private RoutineHandle autoSaveRoutine;
    private List<string> _rewardNotificationIDList = new();
    private Dictionary<string, VOK_ZB_Objective> gameObjectives = new(StringComparer.Ordinal);

    // Set when the file was missing or unreadable at load: the next save starts from fresh records. Tied to
    // the load rather than to the file's absence, so that a file removed while the game runs (or a first
    // write that failed) never wipes the progress held in memory.
    private bool _freshStartPending;

    // Reused between writes: a save is built in memory, then written atomically.
    private readonly MemoryStream _buffer = new(16 * 1024);

    // Balances the save file on disk carries for the item file (a payment cut off between the two writes),
    // and the ones the loaded file carried, until the item storage takes them at its start.
    private bool _fileCarriesBalances;
    private List<CurrencyData>? _loadedUnwrittenBalances;

    public string SessionLastCompletedStageID => sessionLastCompletedStageID;

    public bool IsBusyWaitingForAutoSave => isBusyWaitingForAutoSave;

    public bool IsBusySaving => isBusySaving;

    public static string SaveFilePath => Application.PersistentDataPath + SaveFileName;

    // ---- Boot ----

    public void Init(Action callBack)
    {
        try
        {
            InitDataManager();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or MongoDB.Bson.BsonException)
        {
            // The game goes on with the records in memory; the next save tries the file again.
            Log.Error($"The save file could not be written at start-up: {ex.Message}");
        }
        InitComplete();
        callBack();
    }

    private void InitComplete() => UISplashScreen.UnRegisterSingleton(GameObject);

    protected override void OnEnable() => VirtualStorage.onItemFileCaughtUp += VirtualStorage_onItemFileCaughtUp;

    protected override void OnDisable() => VirtualStorage.onItemFileCaughtUp -= VirtualStorage_onItemFileCaughtUp;

    public void InitDataManager()
    {
        dronesDataDict = new Dictionary<string, GDM_DroneData>(StringComparer.Ordinal);
        careerLevelsDataDict = new Dictionary<string, CareerLevelData>(StringComparer.Ordinal);
        endlessModeDataDict = new Dictionary<WeatherType, EndlessModeData>();
        gameStats = new Dictionary<string, GameStat>(StringComparer.Ordinal);
        gameAchievements = new Dictionary<string, VOK_Achievement>(StringComparer.Ordinal);
        currencyDataList = new List<CurrencyData>();
        virtualItemsDataList = new List<VirtualItemsData>();
        _batteryData = new BatteryData();
        rtmProfileData = new RTMProfileData();
        gameObjectives = new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal);

        RunAllBuilders();
        // A missing file is reported and written fresh by Load.
        Load();

        var drones = DronesDataManager.Instance;
        string? selected = drones.DoesDroneExist(currentSelectedDroneID) ? currentSelectedDroneID : drones.GetDefaultDroneID();
        CurrentGame.currSelectedDrone = selected;
        CurrentGame.currViewingDrone = selected;
    }
}
