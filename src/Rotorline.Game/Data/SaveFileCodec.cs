/*
 * Turns a SaveData tree into one BSON document and back again, holding no state of its own between
 * calls. Write walks the tree top-down and streams it straight to the writer, with a private
 * method for each larger record. Reading runs the other way: ReadFile loads a bounded number of
 * bytes, Read checks their shape, deserializes them to a BsonDocument, and then builds the records
 * from it by element name. The two halves share only the element names and enum values, so a
 * member added to one needs its counterpart in the other. Null entries do not all survive a round
 * trip, as the reader drops some of them.
 */
using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;
using Rotorline.Engine;
using static Rotorline.Game.BsonFields;

namespace Rotorline.Game;

/// <summary>
/// The save file's BSON layout: every record an embedded document with its members in declaration order,
/// maps as documents keyed in insertion order (weather and light keys by name), lists as arrays, missing
/// objects and strings as null, date-times as UTC milliseconds.
/// </summary>
internal static class SaveFileCodec
{
    // ---- Writing ----

    public static void Write(IBsonWriter w, SaveData s)
    {
        // The names below are the contract with Read, which looks each one up by the same text. A
        // name changed on one side only would make the reader use its fallback value without an
        // error.
        w.WriteStartDocument();
        String(w, "CurrentSelectedDroneID", s.CurrentSelectedDroneID);
        String(w, "LastCompletedStageID", s.LastCompletedStageID);
        // StartDocument opens a document and returns true only when there is an object to write,
        // which is why the null-forgiving access inside the branch holds. The matching end stays
        // inside the branch too, because a null has no open document to close.
        if (StartDocument(w, "DronesDataDict", s.DronesDataDict))
        {
            foreach (var kv in s.DronesDataDict!) WriteDrone(w, kv.Key, kv.Value);
            w.WriteEndDocument();
        }
        if (StartDocument(w, "CareerLevelsDataDict", s.CareerLevelsDataDict))
        {
            foreach (var kv in s.CareerLevelsDataDict!) WriteLevel(w, kv.Key, kv.Value);
            w.WriteEndDocument();
        }
        if (StartDocument(w, "GameStats", s.GameStats))
        {
            foreach (var kv in s.GameStats!) WriteStat(w, kv.Key, kv.Value);
            w.WriteEndDocument();
        }
        if (StartDocument(w, "GameAchievements", s.GameAchievements))
        {
            foreach (var kv in s.GameAchievements!) WriteAchievement(w, kv.Key, kv.Value);
            w.WriteEndDocument();
        }
        // StartArray opens the array and WriteCurrencies closes it, so no WriteEndArray follows
        // here. Adding one would unbalance the writer.
        if (StartArray(w, "currencyDataList", s.currencyDataList)) WriteCurrencies(w, s.currencyDataList!);
        if (StartArray(w, "virtualItemsData", s.virtualItemsData))
            WriteBalances(w, s.virtualItemsData!, "virtualItemID", static v => v.virtualItemID, static v => v.balance);
        if (StartArray(w, "RewardNotificationIDList", s.RewardNotificationIDList))
        {
            foreach (var id in s.RewardNotificationIDList!)
            {
                // WriteString does not accept null, so a null ID is written as a BSON null. The
                // reader skips it, and the list comes back one entry shorter.
                if (id == null) w.WriteNull();
                else w.WriteString(id);
            }
            w.WriteEndArray();
        }
        // The enum is stored as its number, so renumbering or reordering the members of
        // GameControlType would change the meaning of existing saves, while renaming them would
        // not.
        Int(w, "userSelectedControlType", (int)s.userSelectedControlType);
        if (StartDocument(w, "batteryData", s.batteryData))
        {
            Int(w, "currBatteryCount", s.batteryData!.currBatteryCount);
            // A BSON date holds whole milliseconds while a DateTime counts in units of 100
            // nanoseconds, so a time read back can differ from the one in memory by a fraction of
            // a millisecond.
            Date(w, "batteryTimerStamp", s.batteryData.batteryTimerStamp);
            w.WriteEndDocument();
        }
        if (StartDocument(w, "rtmProfileData", s.rtmProfileData))
        {
            var r = s.rtmProfileData!;
            String(w, "userID", r.userID);
            Int(w, "winCount", r.winCount);
            Int(w, "lossCount", r.lossCount);
            Int(w, "totalGamesPlayed", r.totalGamesPlayed);
            Int(w, "currentWinStreak", r.currentWinStreak);
            Int(w, "maxWinStreak", r.maxWinStreak);
            w.WriteEndDocument();
        }
        if (StartDocument(w, "EndlessModeDataDict", s.EndlessModeDataDict))
        {
            foreach (var kv in s.EndlessModeDataDict!)
            {
                // The key is the enum member's name, not its number, so here a renamed member
                // would make the reader drop the entry. When the value is null StartDocument
                // returns false and the body, which dereferences it, is skipped.
                if (StartDocument(w, kv.Key.ToString(), kv.Value))
                {
                    Int(w, "modeWeatherType", (int)kv.Value.modeWeatherType);
                    Bool(w, "isFreeFromLevelReq", kv.Value.isFreeFromLevelReq);
                    w.WriteEndDocument();
                }
            }
            w.WriteEndDocument();
        }
        if (StartDocument(w, "GameObjectives", s.GameObjectives))
        {
            foreach (var kv in s.GameObjectives!) WriteObjective(w, kv.Key, kv.Value);
            w.WriteEndDocument();
        }
        if (StartDocument(w, "mysteryBoxData", s.mysteryBoxData))
        {
            Date(w, "LastOpenedTimerStamp", s.mysteryBoxData!.LastOpenedTimerStamp);
            w.WriteEndDocument();
        }
        // Written only while the item file lags behind this save, so every other save keeps the layout above.
        if (s.pendingItemBalances is { Count: > 0 } pending)
        {
            // The pattern above has already ruled out null and an empty list, so the name and the
            // array start are written directly. WriteCurrencies then writes the entries and closes
            // the array.
            w.WriteName("pendingItemBalances");
            w.WriteStartArray();
            WriteCurrencies(w, pending);
        }
        // Closes the root opened at the top; every nested document and array has to be closed by
        // this point.
        w.WriteEndDocument();
    }

