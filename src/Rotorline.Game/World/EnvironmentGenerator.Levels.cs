/*
 * Turns the level catalogue's XML into LevelMap records and serves them by id. ReadLevelsXML walks
 * the root's children, makes one record per new id, passes its attributes one at a time to
 * FillLevelAtrributes and its child elements to AutoFillNodeDataToLevelMap, then adds it to
 * LevelsDataDict. Bad data costs as little as possible: a number that can't be read keeps a
 * fallback, and a level or block without an id is skipped with a warning. The two lookups read the
 * same dictionary, so they find nothing until ReadLevelsXML has run.
 */
using System.Globalization;
using System.Xml;
using Rotorline.Engine;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>The career level catalogue: read once at boot, then looked up by id.</summary>
public sealed partial class EnvironmentGenerator
{
    /// <summary>Level id → record, in catalogue order.</summary>
    public readonly OrderedDictionary<string, LevelMap> LevelsDataDict = new(StringComparer.Ordinal);

    public void ReadLevelsXML()
    {
        LevelsDataDict.Clear();
        // Text already in LevelsXML takes precedence over the named resource. The dictionary is
        // cleared by now, so a null root leaves the catalogue empty rather than keeping the
        // previous levels.
        var root = OpenDocument(LevelsXML ?? Resources.LoadText(LevelsXMLName), LevelsXMLName, "level catalogue", decipher: true);
        if (root == null) return;
        foreach (XmlNode node in root.ChildNodes)
        {
            // The element's name is not checked: any child element counts as a level, while
            // comments and whitespace are passed over.
            if (node is not XmlElement level) continue;
            string id = level.GetAttribute("id");
            if (id.Length == 0)
            {
                Log.Warning("Level catalogue: a level without an id is skipped.");
                continue;
            }
            // The first level with an id wins and later ones are dropped without a warning: A, B,
            // A gives A, B.
            if (LevelsDataDict.ContainsKey(id)) continue;
            // The id is set before anything else is parsed because the warnings of ReadFloat and
            // ReadInt name the level by it.
            var lmap = new LevelMap { _levelID = id, _levelName = level.GetAttribute("name") };
            foreach (XmlAttribute attribute in level.Attributes)
            {
                if (attribute.Name is "id" or "name") continue;
                FillLevelAtrributes(attribute.Name, attribute.Value, lmap);
            }
            AutoFillNodeDataToLevelMap(level, lmap);
            LevelsDataDict.Add(id, lmap);
        }
    }

    /// <summary>
    /// Sets the one field that belongs to the attribute, so attributes may come in any order. Names
    /// and values match by exact case; an unknown name, type or class changes nothing and logs
    /// nothing, leaving the record's own default.
    /// </summary>
    public void FillLevelAtrributes(string attrname, string val, LevelMap lmap)
    {
        switch (attrname)
        {
            case "type":
                switch (val)
                {
                    case "Checkpoint": lmap._gameType = GameType.Checkpoint; break;
                    case "Highscore": lmap._gameType = GameType.Highscore; break;
                    case "StarCollectRun": lmap._gameType = GameType.StarCollectRun; break;
                    case "LimitedRespawnRun": lmap._gameType = GameType.LimitedCrashRun; break;
                }
                break;
            case "weathers":
                // A fresh list replaces the record's default, even if no part is recognised and it
                // stays empty. Order matters, as SetInitialWeatherParams starts a career level in
                // the first entry: "Night:Sun" starts at night, and an empty list means sun.
                lmap._weatherTypes = new List<WeatherType>();
                foreach (var part in val.Split(':'))
                {
                    switch (part)
                    {
                        case "Sun": lmap._weatherTypes.Add(WeatherType.Sun); break;
                        case "Fog": lmap._weatherTypes.Add(WeatherType.Fog); break;
                        case "Night": lmap._weatherTypes.Add(WeatherType.Night); break;
                    }
                }
                break;
            case "unlockReqID": lmap._unlockReqLevelID = val; break;
            case "minDroneClass":
                switch (val)
                {
                    case "C": lmap._minDroneClass = DroneClass.C; break;
                    case "B": lmap._minDroneClass = DroneClass.B; break;
                    case "A": lmap._minDroneClass = DroneClass.A; break;
                    case "S": lmap._minDroneClass = DroneClass.S; break;
                }
                break;
            // The field's present value is passed as the fallback, so unreadable text leaves the
            // default in place.
            case "initialTime": lmap._initialTimeGiven = ReadFloat(val, attrname, lmap, lmap._initialTimeGiven); break;
            case "cash": lmap._cashReward = ReadInt(val, attrname, lmap, lmap._cashReward); break;
            case "bonusGold": lmap._bonusGoldReward = ReadInt(val, attrname, lmap, lmap._bonusGoldReward); break;
            case "xp": lmap._xpReward = ReadInt(val, attrname, lmap, lmap._xpReward); break;
            case "scoreTarget": lmap._scoreTarget = ReadFloat(val, attrname, lmap, lmap._scoreTarget); break;
            case "speedZoneStayTarget": lmap._speedZoneStayTarget = ReadFloat(val, attrname, lmap, lmap._speedZoneStayTarget); break;
            case "speedZoneSpeedTarget": lmap._speedZoneSpeedTarget = ReadFloat(val, attrname, lmap, lmap._speedZoneSpeedTarget); break;
            case "bonusWithTimeLeft": lmap._bonusWithTimeLeft = ReadFloat(val, attrname, lmap, lmap._bonusWithTimeLeft); break;
            case "starsToCollect": lmap._starsToCollect = ReadInt(val, attrname, lmap, lmap._starsToCollect); break;
            case "maxRespawns": lmap._maxRespawns = ReadInt(val, attrname, lmap, lmap._maxRespawns); break;
        }
    }

