/*
 * Tests the game's session manager and its checkpoint gates on a booted host: deaths and respawns,
 * pausing, quitting, menus, battery charges, career progress and the rating prompt. Most tests
 * open a Session, which registers pool templates, boots the services and exposes the manager. A
 * test then calls the manager, advances the host with RunSeconds or Frames where the result comes
 * later, and reads the outcome from active objects, preferences or static events. Level data,
 * links and event subscriptions are static, so a test sets them only after its host exists.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>A session-ready world: the data services booted, a pool holding a drone and the menus, a session manager.</summary>
    private sealed class Session : IDisposable
    {
        /// <summary>
        /// Being a field initialiser, this creates the host before the constructor body runs, and
        /// Register and the boot both need it.
        /// </summary>
        public readonly TestHost T = new();
        public readonly GameManager Manager;
        public readonly ObjectPool Pool;

        /// <summary>
        /// The order matters: the boot parent is built first to get at its pool, the templates are
        /// added to that pool, and only then does StartNow run, so the pool starts with its full
        /// list.
        /// </summary>
        public Session()
        {
            var boot = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
            Pool = boot.GetComponentInChildren<ObjectPool>()!;
            // Two drones let a respawn hand out a different object from the one that died, which
            // the death test checks with NotSame.
            Register("DRONE_01", "Player", 2);
            foreach (var menu in new[] { "UI_PauseMenu", "UI_DroneRespawnPanel", "UI_MainMenu", "UI_BatteryDetails", "UI_MysteryBoxMenu" }) Register(menu, "UI", 1);
            GameBoot.StartNow(T.Host, boot, secondsEach: 5f);
            Manager = boot.GetComponentInChildren<GameManager>()!;
        }

        /// <summary>
        /// Makes one poolable template and adds an entry to both pool lists, so a path and its
        /// details sit at the same index.
        /// </summary>
        private void Register(string name, string tag, int count)
        {
            string path = "Test/" + name;
            // The template must be registered before LoadTemplate asks for the same path below,
            // because that result is dereferenced without a null check.
            T.Host.Resources.RegisterTemplate(path, () =>
            {
                var template = GameObject.CreateTemplate(name);
                template.Tag = tag;
                var pi = template.AddComponent<PoolItem>();
                // Equal minimum and maximum pin the number of copies, so a test knows how many the
                // pool was asked to keep.
                pi.minCount = pi.maxCount = count;
                return template;
            });
            Pool.assetPaths.Add(path);
            Pool.assetDetails.Add(new AssetDetails { pi = T.Host.Resources.LoadTemplate(path)!.GetComponent<PoolItem>(), Name = name, Tag = tag });
        }

        /// <summary>
        /// Counts by ActiveInHierarchy, so copies resting inactive in the pool, or under an
        /// inactive parent, are left out and a count of 1 means one visible menu.
        /// </summary>
        public int Active(string name) => T.Host.Scenes.FindAll<Transform>().Count(t => t.GameObject.Name == name && t.GameObject.ActiveInHierarchy);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void BootCountsBoots_AndReadsTheHandPreference()
    {
        // Declared outside the host's using block, so the host is disposed before the folder it
        // writes to.
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var s = new TestHost(folder))
        {
            // Written before Init, since Init is what turns the stored -1 into LeftHanded. The
            // fresh folder also explains the boot count of exactly 1.
            Prefs.SetInt("HandType", -1);
            new GameObject("GameManager").AddComponent<GameManager>().Init(() => { });
            Assert.Equal(1, Prefs.GetInt("BootCount"));
            Assert.Equal(PlayerHandType.LeftHanded, GameManager.Instance.HandType);
            Assert.Equal(60, Time.TargetFrameRate);
        }
    }

    /// <summary>
    /// The classes differ in how soon the curve rises: C reaches 0.3 at input 0.1, S only at 0.225,
    /// so at the same input of 0.1 C must lie above S.
    /// </summary>
    [Fact]
    public void AccelerationCurves_PerClass()
    {
        using var s = new Session();
        var curves = s.Manager.droneAccelerationCurves;
        Assert.Equal(0.3f, curves[DroneData.DroneClass.C].Evaluate(0.1f), 5);
        Assert.Equal(0.3f, curves[DroneData.DroneClass.S].Evaluate(0.225f), 5);
        Assert.True(curves[DroneData.DroneClass.C].Evaluate(0.1f) > curves[DroneData.DroneClass.S].Evaluate(0.1f));
        Assert.Equal(1f, curves[DroneData.DroneClass.B].Evaluate(1f));
    }

    /// <summary>
    /// The first three game types answer a death with the respawn panel and a new drone; Highscore
    /// shows no panel, and there the player object is not checked.
    /// </summary>
    [Theory]
    [InlineData(GameType.Checkpoint, true)]
    [InlineData(GameType.LimitedCrashRun, true)]
    [InlineData(GameType.StarCollectRun, true)]
    [InlineData(GameType.Highscore, false)]
    public void TwoDeathsInAFrame_MakeOneDecision(GameType kind, bool respawns)
    {
        using var s = new Session();
        CurrentGame.currentLevelData = new LevelMap { _gameType = kind };
        s.Manager.InitPlayer(new Vector3(0f, 100f, 500f));
        var first = s.Manager.LocalPlayer!;
        // Both reports arrive before a frame runs, so they are queued together and the count is 2.
        // The 1.5 seconds that follow must empty the queue and give one panel, not two.
        s.Manager.Drone_droneDeath();
        s.Manager.Drone_droneDeath();
        Assert.Equal(2, s.Manager.PendingDeathReports);
        s.T.Host.RunSeconds(1.5f);
        Assert.Equal(0, s.Manager.PendingDeathReports);
        Assert.Equal(respawns ? 1 : 0, s.Active("UI_DroneRespawnPanel"));
        if (respawns) Assert.NotSame(first, s.Manager.LocalPlayer);
    }

    /// <summary>
    /// Checkpoint is a type that does respawn after a death, so a missing panel here can only come
    /// from the session having ended first.
    /// </summary>
    [Fact]
    public void DeathAfterTheSessionEnded_ShowsNoRespawnPanel()
    {
        using var s = new Session();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
        s.Manager.InitPlayer(Vector3.Zero);
        s.Manager.GameFinished();
        s.Manager.Drone_droneDeath();
        s.T.Host.RunSeconds(1.5f);
        Assert.Equal(0, s.Active("UI_DroneRespawnPanel"));
        Assert.True(s.Manager.isGameEnded);
    }

    /// <summary>
    /// The respawn height is held between 30 and 180: a death at 200 comes back at 180, one at 10
    /// at 30, and 100 is kept. Z stays at 1200.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 180f, 0f)]
    [InlineData(10f, 0f, 30f, 0f)]
    [InlineData(100f, 25f, 100f, 25f)] // inside a split area
    public void RespawnHeightIsClamped_AndXFollowsTheSplitArea(float deathY, float areaX, float expectedY, float expectedX)
    {
        using var s = new Session();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
        s.Manager.InitPlayer(new Vector3(-40f, deathY, 1200f));
        // The drone dies at x -40, but the respawn takes RespawnXPos instead, so the expected x is
        // 0 or 25 and never -40.
        s.Manager.RespawnXPos = areaX;
        s.Manager.Drone_droneDeath();
        s.T.Host.RunSeconds(1.5f);
        Assert.Equal(new Vector3(expectedX, expectedY, 1200f), s.Manager.LocalPlayer!.Transform.Position);
    }

    /// <summary>
    /// The world can be shifted back to its origin while a respawn is pending. The death position,
    /// z 75010, is then stale, and the new drone must appear at z 0.
    /// </summary>
    [Fact]
    public void OriginResetBetweenDeathAndRespawn_RespawnsAtZeroZ()
    {
        using var s = new Session();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
        s.Manager.InitPlayer(new Vector3(0f, 90f, 75010f));
        s.Manager.Drone_droneDeath();
        // Two frames let the death be taken up while leaving the respawn still to come, so the
        // reset lands between the two.
        s.T.Frames(2);
        s.Manager.EnvironmentGenerator_onOriginReset();
        s.T.Host.RunSeconds(1.5f);
        Assert.Equal(0f, s.Manager.LocalPlayer!.Transform.Position.Z);
    }

    [Fact]
    public void PauseAskedTwice_GivesOneMenu_AndResumeWithCounterWaitsInRealTime()
    {
        using var s = new Session();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
        int pauses = 0, resumes = 0;
        float counter = 0f;
        // The events are static, so the counters are attached after the session has booted and
        // count only what this test causes.
        GameManager.pauseGame += () => pauses++;
        GameManager.resumeGame += () => resumes++;
        GameManager.showResumeCounter += v => counter = v;

        // The second request must do nothing: one pause event and one menu, with time stopped.
        s.Manager.PauseGameWithMenu();
        s.Manager.PauseGameWithMenu();
        Assert.Equal(1, pauses);
        Assert.Equal(1, s.Active("UI_PauseMenu"));
        Assert.Equal(0f, Time.TimeScale);

        // Time scale is still 0 here, so a wait in game time would never end. After 1.2 real
        // seconds of the 1.5 nothing has resumed; after 1.7 it has, exactly once.
        s.Manager.ResumeGameWithCounter();
        Assert.Equal(1.5f, counter);
        s.T.Host.RunSeconds(1.2f);
        Assert.Equal(0, resumes);
        s.T.Host.RunSeconds(0.5f);
        Assert.Equal(1, resumes);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ResumeWithCounterAfterTheEnd_ResumesAtOnce()
    {
        using var s = new Session();
        bool counterShown = false;
        GameManager.showResumeCounter += _ => counterShown = true;
        s.Manager.GameFinished();
        // Stopped by hand so that the final 1 proves the resume restored it. No frame runs in
        // between, so the resume has to happen inside the call.
        Time.TimeScale = 0f;
        s.Manager.ResumeGameWithCounter();
        Assert.False(counterShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void QuitWaitsForItsListeners()
    {
        using var s = new Session();
        var listener = new GameObject("reminders");
        // Registering the same listener twice counts once, as the single unregister below is
        // enough to let the quit go through.
        s.Manager.RegisterAppQuitListener(listener);
        s.Manager.RegisterAppQuitListener(listener);
        bool told = false;
        GameManager.onApplicationQuit += () => told = true;
        s.Manager.QuitApplication();
        // Ten frames are enough for the quit event to be raised, yet the host must keep running
        // while a listener is still registered.
        s.T.Frames(10);
        Assert.True(told);
        Assert.False(s.T.Host.HasQuit);
        s.Manager.UnregisterAppQuitListener(listener);
        s.T.Frames(3);
        Assert.True(s.T.Host.HasQuit);
    }

    [Fact]
    public void MenusAreHeldOnce_AndHideWithoutAMenuDropsTheCallback()
    {
        using var s = new Session();
        bool called = false;
        // With no menu up there is nothing to hide, and the callback is dropped rather than run or
        // kept for later.
        s.Manager.HideMainMenu(() => called = true);
        Assert.False(called);
        s.Manager.ShowMainMenu();
        s.Manager.ShowMainMenu();
        Assert.Equal(1, s.Active("UI_MainMenu"));
        // The callback has run by the time the call returns, since no frame passes before the
        // check.
        s.Manager.HideMainMenu(() => called = true);
        Assert.True(called);
        Assert.Equal(0, s.Active("UI_MainMenu"));
    }

    /// <summary>
    /// Follows the balance through the calls: 10 at the start, 9 after one game, 0 after 9 more,
    /// then 3. The events must add up to the same story, 1 + 9 = 10 consumed and 3 given.
    /// </summary>
    [Fact]
    public void BatteryEntryPoints_UseTheSavedRecord()
    {
        using var s = new Session();
        int consumed = 0, given = 0;
        GameManager.consumeBatteryCharges += n => consumed += n;
        GameManager.giveBatteryCharges += n => given += n;
        Assert.Equal(10, s.Manager.GetCurrentBatteryCount());
        s.Manager.ConsumeOneGamesWorthBattery();
        Assert.Equal(9, s.Manager.GetCurrentBatteryCount());
        s.Manager.ConsumeBatteryCharges(9);
        // The failed check comes with the battery details menu, so asking is not a silent query
        // when charges are short.
        Assert.False(s.Manager.DoesUserHaveEnoughBattery());
        Assert.Equal(1, s.Active("UI_BatteryDetails"));
        s.Manager.GiveBatteryCharges(3);
        Assert.True(s.Manager.DoesUserHaveEnoughBattery());
        Assert.Equal((10, 3), (consumed, given));
    }

    /// <summary>
    /// Builds the same child chain and tag under whichever root it is given, so a bot's collider
    /// differs from the player's only in its root object.
    /// </summary>
    private static Collider CheckpointColliderUnder(GameObject droneRoot)
    {
        var body = new GameObject("Drone_GO", droneRoot.Transform);
        var collider = new GameObject("CheckpointCollider", body.Transform).AddComponent<BoxCollider>();
        collider.GameObject.Tag = "CheckpointCollider";
        return collider;
    }

    [Fact]
    public void Gates_CountThePlayersCrossingOnce_AndTheFinishEndsTheSession()
    {
        using var s = new Session();
        var crossings = new List<(float, CheckPoint.CheckPointType)>();
        int finished = 0;
        CheckPoint.checkPointCrossed += (t, k) => crossings.Add((t, k));
        GameManager.gameFinished += () => finished++;
        s.Manager.InitPlayer(Vector3.Zero);
        var playerCollider = CheckpointColliderUnder(s.Manager.LocalPlayer!);
        var botCollider = CheckpointColliderUnder(new GameObject("Bot"));

        var gate = new GameObject("CheckPoint").AddComponent<CheckPoint>();
        gate.Initialize(new CheckpointData { _addTime = 5f, _type = CheckPoint.CheckPointType.Normal });
        // The bot goes first: its crossing must neither be reported nor use up the gate for the
        // player. The player's second crossing is then ignored.
        gate.CallTriggerEnter(botCollider);
        gate.CallTriggerEnter(playerCollider);
        gate.CallTriggerEnter(playerCollider);
        Assert.Equal(new[] { (5f, CheckPoint.CheckPointType.Normal) }, crossings);
        Assert.Equal(0, finished);
        Assert.True(s.T.Log.Contains(LogLevel.Info, "Checkpoint entered"));

        gate.ResetToDefaults();
        var finish = new GameObject("Finish").AddComponent<CheckPoint>();
        // The finish gate gets its type directly, without Initialize. Crossing it raises
        // gameFinished and ends the session, which the normal gate did not do.
        finish._type = CheckPoint.CheckPointType.Finish;
        finish.CallTriggerEnter(playerCollider);
        Assert.Equal(1, finished);
        Assert.True(s.Manager.isGameEnded);
        Assert.False(gate._isEntered);
    }

    /// <summary>
    /// The last row casts the number 7 and expects the sunny icon, the same answer as for Sun.
    /// </summary>
    [Theory]
    [InlineData(WeatherType.Sun, "SunnyIcon")]
    [InlineData(WeatherType.Fog, "CloudyIcon")]
    [InlineData(WeatherType.Night, "NightIcon")]
    [InlineData((WeatherType)7, "SunnyIcon")]
    public void WeatherIcons(WeatherType weather, string icon) => Assert.Equal(icon, GameManager.GetIconNameForWeatherType(weather));

    [Theory]
    [InlineData("Cash", "DollarCoin")]
    [InlineData("Gold", "GoldCoin")]
    [InlineData("XP", "XPStarWithText")]
    [InlineData("Battery", "Battery")]
    public void ItemSprites(string id, string sprite) => Assert.Equal(sprite, GameManager.GetSpriteNameForVirtualItemID(id));

    [Fact]
    public void RaceFeesAreHalfTheRewards()
    {
        using var s = new Session();
        Assert.Equal(new[] { 400, 800, 1500, 3000 },
            new[] { DroneData.DroneClass.C, DroneData.DroneClass.B, DroneData.DroneClass.A, DroneData.DroneClass.S }.Select(s.Manager.GetRTMEntryFeeForDroneClass));
        Assert.Equal(13, s.Manager.GetEndlessModeUnlockLevel(WeatherType.Night));
    }

    /// <summary>
    /// A level and its bonus each count for half. With four levels, two completed and one bonus
    /// give (2 + 1) / 8, which is 37.5 percent.
    /// </summary>
    [Fact]
    public void CareerCompletion_CountsLevelsAndBonusesByHalves()
    {
        using var s = new Session();
        var data = GameDataManager.Instance;
        var ids = new List<string> { "L1", "L2", "L3", "L4" };
        // The catalogue is set before InitDataManager, so the four test levels are in place when
        // the data is set up and completions are recorded.
        GameLinks.CareerLevels = new FixedLevels(ids);
        data.InitDataManager();
        data.SetCompletionOfLevel("L1", true);
        data.SetCompletionOfLevel("L2", true);
        data.SetBonusCompletionOfLevel("L1", true);
        float percent = GameManager.GetCareerCompletionPercentage(ids, data);
        Assert.Equal(37.5f, percent);

        var stats = new StatLog();
        GameLinks.Statistics = stats;
        s.Manager.UpdateCareerProgressStat();
        // The statistic is a whole number with the fraction cut off: 37.5 is logged as 37, where
        // rounding would give 38.
        Assert.Equal(new[] { "STAT_CAREER_PROGRESS=37" }, stats.Max);
    }

    /// <summary>
    /// Records only the maximum statistics as "id=amount" text and ignores the other calls, so the
    /// test can compare the whole list at once.
    /// </summary>
    private sealed class StatLog : IGameStatisticsLog
    {
        public readonly List<string> Max = new();
        public void LogIncreasingStat(string statID, int amountIncrease) { }
        public void LogMaxStat(string statID, int amount) => Max.Add(statID + "=" + amount);
        public void ResetStatValue(string statID) { }
    }

    /// <summary>
    /// The prompt needs 1200 seconds of play since the last "later". That answer came at 1500, so
    /// 2000 is too soon (500 played) and 2700 is just enough. After No it is not shown even at
    /// 99999.
    /// </summary>
    [Fact]
    public void RateOurGame_AsksAfterTwentyMinutesOfPlaySinceLater()
    {
        using var s = new Session();
        Assert.True(GameManager.ShouldAskToRate(1200));
        // Play time is logged before the answer because answering Later stamps the current total,
        // 1500, as the new starting point.
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.PLAY_TIME, 1500);
        s.Manager.SetRateOurGameResult(RateOurGameResult.Later);
        Assert.Equal(1500, Prefs.GetInt("LastRateOurGameGamePlayTime"));
        Assert.False(GameManager.ShouldAskToRate(2000));
        Assert.True(GameManager.ShouldAskToRate(2700));
        s.Manager.SetRateOurGameResult(RateOurGameResult.No);
        Assert.False(GameManager.ShouldAskToRate(99999));
        Assert.Equal(2, Prefs.GetInt("RateOurGameResult"));
    }

    private sealed class FixedLevels(List<string> ids) : ICareerLevelCatalogue
    {
        /// <summary>
        /// Hands out a fresh list on each call, so a caller that changes its copy leaves the test's
        /// ids alone.
        /// </summary>
        public List<string> GetAllLevelIDS() => new(ids);
    }
}
