/*
 * Takes one host from the splash screen to the menu and on into a session. Each stage is awaited
 * with a limit, so a stuck boot fails the test instead of hanging it. The level data is set before
 * LoadLevel is called, and the player and bots are looked up once the main level is active and has
 * run for half a second.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

/// <summary>The whole game headless: boot through the splash screen, the main menu, then an endless session.</summary>
public class FullBootTests
{
    [Fact]
    public void BootToTheMenu_ThenASession_WithTheDroneAndSixBotsOnTheGrid()
    {
        using var t = new TestHost();
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 20f));
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 10f));
        Assert.Equal(0, t.Log.Count(LogLevel.Error));

        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f));
        t.Host.RunSeconds(0.5f);

        var player = GameManager.Instance.LocalPlayer;
        Assert.NotNull(player);
        Assert.Equal(GameManager.NormalPlayerPos, player!.Transform.Position);
        var racers = BotManager.Instance.raceParticipants;
        // Six bots and the player make seven. Ranks count from 1 and the list from 0, so rank 1 is
        // racers[0] and the loop ends at racers[5].
        Assert.Equal(7, racers.Count);
        for (int rank = 1; rank <= 6; rank++)
        {
            Assert.True(racers[rank - 1].ActiveInHierarchy, $"bot {rank} is not active");
            Assert.Equal(BotManager.GetPositionForStartRank(rank, 6), racers[rank - 1].Transform.Position);
        }
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }
}
