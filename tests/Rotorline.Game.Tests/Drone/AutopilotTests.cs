/*
 * Flies one level from the splash screen to its end with the autopilot on, once letting go of the
 * stick in the wind and once steering against it, then compares the two runs. FlyBoulderRun boots
 * the scenes, samples the stick while the session runs and parses the autopilot's log lines for
 * where the drone entered and left the wind zone. The log wording is therefore part of what is
 * tested: changing it breaks the parsing. The autopilot's switches are static and are set before
 * the scenes are registered.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests;

/// <summary>The desktop's autopilot flying a shipped level, headless: what it does in a wind zone.</summary>
public class AutopilotTests
{
    /// <summary>
    /// Drift is the signed change in x across the zone, negative to the left. The two stick values
    /// are maxima over the run: the rightward stick inside a zone, and the stick in either
    /// direction while hands off.
    /// </summary>
    private sealed record WindPass(string Entry, float Drift, float MostStickAgainst, float MostStickWhileHandsOff, int Crashes, string? Outcome);

    /// <summary>
    /// Flies level_08 ("Boulder Run": birds, rocks, a fog zone, and a rock field with a High zone blowing left) on
    /// autopilot to its end, and reads the autopilot's log lines about the wind.
    /// </summary>
    private static WindPass FlyBoulderRun(bool handsOff)
    {
        using var t = new TestHost(frameTime: 1f / 60f);
        DroneAutopilot.On = true;
        DroneAutopilot.HandsOffInWind = handsOff;
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 30f));
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 10f));
        // Chosen before the main level loads; the assertion stops the test here if the level id is
        // unknown.
        CurrentGame.currentLevelData = GameLinks.FindLevel("level_08");
        Assert.NotNull(CurrentGame.currentLevelData);
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f));

        var autopilot = GameManager.Instance.GetComponent<DroneAutopilot>()!;
        int crashes = 0;
        Rotorline.Game.Drone.droneDeath += () => crashes++;
        float against = 0f, handsOffStick = 0f;
        // Serves as both end condition and sampler: RunUntil polls it, and each poll updates the
        // maxima before reporting whether the game has ended.
        bool Ended()
        {
            float stick = t.Host.Input.GetAxisRaw(InputSystem.Horizontal);
            // The wind blows left, so only a positive, rightward stick counts as steering against
            // it; starting from 0, the maximum ignores leftward input.
            if (autopilot.HandsOff) handsOffStick = MathF.Max(handsOffStick, MathF.Abs(stick));
            else if (GameManager.Instance.LocalPlayerDroneScript?.ControllerScript?.isInsideWindZone == true) against = MathF.Max(against, stick);
            return GameManager.Instance.isGameEnded;
        }
        Assert.True(t.Host.RunUntil(Ended, 60f), "the run never ended");
        string? outcome = t.Log.Entries.Where(e => e.Message.StartsWith("Session outcome", StringComparison.Ordinal)).Select(e => e.Message).LastOrDefault();
        // Last throws when no such line was logged, so a run that never met the wind fails here.
        // After several entries the latest one is used.
        string entry = t.Log.Entries.Last(e => e.Message.StartsWith("Autopilot: into", StringComparison.Ordinal)).Message;
        string exit = t.Log.Entries.Last(e => e.Message.StartsWith("Autopilot: out", StringComparison.Ordinal)).Message;
        var cameIn = Regex.Match(entry, @"at x (-?[0-9.]+), y (-?[0-9.]+)");
        var wentOut = Regex.Match(exit, @"at x (-?[0-9.]+), y (-?[0-9.]+) after [0-9.]+ s: moved ([0-9.]+) (left|right) and ([0-9.]+) (up|down) in the zone");
        Assert.True(cameIn.Success && wentOut.Success, entry + " / " + exit);
        // Invariant culture keeps the decimal point readable on machines whose locale writes a
        // comma.
        float Read(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        float dx = Read(wentOut, 1) - Read(cameIn, 1), dy = Read(wentOut, 2) - Read(cameIn, 2);
        // The logged distance must agree with the logged positions: in at x 100 and out at x -50
        // gives dx -150, so the line has to say 150 left, give or take 0.2 for rounding.
        Assert.Equal(MathF.Abs(dx), Read(wentOut, 3), 0.2f);
        Assert.Equal(dx < 0f ? "left" : "right", wentOut.Groups[4].Value);
        Assert.Equal(MathF.Abs(dy), Read(wentOut, 5), 0.2f);
        return new WindPass(entry, dx, against, handsOffStick, crashes, outcome);
    }

    [Fact]
    public void TheAutopilot_FliesBoulderRunPastItsBirdsAndRocks_AndTheRedZoneBlowsAHandsOffDroneFurtherThanOneSteeringAgainstIt()
    {
        var free = FlyBoulderRun(handsOff: true);
        Assert.Contains("into a High wind zone blowing Left", free.Entry);
        Assert.EndsWith(", hands off", free.Entry);
        Assert.Equal(0f, free.MostStickWhileHandsOff); // the stick is let go: only the wind moves it
        Assert.InRange(free.Drift, -400f, -100f);

        var held = FlyBoulderRun(handsOff: false);
        Assert.DoesNotContain("hands off", held.Entry);
        Assert.True(held.MostStickAgainst > 0.5f, $"the autopilot steered right at most {held.MostStickAgainst}");
        // Drift is negative to the left, so larger means less blown away: a hands-off drift of
        // -200 would require the steered run to stay above -150.
        Assert.True(held.Drift > free.Drift + 50f, $"moved {held.Drift} steering against it, {free.Drift} hands off");

        // Its three birds and the rock field's boulders used to bring it down four times before the finish.
        foreach (var run in new[] { free, held })
        {
            Assert.StartsWith("Session outcome: success", run.Outcome);
            Assert.InRange(run.Crashes, 0, 1);
        }
    }
}
