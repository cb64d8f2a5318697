using System.Globalization;
using System.Xml;
using Rotorline.Engine;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// The drone catalogue and the per-class customization price table, read once at boot; answers every question
/// about a drone's static data and keeps the current selection. Ownership and looks live in the save data.
/// </summary>
// The event and the operation that raises it keep their names, differing only by case.
#pragma warning disable CA1708
public sealed class DronesDataManager : VOK_ZB_Singleton<DronesDataManager>, IInitCallBack
{
    /// <summary>Show or load this drone (showcase room, boost label, drone menus).</summary>
    public static event Action<string>? loadDrone;

    /// <summary>Resource path of the drone catalogue.</summary>
    public string DronesDataXML = "Data/DronesDataXML";

    /// <summary>Resource path of the class table.</summary>
    public string DronesCommonXML = "Data/DronesCommonXML";

    private readonly Dictionary<string, DroneData> _dronesDataDict = new(StringComparer.Ordinal);
    private readonly Dictionary<DroneClass, DroneCommonData> _dronesCommonDataDict = new();
    private readonly List<string> dronesList = new();
    private readonly Dictionary<int, List<string>> droneUnlockksForXPLevel = new();

    /// <summary>Share of the paint price charged for a recolour.</summary>
    public const float RecolorCostPercentage = 0.5f;

    private static readonly DroneClass[] AllClasses = [DroneClass.C, DroneClass.B, DroneClass.A, DroneClass.S];

    private bool _subscribed;

