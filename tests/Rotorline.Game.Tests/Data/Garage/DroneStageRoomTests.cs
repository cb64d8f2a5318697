/*
 * Boots the whole garage scene through GarageWorld and checks the showcase room by what the camera
 * and the drone on show do over simulated time. Each test owns a TestHost, builds the world on it,
 * and moves time on with RunSeconds or Frames, so speeds can be checked as degrees turned. The
 * small helpers turn camera positions into headings round the orbit pivot. The tests cover the
 * free orbit, swipe spin and glide, drone swaps through DronesDataManager, the nameplate close-up,
 * the framing of the drone, and frames that must not allocate.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Garage;

/// <summary>The showcase room on the main menu's stage: the orbit, swipes, the drone swap and the nameplate close-up.</summary>
public class DroneStageRoomTests
{
    /// <summary>
    /// Reads the static Camera.Main, so a GarageWorld must have been booted first.
    /// </summary>
    private static Transform CameraOf(GarageWorld w) => Camera.Main!.Transform;

    /// <summary>The camera's heading round the pivot, in degrees.</summary>
    private static float Heading(GarageWorld w)
    {
        // With X before Z in Atan2, heading 0 lies along +Z and grows towards +X; height is left
        // out, so only the turn round the pivot counts.
        var d = CameraOf(w).Position - w.Room.CamOrbitPviot!.Position;
        return MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Headings lie between -180 and 180, so plain subtraction would jump at the half turn: from
    /// 175 to -175 is a turn of 10, not -350.
    /// </summary>
    private static float Turned(float from, float to) => Mathf.DeltaAngle(from, to);

    [Fact]
    public void WithNoMenuOpen_TheCameraGoesRoundThePivotAtFiveDegreesASecond_LookingAtIt()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var pivot = w.Room.CamOrbitPviot!.Position;
        float radius = Vector3.Distance(CameraOf(w).Position, pivot);
        float start = Heading(w);
        t.Host.RunSeconds(2f);

        // Two seconds at 5 degrees a second make 10; the sign is checked too, so an orbit the
        // other way round fails.
        Assert.Equal(10f, Turned(start, Heading(w)), 1);
        Assert.Equal(radius, Vector3.Distance(CameraOf(w).Position, pivot), 2);
        var toPivot = Vector3.Normalize(pivot - CameraOf(w).Position);
        Assert.True(Vector3.Dot(toPivot, CameraOf(w).Forward) > 0.9999f);
    }

    [Fact]
    public void ASwipeStepOfThree_SpinsAtFifteenDegreesASecond_ThenGlidesToAStopOverTwoSeconds()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        w.OpenMenu();
        Assert.False(w.Room.autoMove);
        float before = Heading(w);
        t.Host.RunSeconds(1f);
        Assert.Equal(0f, Turned(before, Heading(w)), 3); // held still until swiped

        // A drag on the free part of the screen: past the drag threshold, then steps of 3 pixels.
        var events = t.Host.UI.Events;
        var at = GarageWorld.Centre(w.Find("UI_DroneSelectMenu/Swipe")!) + new Vector2(0f, -150f);
        events.InjectPointerMove(at);
        events.InjectPointerDown(at);
        t.Frames(1);
        events.InjectPointerMove(at + new Vector2(12f, 0f));
        t.Frames(1);
        for (int i = 1; i <= 3; i++)
        {
            events.InjectPointerMove(at + new Vector2(12f + 3f * i, 0f));
            t.Frames(1);
        }
        Assert.Equal(15f, w.Room.manualRotateAngle, 3);
        float spinStart = Heading(w);
        t.Host.RunSeconds(0.5f);
        // The pointer is still down and has not moved during this half second, yet the spin goes
        // on: 15 degrees a second for 0.5 s is 7.5 degrees.
        Assert.InRange(Turned(spinStart, Heading(w)), 7.4f, 7.6f);

        // Released exactly where the last step ended (12 + 3 * 3 = 21), so letting go adds no
        // movement of its own to the spin.
        events.InjectPointerUp(at + new Vector2(21f, 0f));
        t.Frames(1);
        t.Host.RunSeconds(1f);
        // Ease-out cubic over 2 s: after 1 s an eighth of the speed is left.
        Assert.InRange(w.Room.manualRotateAngle, 15f / 8f - 0.1f, 15f / 8f + 0.1f);
        t.Host.RunSeconds(1.1f);
        // By now 2.1 s and a frame have passed since the release. The comparison has no tolerance,
        // so the glide must end on zero and not merely come near it.
        Assert.Equal(0f, w.Room.manualRotateAngle);
        float stopped = Heading(w);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(0f, Turned(stopped, Heading(w)), 3);
    }

    [Fact]
    public void AnUnknownDroneShowsTheDefault_AndSelectsIt_AskingAgainChangesNothing()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        GameDataManager.Instance.SetDroneBought("DRONE_05");
        // Selecting DRONE_05 first means that finding DRONE_01 selected further down can only come
        // from the fallback.
        DronesDataManager.Instance.SetCurrentSelectedDrone("DRONE_05");
        DronesDataManager.Instance.LoadDrone("DRONE_05");
        var shown = w.Room.currDisplayingDrone!;
        Assert.Equal("DRONE_05", shown.Name);
        Assert.Equal(w.Room.DroneDisplayTransform!.Position.X, shown.Transform.Position.X, 3);
        Assert.Equal(w.Room.DroneDisplayTransform.Position.Z, shown.Transform.Position.Z, 3);

        DronesDataManager.Instance.LoadDrone("NO_SUCH_DRONE");
        var fallback = w.Room.currDisplayingDrone!;
        Assert.Equal("DRONE_01", fallback.Name);
        Assert.Equal("DRONE_01", CurrentGame.currSelectedDrone);
        // The room remembers the id that was asked for, not that of the drone it fell back to, so
        // the two differ here.
        Assert.Equal("NO_SUCH_DRONE", w.Room.currentDisplayingDroneID);
        Assert.False(shown.ActiveInHierarchy); // back in the pool

        DronesDataManager.Instance.LoadDrone("NO_SUCH_DRONE");
        Assert.Same(fallback, w.Room.currDisplayingDrone);
        Assert.True(fallback.ActiveInHierarchy);
        // Single fails on none as well as on two, so this also catches a swap that leaves the
        // previous showcase drone active.
        Assert.Single(t.Host.Scenes.FindAll<Drone>(), d => d.Mode == Drone.DroneMode.Showcase && d.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheCloseUp_FollowsTheDroneFromOutside_SoASwapOrAFlushNeverTakesTheCamera()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        w.OpenMenu();
        var camera = CameraOf(w);
        var before = camera.Position;

        w.Room.CustomizeTabSelected(nameplateTab: true);
        w.Room.CustomizeTabSelected(nameplateTab: true); // a second press does not stack a second close-up
        // This is the spot from before the first press, and the second press must leave it alone.
        Assert.Equal(before, w.Room.positionBeforeFocus);
        // The extra tenth of a second puts the check after the end of the camera's move.
        t.Host.RunSeconds(DroneStageRoom.FocusSeconds + 0.1f);
        var drone = w.Room.currDisplayingDrone!;
        // GetNameplateCameraPos is in the drone's own space, so TransformPoint is needed before it
        // can be compared with the camera's world position.
        Assert.True(Vector3.Distance(drone.Transform.TransformPoint(drone.GetComponent<Drone>()!.GetNameplateCameraPos()), camera.Position) < 1e-3f);
        // The camera keeps to the drone without being its child. As a child it would be switched
        // off together with a drone that goes back to the pool.
        Assert.Null(camera.Parent);

        // A swap during the close-up: the old drone goes back alone, the camera follows the new one.
        DronesDataManager.Instance.LoadDrone("DRONE_02");
        t.Frames(2);
        Assert.False(drone.ActiveInHierarchy);
        Assert.True(camera.GameObject.ActiveInHierarchy);
        Assert.Null(camera.Parent);
        var next = w.Room.currDisplayingDrone!;
        Assert.True(Vector3.Distance(next.Transform.TransformPoint(next.GetComponent<Drone>()!.GetNameplateCameraPos()), camera.Position) < 1e-3f);

        // The pool taking everything back (as before a scene change) leaves the camera where it is.
        w.Pool.DisablePoolItems();
        t.Frames(2);
        Assert.True(camera.GameObject.ActiveInHierarchy);
        Assert.True(camera.GetComponent<Camera>()!.IsActiveAndEnabled);
        Assert.False(camera.IsChildOf(w.Pool.Transform));
    }

    [Fact]
    public void ClosingTheMenuDuringTheCloseUp_BringsTheCameraBack_ThenTheOrbitResumes()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();
        var camera = CameraOf(w);
        var before = camera.Position;
        w.Room.FocusCameraOnNamePlate();
        t.Host.RunSeconds(1f);
        // Shows that the camera has really left its place, without which the check of its return
        // would prove nothing.
        Assert.True(Vector3.Distance(before, camera.Position) > 5f);

        menu.SelectAndReturnToMainMenu();
        t.Frames(1);
        // Waits for the room's own flag, for 2 s at most, so the test does not depend on the exact
        // length of the way back.
        Assert.True(t.Host.RunUntil(() => !w.Room.isFocusedOnNameplate, 2f));
        Assert.True(Vector3.Distance(before, camera.Position) < 0.05f);
        Assert.True(w.Room.autoMove);
        float heading = Heading(w);
        t.Host.RunSeconds(1f);
        Assert.Equal(5f, Turned(heading, Heading(w)), 1);
    }

    [Fact]
    public void TheMainMenuShowsTheDroneBesideItsButtons_AndTheMenuMovesItToTheMiddle()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var camera = Camera.Main!;
        float width = camera.PixelSize.X;
        // Dividing by the width gives a share of the screen, 0 at one side and 1 at the other, so
        // the ranges hold at any resolution.
        float x = camera.WorldToScreenPoint(w.Room.currDisplayingDrone!.Transform.Position).X / width;
        Assert.InRange(x, 0.6f, 0.75f);

        w.OpenMenu();
        t.Host.RunSeconds(1.5f);
        x = camera.WorldToScreenPoint(w.Room.currDisplayingDrone!.Transform.Position).X / width;
        Assert.InRange(x, 0.45f, 0.55f);
    }

    [Fact]
    public void TheOrbitingStage_AndTheOpenMenuHeldStill_AllocateNothingFrameToFrame()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        t.Host.RunSeconds(2f);
        // The 2 s run before this lets one-time allocations of the first frames pass. The counter
        // covers the current thread alone, so work on other threads does not show up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        w.OpenMenu();
        t.Host.RunSeconds(2f);
        before = GC.GetAllocatedBytesForCurrentThread();
        // A single allocation anywhere in these 120 frames is enough to fail, as the difference
        // must be exactly zero.
        t.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
