using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>The whole game, headless: an endless race with the fastest drone, long enough for the world to be re-centred twice.</summary>
public class EndlessRaceTests
{
    [Fact]
    public void TenMinutesWithTheFastestDrone_CrossTwoOriginResets_WithTheBotsInPlaceAndNoneFlyingBackwards()
    {
        using var t = new TestHost(frameTime: 1f / 30f);
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 30f));
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 10f));
        CurrentGame.currSelectedDrone = "DRONE_18";
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        CurrentGame.currEndlessModeWeatherType = WeatherType.Sun;
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        bool started = false;
        UIMainGame.giveControlToUser += () => started = true;
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f));
        Assert.True(t.Host.RunUntil(() => started, 20f));

        var player = GameManager.Instance.LocalPlayerDroneScript!;
        Assert.Equal("DRONE_18", player.Name);
        // An autopilot that never crashes: the player's drone flies straight on its own thrust, untouchable.
        foreach (var c in player.Cols) c.Enabled = false;
        var bots = BotManager.Instance.raceParticipants.Where(r => r != player.GameObject).ToList();
        Assert.Equal(6, bots.Count);

        var lastZ = new Dictionary<GameObject, float>();
        var lastOffset = new Dictionary<GameObject, float>();
        var problems = new List<string>();
        int resets = 0;
        bool resetThisFrame = false;
        float seconds = 0f;
        void Remember()
        {
            foreach (var b in bots)
            {
                lastZ[b] = b.Transform.Position.Z;
                lastOffset[b] = b.Transform.Position.Z - player.Transform.Position.Z;
            }
        }
        void OnReset()
        {
            resets++;
            resetThisFrame = true;
            foreach (var b in bots)
            {
                float now = b.Transform.Position.Z - player.Transform.Position.Z;
                if (MathF.Abs(now - lastOffset[b]) > 20f)
                    problems.Add($"reset {resets}: {b.Name} was {lastOffset[b]:F0} from the player, now {now:F0}");
            }
        }
        EnvironmentGenerator.onOriginReset += OnReset;
        try
        {
            Remember();
            while (seconds < 600f && problems.Count < 10)
            {
                t.Frames(1);
                seconds += 1f / 30f;
                if (!resetThisFrame)
                    foreach (var b in bots)
                        if (b.Transform.Position.Z < lastZ[b] - 1f)
                            problems.Add($"{seconds:F1} s: {b.Name} flew backwards from z {lastZ[b]:F0} to {b.Transform.Position.Z:F0}");
                resetThisFrame = false;
                Remember();
            }
        }
        finally
        {
            EnvironmentGenerator.onOriginReset -= OnReset;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(2, resets);
        Assert.True(player.IsAlive);

        // The order is the bots' speeds (from their power and their start place), and the player's place is
        // one more than the bots ahead of it.
        BotManager.Instance.SortByDistance();
        var byDistance = bots.OrderByDescending(b => b.Transform.Position.Z).ToList();
        var bySpeed = bots.OrderByDescending(b => b.GetComponent<Drone>()!.GetAcceleration() * b.GetComponent<Drone>()!.GetBotSpeedMult()).ToList();
        string field = string.Join(", ", byDistance.Select(b => $"{b.Name} {b.Transform.Position.Z - player.Transform.Position.Z:F0}"));
        Assert.True(bySpeed.SequenceEqual(byDistance), field);
        int ahead = bots.Count(b => b.Transform.Position.Z > player.Transform.Position.Z);
        Assert.Equal(ahead + 1, BotManager.Instance.GetLocalDroneRank());
    }

    /// <summary>
    /// The player crashes out of an endless run in the lead: while the continue offer is up (its drone back in the
    /// pool, parked behind the start) and on the results after it, the run's place is still first.
    /// </summary>
    [Fact]
    public void ACrashInTheLead_KeepsFirstPlace_ThroughTheContinueOfferToTheResults()
    {
        using var t = EndlessRun();

        var player = GameManager.Instance.LocalPlayerDroneScript!;
        foreach (var c in player.Cols) c.Enabled = false;
        t.Host.RunSeconds(1f);
        player.Transform.Position = player.Transform.Position with { Z = player.Transform.Position.Z + 2000f };
        t.Host.RunSeconds(0.6f);
        Assert.Equal(1, BotManager.Instance.GetLocalDroneRank());

        player.Die();
        Assert.True(t.Host.RunUntil(() => !player.GameObject.ActiveInHierarchy, 5f));
        t.Host.RunSeconds(3f);
        Assert.Equal(1, BotManager.Instance.GetLocalDroneRank());
        ScoringSystem.Instance.UIHighscoreContinueMenu_isContinueResult(false);
        Assert.True(t.Host.RunUntil(() => GameHost.Current.Scenes.FindFirst<UIGameResult>() is { GameObject.ActiveInHierarchy: true }, 5f));
        t.Host.RunSeconds(2f);
        Assert.Contains("1st", GameHost.Current.Scenes.FindFirst<UIGameResult>()!.RankText!.Value);
    }

    /// <summary>
    /// The window goes away (another window in front) while the continue offer is up: its clock holds, no pause
    /// menu comes over it, and back in front the offer runs on from where it stood. Before, the clock ran out
    /// while the player was away and the results opened under a pause menu.
    /// </summary>
    [Fact]
    public void TheContinueOffer_HoldsItsClockWhileTheWindowIsAway()
    {
        using var t = EndlessRun();
        GameManager.Instance.LocalPlayerDroneScript!.Die();
        Assert.True(t.Host.RunUntil(() => GameHost.Current.Scenes.FindFirst<UIHighscoreContinueMenu>() is { GameObject.ActiveInHierarchy: true }, 5f));
        var offer = GameHost.Current.Scenes.FindFirst<UIHighscoreContinueMenu>()!;
        t.Host.RunSeconds(1f);
        t.Backend.Focused = false;
        t.Frames(1);
        float held = offer.ClockValue;
        Assert.InRange(held, 7f, 9.5f);
        t.Host.RunSeconds(10f);
        Assert.Equal(held, offer.ClockValue);
        Assert.True(offer.GameObject.ActiveInHierarchy);
        Assert.False(GameManager.Instance.isGameEnded);
        Assert.DoesNotContain(GameHost.Current.Scenes.FindAll<UIPauseMenu>(), m => m.GameObject.ActiveInHierarchy);

        t.Backend.Focused = true;
        t.Host.RunSeconds(1f);
        Assert.InRange(offer.ClockValue, held - 2.2f, held - 1.2f); // 10 to 0 in 6 s
        Assert.True(t.Host.RunUntil(() => GameManager.Instance.isGameEnded, 6f));
        Assert.True(t.Host.RunUntil(() => GameHost.Current.Scenes.FindFirst<UIGameResult>() is { GameObject.ActiveInHierarchy: true }, 5f));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>The whole game booted to its menu, then an endless run in the sun with the first drone, up to the hand-over.</summary>
    private static TestHost EndlessRun()
    {
        var t = new TestHost(frameTime: 1f / 30f);
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 40f));
        CurrentGame.currSelectedDrone = "DRONE_01";
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        CurrentGame.currEndlessModeWeatherType = WeatherType.Sun;
        bool started = false;
        UIMainGame.giveControlToUser += () => started = true;
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        Assert.True(t.Host.RunUntil(() => started, 30f));
        return t;
    }
}
