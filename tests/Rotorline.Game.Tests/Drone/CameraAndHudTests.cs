/*
 * Covers what the player sees and presses: the follow and intro cameras, and the HUD's countdown,
 * bars, rank, buttons, pause and stick. Small rules are checked by calling static or pure-looking
 * methods directly, the rest by running a booted world for a set time and reading the HUD objects.
 * Times are chosen to fall on one side or the other of a delay, so changing a delay in the game
 * can move a check to the wrong side. Key presses go into the host's pending input and take effect
 * when frames are run.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Drones;

public class CameraAndHudTests
{
    /// <summary>
    /// The view stays at 70 degrees up to speed 50, then widens by 30 degrees per 350 units of
    /// speed with no cap at 400: at 500 it is 70 + 450 × 30 / 350 = 108.57.
    /// </summary>
    [Theory]
    [InlineData(0f, 70f)]
    [InlineData(50f, 70f)]
    [InlineData(225f, 85f)]
    [InlineData(400f, 100f)]
    [InlineData(500f, 108.57f)]
    public void FieldOfViewBySpeed(float speed, float fov)
    {
        using var t = new TestHost();
        var cam = new GameObject("Cam").AddComponent<CameraFollow>();
        Assert.Equal(fov, cam.FieldOfViewFor(speed), 2);
    }

    [Theory]
    [InlineData(WeatherType.Sun, "89B1FF")]
    [InlineData(WeatherType.Fog, "FFFFFF")]
    [InlineData(WeatherType.Night, "000000")]
    public void TheIntroCamera_TakesTheWeathersSkyColourAfterASecond_AndStandsDown(WeatherType weather, string hex)
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, typeof(EnvironmentGenerator));
        EnvironmentGenerator.Instance.SetWeather(weather);
        var go = new GameObject("CinematicCamera");
        var cam = go.AddComponent<Camera>();
        // Grey matches none of the expected skies, so a colour that has not changed yet can be
        // told from one that has.
        cam.ClearColor = Color.Gray;
        go.AddComponent<VOK_ZB_CinematicCamera>();
        t.Frames(2);
        // The object is already inactive after two frames, yet its colour changes later, so the
        // delayed change must not depend on the object staying active.
        Assert.False(go.ActiveSelf);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(Color.Gray, cam.ClearColor);
        // Brings the total to just over 1.1 seconds, past the one-second delay that the previous
        // check was still inside.
        t.Host.RunSeconds(0.6f);
        Assert.True(Color.TryParseHex(hex, out var expected));
        Assert.Equal(expected.ToHex(), cam.ClearColor.ToHex());
    }

    /// <summary>
    /// The camera rides 20 above the drone, held between 15 and 250: 100 gives 120, 240 would give
    /// 260 and is cut to 250, and -10 would give 10 and is raised to 15.
    /// </summary>
    [Theory]
    [InlineData(240f, 250f)]
    [InlineData(-10f, 15f)]
    [InlineData(100f, 120f)]
    public void CameraHeightIsHeldInItsBand(float droneY, float cameraY)
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, typeof(GameManager)); // the camera asks it for the player's drone
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>();
        go.AddComponent<CameraFollow>();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(5f, droneY, 300f);
        CameraFollow.target = target.Transform;
        t.Frames(3);
        Assert.Equal(cameraY, go.Transform.Position.Y, 2);
        // The camera trails the drone by 40 along z: 300 - 40 = 260.
        Assert.Equal(260f, go.Transform.Position.Z, 1);
    }

    [Fact]
    public void AfterTheDeath_TheCameraStaysUntilTheNextDrone()
    {
        using var w = new FlightWorld();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>();
        go.AddComponent<CameraFollow>();
        var (d, _) = w.Flying();
        w.Run(1f);
        d.Die();
        w.Run(0.3f);
        // The position is taken shortly after the death, not at it, and must then stay exactly
        // equal for a further second.
        var kept = go.Transform.Position;
        w.Run(1f);
        Assert.Null(CameraFollow.target);
        Assert.Equal(kept, go.Transform.Position);
    }

    /// <remarks>
    /// The crashed drone goes back to the pool half a second after its death, where its place is reset to 0.
    /// In a career level the respawn comes half a second later; in an endless run the continue offer waits.
    /// </remarks>
    [Fact]
    public void AfterACrash_TheHudKeepsThePlaceTheDroneHad_UntilItFliesAgain()
    {
        // A career level's HUD measures its course from the corridor's blocks: the world is booted.
        using var w = new FlightWorld(withWorld: true);
        // Set before the player is created, since the game type decides how the respawn goes and
        // how the HUD measures its course.
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Checkpoint };
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        BotManager.Instance.InitializeBotDrones(1); // the test pool holds two drones: the player's and one bot
        var hud = Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;
        hud.Caliberate();
        w.Run(1f);
        var player = w.Manager.LocalPlayerDroneScript!;
        string place = hud.RankText!.Value;
        Assert.Matches("^[12]<sup>(ST|ND)</sup>$", place);

        player.Die();
        // Falls between the return to the pool at about 0.5 s and the respawn at about 1 s, the
        // gap in which a rank worked out from the pooled drone's reset position would be wrong.
        w.Run(0.9f);
        Assert.False(player.GameObject.ActiveSelf); // back in the pool, not yet respawned
        Assert.Equal(place, hud.RankText.Value);
        w.Run(1f);
        Assert.True(w.Manager.LocalPlayerDroneScript!.IsAlive);
        Assert.Matches("^[12]<sup>(ST|ND)</sup>$", hud.RankText.Value);
    }

    /// <summary>
    /// The rows fix the colours on either side of each change, not the exact limits: red gives way
    /// to orange between 15 and 20, and orange to green between 20 and 35.
    /// </summary>
    [Theory]
    [InlineData(100f, "green")]
    [InlineData(35f, "green")]
    [InlineData(20f, "orange")]
    [InlineData(15f, "red")]
    [InlineData(0f, "red")]
    public void BrakeChargeColours(float charge, string colour)
    {
        var expected = colour switch { "green" => UIMainGame.BrakeGreen, "orange" => UIMainGame.BrakeOrange, _ => UIMainGame.BrakeRed };
        Assert.Equal(expected, UIMainGame.BrakeChargeColor(charge));
    }

    [Fact]
    public void CountDown_ShowsThreeTwoOneGo_ThenHandsOverOnce()
    {
        using var w = new FlightWorld();
        var hud = Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;
        var (d, c) = (w.Spawn(), (DroneController?)null);
        c = d.ControllerScript!;
        int handovers = 0;
        UIMainGame.giveControlToUser += () => handovers++;
        var seen = new List<string>();
        w.T.Frames(1);
        GameManagerRaiser.Ready(w.Manager);
        // Stops at the first handover, or after 200 frames so that a countdown that never ends
        // fails on the assertions and does not hang.
        for (int i = 0; i < 200 && handovers == 0; i++)
        {
            w.T.Frames(1);
            // Keeps a text only when it differs from the last one kept and is not empty, so a
            // number shown for many frames is listed once.
            if (seen.Count == 0 || seen[^1] != hud.LastCountdownText) if (hud.LastCountdownText.Length > 0) seen.Add(hud.LastCountdownText);
        }
        Assert.Equal(new[] { "3", "2", "1", "Go!" }, seen);
        Assert.Equal(1, handovers);
        Assert.True(c.canControl);
        Assert.True(c.isAccelerating);
        Assert.True(hud.HideableCG!.Interactable);
    }

    [Fact]
    public void HeldKeys_RaiseTheFlipAndBrakeButtonEvents()
    {
        using var w = new FlightWorld();
        Resources.Instantiate(HudTemplates.MainGamePath);
        var events = new List<string>();
        UIMainGame.buttonDown += b => events.Add("down " + b);
        UIMainGame.buttonUp += b => events.Add("up " + b);
        w.T.Host.Input.Pending.SetKey(Key.LeftShift, true);
        w.T.Frames(2);
        // Shift is released and Space pressed before the same frame, so the expected list also
        // fixes that the flip's release is raised ahead of the brake's press.
        w.T.Host.Input.Pending.SetKey(Key.LeftShift, false);
        w.T.Host.Input.Pending.SetKey(Key.Space, true);
        w.T.Frames(2);
        w.T.Host.Input.Pending.SetKey(Key.Space, false);
        w.T.Frames(2);
        Assert.Equal(new[] { "down Flip", "up Flip", "down Brake", "up Brake" }, events);
    }
}

/// <summary>
/// Runs the HUD against a flying player: bar fills, rank text, pausing with Escape, steering keys
/// and which touch controls each control scheme shows.
/// </summary>
public class HudBarTests
{
    [Fact]
    public void SpeedBarFollowsTheDrone_AndTheBrakeBarShowsOnlyBelowFull()
    {
        using var w = new FlightWorld();
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var hud = Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;
        var c = w.Manager.LocalPlayerDroneScript!.ControllerScript!;
        c.GiveControlToUserAtStart();
        w.Run(6f);
        float speed = w.Manager.LocalPlayerDroneScript.GetSpeed();
        // The bar is full at speed 400, so a drone at 200 fills half of it.
        Assert.Equal(speed / 400f, hud.speedBarFill!.FillAmount, 2);
        Assert.False(hud.BrakeChargeBarObj!.ActiveSelf);
        c.StopAccelerate();
        // A full charge lasts five seconds of braking, so two seconds leave about 60 of 100: low
        // enough for the bar to appear, high enough to stay green.
        w.Run(2f);
        Assert.True(hud.BrakeChargeBarObj.ActiveSelf);
        Assert.Equal(DroneController.currBrakeChargeVal / 100f, hud.BrakeChargeFillImg!.FillAmount, 2);
        Assert.Equal(UIMainGame.BrakeGreen, hud.BrakeChargeFillImg.Color);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(12)]
    public void RankText_ShowsTheRaceRank_AndAllocatesNothingPerFrame(int rank)
    {
        using var w = new FlightWorld();
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var hud = Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;
        var drone = w.Manager.LocalPlayerDroneScript!;
        drone.ControllerScript!.GiveControlToUserAtStart();
        // The rank lookup is replaced and the drone's own rank set to the same number, so the text
        // cannot differ by which source it reads.
        GameLinks.RankForDrone = _ => rank;
        drone.RaceRank = rank;
        // Lets one-off work such as building the first text finish before allocations are
        // measured.
        w.Run(1f);
        Assert.Equal(drone.GetRaceRankText(), hud.RankText!.Value);

        // Counts bytes allocated on this thread alone, so other threads do not disturb it. One
        // string built per frame would already make the difference non-zero.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        w.T.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Fact]
    public void Escape_Pauses_AndWithoutAPauseMenuASecondEscapeResumes()
    {
        using var w = new FlightWorld();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        Resources.Instantiate(HudTemplates.MainGamePath);
        int pauses = 0, resumes = 0;
        GameManager.pauseGame += () => pauses++;
        GameManager.resumeGame += () => resumes++;
        w.T.Frames(2);
        Tap(w, Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, pauses);
        Tap(w, Key.Escape);
        // Resuming is given up to three seconds of frames; if it does not happen, the counts below
        // fail.
        w.T.Host.RunUntil(() => resumes > 0, 3f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((1, 1), (pauses, resumes));
    }

    /// <summary>
    /// Press and release each get their own frame, so that a second tap is seen as a new press and
    /// not as a key still held.
    /// </summary>
    private static void Tap(FlightWorld w, Key key)
    {
        w.T.Host.Input.Pending.SetKey(key, true);
        w.T.Frames(1);
        w.T.Host.Input.Pending.SetKey(key, false);
        w.T.Frames(1);
    }

    [Theory]
    [InlineData(Key.RightArrow, 1f)]
    [InlineData(Key.A, -1f)]
    public void KeysSteer_WithTheOnScreenStickShown(Key key, float sign)
    {
        using var w = new FlightWorld();
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        Resources.Instantiate(HudTemplates.MainGamePath);
        var c = w.Manager.LocalPlayerDroneScript!.ControllerScript!;
        c.GiveControlToUserAtStart();
        w.Run(1f);
        w.T.Host.Input.Pending.SetKey(key, true);
        // Leaves time for the smoothed input and the body's velocity to take the key's direction;
        // only the signs are compared.
        w.Run(1.5f);
        Assert.Equal(sign, MathF.Sign(c.InputVector.X));
        Assert.Equal(sign, MathF.Sign(w.Manager.LocalPlayerDroneScript.rb!.Velocity.X));
    }

    [Theory]
    [InlineData(GameControlType.Joystick, true)]
    [InlineData(GameControlType.Controller, false)]
    [InlineData(GameControlType.Accelerometer, false)]
    public void TheStickShowsOnlyOnTheJoystickScheme(GameControlType type, bool stick)
    {
        using var w = new FlightWorld();
        // The scheme is set before the HUD is created, so the HUD is built under it.
        w.Manager.ControlType = type;
        var hud = Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;
        w.T.Frames(1);
        Assert.Equal(stick, hud.TouchJoystickObj!.ActiveSelf);
        // The accelerate button stays hidden in all three schemes, including the one that shows
        // the stick.
        Assert.False(hud.AcclerateButtonObj!.ActiveSelf);
    }
}

/// <summary>Raises the session manager's ready event the way its session start does.</summary>
internal static class GameManagerRaiser
{
    public static void Ready(GameManager manager)
    {
        // Finds the private handler by its name as text, so renaming it compiles but makes the
        // lookup return null and the Invoke throw.
        var raise = typeof(GameManager).GetMethod("GameManager_onMainLevelLoadedAndReady", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        raise.Invoke(manager, null);
    }
}
