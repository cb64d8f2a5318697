/*
 * Checks how GameDataManager writes, reads and repairs its BSON save file. DataServices gives a
 * test the running manager and the path of its file on a TestHost. Tests about a restart dispose
 * one host and open a second on the same folder, so the file has to carry the progress across.
 * RawBson reads the bytes back where names, order and types matter, while BsonDocument is used to
 * edit a file into a shape the manager would not write itself.
 */
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public sealed class SaveFileTests
{
    [Fact]
    public void FirstStartWritesTheFreshSaveAndSelectsTheDefaultDrone()
    {
        using var t = new TestHost();
        var s = new DataServices(t);

        Assert.True(t.Log.Contains(LogLevel.Warning, GameDataManager.SaveNotFoundWarning));
        // Read from the raw bytes rather than through the manager, so a mistake made the same way
        // in writing and reading cannot cancel itself out.
        var doc = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath));
        Assert.Equal("none", doc.Get("CurrentSelectedDroneID").Value);
        Assert.Equal("0", doc.Get("LastCompletedStageID").Value);
        Assert.Equal(1, doc.Get("userSelectedControlType").Value);
        Assert.Equal(10, doc.Doc("batteryData").Get("currBatteryCount").Value);
        // BSON dates count milliseconds from 1970 in UTC, and this is DateTime.MinValue on that
        // scale: the start of year 1 lies 62,135,596,800 seconds earlier.
        Assert.Equal(-62135596800000L, doc.Doc("batteryData").Get("batteryTimerStamp").Value);

        var currencies = doc.Doc("currencyDataList");
        // A BSON array is stored as a document whose element names are the indexes, hence "0", "1"
        // and "2". The list keeps the order Cash, XP, Gold, which is not alphabetical.
        Assert.Equal(["0", "1", "2"], currencies.Names());
        Assert.Equal(["Cash", "XP", "Gold"], currencies.Select(c => (string)((List<RawBson.Element>)c.Value!).Get("virtualCurrencyID").Value!));
        Assert.All(currencies, c => Assert.Equal(0, ((List<RawBson.Element>)c.Value!).Get("balance").Value));
        Assert.Empty(doc.Doc("virtualItemsData"));

        var modes = doc.Doc("EndlessModeDataDict");
        Assert.Equal(["Sun", "Fog", "Night"], modes.Names());
        // Only Sun starts free of the level requirement; the flags line up with the mode names
        // checked just above.
        Assert.Equal([true, false, false], modes.Select(m => (bool)((List<RawBson.Element>)m.Value!).Get("isFreeFromLevelReq").Value!));

        var drones = doc.Doc("DronesDataDict");
        Assert.Equal(["D1", "D2"], drones.Names());
        Assert.Equal(true, drones.Doc("D1").Get("isBought").Value);
        Assert.Equal(false, drones.Doc("D2").Get("isBought").Value);
        var lights = drones.Doc("D1").Doc("customizationData").Doc("lightsData");
        Assert.Equal(["None", "Normal", "Strobes"], lights.Names());
        // The dictionary key is what tells the three lights apart on disk, since the _lightType
        // inside reads 0 for all of them.
        Assert.All(lights, l => Assert.Equal(0, ((List<RawBson.Element>)l.Value!).Get("_lightType").Value));

        Assert.Equal(["L1", "L2"], doc.Doc("CareerLevelsDataDict").Names());
        // The default drone is chosen in memory: the game already has D1 selected although the
        // file read above still says "none".
        Assert.Equal("D1", CurrentGame.currSelectedDrone);
        Assert.Equal("D1", CurrentGame.currViewingDrone);
    }

    [Fact]
    public void TheFileIsPlainBsonInTheDocumentedOrderAndTypes()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        // One stat and one achievement are put in so that their dictionaries hold an entry whose
        // field order can be read below.
        s.Data.SaveStats(new Dictionary<string, GameStat> { ["STAT_PLAY_TIME"] = new("STAT_PLAY_TIME", "Time played", 42, "", true) });
        s.Data.SaveAchievements(new Dictionary<string, VOK_Achievement> { ["ach"] = new("ach", true, "STAT_HIGHSCORE", 9999, UnlockCriteria.GT, AchievementType.Normal) });
        s.Data.Save();

        var doc = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath));
        Assert.Equal(
            ["CurrentSelectedDroneID", "LastCompletedStageID", "DronesDataDict", "CareerLevelsDataDict", "GameStats", "GameAchievements",
             "currencyDataList", "virtualItemsData", "RewardNotificationIDList", "userSelectedControlType", "batteryData", "rtmProfileData",
             "EndlessModeDataDict", "GameObjectives", "mysteryBoxData"],
            doc.Names());
        // The type bytes are those of the BSON standard: 2 is a string, 3 an embedded document, 4
        // an array and 0x10 a 32-bit integer. They pair up by position with the names above, so
        // the control type in tenth place is the integer.
        Assert.Equal(new byte[] { 2, 2, 3, 3, 3, 3, 4, 4, 4, 0x10, 3, 3, 3, 3, 3 }, doc.Select(e => e.Type));

        // Order is checked at every nested level too, because a reordered field in one of these
        // classes would change the file without changing the top-level names.
        var drone = doc.Doc("DronesDataDict").Doc("D2");
        Assert.Equal(["droneID", "droneName", "isBought", "isFreeFromLevelReq", "customizationData"], drone.Names());
        Assert.Equal(["droneID", "paintData", "activeLightType", "lightsData", "namePlateData"], drone.Doc("customizationData").Names());
        Assert.Equal(["_lightType", "_lightColorHex", "_isFreeFromLevelReq", "_isBought", "_lightColType"],
            drone.Doc("customizationData").Doc("lightsData").Doc("Normal").Names());
        Assert.Equal(["ID", "Description", "Count", "IconID", "IsVisible"], doc.Doc("GameStats").Doc("STAT_PLAY_TIME").Names());
        Assert.Equal(["ID", "IsAchieved", "AssociatedStatID", "UnlockCount", "Criteria", "AchieveType"], doc.Doc("GameAchievements").Doc("ach").Names());
        Assert.Equal(["userID", "winCount", "lossCount", "totalGamesPlayed", "currentWinStreak", "maxWinStreak"], doc.Doc("rtmProfileData").Names());
        Assert.Equal(["level_id", "isComplete", "isBonusComplete"], doc.Doc("CareerLevelsDataDict").Doc("L1").Names());
        // 0x09 is BSON's UTC date type, so the stamp is neither text nor a tick count.
        Assert.Equal(0x09, doc.Doc("mysteryBoxData").Get("LastOpenedTimerStamp").Type);
    }

    [Fact]
    public void ProgressComesBackAfterARestart()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        var sub = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567); // 123.4567 ms
        // A local time in whole milliseconds: nothing is lost to rounding, so any difference after
        // the restart would come from the time zone conversion.
        var local = new DateTime(2025, 12, 31, 23, 59, 58, 250, DateTimeKind.Local);
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            s.Data.SetDroneBought("D2");
            s.Data.SetCompletionOfLevel("L2", true);
            // L1 gets only the bonus flag and L2 only the completion flag, so the second run can
            // tell whether the two are stored separately.
            s.Data.SetBonusCompletionOfLevel("L1", true);
            s.Data.SaveAchievements(new Dictionary<string, VOK_Achievement> { ["ach"] = new("ach", true, "STAT_HIGHSCORE", 9999, UnlockCriteria.GT, AchievementType.Normal) });
            // The target differs from a fresh one in its count, status and reward, which lets the
            // nested list and the reward object inside it be checked after loading.
            s.Data.SaveObjectives(new Dictionary<string, VOK_ZB_Objective>
            {
                ["STAT_DRONES_BOUGHT"] = new()
                {
                    id = "STAT_DRONES_BOUGHT", associatedStatID = "STAT_DRONES_BOUGHT", isCumulative = true, isDirectReadFromStat = true,
                    targets = [new() { id = "drones_bought_3", target = 3, curr = 2, displayStr = "Buy 3 Drones", status = VOK_ZB_ObjectiveStatus.Completed, reward = new() { virtualItemID = "XP", count = 350 } }],
                },
            });
            s.Data.SetMysteryBoxData(new MysteryBoxData { LastOpenedTimerStamp = local });
            s.Data.SetBatteryTimerStamp(sub);
            s.Data.SetRewardID("reward-1");
            s.Data.SetEndlessModeFreeFromLevelReq(WeatherType.Night);
            s.Data.SetUserSelectedControlType(GameControlType.Accelerometer);
            // D2 is not the default drone, so finding it selected after the restart shows that the
            // saved choice wins over the default.
            s.Data.SetCurrentSelectedDroneID("D2");
            s.Data.Save();
        }
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            Assert.True(s.Data.GetDroneDataFor("D2")!.isBought);
            Assert.True(s.Data.GetCompletionStatusOfLevel("L2"));
            // Completing the bonus does not complete the level itself.
            Assert.False(s.Data.GetCompletionStatusOfLevel("L1"));
            Assert.True(s.Data.GetBonusCompletionStatusOfLevel("L1"));
            Assert.True(s.Data.GetGameAchievements()!["ach"].IsAchieved);
            var target = s.Data.GetGameObjectives()["STAT_DRONES_BOUGHT"].targets![0];
            Assert.Equal((2, VOK_ZB_ObjectiveStatus.Completed, 350), (target.curr, target.status, target.reward!.count));
            Assert.Equal(["reward-1"], s.Data.GetRewardNotificationIDS());
            Assert.True(s.Data.GetEndlessModeFreeFromLevelReq(WeatherType.Night));
            Assert.False(s.Data.GetEndlessModeFreeFromLevelReq(WeatherType.Fog));
            Assert.Equal(GameControlType.Accelerometer, s.Data.GetUserSelectedControlType());
            Assert.Equal(("D2", "D2"), (CurrentGame.currSelectedDrone, CurrentGame.currViewingDrone));

            var stamp = s.Data.GetBatteryData().batteryTimerStamp;
            // DateTime equality compares ticks and ignores the kind, so the kind needs its own
            // check.
            Assert.Equal(DateTimeKind.Utc, stamp.Kind);
            // BSON keeps whole milliseconds, so 123.4567 ms comes back as 123 and the remaining
            // 4567 ticks are dropped.
            Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, 123, DateTimeKind.Utc), stamp);
            // The stamp went in as local time and comes back as the same instant in UTC.
            Assert.Equal(local.ToUniversalTime(), s.Data.GetMysteryBoxData().LastOpenedTimerStamp);
        }
    }

    /// <summary>
    /// DateTime.MinValue has no room below it, so a time zone conversion on the way to or from the
    /// file can move it or clamp it. Both stamps have to come back exactly, one left at its first
    /// value and one set from a new MysteryBoxData.
    /// </summary>
    [Fact]
    public void TheEarliestInstantSurvivesTheRoundTrip()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var t = new TestHost(folder))
            new DataServices(t).Data.SetMysteryBoxData(new MysteryBoxData());
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            Assert.Equal(DateTime.MinValue, s.Data.GetBatteryData().batteryTimerStamp);
            Assert.Equal(DateTime.MinValue, s.Data.GetMysteryBoxData().LastOpenedTimerStamp);
        }
    }

    /// <summary>
    /// The file is cut to half, nine tenths and one tenth of its length. A BSON document opens with
    /// its total length, so after any of these cuts fewer bytes remain than the header promises.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.1)]
    public void AnUnreadableFileIsKeptAsABackupAndReplacedByAFreshOne(double keep)
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        byte[] whole;
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            // Progress that the fresh save must not show later, which proves that nothing is
            // salvaged from the damaged file.
            s.Data.SetDroneBought("D2");
            whole = File.ReadAllBytes(s.SavePath);
        }
        byte[] cut = whole[..(int)(whole.Length * keep)];
        File.WriteAllBytes(Path.Combine(folder, "ZBData.ZBS"), cut);

        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            // The log entry has to be longer than the fixed message, so it must carry some detail
            // of the failure after it.
            Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(GameDataManager.LoadErrorMessage, StringComparison.Ordinal)
                                              && e.Message.Length > GameDataManager.LoadErrorMessage.Length);
            var backup = Assert.Single(Directory.GetFiles(folder, "ZBData.ZBS.*.bak"));
            // The name carries a UTC time stamp of eight digits, T, six digits and Z, which keeps
            // backups from different seconds apart.
            Assert.Matches(@"ZBData\.ZBS\.\d{8}T\d{6}Z\.bak$", backup);
            // The backup holds the damaged bytes unchanged, so whatever can still be recovered
            // from them stays available.
            Assert.Equal(cut, File.ReadAllBytes(backup));
            Assert.True(t.Log.Contains(LogLevel.Warning, backup));

            Assert.False(s.Data.GetDroneDataFor("D2")!.isBought);
            var doc = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath));
            Assert.Equal("", doc.Get("CurrentSelectedDroneID").Value);
            Assert.Equal("0", doc.Get("LastCompletedStageID").Value);
            Assert.Equal("D1", CurrentGame.currSelectedDrone);
        }
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesThePreviousFileIntact()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        s.Data.SetDroneBought("D2");
        byte[] before = File.ReadAllBytes(s.SavePath);
        // Taken after the first change, so the later checks count from here whatever the start
        // itself has written.
        int saves = s.Saves;

        // A key the BSON writer refuses: the document fails after the drones were already written.
        s.Data.SaveStats(new Dictionary<string, GameStat> { ["bad\0id"] = new("x", "x", 1, "", true) });
        // This change is made while the bad stat blocks saving; it must stay in memory and reach
        // the file with the next save that succeeds.
        s.Data.SetCompletionOfLevel("L1", true);
        Assert.ThrowsAny<Exception>(() => s.Data.Save());

        // Together these four checks say that a failed save leaves no trace: the old file is byte
        // for byte the same, no temporary file stays behind, the save is not counted, and the busy
        // flag comes down although Save threw.
        Assert.Equal(before, File.ReadAllBytes(s.SavePath));
        Assert.Empty(Directory.GetFiles(t.DataFolder, "*.tmp"));
        Assert.Equal(saves, s.Saves);
        Assert.False(s.Data.IsBusySaving);

        // Replacing the whole dictionary removes the refused key, and the same manager can then
        // save again without a restart.
        s.Data.SaveStats(new Dictionary<string, GameStat>());
        s.Data.Save();
        Assert.Equal(saves + 1, s.Saves);
        var levels = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath)).Doc("CareerLevelsDataDict");
        Assert.Equal(true, levels.Doc("L1").Get("isComplete").Value);
    }

    [Fact]
    public void AFileRemovedWhileTheGameRunsIsWrittenAgainWithTheProgressHeld()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        s.Data.SetDroneBought("D2");
        // Controller is stored as 2 while a fresh save holds 1, so the value read back cannot come
        // from defaults.
        s.Data.SetUserSelectedControlType(GameControlType.Controller);
        File.Delete(s.SavePath);
        // Save has no earlier file to build on here and must write the whole document from the
        // state in memory.
        s.Data.Save();
        var doc = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath));
        Assert.Equal(true, doc.Doc("DronesDataDict").Doc("D2").Get("isBought").Value);
        Assert.Equal(2, doc.Get("userSelectedControlType").Value);
    }

    /// <summary>
    /// The catalogue decides which entries exist and the save supplies their progress. L1 is in
    /// both and keeps its completion, L9 is only in the new list and starts incomplete, and GONE is
    /// only in the save and disappears.
    /// </summary>
    [Fact]
    public void ACatalogueThatGrewSinceTheSaveAddsFreshEntriesAndDropsRemovedOnes()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t, levels: ["L1", "GONE"]);
            s.Data.SetDroneBought("D2");
            s.Data.SetCompletionOfLevel("L1", true);
            s.Data.SetCompletionOfLevel("GONE", true);
            s.Data.Save();
        }
        string grown = Catalogues.Drones(Catalogues.Drone("D1", extra: "<IsDefaultDrone/>"), Catalogues.Drone("D2", "B", 5),
            Catalogues.Drone("NEW", "A", 20, "<DefLightType>Strobes</DefLightType>"));
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t, drones: grown, levels: ["L1", "L9"]);
            Assert.True(s.Data.GetDroneDataFor("D2")!.isBought);
            var added = s.Data.GetDroneDataFor("NEW")!;
            Assert.False(added.isBought);
            // A new drone takes its light from DefLightType in the catalogue, and that light
            // counts as bought although the drone itself does not.
            Assert.Equal(DroneLightsData.LightType.Strobes, added.customizationData!.activeLightType);
            Assert.True(added.customizationData.lightsData![DroneLightsData.LightType.Strobes]._isBought);

            Assert.True(s.Data.GetCompletionStatusOfLevel("L1"));
            Assert.False(s.Data.GetCompletionStatusOfLevel("L9"));
            Assert.False(s.Data.GetCompletionStatusOfLevel("GONE"));
            // L1 and L9 make two; GONE must not be counted although the loaded file still held it.
            Assert.Equal(2, s.Data.GetTotalNumberOfLevels());
            s.Data.Save();
            // Saving again shows that the removed level leaves the file as well, and that the new
            // drone is written in catalogue order.
            var doc = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath));
            Assert.Equal(["L1", "L9"], doc.Doc("CareerLevelsDataDict").Names());
            Assert.Equal(["D1", "D2", "NEW"], doc.Doc("DronesDataDict").Names());
        }
    }

    [Fact]
    public void ASavedDroneWithoutCustomizationKeepsTheCatalogueLooksAndTheSavedFlags()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        // The host lives only for this statement, so the file is written and the game shut down
        // before the test edits it.
        using (var t = new TestHost(folder))
            new DataServices(t);
        string path = Path.Combine(folder, "ZBData.ZBS");
        var doc = BsonSerializer.Deserialize<BsonDocument>(File.ReadAllBytes(path));
        // A reference into the loaded document, not a copy: the edits below change doc itself and
        // are written with it.
        var d2 = doc["DronesDataDict"]["D2"].AsBsonDocument;
        d2.Remove("customizationData");
        d2["isBought"] = true;
        d2["isFreeFromLevelReq"] = true;
        // A name that differs from the catalogue's shows which source wins: flags come from the
        // save, while the name comes from the catalogue.
        d2["droneName"] = "Old name";
        File.WriteAllBytes(path, doc.ToBson());

        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            var r = s.Data.GetDroneDataFor("D2")!;
            Assert.True(r.isBought);
            Assert.True(r.isFreeFromLevelReq);
            Assert.Equal("Name of D2", r.droneName);
            // With no customization in the save, paint and all three lights are filled from the
            // catalogue instead of being left null.
            Assert.Equal("#102030", r.customizationData!.paintData!._paintColorHex);
            Assert.Equal(3, r.customizationData.lightsData!.Count);
        }
    }

    [Fact]
    public void UnknownElementsAreIgnoredAndAbsentOnesKeepTheirDefaults()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var t = new TestHost(folder))
            new DataServices(t);
        string path = Path.Combine(folder, "ZBData.ZBS");
        var doc = BsonSerializer.Deserialize<BsonDocument>(File.ReadAllBytes(path));
        // Three kinds of mismatch in one file: a whole section missing, an element the game does
        // not know, and a section with one field missing beside one that was changed.
        doc.Remove("batteryData");
        doc["somethingNew"] = 5;
        doc["rtmProfileData"].AsBsonDocument.Remove("winCount");
        doc["rtmProfileData"]["lossCount"] = 3;
        File.WriteAllBytes(path, doc.ToBson());

        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            Assert.Equal(10, s.Data.GetBatteryData().currBatteryCount);
            // The missing winCount falls back to 0 while lossCount keeps the 3 beside it, so a gap
            // does not reset the rest of its section.
            Assert.Equal((0, 3), (s.Data.GetRTMProfileData().winCount, s.Data.GetRTMProfileData().lossCount));
            // None of these differences may count as a load error, since an unreadable file is
            // replaced by a fresh save and the progress would be lost.
            Assert.False(t.Log.Contains(LogLevel.Error, GameDataManager.LoadErrorMessage));
        }
    }
}
