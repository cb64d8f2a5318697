using System.Collections;
using MongoDB.Bson.IO;
using Rotorline.Engine;
using VOKVirtualStorage;
using LightType = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game;

public delegate void GameDataManagerEvent();

/// <summary>
/// Owns the player's progress (everything but item balances): keeps it as records, writes it as one BSON
/// document to the save file, reads it back at boot and merges it into records built fresh from the current
/// catalogues, so that drones or levels added since the save appear in their default state.
/// </summary>
public sealed class GameDataManager : VOK_ZB_Singleton<GameDataManager>, IInitCallBack
{
    public const string SaveFileName = "/ZBData.ZBS";

    public const string SaveNotFoundWarning = "******* SAVE FILE NOT FOUND, SAVING A NEW FILE***********";
    public const string LoadErrorMessage = "Error loading save file! Overwriting new one...";

    /// <summary>Raised after the progress was replaced as a whole (statistics and achievements reload from here).</summary>
    public static event GameDataManagerEvent? gameSaveUpdated;

    /// <summary>Raised after every completed write.</summary>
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

    // ---- Fresh records ----

    private void RunAllBuilders()
    {
        BuildCareerLevels();
        BuildEndlessModes();
        BuildDrones();
        BuildCurrencies();
        BuildVirtualItems();
        BuildMysteryBox();
    }

    private static List<string>? CatalogueLevelIDs() => DataLinks.CareerLevels?.GetAllLevelIDS();

    private void BuildCareerLevels()
    {
        careerLevelsDataDict.Clear();
        var ids = CatalogueLevelIDs();
        if (ids == null) return;
        foreach (var id in ids)
            careerLevelsDataDict.TryAdd(id, new CareerLevelData { level_id = id });
    }

    private void BuildEndlessModes()
    {
        endlessModeDataDict.Clear();
        endlessModeDataDict.Add(WeatherType.Sun, new EndlessModeData(WeatherType.Sun, true));
        endlessModeDataDict.Add(WeatherType.Fog, new EndlessModeData(WeatherType.Fog, false));
        endlessModeDataDict.Add(WeatherType.Night, new EndlessModeData(WeatherType.Night, false));
    }

    private void BuildDrones()
    {
        dronesDataDict.Clear();
        var catalogue = DronesDataManager.Instance;
        foreach (var id in catalogue.GetAllDroneIDS())
        {
            if (dronesDataDict.ContainsKey(id)) continue;
            var d = catalogue.GetDroneDataFor(id);
            if (d == null) continue;
            dronesDataDict.Add(id, FreshDroneRecord(id, catalogue.GetDroneNameForID(id), d));
        }
    }

    private static GDM_DroneData FreshDroneRecord(string id, string? name, DroneData d)
    {
        string lightColor = d._defLightColor == DroneData.DefaultLightColor ? d._defaultPaintColor ?? d._defLightColor : d._defLightColor;
        var lights = new Dictionary<LightType, DroneLightsData>(3)
        {
            [LightType.None] = new DroneLightsData(LightType.None, d._defLightColor, true, true, d._defLightColorType),
            [LightType.Normal] = new DroneLightsData(LightType.None, lightColor, d._defLightType == LightType.Normal, d._defLightType == LightType.Normal, d._defLightColorType),
            [LightType.Strobes] = new DroneLightsData(LightType.None, lightColor, d._defLightType == LightType.Strobes, d._defLightType == LightType.Strobes, d._defLightColorType),
        };
        return new GDM_DroneData
        {
            droneID = id,
            droneName = name,
            isBought = d._isDefDrone,
            isFreeFromLevelReq = false,
            customizationData = new DroneCustomizationData(id, new DronePaintData(d._defaultPaintColor), d._defLightType, lights,
                new DroneNamePlateData(d._defNamePlateText, false)),
        };
    }

    private void BuildCurrencies()
    {
        currencyDataList.Clear();
        currencyDataList.Add(new CurrencyData(VirtualAssets.CASH_ITEM_ID, 0));
        currencyDataList.Add(new CurrencyData(VirtualAssets.XP_ID, 0));
        currencyDataList.Add(new CurrencyData(VirtualAssets.GOLD_ITEM_ID, 0));
    }

    private void BuildVirtualItems() => virtualItemsDataList.Clear();