    /// <summary>The level's blocks in flying order, each with its last "Checkpoint" and "WeatherChange".</summary>
    public void AutoFillNodeDataToLevelMap(XmlNode node, LevelMap lmap)
    {
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is not XmlElement blockElement)
            {
                // Indentation between blocks is expected and stays silent; anything else that is
                // not an element, such as a comment, is reported.
                if (child.NodeType != XmlNodeType.Whitespace && child.NodeType != XmlNodeType.SignificantWhitespace)
                    Log.Warning($"Level {lmap._levelID}: a {child.NodeType} among its blocks is skipped.");
                continue;
            }
            string id = blockElement.GetAttribute("id");
            if (id.Length == 0)
            {
                Log.Warning($"Level {lmap._levelID}: a block without an id is skipped.");
                continue;
            }
            var block = new EnvBlockData { _ID = id };
            foreach (XmlNode dataNode in blockElement.ChildNodes)
            {
                if (dataNode is not XmlElement data) continue;
                if (data.Name == "Checkpoint")
                {
                    // A missing attribute reads as an empty string, which fails to parse, so it
                    // logs a warning and gives 0: no added time, or a normal gate. A cpType of 1
                    // makes the finish gate.
                    block._cpData = new CheckpointData
                    {
                        _addTime = ReadFloat(data.GetAttribute("addTime"), "addTime", lmap, 0f),
                        _type = (CheckPoint.CheckPointType)ReadInt(data.GetAttribute("cpType"), "cpType", lmap, 0),
                    };
                }
                else if (data.Name == "WeatherChange")
                {
                    var change = new WeatherChangeTriggerData();
                    // TryParse also accepts numeric text, even for a number with no matching
                    // member, so IsDefined filters those out. A missing or rejected value leaves
                    // the default of WeatherChangeTriggerData.
                    if (Enum.TryParse(data.GetAttribute("type"), ignoreCase: false, out WeatherType w) && Enum.IsDefined(w)) change.wtype = w;
                    if (Enum.TryParse(data.GetAttribute("triggerType"), ignoreCase: false, out WeatherTriggerType t) && Enum.IsDefined(t)) change.triggerType = t;
                    block._weatherChangeData = change;
                }
            }
            lmap._envBlocksList.Add(block);
        }
    }

    public LevelMap? GetLevelMapForLevelID(string id) => LevelsDataDict.TryGetValue(id, out var lmap) ? lmap : null;

    /// <summary>
    /// A new list on each call, so the caller may change it or hold it across frames without
    /// touching the catalogue.
    /// </summary>
    public List<string> GetAllLevelIDS() => new(LevelsDataDict.Keys);

    private static float ReadFloat(string text, string attribute, LevelMap lmap, float fallback)
    {
        // The invariant culture makes "1.5" read the same on every device, whatever its decimal
        // sign; "1,5" is refused and gives the fallback.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        Log.Warning($"Level {lmap._levelID}: {attribute} \"{text}\" is not a number; {fallback.ToString(CultureInfo.InvariantCulture)} is kept.");
        return fallback;
    }

    private static int ReadInt(string text, string attribute, LevelMap lmap, int fallback)
    {
        // Fractions such as "12.5" and values outside the int range fail here too, and so give the
        // fallback instead of being rounded or wrapped.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Warning($"Level {lmap._levelID}: {attribute} \"{text}\" is not a whole number; {fallback} is kept.");
        return fallback;
    }
}
