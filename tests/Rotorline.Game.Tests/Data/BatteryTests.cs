using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public class BatteryTests
{
    private static readonly DateTime T0 = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The game booted (all but the world generator) on a data folder, with a clock the test moves.</summary>
    private sealed class Game : IDisposable
    {
        public readonly TestHost T;
        public readonly ManualUtcClock Clock;

        public Game(string folder, DateTime now)
        {
            T = new TestHost(folder);
            Clock = new ManualUtcClock(now);
            T.Host.Services.Clock = Clock;
            GameBoot.StartNow(T.Host, GameBoot.BuildParentWithout(typeof(EnvironmentGenerator)), secondsEach: 5f);
        }

        public BatteryManager Battery => BatteryManager.Instance;
        public int Count => GameManager.Instance.GetCurrentBatteryCount();

        /// <summary>Moves the clock on and lets the timer tick (it ticks once a second of real time).</summary>
        public void Pass(int seconds)
        {
            for (int i = 0; i < seconds; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(1));
                T.Frames(60);
            }
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>A save whose battery record holds <paramref name="count"/> charges and a period started at <paramref name="stamp"/>.</summary>
    private static void WriteBattery(string folder, int count, DateTime stamp)
    {
        using var t = new TestHost(folder);
        GameBoot.StartWith(t.Host, typeof(DronesDataManager), typeof(GameDataManager));
        var record = GameDataManager.Instance.GetBatteryData();
        record.currBatteryCount = count;
        record.batteryTimerStamp = stamp;
        Assert.True(GameDataManager.Instance.Save());
    }

    public static TheoryData<int, int, int, int, string> CatchUps => new()
    {
        // charges, seconds since the period started, then: charges, seconds left, label
        { 7, 1100, 9, 70, "01:10" },           // away 1000 s with 100 s already run: two charges, the third period 320 s in
        { 2, 86400, 10, 0, "Full" },          // a day away: simply full
        { 9, 389, 9, 1, "00:01" },            // not yet a whole period
        { 9, 390, 10, 0, "Full" },
        { 5, -3600, 5, 390, "06:30" },        // a start an hour in the future: the period starts again now
    };

    [Theory]
    [MemberData(nameof(CatchUps))]
    public void StartUp_CatchesUpWithTheTimeAway(int charges, int elapsed, int expected, int secondsLeft, string label)
    {
        using var folder = new TempFolder();
        WriteBattery(folder.Path, charges, T0);
        using var g = new Game(folder.Path, T0.AddSeconds(elapsed));
        Assert.Equal(expected, g.Count);
        Assert.Equal(label, g.Battery.TimerText);
        Assert.Equal(expected < 10, g.Battery.timerIsActive);
        if (expected < 10)
        {
            Assert.Equal(secondsLeft, g.Battery.SecondsLeft);
            Assert.Equal(secondsLeft + (9 - expected) * 390, g.Battery.GetTimeForFullCharge());
            // The period now running is what the save keeps.
            Assert.Equal(g.Battery.timerStartStamp, GameDataManager.Instance.GetBatteryData().batteryTimerStamp);
        }
    }

    [Fact]
    public void AFutureStamp_RefillsFromNow_NotFromThatTime()
    {
        using var folder = new TempFolder();
        WriteBattery(folder.Path, 5, T0.AddDays(2));
        using var g = new Game(folder.Path, T0);
        Assert.Equal(T0, GameDataManager.Instance.GetBatteryData().batteryTimerStamp);
        g.Pass(391);
        Assert.Equal(6, g.Count);
    }

    [Theory]
    [InlineData(15, 10)]
    [InlineData(-4, 0)]
    public void ASavedCountOutsideTheBattery_IsBroughtWithinIt(int saved, int used)
    {
        using var folder = new TempFolder();
        WriteBattery(folder.Path, saved, T0);
        using var g = new Game(folder.Path, T0);
        Assert.Equal(used, g.Count);
        Assert.Contains(g.T.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"holds {saved} charges", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewPlayer_IsFull_AndTheFirstRaceStartsAFreshPeriod()
    {
        using var folder = new TempFolder();
        using var g = new Game(folder.Path, T0);
        Assert.Equal((10, "Full", false), (g.Count, g.Battery.TimerText, g.Battery.timerIsActive));
        GameManager.Instance.ConsumeBatteryCharges(0); // spending nothing starts no period
        Assert.Equal((10, "Full", false), (g.Count, g.Battery.TimerText, g.Battery.timerIsActive));
        g.Pass(100);
        GameManager.Instance.ConsumeOneGamesWorthBattery();
        Assert.Equal(9, g.Count);
        Assert.Equal("06:30", g.Battery.TimerText);
        Assert.Equal(T0.AddSeconds(100), GameDataManager.Instance.GetBatteryData().batteryTimerStamp);

        // A second race while recharging leaves the running period alone.
        g.Pass(30);
        GameManager.Instance.ConsumeOneGamesWorthBattery();
        Assert.Equal(8, g.Count);
        Assert.Equal("06:00", g.Battery.TimerText);

        g.Pass(360);
        Assert.Equal(9, g.Count);
        Assert.Equal("06:30", g.Battery.TimerText);
        g.Pass(390);
        Assert.Equal((10, "Full", false), (g.Count, g.Battery.TimerText, g.Battery.timerIsActive));
    }

    [Fact]
    public void TheTimer_CountsInRealTime_WhileTheGameIsPaused()
    {
        using var folder = new TempFolder();
        using var g = new Game(folder.Path, T0);
        GameManager.Instance.ConsumeOneGamesWorthBattery();
        Time.TimeScale = 0f;
        g.Pass(5);
        Assert.Equal("06:25", g.Battery.TimerText);
    }

    [Fact]
    public void ComingBackFromTheBackground_GrantsTheChargesEarnedMeanwhile()
    {
        using var folder = new TempFolder();
        using var g = new Game(folder.Path, T0);
        GameManager.Instance.ConsumeBatteryCharges(4);
        g.T.Backend.Focused = false;
        g.T.Frames(2);
        g.Clock.Advance(TimeSpan.FromSeconds(800)); // nothing ticks while the window is away
        g.T.Backend.Focused = true;
        g.T.Frames(2);
        Assert.Equal(8, g.Count);
        Assert.Equal(370, g.Battery.SecondsLeft);
    }

    [Fact]
    public void TheBatteryAndItsStamp_SurviveARestart()
    {
        using var folder = new TempFolder();
        using (var g = new Game(folder.Path, T0))
        {
            GameManager.Instance.ConsumeBatteryCharges(3);
            g.Pass(200);
        }
        using var again = new Game(folder.Path, T0.AddSeconds(200 + 400));
        Assert.Equal(8, again.Count);
        Assert.Equal(180, again.Battery.SecondsLeft); // one period done at 390 s, 210 s into the next
    }

    [Fact]
    public void TheEmptyBatteryScenariosSave_StartsWithNoCharge()
    {
        using var folder = new TempFolder();
        File.Copy(Path.Combine(RepositoryFiles.Root, "scenarios", "saves", "battery-empty", "ZBData.ZBS"), Path.Combine(folder.Path, "ZBData.ZBS"));
        using var g = new Game(folder.Path, T0);
        Assert.Equal(0, g.Count);
        Assert.Equal("06:30", g.Battery.TimerText); // its stamp lies in the future: the period starts now
    }
}