    private void BuildMysteryBox() => mysteryBoxData = new MysteryBoxData { LastOpenedTimerStamp = DataLinks.UtcNow() };

    // ---- Reading ----

    public void Load()
    {
        string path = SaveFilePath;
        if (!File.Exists(path))
        {
            Log.Warning(SaveNotFoundWarning);
            _freshStartPending = true;
            Save();
            return;
        }
        try
        {
            var read = SaveFileCodec.Read(File.ReadAllBytes(path));
            Merge(read);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(LoadErrorMessage + ex.Message);
            // The unreadable file is kept beside, never deleted: it may still be mended by hand.
            string kept = AtomicFile.KeepAside(path);
            if (kept != path) Log.Warning("The unreadable save file was kept as " + kept);
            else
            {
                Log.Warning("The unreadable save file could not be moved aside and is replaced.");
                TryDelete(path);
            }
            currentSelectedDroneID = "";
            lastCompleteStageID = "none";
            rtmProfileData = new RTMProfileData();
            _rewardNotificationIDList = new List<string>();
            _freshStartPending = true;
            Save();
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {path} could not be removed: {ex.Message}");
        }
    }

    /// <summary>Merges a read save into the fresh records; what the catalogues no longer have is dropped.</summary>
    private void Merge(SaveData s)
    {
        currentSelectedDroneID = s.CurrentSelectedDroneID;
        lastCompleteStageID = s.LastCompletedStageID;
        _userControlType = s.userSelectedControlType;

        rtmProfileData = s.rtmProfileData ?? new RTMProfileData();
        gameObjectives = s.GameObjectives ?? new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal);
        if (s.mysteryBoxData != null) mysteryBoxData = s.mysteryBoxData;
        else BuildMysteryBox();
        _batteryData = s.batteryData ?? new BatteryData();

        gameStats = s.GameStats is { Count: > 0 } ? s.GameStats : new Dictionary<string, GameStat>(StringComparer.Ordinal);
        gameAchievements = s.GameAchievements is { Count: > 0 } ? s.GameAchievements : new Dictionary<string, VOK_Achievement>(StringComparer.Ordinal);

        MergeCareerLevels(s.CareerLevelsDataDict);
        MergeEndlessModes(s.EndlessModeDataDict);
        MergeDrones(s.DronesDataDict);
        MergeCurrencies(s.currencyDataList);
        MergeVirtualItems(s.virtualItemsData);