    /// <summary>
    /// Serves both currencyDataList and pendingItemBalances, which therefore share one entry layout
    /// and are both read back by ReadCurrencies. The caller must have opened the array.
    /// </summary>
    private static void WriteCurrencies(IBsonWriter w, List<CurrencyData> list)
        => WriteBalances(w, list, "virtualCurrencyID", static c => c.virtualCurrencyID, static c => c.balance);

    // One { id, balance } document per entry (null for a missing one), then the array's end; its start is
    // written by the caller.
    private static void WriteBalances<T>(IBsonWriter w, List<T> list, string idName, Func<T, string> id, Func<T, int> balance) where T : class
    {
        foreach (var c in list)
        {
            // A null entry keeps its place in the array as a BSON null. For example, an entry with
            // ID "a" and balance 5 followed by a null gives [{ virtualCurrencyID: "a", balance: 5
            // }, null], from which ReadCurrencies returns a list of one.
            if (c == null)
            {
                w.WriteNull();
                continue;
            }
            w.WriteStartDocument();
            String(w, idName, id(c));
            Int(w, "balance", balance(c));
            w.WriteEndDocument();
        }
        // Runs for an empty list as well, so a list without entries is stored as an empty array
        // and stays distinct from a null list.
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes one entry of the drone map under its map key. The droneID inside is written
    /// separately from the record, and nothing here checks that it equals the key.
    /// </summary>
    private static void WriteDrone(IBsonWriter w, string key, GDM_DroneData? d)
    {
        // For a null record there is no open document, so returning at once keeps starts and ends
        // paired.
        if (!StartDocument(w, key, d)) return;
        String(w, "droneID", d!.droneID);
        String(w, "droneName", d.droneName);
        Bool(w, "isBought", d.isBought);
        Bool(w, "isFreeFromLevelReq", d.isFreeFromLevelReq);
        var c = d.customizationData;
        // The customization nests three optional parts, and each closes its own document before
        // the next sibling is written. An end moved out of its branch would close the parent
        // instead whenever that part is null.
        if (StartDocument(w, "customizationData", c))
        {
            String(w, "droneID", c!.droneID);
            if (StartDocument(w, "paintData", c.paintData))
            {
                String(w, "_paintColorHex", c.paintData!._paintColorHex);
                w.WriteEndDocument();
            }
            Int(w, "activeLightType", (int)c.activeLightType);
            if (StartDocument(w, "lightsData", c.lightsData))
            {
                foreach (var kv in c.lightsData!)
                {
                    // Light sets are keyed by enum name, although the type inside the record is a
                    // number. A null set opens no document, so the loop goes on without writing an
                    // end.
                    if (!StartDocument(w, kv.Key.ToString(), kv.Value)) continue;
                    var l = kv.Value;
                    Int(w, "_lightType", (int)l._lightType);
                    String(w, "_lightColorHex", l._lightColorHex);
                    Bool(w, "_isFreeFromLevelReq", l._isFreeFromLevelReq);
                    Bool(w, "_isBought", l._isBought);
                    Int(w, "_lightColType", (int)l._lightColType);
                    w.WriteEndDocument();
                }
                w.WriteEndDocument();
            }
            if (StartDocument(w, "namePlateData", c.namePlateData))
            {
                String(w, "_nameText", c.namePlateData!._nameText);
                Bool(w, "isFreeFromLevelReq", c.namePlateData.isFreeFromLevelReq);
                w.WriteEndDocument();
            }
            w.WriteEndDocument();
        }
        w.WriteEndDocument();
    }

    private static void WriteLevel(IBsonWriter w, string key, CareerLevelData? l)
    {
        if (!StartDocument(w, key, l)) return;
        String(w, "level_id", l!.level_id);
        Bool(w, "isComplete", l.isComplete);
        Bool(w, "isBonusComplete", l.isBonusComplete);
        w.WriteEndDocument();
    }

    private static void WriteStat(IBsonWriter w, string key, GameStat? s)
    {
        if (!StartDocument(w, key, s)) return;
        String(w, "ID", s!.ID);
        String(w, "Description", s.Description);
        Int(w, "Count", s.Count);
        String(w, "IconID", s.IconID);
        Bool(w, "IsVisible", s.IsVisible);
        w.WriteEndDocument();
    }

    private static void WriteAchievement(IBsonWriter w, string key, VOK_Achievement? a)
    {
        if (!StartDocument(w, key, a)) return;
        String(w, "ID", a!.ID);
        Bool(w, "IsAchieved", a.IsAchieved);
        String(w, "AssociatedStatID", a.AssociatedStatID);
        Int(w, "UnlockCount", a.UnlockCount);
        Int(w, "Criteria", (int)a.Criteria);
        Int(w, "AchieveType", (int)a.AchieveType);
        w.WriteEndDocument();
    }

    private static void WriteObjective(IBsonWriter w, string key, VOK_ZB_Objective? o)
    {
        if (!StartDocument(w, key, o)) return;
        String(w, "id", o!.id);
        String(w, "associatedStatID", o.associatedStatID);
        Int(w, "type", (int)o.type);
        // Targets form an array, so their order is kept and each one opens its document without a
        // name. This is the other branch that reaches the full depth: a reward is the sixth level,
        // counting the root as the first.
        if (StartArray(w, "targets", o.targets))
        {
            foreach (var t in o.targets!)
            {
                if (t == null)
                {
                    w.WriteNull();
                    continue;
                }
                w.WriteStartDocument();
                String(w, "id", t.id);
                Int(w, "target", t.target);
                Int(w, "curr", t.curr);
                String(w, "displayStr", t.displayStr);
                Int(w, "status", (int)t.status);
                // The reward is optional. Its end closes only the reward, and the end after this
                // block closes the target, whether or not there was a reward.
                if (StartDocument(w, "reward", t.reward))
                {
                    String(w, "virtualItemID", t.reward!.virtualItemID);
                    Int(w, "count", t.reward.count);
                    w.WriteEndDocument();
                }
                w.WriteEndDocument();
            }
            w.WriteEndArray();
        }
        Bool(w, "isCumulative", o.isCumulative);
        Bool(w, "isDirectReadFromStat", o.isDirectReadFromStat);
        w.WriteEndDocument();
    }

    // ---- Reading ----

    /// <summary>
    /// How deep the layout nests: the root, a map, a record, its customization, the light map, one light
    /// (or the root, the objectives, an objective, its targets, a target, its reward).
    /// </summary>
    public const int MaxDepth = 6;

    /// <summary>A save file is a few tens of kilobytes; one far larger was not written by the game.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Reads and decodes the save file; a pipe, an oversized file or any structural fault throws.</summary>
    public static SaveData ReadFile(string path) => Read(BoundedFile.ReadAllBytes(path, MaxFileBytes));

    /// <summary>Decodes one save document; any structural fault throws (the caller treats the file as unreadable).</summary>
    public static SaveData Read(byte[] bytes)
    {
        // The shape check comes first, so bytes that fail it throw before a document tree is built
        // from them. A record nested below a light or a reward would be a seventh level and would
        // need MaxDepth raised. The size limit belongs to ReadFile, not to this overload.
        BsonShape.Check(bytes, MaxDepth);
        var doc = BsonSerializer.Deserialize<BsonDocument>(bytes);
        return Read(doc);
    }

    /// <summary>
    /// Builds the records from an already parsed document. Elements are found by name, so their
    /// order does not matter and unknown ones are ignored. An entry of the wrong BSON type makes
    /// conversions such as AsBsonDocument throw, which abandons the whole read instead of returning
    /// a partial save.
    /// </summary>
    public static SaveData Read(BsonDocument d)
    {
        var s = new SaveData
        {
            CurrentSelectedDroneID = ReadString(d, "CurrentSelectedDroneID", null),
            LastCompletedStageID = ReadString(d, "LastCompletedStageID", null),
            // The scheme a new save starts with stands in for a missing or unknown one.
            userSelectedControlType = ReadEnum(d, "userSelectedControlType", GameControlType.Joystick),
        };
        // When ReadDocument yields null, the field keeps its initial null. An empty document
        // yields an empty dictionary instead, so callers can tell the two apart, and the same
        // holds for the other maps below.
        if (ReadDocument(d, "DronesDataDict") is { } drones)
        {
            s.DronesDataDict = new Dictionary<string, GDM_DroneData>(drones.ElementCount, StringComparer.Ordinal);
            // A null drone keeps its key with a null value, so code that walks this dictionary has
            // to expect null values despite the declared type. TryAdd keeps the first entry of a
            // repeated key, where Add would throw.
            foreach (var e in drones) s.DronesDataDict.TryAdd(e.Name, e.Value.IsBsonNull ? null! : ReadDrone(e.Value.AsBsonDocument));
        }
        if (ReadDocument(d, "CareerLevelsDataDict") is { } levels)
        {
            s.CareerLevelsDataDict = new Dictionary<string, CareerLevelData>(levels.ElementCount, StringComparer.Ordinal);
            foreach (var e in levels)
            {
                // Stays null for a null entry, which is then added under its key, as with the
                // drones.
                CareerLevelData? l = null;
                if (!e.Value.IsBsonNull)
                {
                    var ld = e.Value.AsBsonDocument;
                    l = new CareerLevelData
                    {
                        level_id = ReadString(ld, "level_id", null),
                        isComplete = ReadBool(ld, "isComplete", false),
                        isBonusComplete = ReadBool(ld, "isBonusComplete", false),
                    };
                }
                s.CareerLevelsDataDict.TryAdd(e.Name, l!);
            }
        }
        if (ReadDocument(d, "GameStats") is { } stats)
        {
            s.GameStats = new Dictionary<string, GameStat>(stats.ElementCount, StringComparer.Ordinal);
            foreach (var e in stats)
            {
                // A null entry carries nothing; the statistics service rebuilds its own definition.
                if (e.Value.IsBsonNull) continue;
                var sd = e.Value.AsBsonDocument;
                // The arguments are positional and several are strings, so two of them swapped
                // would still compile and would put one text in the other's place.
                s.GameStats.TryAdd(e.Name, new GameStat(ReadString(sd, "ID", null), ReadString(sd, "Description", null), ReadInt(sd, "Count", 0),
                    ReadString(sd, "IconID", null), ReadBool(sd, "IsVisible", false)));
            }
        }
        if (ReadDocument(d, "GameAchievements") is { } achievements)
        {
            s.GameAchievements = new Dictionary<string, VOK_Achievement>(achievements.ElementCount, StringComparer.Ordinal);
            foreach (var e in achievements)
            {
                // A null achievement is dropped, key included, unlike a null drone or level.
                if (e.Value.IsBsonNull) continue;
                var ad = e.Value.AsBsonDocument;
                s.GameAchievements.TryAdd(e.Name, new VOK_Achievement(ReadString(ad, "ID", null), ReadBool(ad, "IsAchieved", false),
                    ReadString(ad, "AssociatedStatID", null), ReadInt(ad, "UnlockCount", 0), ReadEnum(ad, "Criteria", UnlockCriteria.GT),
                    ReadEnum(ad, "AchieveType", AchievementType.Normal)));
            }
        }
        if (ReadArray(d, "currencyDataList") is { } currencies) s.currencyDataList = ReadCurrencies(currencies);
        if (ReadArray(d, "virtualItemsData") is { } items)
        {
            s.virtualItemsData = new List<VirtualItemsData>(items.Count);
            foreach (var v in items)
            {
                if (v.IsBsonNull) continue;
                var vd = v.AsBsonDocument;
                // The fallback covers an absent ID and the null-coalescing covers a stored null,
                // so an item's ID is not null after reading. An absent balance counts as 0.
                s.virtualItemsData.Add(new VirtualItemsData(ReadString(vd, "virtualItemID", "") ?? "", ReadInt(vd, "balance", 0)));
            }
        }
        if (ReadArray(d, "RewardNotificationIDList") is { } rewards)
        {
            s.RewardNotificationIDList = new List<string>(rewards.Count);
            foreach (var v in rewards)
            {
                // AsString throws for an element that is not a string, so only nulls are skipped
                // quietly.
                if (!v.IsBsonNull) s.RewardNotificationIDList.Add(v.AsString);
            }
        }
        if (ReadDocument(d, "batteryData") is { } battery)
        {
            // The new object's own initial values serve as fallbacks. A battery document without
            // currBatteryCount therefore gives BatteryData.DefaultCount, which is 10, and not an
            // empty battery.
            var b = new BatteryData();
            b.currBatteryCount = ReadInt(battery, "currBatteryCount", b.currBatteryCount);
            b.batteryTimerStamp = ReadDate(battery, "batteryTimerStamp", b.batteryTimerStamp);
            s.batteryData = b;
        }
        if (ReadDocument(d, "rtmProfileData") is { } rtm)
        {
            var r = new RTMProfileData();
            r.userID = ReadString(rtm, "userID", r.userID);
            r.winCount = ReadInt(rtm, "winCount", 0);
            r.lossCount = ReadInt(rtm, "lossCount", 0);
            r.totalGamesPlayed = ReadInt(rtm, "totalGamesPlayed", 0);
            r.currentWinStreak = ReadInt(rtm, "currentWinStreak", 0);
            r.maxWinStreak = ReadInt(rtm, "maxWinStreak", 0);
            s.rtmProfileData = r;
        }
        if (ReadDocument(d, "EndlessModeDataDict") is { } modes)
        {
            // The 3 is only a starting capacity; the dictionary grows if more entries are added.
            s.EndlessModeDataDict = new Dictionary<WeatherType, EndlessModeData>(3);
            foreach (var e in modes)
            {
                // Keys are the weather names; an unknown key is not a mode of this game and is dropped.
                if (!Enum.TryParse<WeatherType>(e.Name, ignoreCase: false, out var weather) || !Enum.IsDefined(weather)) continue;
                // TryParse also accepts digits and succeeds even for a number that no member has,
                // so the IsDefined test above is needed to drop such keys.
                EndlessModeData? m = null;
                if (!e.Value.IsBsonNull)
                {
                    var md = e.Value.AsBsonDocument;
                    // The weather from the key is the fallback for modeWeatherType, so a record
                    // without that element still agrees with the key it is stored under.
                    m = new EndlessModeData(ReadEnum(md, "modeWeatherType", weather), ReadBool(md, "isFreeFromLevelReq", false));
                }
                // A null mode is kept under its weather, so a key found here does not guarantee a
                // record.
                s.EndlessModeDataDict.TryAdd(weather, m!);
            }
        }
        if (ReadDocument(d, "GameObjectives") is { } objectives)
        {
            s.GameObjectives = new Dictionary<string, VOK_ZB_Objective>(objectives.ElementCount, StringComparer.Ordinal);
            foreach (var e in objectives)
            {
                if (!e.Value.IsBsonNull) s.GameObjectives.TryAdd(e.Name, ReadObjective(e.Value.AsBsonDocument));
            }
        }
        if (ReadDocument(d, "mysteryBoxData") is { } box)
        {
            var m = new MysteryBoxData();
            m.LastOpenedTimerStamp = ReadDate(box, "LastOpenedTimerStamp", m.LastOpenedTimerStamp);
            s.mysteryBoxData = m;
        }
        // A save from before the field, or one written with the item file up to date, carries none.
        if (ReadArray(d, "pendingItemBalances") is { } pending)
        {
            // The list is assigned only if an entry is left after nulls are dropped. An array of
            // nothing but nulls thus leaves the field null, and a non-null field means that at
            // least one balance is pending.
            var list = ReadCurrencies(pending);
            if (list.Count > 0) s.pendingItemBalances = list;
        }
        return s;
    }

    private static List<CurrencyData> ReadCurrencies(BsonArray array)
    {
        // The array's length is an upper bound for the capacity, because null entries are skipped
        // below.
        var list = new List<CurrencyData>(array.Count);
        foreach (var v in array)
        {
            if (v.IsBsonNull) continue;
            var cd = v.AsBsonDocument;
            list.Add(new CurrencyData(ReadString(cd, "virtualCurrencyID", "") ?? "", ReadInt(cd, "balance", 0)));
        }
        return list;
    }

    private static GDM_DroneData ReadDrone(BsonDocument d)
    {
        var g = new GDM_DroneData
        {
            droneID = ReadString(d, "droneID", null),
            droneName = ReadString(d, "droneName", null),
            isBought = ReadBool(d, "isBought", false),
            isFreeFromLevelReq = ReadBool(d, "isFreeFromLevelReq", false),
        };
        // A drone without customization is returned here with customizationData null; no default
        // object is made up for it.
        if (ReadDocument(d, "customizationData") is not { } cd) return g;
        var c = new DroneCustomizationData
        {
            droneID = ReadString(cd, "droneID", null),
            activeLightType = ReadEnum(cd, "activeLightType", DroneLightsData.LightType.None),
        };
        // A paint document without a colour still gives a DronePaintData, with a null hex text.
        // GetDronePaintColor copes with both that and a missing paint object.
        if (ReadDocument(cd, "paintData") is { } paint) c.paintData = new DronePaintData(ReadString(paint, "_paintColorHex", null));
        if (ReadDocument(cd, "lightsData") is { } lights)
        {
            c.lightsData = new Dictionary<DroneLightsData.LightType, DroneLightsData>(3);
            foreach (var e in lights)
            {
                // The key names the light set; the record's own type element is not trusted.
                if (!Enum.TryParse<DroneLightsData.LightType>(e.Name, ignoreCase: false, out var type) || !Enum.IsDefined(type)) continue;
                // Null light sets are dropped, so this map, unlike the map of endless modes, comes
                // back without null values.
                if (e.Value.IsBsonNull) continue;
                var ld = e.Value.AsBsonDocument;
                c.lightsData.TryAdd(type, new DroneLightsData(
                    ReadEnum(ld, "_lightType", DroneLightsData.LightType.None),
                    ReadString(ld, "_lightColorHex", null),
                    ReadBool(ld, "_isFreeFromLevelReq", false),
                    ReadBool(ld, "_isBought", false),
                    ReadEnum(ld, "_lightColType", DroneLightsData.LightColorType.Normal)));
            }
        }
        if (ReadDocument(cd, "namePlateData") is { } plate)
            c.namePlateData = new DroneNamePlateData(ReadString(plate, "_nameText", null), ReadBool(plate, "isFreeFromLevelReq", false));
        g.customizationData = c;
        return g;
    }

    private static VOK_ZB_Objective ReadObjective(BsonDocument d)
    {
        var o = new VOK_ZB_Objective
        {
            id = ReadString(d, "id", null),
            associatedStatID = ReadString(d, "associatedStatID", null),
            type = ReadEnum(d, "type", VOK_ZB_ObjectiveType.Progressive),
            isCumulative = ReadBool(d, "isCumulative", false),
            isDirectReadFromStat = ReadBool(d, "isDirectReadFromStat", false),
        };
        // Without a targets array the list stays null, while an empty array gives an empty list.
        if (ReadArray(d, "targets") is { } targets)
        {
            o.targets = new List<VOK_ZB_ObjectiveTarget>(targets.Count);
            foreach (var v in targets)
            {
                if (v.IsBsonNull) continue;
                var td = v.AsBsonDocument;
                var t = new VOK_ZB_ObjectiveTarget
                {
                    id = ReadString(td, "id", null),
                    target = ReadInt(td, "target", 0),
                    curr = ReadInt(td, "curr", 0),
                    displayStr = ReadString(td, "displayStr", null),
                    status = ReadEnum(td, "status", VOK_ZB_ObjectiveStatus.InProgress),
                };
                // The reward stays null unless the target carries one. A reward document without a
                // count gives 0.
                if (ReadDocument(td, "reward") is { } rd)
                    t.reward = new VOK_ZB_ObjectiveReward { virtualItemID = ReadString(rd, "virtualItemID", null), count = ReadInt(rd, "count", 0) };
                o.targets.Add(t);
            }
        }
        return o;
    }
}
