/*
 * Brings the save file into memory and lays it over the fresh records. Load reads the file through
 * SaveFileCodec and passes the result to Merge, which takes some sections whole and hands the rest
 * to one method each. The builders must have run first, because those methods mostly walk the
 * fresh entries and look up their saved counterparts. A missing or unreadable file instead marks a
 * fresh start and saves at once.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

// Reading the save file and merging it into the fresh records.
public sealed partial class GameDataManager
{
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
            var read = SaveFileCodec.ReadFile(path);
            Merge(read);
            // Reached only when Merge has returned, so a failed merge leaves both fields as they
            // were.
            _loadedUnwrittenBalances = read.pendingItemBalances;
            _fileCarriesBalances = read.pendingItemBalances != null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(LoadErrorMessage + ex.Message);
            // The unreadable file is kept beside, never deleted: it may still be mended by hand.
            string kept = AtomicFile.KeepAside(path);
            // KeepAside returning the same path is taken to mean that the file did not move; only
            // then is it deleted.
            if (kept != path) Log.Warning("The unreadable save file was kept as " + kept);
            else
            {
                Log.Warning("The unreadable save file could not be moved aside and is replaced.");
                TryDelete(path);
            }
            // No builder sets these four fields, and Merge may have assigned some of them before
            // it failed, so they are put back by hand.
            currentSelectedDroneID = "";
            lastCompleteStageID = "none";
            rtmProfileData = new RTMProfileData();
            _rewardNotificationIDList = new List<string>();
            _freshStartPending = true;
            Save();
        }
    }

    /// <summary>
    /// A failed delete is logged rather than thrown, so that Load still goes on to its fresh save.
    /// </summary>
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

        // Sections taken whole are kept by reference, so from here on the manager shares these
        // objects with the SaveData it was given.
        rtmProfileData = s.rtmProfileData ?? new RTMProfileData();
        gameObjectives = s.GameObjectives ?? new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal);
        if (s.mysteryBoxData != null) mysteryBoxData = s.mysteryBoxData;
        else BuildMysteryBox();
        _batteryData = s.batteryData ?? new BatteryData();
        // Must follow the assignment above, since it checks the record now in _batteryData.
        ClampBatteryCount();

        gameStats = s.GameStats is { Count: > 0 } ? s.GameStats : new Dictionary<string, GameStat>(StringComparer.Ordinal);
        gameAchievements = s.GameAchievements is { Count: > 0 } ? s.GameAchievements : new Dictionary<string, VOK_Achievement>(StringComparer.Ordinal);

        MergeCareerLevels(s.CareerLevelsDataDict);
        MergeEndlessModes(s.EndlessModeDataDict);
        MergeDrones(s.DronesDataDict);
        MergeCurrencies(s.currencyDataList);
        MergeVirtualItems(s.virtualItemsData);

        // An empty or missing list leaves the current one in place.
        if (s.RewardNotificationIDList is { Count: > 0 }) _rewardNotificationIDList = s.RewardNotificationIDList;
    }

    private void MergeCareerLevels(Dictionary<string, CareerLevelData>? saved)
    {
        // This pattern matches null as well as an empty dictionary; the other merge methods use
        // the same test.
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
        // The keys are copied first because the loop assigns to the dictionary. With catalogue
        // levels A and B and saved levels B and C, A stays fresh, B takes the saved record and C
        // is dropped.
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
        // Only these three weathers are looked up; one missing from the save keeps its fresh
        // entry.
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
        // Fresh records are edited in place rather than replaced, so the drone's name stays the
        // catalogue's and a saved drone no longer in the catalogue is dropped.
        foreach (var fresh in dronesDataDict.Values)
        {
            if (fresh.droneID == null || !saved.TryGetValue(fresh.droneID, out var s) || s == null) continue;
            fresh.droneID = s.droneID ?? fresh.droneID;
            fresh.isBought = s.isBought;
            fresh.isFreeFromLevelReq = s.isFreeFromLevelReq;
            var sc = s.customizationData;
            var fc = fresh.customizationData;
            // Without saved looks the drone keeps its default ones, but the ownership flags above
            // have already been taken over.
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
            // Taken even when the save has no light sets; the choice then applies to the fresh
            // ones.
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
        // Matching is by currency id, not by position, so the order stays that of BuildCurrencies.
        // An entry without a match keeps its present balance.
        for (int i = 0; i < currencyDataList.Count && i < saved.Count; i++)
        {
            var match = saved.Find(c => c != null && c.virtualCurrencyID == currencyDataList[i].virtualCurrencyID);
            if (match != null) currencyDataList[i] = match;
        }
    }

    private void MergeVirtualItems(List<VirtualItemsData>? saved)
    {
        // A missing or empty saved list also empties the one in memory, since the builder only
        // clears it.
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
}