        if (s.RewardNotificationIDList is { Count: > 0 }) _rewardNotificationIDList = s.RewardNotificationIDList;
    }

    private void MergeCareerLevels(Dictionary<string, CareerLevelData>? saved)
    {
        if (saved is not { Count: > 0 })
        {
            BuildCareerLevels();
            return;
        }
        if (CatalogueLevelIDs() == null)
        {
            // Without the level catalogue nothing can be matched; the saved progress is kept as it is
            // rather than lost.
            careerLevelsDataDict.Clear();
            foreach (var kv in saved)
                if (kv.Value != null) careerLevelsDataDict[kv.Key] = kv.Value;
            return;
        }
        foreach (var key in KeysOf(careerLevelsDataDict))
        {
            if (saved.TryGetValue(key, out var r) && r != null) careerLevelsDataDict[key] = r;
        }
    }

    private void MergeEndlessModes(Dictionary<WeatherType, EndlessModeData>? saved)
    {
        if (saved is not { Count: > 0 })
        {
            BuildEndlessModes();
            return;
        }
        foreach (var weather in (ReadOnlySpan<WeatherType>)[WeatherType.Sun, WeatherType.Fog, WeatherType.Night])
        {
            if (saved.TryGetValue(weather, out var m) && m != null) endlessModeDataDict[weather] = m;
        }
    }

    private void MergeDrones(Dictionary<string, GDM_DroneData>? saved)
    {
        if (saved is not { Count: > 0 })
        {
            BuildDrones();
            return;
        }
        foreach (var fresh in dronesDataDict.Values)
        {
            if (fresh.droneID == null || !saved.TryGetValue(fresh.droneID, out var s) || s == null) continue;
            fresh.droneID = s.droneID ?? fresh.droneID;
            fresh.isBought = s.isBought;
            fresh.isFreeFromLevelReq = s.isFreeFromLevelReq;
            var sc = s.customizationData;
            var fc = fresh.customizationData;
            if (sc == null || fc == null) continue;
            if (sc.paintData != null) fc.paintData = sc.paintData;
            if (sc.lightsData != null)
            {
                // A light set missing from the saved record keeps its fresh default, so every drone
                // always has all three sets.
                foreach (var kv in sc.lightsData)
                    if (kv.Value != null) fc.lightsData![kv.Key] = kv.Value;
            }
            if (sc.namePlateData != null) fc.namePlateData = sc.namePlateData;
            fc.activeLightType = sc.activeLightType;
        }
    }

    private void MergeCurrencies(List<CurrencyData>? saved)
    {
        if (saved is not { Count: > 0 })
        {
            BuildCurrencies();
            return;
        }
        for (int i = 0; i < currencyDataList.Count && i < saved.Count; i++)
        {
            var match = saved.Find(c => c != null && c.virtualCurrencyID == currencyDataList[i].virtualCurrencyID);
            if (match != null) currencyDataList[i] = match;
        }
    }

    private void MergeVirtualItems(List<VirtualItemsData>? saved)
    {
        if (saved is not { Count: > 0 })
        {
            BuildVirtualItems();
            return;
        }
        for (int i = 0; i < virtualItemsDataList.Count && i < saved.Count; i++)
        {
            var match = saved.Find(c => c != null && c.virtualItemID == virtualItemsDataList[i].virtualItemID);
            if (match != null) virtualItemsDataList[i] = match;
        }
    }

    private static List<string> KeysOf(Dictionary<string, CareerLevelData> map) => new(map.Keys);

    // ---- Writing ----

    /// <summary>Writes the whole state; a write failure propagates after the file is left as it was.</summary>
    public void Save()
    {
        if (autoSaveRoutine.IsRunning) StopRoutine(autoSaveRoutine);
        autoSaveRoutine = default;
        isBusyWaitingForAutoSave = false;
        isBusySaving = true;
        try
        {
            string path = SaveFilePath;
            if (_freshStartPending)
            {
                _freshStartPending = false;
                RunAllBuilders();
                gameStats = new Dictionary<string, GameStat>(StringComparer.Ordinal);
                gameAchievements = new Dictionary<string, VOK_Achievement>(StringComparer.Ordinal);
                _userControlType = GameControlType.Joystick;
                lastCompleteStageID = "0";
                _batteryData = new BatteryData();
                gameObjectives = new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal);
            }
            var data = AssembleSaveData();
            _buffer.SetLength(0);
            using (var writer = new BsonBinaryWriter(_buffer))
            {
                SaveFileCodec.Write(writer, data);
            }
            AtomicFile.WriteAllBytes(path, _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length));
        }
        finally
        {
            // A failed write leaves the flags idle, so that later saves still run.
            isBusySaving = false;
        }
        gameSaved?.Invoke();
    }

    private SaveData AssembleSaveData() => new()
    {
        CurrentSelectedDroneID = currentSelectedDroneID,
        LastCompletedStageID = lastCompleteStageID,
        DronesDataDict = dronesDataDict,
        CareerLevelsDataDict = careerLevelsDataDict,
        GameStats = gameStats,
        GameAchievements = gameAchievements,
        currencyDataList = currencyDataList,
        virtualItemsData = virtualItemsDataList,
        RewardNotificationIDList = _rewardNotificationIDList,
        userSelectedControlType = _userControlType,
        batteryData = _batteryData,
        rtmProfileData = rtmProfileData,
        EndlessModeDataDict = endlessModeDataDict,
        GameObjectives = gameObjectives,
        mysteryBoxData = mysteryBoxData,
    };

    /// <summary>Schedules one save after <paramref name="seconds"/> of game time; a burst of calls gives one write.</summary>
    public void AutoSaveIn(float seconds)
    {
        if (isBusyWaitingForAutoSave || isBusySaving) return;
        isBusyWaitingForAutoSave = true;
        autoSaveRoutine = StartRoutine(AutoSaveRoutine(seconds));
    }

    private IEnumerator AutoSaveRoutine(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Forget the handle first: Save cancels a pending autosave, and this one is no longer pending.
        autoSaveRoutine = default;
        Save();
        isBusyWaitingForAutoSave = false;
    }

    /// <summary>Replaces the progress by <paramref name="saveData"/>, merged as at load, and writes it.</summary>
    public void OverWriteSaveData(SaveData saveData)
    {
        RunAllBuilders();
        Merge(saveData);
        Save();
        gameSaveUpdated?.Invoke();
    }

    // ---- Drones ----

    public void SetCurrentSelectedDroneID(string? droneID) => currentSelectedDroneID = droneID;

    public string? GetCurrentSelectedDroneID() => currentSelectedDroneID;

    public GDM_DroneData? GetDroneDataFor(string? droneID) => droneID != null && dronesDataDict.TryGetValue(droneID, out var d) ? d : null;

    public GDM_DroneData? GetCurrentViewingDroneData()
        => GetDroneDataFor(CurrentGame.currViewingDrone) ?? GetDroneDataFor(DronesDataManager.Instance.GetDefaultDroneID());

    public void SetDroneBought(string droneID)
    {
        if (!DronesDataManager.Instance.DoesDroneExist(droneID) || GetDroneDataFor(droneID) is not { } d) return;
        d.isBought = true;
        Save();
    }

    public void SetFreeFromLevelReq(string droneID)
    {
        if (!DronesDataManager.Instance.DoesDroneExist(droneID) || GetDroneDataFor(droneID) is not { } d) return;
        d.isFreeFromLevelReq = true;
        Save();
    }

    public bool GetFreeFromLevelReq(string? droneID) => GetDroneDataFor(droneID)?.isFreeFromLevelReq ?? false;

    private GDM_DroneData? RecordOrDefault(string? droneID)
        => GetDroneDataFor(droneID) ?? GetDroneDataFor(DronesDataManager.Instance.GetDefaultDroneID());

    /// <summary>A deep copy of the drone's looks (the default drone's when the id is unknown).</summary>
    public DroneCustomizationData? GetDroneCustomizationData(string? droneID)
        => RecordOrDefault(droneID)?.customizationData is { } c ? new DroneCustomizationData(c) : null;

    public void SetDroneCustomizationData(string? droneID, DroneCustomizationData dcd)
    {
        if (RecordOrDefault(droneID) is not { } d) return;
        d.customizationData = new DroneCustomizationData(dcd);
        droneCustomizeDataUpdated?.Invoke(dcd);
        Save();
    }

    public void SetDronePaintColor(string? droneID, Color paintCol)
    {
        if (RecordOrDefault(droneID) is not { } d) return;
        d.customizationData ??= new DroneCustomizationData { droneID = d.droneID };
        d.customizationData.paintData ??= new DronePaintData();
        d.customizationData.paintData._paintColorHex = VOK_Utilities.colorToHex(paintCol);
        Save();
    }

    // ---- Career levels and endless modes ----

    public bool GetCompletionStatusOfLevel(string? levelID)
    {
        if (levelID == "none") return true;
        return levelID != null && careerLevelsDataDict.TryGetValue(levelID, out var l) && l.isComplete;
    }

    /// <summary>Marks a level complete; a completed level never reverts. No write.</summary>
    public void SetCompletionOfLevel(string? levelID, bool isSuccess)
    {
        if (levelID == null || !careerLevelsDataDict.TryGetValue(levelID, out var l) || l.isComplete) return;
        l.isComplete = isSuccess;
    }

    public bool GetBonusCompletionStatusOfLevel(string? levelID)
        => levelID != null && careerLevelsDataDict.TryGetValue(levelID, out var l) && l.isBonusComplete;

    public void SetBonusCompletionOfLevel(string? levelID, bool isSuccess)
    {
        if (levelID != null && careerLevelsDataDict.TryGetValue(levelID, out var l)) l.isBonusComplete = isSuccess;
    }

    public int GetNumberOfCompletedCareerLevels()
    {
        int n = 0;
        foreach (var l in careerLevelsDataDict.Values)
            if (l.isComplete) n++;
        return n;
    }

    public int GetTotalNumberOfLevels() => careerLevelsDataDict.Count;

    public void SetEndlessModeFreeFromLevelReq(WeatherType weather)
    {
        if (!endlessModeDataDict.TryGetValue(weather, out var m)) return;
        m.isFreeFromLevelReq = true;
        Save();
    }

    public bool GetEndlessModeFreeFromLevelReq(WeatherType weather)
        => endlessModeDataDict.TryGetValue(weather, out var m) && m.isFreeFromLevelReq;

    // ---- Statistics, achievements, objectives ----

    public Dictionary<string, GameStat>? GetGameStats() => gameStats == null ? null : new Dictionary<string, GameStat>(gameStats, StringComparer.Ordinal);

    public List<GameStat>? GetGameStatsList()
    {
        if (gameStats == null)
        {
            Log.Warning("Stats null?");
            return null;
        }
        return new List<GameStat>(gameStats.Values);
    }

    public void SaveStats(Dictionary<string, GameStat> map) => gameStats = map;

    public void SaveAchievements(Dictionary<string, VOK_Achievement> map) => gameAchievements = map;

    public void SaveObjectives(Dictionary<string, VOK_ZB_Objective> map) => gameObjectives = map;

    public Dictionary<string, VOK_Achievement>? GetGameAchievements()
        => gameAchievements == null ? null : new Dictionary<string, VOK_Achievement>(gameAchievements, StringComparer.Ordinal);

    public Dictionary<string, VOK_ZB_Objective> GetGameObjectives() => gameObjectives;

    // ---- Battery ----

    public BatteryData GetBatteryData() => _batteryData;

    public void ConsumeBatteryCharge(int n)
    {
        _batteryData.currBatteryCount = Math.Max(0, _batteryData.currBatteryCount - n);
        Save();
    }

    public void GiveBatteryCharges(int n)
    {
        _batteryData.currBatteryCount = Math.Min(BatteryData.DefaultCount, _batteryData.currBatteryCount + n);
        Save();
    }

    public void SetBatteryTimerStamp(DateTime stamp)
    {
        _batteryData.batteryTimerStamp = stamp;
        Save();
    }

    // ---- Other records ----

    public GameControlType GetUserSelectedControlType() => _userControlType;

    public void SetUserSelectedControlType(GameControlType type)
    {
        _userControlType = type;
        Save();
    }

    public RTMProfileData GetRTMProfileData() => rtmProfileData;

    public void SetRTMProfileData(RTMProfileData data)
    {
        rtmProfileData = data;
        Save();
    }

    public void ResetRTMProfileData()
    {
        rtmProfileData = new RTMProfileData();
        var stats = DataLinks.Statistics;
        if (stats != null)
        {
            stats.ResetStatValue("STAT_RTM_WINS");
            stats.ResetStatValue("STAT_RTM_LOSSES");
            stats.ResetStatValue("STAT_RTM_PLAYS");
            stats.ResetStatValue("STAT_RTM_MAX_WIN_STREAK");
        }
        Save();
    }

    public MysteryBoxData GetMysteryBoxData() => mysteryBoxData;

    public void SetMysteryBoxData(MysteryBoxData md)
    {
        mysteryBoxData = md;
        Save();
    }

    public List<string> GetRewardNotificationIDS() => _rewardNotificationIDList;

    public void SetRewardID(string id)
    {
        if (!_rewardNotificationIDList.Contains(id)) _rewardNotificationIDList.Add(id);
        Save();
    }

    // ---- Balance mirrors ----

    /// <summary>Mirrors a consumable balance; the write is coalesced by the 5-second autosave.</summary>
    public void UpdateCurrencyDetails(VirtualItem item, int balance)
    {
        if (currencyDataList is not { Count: > 0 }) BuildCurrencies();
        foreach (var c in currencyDataList)
        {
            if (c.virtualCurrencyID == item.ItemID)
            {
                c.balance = balance;
                break;
            }
        }
        AutoSaveIn(5f);
    }

    public void UpdateVirtualItemDetails(VirtualItem item, int balance)
    {
        if (virtualItemsDataList is not { Count: > 0 }) BuildVirtualItems();
        foreach (var v in virtualItemsDataList)
        {
            if (v.virtualItemID == item.ItemID)
            {
                v.balance = balance;
                break;
            }
        }
    }

    public List<CurrencyData> GetAllCurrencyData() => new(currencyDataList);

    public List<VirtualItemsData> GetAllVirtualItemsData() => new(virtualItemsDataList);
}
