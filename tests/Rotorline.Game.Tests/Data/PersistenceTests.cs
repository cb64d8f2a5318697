/*
 * Checks that player data survives a restart by running two TestHosts one after the other on the
 * same temporary folder. The first makes a change through DataServices and is disposed; the second
 * builds its services anew, so what it reads must have come from the files. One theory applies
 * named changes that must save at once, with Apply and Check holding the matching halves of each.
 * The others cover customization of two drones side by side, the ways XP reaches its balance, and
 * the count of completed levels.
 */
using System.Numerics;
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;
using LightType = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game.Tests.Data;

/// <summary>
/// What the player does must still be there after a restart, without any later save to carry it: each
/// change that writes at once is checked by restarting straight after it.
/// </summary>
public sealed class PersistenceTests
{
    /// <summary>
    /// The 250 milliseconds are there to be lost: a save that kept whole seconds only would fail
    /// the comparison.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 5, 6, 7, 8, 9, 250, DateTimeKind.Utc);

    /// <summary>
    /// Each name here needs a case in both Apply and Check, since the string is all that links a
    /// change to its test.
    /// </summary>
    public static TheoryData<string> SettersThatSaveAtOnce => new()
    {
        "control type", "paint", "endless unlock", "battery timer", "versus profile", "reward id",
        "drone bought", "drone free from level", "mystery box", "battery used", "battery given", "looks",
    };

