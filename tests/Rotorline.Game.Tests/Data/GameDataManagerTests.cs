/*
 * Runs the save data manager inside a TestHost, in most tests through DataServices, and checks
 * what it keeps in memory against what it writes. Results are read back through the manager,
 * through the save counter, or from the BSON bytes on disk, so a missing or surplus write shows up
 * as well as a wrong value. Timed tests move the host's clock with RunSeconds or RunUntil and
 * compare the save count before and after. Where the manager is built by hand, the drone catalogue
 * is loaded before Init is called. Static events, CurrentGame and GameLinks are shared state that
 * some tests set directly.
 */
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public sealed class GameDataManagerTests
{
    [Fact]
    public void ACompletedLevelNeverReverts()
    {
        using var t = new TestHost();
        var d = new DataServices(t).Data;
        // The id "none" reads as completed although nothing here set it, while a catalogue level
        // such as L1 starts incomplete.
        Assert.True(d.GetCompletionStatusOfLevel("none"));
        Assert.False(d.GetCompletionStatusOfLevel("L1"));

        d.SetCompletionOfLevel("L1", false);
        Assert.False(d.GetCompletionStatusOfLevel("L1"));
        // Completion goes one way: after true, a later false is ignored and the level still reads
        // as completed.
        d.SetCompletionOfLevel("L1", true);
        d.SetCompletionOfLevel("L1", false);
        Assert.True(d.GetCompletionStatusOfLevel("L1"));

        // An id outside the catalogue is not stored, so the count below stays at 1, which is L1
        // alone.
        d.SetCompletionOfLevel("unknown", true);
        Assert.False(d.GetCompletionStatusOfLevel("unknown"));
        Assert.Equal(1, d.GetNumberOfCompletedCareerLevels());

        // The same true-then-false order that leaves the completion flag set leaves the bonus flag
        // at false.
        d.SetBonusCompletionOfLevel("L1", true);
        d.SetBonusCompletionOfLevel("L1", false);
        Assert.False(d.GetBonusCompletionStatusOfLevel("L1"));
    }

    /// <summary>
    /// The first two rows pass a limit: 8 + 5 = 13 is held at 10, and 2 - 3 is held at 0. The row 9
    /// + 1 lands exactly on the upper limit, and the other two stay inside the range.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 0, 10)]
    [InlineData(2, 0, 3, 0)]
    [InlineData(10, 0, 1, 9)]
    [InlineData(9, 1, 0, 10)]
    [InlineData(3, 4, 0, 7)]
    public void BatteryChargesStayBetweenZeroAndTen(int start, int give, int consume, int expected)
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        // GetBatteryData hands out the live record, so writing to it sets the starting count
        // directly. The save counter is read afterwards, and since one of give and consume is zero
        // in each row, a single call accounts for the one save expected below.
        s.Data.GetBatteryData().currBatteryCount = start;
        int saves = s.Saves;
        if (give > 0) s.Data.GiveBatteryCharges(give);
        if (consume > 0) s.Data.ConsumeBatteryCharge(consume);
        Assert.Equal(expected, s.Data.GetBatteryData().currBatteryCount);
        Assert.Equal(saves + 1, s.Saves);
        // The file must hold the limited count too, not just the record in memory.
        Assert.Equal(expected, RawBson.ReadDocument(File.ReadAllBytes(s.SavePath)).Doc("batteryData").Get("currBatteryCount").Value);
    }

    [Fact]
    public void CashChangesWithinFiveSecondsGiveOneWriteFiveSecondsAfterTheFirst()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        int saves = s.Saves;
        // The delay runs from the first change. The changes come at about 0, 1 and 3 seconds and
        // the write is due at 5; a timer restarted by each change would write at 8, past the 6
        // seconds allowed below.
        double first = t.Host.Time.Time;
        s.Resources!.GiveCash(10);
        t.Host.RunSeconds(1f);
        s.Resources.GiveCash(20);
        t.Host.RunSeconds(2f);
        s.Resources.TakeCash(5);
        Assert.True(s.Data.IsBusyWaitingForAutoSave);

        Assert.True(t.Host.RunUntil(() => s.Saves > saves, 6f));
        // The range leaves room for the write falling on a frame near the five-second mark.
        Assert.InRange(t.Host.Time.Time - first, 4.95, 5.1);
        // Six more seconds would bring out a second write if the later changes had started timers
        // of their own.
        t.Host.RunSeconds(6f);
        Assert.Equal(saves + 1, s.Saves);

        var currencies = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath)).Doc("currencyDataList");
        // The balance is 10 + 20 - 5 = 25. The list is stored as a document keyed by position, so
        // "0" is the first currency.
        Assert.Equal(25, currencies.Doc("0").Get("balance").Value);
    }

    [Fact]
    public void APurchaseInBetweenWritesAtOnceAndCancelsThePendingAutosave()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        // This change starts an autosave that still has about four seconds to go when the purchase
        // below is made.
        s.Resources!.GiveCash(500);
        t.Host.RunSeconds(1f);
        int saves = s.Saves;
        s.Resources.TakeCash(100);
        s.Drones.UnlockDrone("D2");
        Assert.Equal(saves + 2, s.Saves); // the purchase's own write and the bought statistic's
        Assert.False(s.Data.IsBusyWaitingForAutoSave);
        // Eight seconds run well past the time the cancelled autosave was due, so an uncancelled
        // one would raise the count.
        t.Host.RunSeconds(8f);
        Assert.Equal(saves + 2, s.Saves);

        var doc = RawBson.ReadDocument(File.ReadAllBytes(s.SavePath));
        // The cash taken just before the purchase, 500 - 100 = 400, went out with the purchase's
        // write, so cancelling the autosave lost nothing.
        Assert.Equal(400, doc.Doc("currencyDataList").Doc("0").Get("balance").Value);
        Assert.Equal(true, doc.Doc("DronesDataDict").Doc("D2").Get("isBought").Value);
        Assert.Contains("max STAT_DRONES_BOUGHT 2", s.Record.Calls);
    }

    [Fact]
    public void TheAutosaveWaitsForGameTime()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        int saves = s.Saves;
        // With the time scale at 0 game time stands still, so seven host seconds use up none of
        // the five-second delay. Once the scale is back at 1 the whole delay has yet to pass,
        // hence the 5.2 seconds below.
        t.Host.Time.TimeScale = 0f;
        s.Data.AutoSaveIn(5f);
        t.Host.RunSeconds(7f);
        Assert.Equal(saves, s.Saves);
        t.Host.Time.TimeScale = 1f;
        t.Host.RunSeconds(5.2f);
        Assert.Equal(saves + 1, s.Saves);
        Assert.False(s.Data.IsBusyWaitingForAutoSave);
    }

    [Fact]
    public void CustomizationIsCopiedInAndOutAndUnknownDronesFallBackToTheDefault()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        DroneCustomizationData? announced = null;
        GameDataManager.droneCustomizeDataUpdated += c => announced = c;

        var copy = s.Data.GetDroneCustomizationData("D2")!;
        // Editing the returned record must not reach the store; the next read still gives the
        // catalogue's colour.
        copy.paintData!._paintColorHex = "ABCDEF";
        Assert.Equal("#102030", s.Data.GetDroneCustomizationData("D2")!.paintData!._paintColorHex);

        int saves = s.Saves;
        s.Data.SetDroneCustomizationData("D2", copy);
        Assert.NotSame(copy, announced); // what was stored, not the caller's record
        Assert.Equal(saves + 1, s.Saves);
        // The record was copied on the way in, so a later edit by the caller changes neither the
        // stored looks nor the announced ones.
        copy.paintData._paintColorHex = "changed after";
        Assert.Equal("ABCDEF", s.Data.GetDroneCustomizationData("D2")!.paintData!._paintColorHex);
        Assert.Equal("ABCDEF", announced!.paintData!._paintColorHex);

        // An unknown id writes to the default drone D1, and reading that id falls back to D1 as
        // well. The bytes 255, 127, 0 become FF7F00, with the alpha left out.
        s.Data.SetDronePaintColor("no such drone", Color.FromBytes(255, 127, 0, 255));
        Assert.Equal("FF7F00", s.Data.GetDroneCustomizationData("D1")!.paintData!._paintColorHex);
        Assert.Equal("FF7F00", s.Data.GetDroneCustomizationData("no such drone")!.paintData!._paintColorHex);
    }

    [Fact]
    public void FreshLightsFollowTheCatalogueDefaults()
    {
        using var t = new TestHost();
        // D1 names a light type but no colour; D2 names a type, a colour and a colour type, so the
        // two show the fallback and the override.
        string drones = Catalogues.Drones(
            Catalogues.Drone("D1", extra: "<IsDefaultDrone/><DefLightType>Normal</DefLightType>"),
            Catalogues.Drone("D2", extra: "<DefLightType>Strobes</DefLightType><DefLightColor>#00FF00</DefLightColor><DefLightColorType>Preconfigured</DefLightColorType>"));
        var s = new DataServices(t, drones);

        var l1 = s.Data.GetDroneDataFor("D1")!.customizationData!.lightsData!;
        Assert.Equal(("#FF0000", true, true), (l1[DroneLightsData.LightType.None]._lightColorHex, l1[DroneLightsData.LightType.None]._isBought, l1[DroneLightsData.LightType.None]._isFreeFromLevelReq));
        // The set named by DefLightType comes already bought, and the other real set, strobes,
        // does not.
        Assert.Equal(("#102030", true), (l1[DroneLightsData.LightType.Normal]._lightColorHex, l1[DroneLightsData.LightType.Normal]._isBought));
        Assert.False(l1[DroneLightsData.LightType.Strobes]._isBought);

        var c2 = s.Data.GetDroneDataFor("D2")!.customizationData!;
        // D2's default colour reaches its normal set although its default type is strobes, and its
        // colour type is applied to all its sets.
        Assert.Equal("#00FF00", c2.lightsData![DroneLightsData.LightType.Normal]._lightColorHex);
        Assert.True(c2.lightsData[DroneLightsData.LightType.Strobes]._isBought);
        Assert.All(c2.lightsData.Values, l => Assert.Equal(DroneLightsData.LightColorType.Preconfigured, l._lightColType));
        Assert.Equal("Racer", c2.namePlateData!._nameText);
    }

    [Fact]
    public void OverwritingTheSaveMergesWritesAndAnnounces()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        int updates = 0;
        GameDataManager.gameSaveUpdated += () => updates++;
        // The incoming save leaves out D1, the currencies and the battery, and names a drone that
        // the catalogue lacks.
        var incoming = new SaveData
        {
            CurrentSelectedDroneID = "D2",
            DronesDataDict = new() { ["D2"] = new GDM_DroneData { droneID = "D2", isBought = true }, ["GONE"] = new GDM_DroneData { droneID = "GONE" } },
            GameStats = new() { ["STAT_PLAY_TIME"] = new GameStat("STAT_PLAY_TIME", "Time played", 7, "", true) },
        };
        s.Data.OverWriteSaveData(incoming);
        Assert.Equal(1, updates);
        Assert.Equal("D2", s.Data.GetCurrentSelectedDroneID());
        Assert.True(s.Data.GetDroneDataFor("D2")!.isBought);
        // D1 was absent from the incoming save and is still bought, while the unknown GONE is
        // dropped.
        Assert.True(s.Data.GetDroneDataFor("D1")!.isBought);
        Assert.Null(s.Data.GetDroneDataFor("GONE"));
        Assert.Equal(7, s.Data.GetGameStats()!["STAT_PLAY_TIME"].Count);
        // Parts missing from the incoming save end up filled in: three currencies and a full
        // battery.
        Assert.Equal(3, s.Data.GetAllCurrencyData().Count);
        Assert.Equal(10, s.Data.GetBatteryData().currBatteryCount);
    }

    [Fact]
    public void UnknownIdsAreIgnoredOrFallBack()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        // The counter shows that a setter given an unknown id returns without writing.
        int saves = s.Saves;
        s.Data.SetDroneBought("nope");
        s.Data.SetFreeFromLevelReq("nope");
        Assert.Equal(saves, s.Saves);
        Assert.False(s.Data.GetFreeFromLevelReq("nope"));
        Assert.Null(s.Data.GetDroneDataFor("nope"));
        CurrentGame.currViewingDrone = "nope";
        Assert.Equal("D1", s.Data.GetCurrentViewingDroneData()!.droneID);
    }

    [Fact]
    public void ResettingTheOneVersusOneProfileClearsItsStatistics()
    {
        using var t = new TestHost();
        var s = new DataServices(t);
        s.Data.SetRTMProfileData(new RTMProfileData { userID = "me", winCount = 4 });
        s.Data.ResetRTMProfileData();
        Assert.Equal((0, ""), (s.Data.GetRTMProfileData().winCount, s.Data.GetRTMProfileData().userID));
        // Comparing the whole list also shows that storing the profile beforehand recorded no
        // statistic.
        Assert.Equal(["reset STAT_RTM_WINS", "reset STAT_RTM_LOSSES", "reset STAT_RTM_PLAYS", "reset STAT_RTM_MAX_WIN_STREAK"], s.Record.Calls);
    }

    [Fact]
    public void AMissingLevelCatalogueKeepsTheSavedLevels()
    {
        // The folder outlives both hosts, so the second one starts from the save the first one
        // wrote.
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            s.Data.SetCompletionOfLevel("L1", true);
            s.Data.Save();
        }
        using (var t = new TestHost(folder))
        {
            // The world service has not filled its link: nothing can be matched, so nothing is dropped.
            GameLinks.CareerLevels = null;
            // The managers are put together by hand after the link is cleared, so that Init runs
            // with no level catalogue to match against.
            var drones = new GameObject("drones").AddComponent<DronesDataManager>();
            drones.LoadDronesData(Catalogues.Basic());
            var d = new GameObject("data").AddComponent<GameDataManager>();
            d.Init(static () => { });
            Assert.True(d.GetCompletionStatusOfLevel("L1"));
            // With no catalogue at hand, the total of 2 comes from the levels in the save.
            Assert.Equal(2, d.GetTotalNumberOfLevels());
        }
    }

    [Fact]
    public void InitReportsToTheSplashScreenAndCallsBack()
    {
        using var t = new TestHost();
        new GameObject("drones").AddComponent<DronesDataManager>().LoadDronesData(Catalogues.Basic());
        var d = new GameObject("data").AddComponent<GameDataManager>();
        int before = UISplashScreen.PendingCount;
        bool called = false;
        // The assertion follows directly, so the callback must have run before Init returned. Init
        // also takes one off the splash screen's pending count.
        d.Init(() => called = true);
        Assert.True(called);
        Assert.Equal(before - 1, UISplashScreen.PendingCount);
        Assert.Equal(VirtualAssets.CASH_ITEM_ID, d.GetAllCurrencyData()[0].virtualCurrencyID);
    }
}