    public void Init(Action callBack)
    {
        // Without its drones or their class table the game has nothing to fly or to customise.
        if (LoadDronesData(Resources.LoadText(DronesDataXML), DronesDataXML) is { } dronesProblem) OwnFiles.Stop(DronesDataXML, dronesProblem);
        else if (_dronesDataDict.Count == 0) OwnFiles.Stop(DronesDataXML, "lists no drones");
        else if (LoadDronesCommonData(Resources.LoadText(DronesCommonXML), DronesCommonXML) is { } classProblem) OwnFiles.Stop(DronesCommonXML, classProblem);
        else if (_dronesCommonDataDict.Count == 0) OwnFiles.Stop(DronesCommonXML, "lists no drone classes");
        if (!_subscribed)
        {
            ProgressionManager.onLevelUp += ProgressionManager_onLevelUp;
            _subscribed = true;
        }
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) ProgressionManager.onLevelUp -= ProgressionManager_onLevelUp;
        _subscribed = false;
    }

    private void ProgressionManager_onLevelUp(int newLevel) => CheckForDroneUnlocks(newLevel);

    // ---- Reading ----

    /// <summary>
    /// Reads the drone catalogue text. A document that cannot be read is logged and what was read stays; the
    /// answer is then what is wrong with it (the end of a sentence about the file), else null.
    /// </summary>
    internal string? LoadDronesData(string? xmlText, string sourceName = "drone catalogue")
    {
        var root = OpenCatalogue(xmlText, sourceName, out var problem);
        if (root == null) return problem;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node.NodeType != XmlNodeType.Element) continue;
            var d = new DroneData();
            foreach (XmlNode p in node.ChildNodes)
            {
                if (p.NodeType == XmlNodeType.Element) ApplyParameter(d, p, sourceName);
            }
            if (d._id == null)
            {
                Log.Warning($"A drone in {sourceName} has no ID and was skipped.");
                continue;
            }
            _dronesDataDict.TryAdd(d._id, d);
            dronesList.Add(d._id);
        }
        return null;
    }

    private void ApplyParameter(DroneData d, XmlNode p, string sourceName)
    {
        string text = p.InnerText;
        switch (p.Name)
        {
            case "ID": d._id = text; break;
            case "Name": d._name = text; break;
            case "Paint": d._defaultPaintColor = text; break;
            case "DefLightColor": d._defLightColor = text; break;
            case "DefNamePlateText": d._defNamePlateText = text; break;
            case "Power": d._power = ReadInt(text, d._power, p.Name, d._id, sourceName); break;
            case "Handling": d._handling = ReadInt(text, d._handling, p.Name, d._id, sourceName); break;
            case "Aerodynamics": d._aerodynamics = ReadInt(text, d._aerodynamics, p.Name, d._id, sourceName); break;
            case "CostInCash": d._priceInCash = ReadInt(text, d._priceInCash, p.Name, d._id, sourceName); break;
            case "CostInGold": d._priceInGold = ReadInt(text, d._priceInGold, p.Name, d._id, sourceName); break;
            case "Class":
                if (TryClass(text, out var c)) d._class = c;
                break;
            case "DefLightType":
                if (text is "None" or "Normal" or "Strobes") d._defLightType = Enum.Parse<DroneLightsData.LightType>(text);
                break;
            case "DefLightColorType":
                if (text is "Normal" or "Preconfigured") d._defLightColorType = Enum.Parse<DroneLightsData.LightColorType>(text);
                break;
            case "IsDefaultDrone": d._isDefDrone = true; break;
            case "NotCustomizable": d._isNotCustomizable = true; break;
            case "LevelReq":
                d._levelReq = ReadInt(text, d._levelReq, p.Name, d._id, sourceName);
                if (d._id != null)
                {
                    if (!droneUnlockksForXPLevel.TryGetValue(d._levelReq, out var list))
                        droneUnlockksForXPLevel[d._levelReq] = list = new List<string>();
                    list.Add(d._id);
                }
                break;
            case "XPBoost":
                d._boostData = new DroneBoostData(DroneBoostType.XP, ReadInt(text, 0, p.Name, d._id, sourceName));
                break;
            case "CashBoost":
                d._boostData = new DroneBoostData(DroneBoostType.Cash, ReadInt(text, 0, p.Name, d._id, sourceName));
                break;
        }
    }

    /// <summary>Reads the class table text; rows with an unknown class id are dropped, a repeated class keeps the first row.</summary>
    internal string? LoadDronesCommonData(string? xmlText, string sourceName = "drone class table")
    {
        var root = OpenCatalogue(xmlText, sourceName, out var problem);
        if (root == null) return problem;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement row) continue;
            var cd = new DroneCommonData();
            foreach (XmlNode child in row.ChildNodes)
            {
                if (child is not XmlElement e) continue;
                switch (e.Name)
                {
                    case "PaintCost":
                        cd._paintCost = ReadInt(e.InnerText, 0, e.Name, row.GetAttribute("id"), sourceName);
                        break;
                    case "NamePlateCost":
                        cd._namePlateCost = ReadInt(e.InnerText, 0, e.Name, row.GetAttribute("id"), sourceName);
                        cd._namePlateLevelReq = ReadInt(e.GetAttribute("levelReq"), 0, e.Name, row.GetAttribute("id"), sourceName);
                        break;
                    case "NormalLightCost":
                        cd._normalLightCost = ReadInt(e.InnerText, 0, e.Name, row.GetAttribute("id"), sourceName);
                        cd._normalLightLevelReq = ReadInt(e.GetAttribute("levelReq"), 0, e.Name, row.GetAttribute("id"), sourceName);
                        break;
                    case "StrobesLightCost":
                        cd._strobesCost = ReadInt(e.InnerText, 0, e.Name, row.GetAttribute("id"), sourceName);
                        cd._strobesLevelReq = ReadInt(e.GetAttribute("levelReq"), 0, e.Name, row.GetAttribute("id"), sourceName);
                        break;
                }
            }
            if (!TryClass(row.GetAttribute("id"), out var c)) continue;
            cd._class = c;
            if (!_dronesCommonDataDict.TryAdd(c, cd))
                Log.Warning($"Class {c} appears twice in {sourceName}; the first row is kept.");
        }
        return null;
    }

    /// <summary>Parses and deciphers a catalogue; null (after an error in the log) when that fails.</summary>
    private static XmlElement? OpenCatalogue(string? xmlText, string sourceName, out string? problem)
    {
        problem = null;
        if (xmlText == null)
        {
            Log.Error($"The {sourceName} is missing; no entries were read.");
            problem = "is missing";
            return null;
        }
        try
        {
            var doc = XMLEncrypter.CheckForEncryption(SafeXml.Parse(xmlText));
            // The root is the document element (the node after the XML declaration).
            return doc.DocumentElement;
        }
        catch (Exception ex) when (ex is XmlException or FormatException or System.Security.Cryptography.CryptographicException or InvalidDataException)
        {
            Log.Error($"The {sourceName} could not be read ({OwnFiles.Reason(ex)}). A catalogue in clear needs at least two entries under its root. No entries were read.");
            problem = OwnFiles.Problem(ex);
            return null;
        }
    }

    private static int ReadInt(string text, int fallback, string element, string? id, string sourceName)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Warning($"{sourceName}: \"{text}\" is not a whole number ({element} of {id ?? "an entry"}); {fallback} is used.");
        return fallback;
    }

    private static bool TryClass(string text, out DroneClass c)
    {
        switch (text)
        {
            case "C": c = DroneClass.C; return true;
            case "B": c = DroneClass.B; return true;
            case "A": c = DroneClass.A; return true;
            case "S": c = DroneClass.S; return true;
            default: c = DroneClass.C; return false;
        }
    }

    // ---- Look-ups ----

    public DroneData? GetDroneDataFor(string? droneID) => droneID != null && _dronesDataDict.TryGetValue(droneID, out var d) ? d : null;

    public bool DoesDroneExist(string? id) => id != null && dronesList.Contains(id);

    /// <summary>The first drone of the catalogue; null when the catalogue could not be read.</summary>
    public string? GetDefaultDroneID() => dronesList.Count > 0 ? dronesList[0] : null;

    public List<string> GetAllDroneIDS() => dronesList;

    public int GetDronesCount() => dronesList.Count;

    public string? GetDroneNameForID(string? droneID) => GetDroneDataFor(droneID)?._name ?? droneID;

    public int GetDroneOrderIndex(string? droneid) => droneid == null ? -1 : dronesList.IndexOf(droneid);

    public DroneClass GetDroneClassForDrone(string? droneID)
        => (GetDroneDataFor(droneID) ?? GetDroneDataFor(GetDefaultDroneID()))?._class ?? DroneClass.C;

    public DroneClass[] GetAllDroneClasses() => (DroneClass[])AllClasses.Clone();

    public List<string> GetDronesForClass(DroneClass drclass)
    {
        var ids = new List<string>();
        foreach (var id in dronesList)
        {
            if (_dronesDataDict.TryGetValue(id, out var d) && d._class == drclass && !ids.Contains(id)) ids.Add(id);
        }
        return ids;
    }

    public DroneCommonData? GetDroneCommonDataForClass(DroneClass classType) => _dronesCommonDataDict.TryGetValue(classType, out var c) ? c : null;

    public DroneCommonData? GetDroneCommonDataForDrone(string? droneID) => GetDroneCommonDataForClass(GetDroneClassForDrone(droneID));

    public string GetSpriteNameForDroneClass(DroneClass c) => "Class" + c.ToString() + "Icon";

    /// <summary>Drone ids that become purchasable at a player level, in catalogue order.</summary>
    public IReadOnlyList<string> GetDronesUnlockedAtLevel(int level)
        => droneUnlockksForXPLevel.TryGetValue(level, out var list) ? list : Array.Empty<string>();

    // ---- Selection ----

    public string? GetCurrentSelectedDrone()
        => DoesDroneExist(CurrentGame.currSelectedDrone) ? CurrentGame.currSelectedDrone : GetDefaultDroneID();

    public DroneData? GetCurrentViewingDroneData()
        => GetDroneDataFor(CurrentGame.currViewingDrone) ?? GetDroneDataFor(GetDefaultDroneID());

    /// <summary>Selects and views the drone; the save file is written by a later save.</summary>
    public void SetCurrentSelectedDrone(string droneID)
    {
        CurrentGame.currSelectedDrone = droneID;
        CurrentGame.currViewingDrone = droneID;
        GameDataManager.Instance.SetCurrentSelectedDroneID(droneID);
    }

    public void LoadDrone(string droneID) => loadDrone?.Invoke(droneID);

    /// <summary>Marks the drone bought (written at once) and updates the drones-bought statistic.</summary>
    public void UnlockDrone(string droneID)
    {
        GameDataManager.Instance.SetDroneBought(droneID);
        UpdateDronesBoughtStat();
    }

    public void UpdateDronesBoughtStat()
    {
        GameLinks.Statistics?.LogMaxStat("STAT_DRONES_BOUGHT", GetTotalDronesBought());
        GameDataManager.Instance.Save();
    }

    /// <summary>Catalogue drones whose saved record is bought, default drones included.</summary>
    public int GetTotalDronesBought()
    {
        var gdm = GameDataManager.Instance;
        int n = 0;
        // Each catalogue drone once, also when its id is listed twice.
        foreach (var id in _dronesDataDict.Keys)
        {
            if (gdm.GetDroneDataFor(id) is { isBought: true }) n++;
        }
        return n;
    }

    /// <summary>Announces the drones that the new level makes purchasable; nothing is granted.</summary>
    public void CheckForDroneUnlocks(int newLevel)
    {
        if (!droneUnlockksForXPLevel.TryGetValue(newLevel, out var list)) return;
        foreach (var id in list)
            GameLinks.Notifications?.ShowTopNotification(VOK_ZB_Strings.UNLOCKED + " " + GetDroneNameForID(id), id);
    }
}
#pragma warning restore CA1708
