/*
 * Builds default player records, so that a loaded save can be laid over a complete set. Each
 * builder clears or replaces its own data first and can therefore run again; the merge methods
 * call single builders when a save lacks their section. The drone and level builders read their
 * catalogues, which must be loaded beforehand.
 */
using VOKVirtualStorage;
using LightType = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game;

// Fresh records, built from the current catalogues before a save is merged in.
public sealed partial class GameDataManager
{
    private void RunAllBuilders()
    {
        BuildCareerLevels();
        BuildEndlessModes();
        BuildDrones();
        BuildCurrencies();
        BuildVirtualItems();
        BuildMysteryBox();
    }

    private static List<string>? CatalogueLevelIDs() => GameLinks.CareerLevels?.GetAllLevelIDS();

    private void BuildCareerLevels()
    {
        careerLevelsDataDict.Clear();
        var ids = CatalogueLevelIDs();
        // With no level catalogue the dictionary stays empty; MergeCareerLevels tests for the same
        // case and then keeps the saved levels unmatched.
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
            // The catalogue's id list can hold an id twice, and a second Add would throw.
            if (dronesDataDict.ContainsKey(id)) continue;
            var d = catalogue.GetDroneDataFor(id);
            if (d == null) continue;
            dronesDataDict.Add(id, FreshDroneRecord(id, catalogue.GetDroneNameForID(id), d));
        }
    }

    private static GDM_DroneData FreshDroneRecord(string id, string? name, DroneData d)
    {
        // A light colour equal to the default "#FF0000" gives way to the paint colour: paint
        // "00FF00" yields "00FF00" lights, and a drone without paint keeps "#FF0000". The
        // comparison is on exact text, so "#ff0000" counts as a colour of its own.
        string lightColor = d._defLightColor == DroneData.DefaultLightColor ? d._defaultPaintColor ?? d._defLightColor : d._defLightColor;
        // All three keys are filled because MergeDrones relies on them as fallbacks. The set
        // matching _defLightType starts bought and free of its level requirement, as None does; a
        // drone that defaults to Strobes starts with Normal not bought.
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
        // MirrorCurrency only updates entries already in this list, so a currency not added here
        // would not be mirrored.
        currencyDataList.Add(new CurrencyData(VirtualAssets.CASH_ITEM_ID, 0));
        currencyDataList.Add(new CurrencyData(VirtualAssets.XP_ID, 0));
        currencyDataList.Add(new CurrencyData(VirtualAssets.GOLD_ITEM_ID, 0));
    }

    private void BuildVirtualItems() => virtualItemsDataList.Clear();

    private void BuildMysteryBox() => mysteryBoxData = new MysteryBoxData { LastOpenedTimerStamp = GameLinks.UtcNow() };
}