    /// <summary>
    /// Makes one change and nothing more. It must not call Save, as the theory counts the saves the
    /// setter makes by itself.
    /// </summary>
    private static void Apply(string change, GameDataManager d)
    {
        switch (change)
        {
            case "control type": d.SetUserSelectedControlType(GameControlType.Controller); break;
            case "paint": d.SetDronePaintColor("D2", Color.FromBytes(255, 128, 0)); break;
            case "endless unlock": d.SetEndlessModeFreeFromLevelReq(WeatherType.Night); break;
            case "battery timer": d.SetBatteryTimerStamp(Stamp); break;
            case "versus profile": d.SetRTMProfileData(new RTMProfileData { userID = "pilot-7", winCount = 4, lossCount = 2, totalGamesPlayed = 6, currentWinStreak = 1, maxWinStreak = 3 }); break;
            case "reward id": d.SetRewardID("REWARD_LEVEL_5"); break;
            case "drone bought": d.SetDroneBought("D2"); break;
            case "drone free from level": d.SetFreeFromLevelReq("D2"); break;
            case "mystery box": d.SetMysteryBoxData(new MysteryBoxData { LastOpenedTimerStamp = Stamp }); break;
            case "battery used": d.ConsumeBatteryCharge(4); break;
            case "battery given":
                d.GetBatteryData().currBatteryCount = 3; // held in memory only, as the battery service does
                d.GiveBatteryCharges(2);
                break;
            // Restyled edits the very object the getter returned and hands it back, so the setter
            // is what has to get it written.
            case "looks": d.SetDroneCustomizationData("D2", Restyled(d.GetDroneCustomizationData("D2")!)); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Runs on services that never saw the change, so the expected values are written out here and
    /// must be kept in step with Apply.
    /// </summary>
    private static void Check(string change, GameDataManager d)
    {
        switch (change)
        {
            case "control type": Assert.Equal(GameControlType.Controller, d.GetUserSelectedControlType()); break;
            // The bytes 255, 128, 0 given in Apply come back as two hex digits each, FF 80 00,
            // with no leading hash.
            case "paint": Assert.Equal("FF8000", d.GetDroneCustomizationData("D2")!.paintData!._paintColorHex); break;
            case "endless unlock": Assert.True(d.GetEndlessModeFreeFromLevelReq(WeatherType.Night)); break;
            case "battery timer": Assert.Equal(Stamp, d.GetBatteryData().batteryTimerStamp); break;
            case "versus profile":
                var p = d.GetRTMProfileData();
                // Every number in the profile but one differs from its neighbours' (4, 2, 6, 1,
                // 3), so two fields swapped in the save would be noticed.
                Assert.Equal(("pilot-7", 4, 2, 6, 1, 3), (p.userID, p.winCount, p.lossCount, p.totalGamesPlayed, p.currentWinStreak, p.maxWinStreak));
                break;
            case "reward id": Assert.Equal(["REWARD_LEVEL_5"], d.GetRewardNotificationIDS()); break;
            case "drone bought": Assert.True(d.GetDroneDataFor("D2")!.isBought); break;
            case "drone free from level": Assert.True(d.GetFreeFromLevelReq("D2")); break;
            case "mystery box": Assert.Equal(Stamp, d.GetMysteryBoxData().LastOpenedTimerStamp); break;
            // Four charges were used, so a new player's battery starts with 10.
            case "battery used": Assert.Equal(6, d.GetBatteryData().currBatteryCount); break;
            // 3 held in memory plus 2 given: the save made by the gift must carry the unsaved 3
            // along with it.
            case "battery given": Assert.Equal(5, d.GetBatteryData().currBatteryCount); break;
            case "looks": AssertRestyled(d.GetDroneCustomizationData("D2")!); break;
        }
    }

    [Theory]
    [MemberData(nameof(SettersThatSaveAtOnce))]
    public void AChangeThatSavesAtOnceHoldsAfterARestart(string change)
    {
        using var folder = new TempFolder();
        // The inner block disposes the first host before the second starts on the folder, which is
        // what makes this a restart.
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t);
            // Taken after the services have started, so saves made during start-up are not counted
            // as the setter's.
            int saves = s.Saves;
            Apply(change, s.Data);
            // Exactly one more: none would mean the change waits for a later save, two that it is
            // written twice.
            Assert.Equal(saves + 1, s.Saves);
            // No delayed save may be pending either, or the change could owe its survival to that
            // one.
            Assert.False(s.Data.IsBusyWaitingForAutoSave);
        }
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t);
            Check(change, s.Data);
        }
    }

    /// <summary>A new paint, nameplate, bought strobes in a colour of the player's, and the strobes switched on.</summary>
    private static DroneCustomizationData Restyled(DroneCustomizationData looks)
    {
        looks.paintData = new DronePaintData("3A7BD5");
        looks.namePlateData = new DroneNamePlateData("ACE", true);
        looks.lightsData![LightType.Strobes] = new DroneLightsData(LightType.Strobes, "#00FF88", true, true, DroneLightsData.LightColorType.Preconfigured);
        // The Normal light is edited in place, so the looks passed in must already have an entry
        // for it, while the Strobes entry is set as a whole.
        looks.lightsData[LightType.Normal]._isBought = true;
        looks.activeLightType = LightType.Strobes;
        return looks;
    }

    private static void AssertRestyled(DroneCustomizationData looks)
    {
        Assert.Equal("3A7BD5", looks.paintData!._paintColorHex);
        Assert.Equal(("ACE", true), (looks.namePlateData!._nameText, looks.namePlateData.isFreeFromLevelReq));
        var strobes = looks.lightsData![LightType.Strobes];
        Assert.Equal(("#00FF88", true, true, DroneLightsData.LightColorType.Preconfigured), (strobes._lightColorHex, strobes._isBought, strobes._isFreeFromLevelReq, strobes._lightColType));
        Assert.True(looks.lightsData[LightType.Normal]._isBought);
        Assert.Equal(LightType.Strobes, looks.activeLightType);
        // Restyled touches two light types, so the third entry, which it leaves alone, must come
        // through the restart as well.
        Assert.Equal(3, looks.lightsData.Count);
    }

    [Fact]
    public void LooksOfEveryDroneSurviveARestartSideBySide()
    {
        using var folder = new TempFolder();
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t);
            s.Data.SetDroneCustomizationData("D2", Restyled(s.Data.GetDroneCustomizationData("D2")!));
            // Channels of 0 and 1 map exactly to 00 and FF, so the colour can be compared without
            // a tolerance after its trip through hex.
            s.Data.SetDronePaintColor("D1", new Color(0f, 0f, 1f, 1f));
        }
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t);
            AssertRestyled(s.Data.GetDroneCustomizationData("D2")!);
            var d1 = s.Data.GetDroneCustomizationData("D1")!;
            Assert.Equal("0000FF", d1.paintData!._paintColorHex);
            Assert.Equal(new Color(0f, 0f, 1f, 1f), s.Data.GetDroneDataFor("D1")!.GetDronePaintColor());
            // D1 got a paint only, so its lights must still be off: the strobes switched on for D2
            // must not leak into its looks.
            Assert.Equal(LightType.None, d1.activeLightType);
        }
    }

    public static TheoryData<string> WaysXpArrives => new() { "progression", "resources", "storage" };

    [Theory]
    [MemberData(nameof(WaysXpArrives))]
    public void XpEarnedInPlayReachesTheProgressionBalance_AndStays(string way)
    {
        using var folder = new TempFolder();
        using (var t = new TestHost(folder.Path))
        {
            // Added before the services in both runs, so the component is already there while they
            // start.
            var progression = new GameObject("xp").AddComponent<ProgressionManager>();
            var s = new DataServices(t, store: true);
            int updates = 0;
            ProgressionManager.updateXPPoints += () => updates++;
            for (int i = 0; i < 3; i++)
            {
                switch (way)
                {
                    // The three ways enter at different layers, the progression component, the
                    // resource service and the store itself, and must all end in the same balance.
                    case "progression": progression.GiveXP(40); break;
                    case "resources": s.Resources!.GiveVirtualItem(VirtualAssets.XP_ID, 40); break;
                    default: VirtualStorage.GiveItem(VirtualAssets.XP_ID, 40); break;
                }
                // Checked after each gift: 40, 80, 120. A gift counted twice on its way through
                // the layers would show at once.
                Assert.Equal(40 * (i + 1), progression.XP);
            }
            // One event for each gift, whichever layer it came in by.
            Assert.Equal(3, updates);
            // The statistic is reported as the running total, 120, and not as the last gift of 40.
            Assert.Contains("max STAT_TOTAL_XP 120", s.Record.Calls);
            progression.TakeXP(20);
            Assert.Equal(100, progression.XP);
            // Nothing here calls Save, so the balance has to reach the file by itself; the 5.2 s
            // give it time before the host is disposed.
            t.Host.RunSeconds(5.2f);
            // 120 earned less 20 taken. Single also fails if the currency were listed twice.
            Assert.Equal(100, s.Data.GetAllCurrencyData().Single(c => c.virtualCurrencyID == VirtualAssets.XP_ID).balance);
        }
        using (var t = new TestHost(folder.Path))
        {
            var progression = new GameObject("xp").AddComponent<ProgressionManager>();
            new DataServices(t, store: true);
            Assert.Equal(100, progression.XP);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(11, 11)]
    [InlineData(12, 12)] // every level
    public void CompletedLevelsAreCountedUpToEveryLevel(int completed, int counted)
    {
        // Two-digit numbers, level_01 to level_12, the same ids in both runs.
        var ids = Enumerable.Range(1, 12).Select(i => $"level_{i:00}").ToArray();
        using var folder = new TempFolder();
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t, levels: ids);
            foreach (var id in ids.Take(completed))
            {
                s.Data.SetCompletionOfLevel(id, true);
                s.Data.SetBonusCompletionOfLevel(id, true);
            }
            Assert.Equal(counted, s.Data.GetNumberOfCompletedCareerLevels());
            Assert.Equal(12, s.Data.GetTotalNumberOfLevels());
            // Five of twelve gives 500 / 12, about 41.667 percent, and all twelve give 100; the
            // float division keeps the fraction.
            Assert.Equal(completed * 100f / 12f, GameManager.GetCareerCompletionPercentage(ids, s.Data), 3);
            // Saved by hand, as completing a level is not among the changes listed above as saving
            // at once.
            s.Data.Save();
        }
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t, levels: ids);
            Assert.Equal(counted, s.Data.GetNumberOfCompletedCareerLevels());
            // All is true only when every level is done, so the rows with 0, 5 and 11 also show
            // that no level is marked complete by loading.
            Assert.Equal(completed == 12, ids.All(s.Data.GetCompletionStatusOfLevel));
        }
    }
}
