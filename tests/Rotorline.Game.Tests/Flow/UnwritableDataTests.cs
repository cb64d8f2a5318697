/*
 * Puts the game in front of a data folder where neither player file can be written, then checks
 * what it holds in memory and what reaches the disk once the obstacle is gone. Obstruct must run
 * before the host opens the folder, and Clear before the first save that is meant to succeed. The
 * first test plays the whole path from splash screen to menu, level and back; the second calls the
 * data services directly and then reads the folder again through a second host.
 */
using Rotorline.Engine;
using Rotorline.Game.Tests.Data;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

/// <summary>
/// The player's files cannot be written (here a folder stands in each file's place, which stops even a
/// superuser): the game plays on, says so once, keeps everything in memory and saves once it can.
/// </summary>
public class UnwritableDataTests
{
    /// <summary>
    /// A file cannot be created at, or moved onto, a path that a directory already holds, so these
    /// names must match the two data files exactly.
    /// </summary>
    private static void Obstruct(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "ZBData.ZBS"));
        Directory.CreateDirectory(Path.Combine(folder, "VSData.ZBS"));
    }

    private static void Clear(string folder)
    {
        Directory.Delete(Path.Combine(folder, "ZBData.ZBS"));
        Directory.Delete(Path.Combine(folder, "VSData.ZBS"));
    }

    [Fact]
    public void BootMenuFirstPlayAndTheWayHomeAllWork_AndTheProgressIsSavedOnceTheDiskAllows()
    {
        using var folder = new TempFolder();
        Obstruct(folder.Path);
        using var t = new TestHost(folder.Path);
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));

        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 20f), "the splash screen hands over");
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 10f));
        // Each file has its own error line, so both paths are looked for.
        Assert.True(t.Log.Contains(LogLevel.Error, "The game cannot save to " + Path.Combine(folder.Path, "ZBData.ZBS")));
        Assert.True(t.Log.Contains(LogLevel.Error, "The game cannot save to " + Path.Combine(folder.Path, "VSData.ZBS")));
        var menu = t.Host.Scenes.FindFirst<MainMenu>()!;
        var notice = menu.Transform.Find("SaveNotice")!;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Contains(folder.Path, notice.GameObject.GetComponentInChildren<Rotorline.Engine.UI.Text>()!.Value);

        // The first Play: the tutorial starts with a drone, its battery is taken, and the flag is set.
        int battery = GameManager.Instance.GetCurrentBatteryCount();
        // The battery count was read just before this call, because starting the level spends one
        // charge and the later checks expect that count minus one.
        menu.PlayButton();
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f));
        t.Host.RunSeconds(0.5f);
        Assert.NotNull(GameManager.Instance.LocalPlayer);
        Assert.Equal("tutorial", CurrentGame.currentLevelData?._levelID);
        Assert.Equal(battery - 1, GameManager.Instance.GetCurrentBatteryCount());
        Assert.Equal(1, Prefs.GetInt("FirstTimeBoot"));
        // Given while VSData.ZBS is still obstructed, so this cash exists only in memory until the
        // end of the test.
        ResourceManager.Instance.GiveCash(120);

        // The way home.
        GameManager.Instance.EndGameSessionAndReturnToHome();
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 10f));
        // Counts the lines for this one file over the whole session: the failure found at boot
        // must not be logged again by the level or by the way home.
        Assert.Equal(1, t.Log.Entries.Count(e => e.Message.StartsWith("The game cannot save to " + Path.Combine(folder.Path, "ZBData.ZBS"), StringComparison.Ordinal)));

        // Once the files can be written the next try saves what was held.
        Clear(folder.Path);
        // Nothing here asks for a save; waiting one second past the retry interval lets the game's
        // own retry write the file.
        t.Host.RunSeconds(GameDataManager.RetrySeconds + 1f);
        // The bytes are parsed straight from disk, since asking the manager would only repeat what
        // it has in memory.
        var saved = RawBson.ReadDocument(File.ReadAllBytes(Path.Combine(folder.Path, "ZBData.ZBS")));
        Assert.Equal(battery - 1, saved.Doc("batteryData").Get("currBatteryCount").Value);
        Assert.Null(SaveProblems.Notice);
        Assert.True(t.Log.Contains(LogLevel.Info, Path.Combine(folder.Path, "ZBData.ZBS") + " is saved again"));
        // One more coin makes the balance 120 + 1 = 121, which shows on disk that the cash given
        // during the obstruction was not lost.
        ResourceManager.Instance.GiveCash(1);
        var items = RawBson.ReadDocument(File.ReadAllBytes(Path.Combine(folder.Path, "VSData.ZBS")));
        Assert.Equal(121, items.Doc("items").Doc("Cash").Get("_balance").Value);
    }

    [Fact]
    public void EverySetterHoldsItsChangeInMemoryAndThePlayerIsToldOnce()
    {
        using var folder = new TempFolder();
        Obstruct(folder.Path);
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t, store: true);
            // Taken as a baseline, so that events raised during setup do not count.
            int savedEvents = s.Saves;

            s.Data.SetDroneBought("D2");
            s.Data.SetUserSelectedControlType(GameControlType.Controller);
            s.Data.ConsumeBatteryCharge(3);
            s.Data.SetRewardID("R1");
            s.Resources!.GiveGold(5);

            Assert.True(s.Data.GetDroneDataFor("D2")!.isBought);
            Assert.Equal(GameControlType.Controller, s.Data.GetUserSelectedControlType());
            Assert.Equal(7, s.Data.GetBatteryData().currBatteryCount);
            Assert.Equal(5, VirtualStorage.GetItemBalance("Gold"));
            // Five changes were made but four events are expected, as many as there were calls on
            // s.Data.
            Assert.Equal(savedEvents + 4, s.Saves); // the listeners follow the progress in memory
            Assert.False(s.Data.IsBusySaving);
            Assert.Single(s.Record.Calls, c => c.StartsWith("top Progress cannot be saved in " + folder.Path, StringComparison.Ordinal));
            // A failed write must not leave its temporary file behind.
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));

            Clear(folder.Path);
            Assert.True(s.Data.Save());
        }
        // The first host is disposed by now, so the values below can only come from the files.
        using var again = new TestHost(folder.Path);
        var r = new DataServices(again);
        Assert.True(r.Data.GetDroneDataFor("D2")!.isBought);
        Assert.Equal(GameControlType.Controller, r.Data.GetUserSelectedControlType());
        Assert.Equal(7, r.Data.GetBatteryData().currBatteryCount);
        Assert.Equal(["R1"], r.Data.GetRewardNotificationIDS());
    }
}
