/*
 * Drives the drone selection menu's strip through GarageWorld and reads its slot list, holder and
 * loading indicator frame by frame. Opening the menu starts the build, which goes on over later
 * frames, so tests that look at the build itself open with no extra frames and the others let
 * OpenMenu run on. Choosing a drone, by slot, by paging or through the menu, must move the
 * highlight and glide the strip. The last tests close and reopen the menu, after a finished build
 * and after one cut short.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Garage;

/// <summary>The quick-select strip: built once, a slot a frame, under the loading indicator; slots that follow the drone on show.</summary>
public class QuickSelectStripTests
{
    /// <summary>
    /// An indicator that exists but is inactive counts as none, so Assert.Null works whether it was
    /// hidden or removed.
    /// </summary>
    private static GameObject? Loading(GarageWorld w) => w.Find("UI_GenericLoadingDisplay") is { ActiveInHierarchy: true } l ? l : null;

    /// <summary>
    /// Single throws when no slot or more than one has the id, so each lookup also guards against
    /// duplicates.
    /// </summary>
    private static UIDroneQuickSelectSlot SlotOf(UIDroneQuickSelectScroller strip, string id)
        => strip.slotsList.Select(s => s.GetComponent<UIDroneQuickSelectSlot>()!).Single(s => s.DroneID == id);

    [Fact]
    public void TheFirstOpening_BuildsASlotAFrame_UnderTheLoadingIndicator_ThenTheViewedDronesSlotLightsUp()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        // With 0 frames OpenMenu returns as soon as the menu is active, without waiting for it to
        // become interactable, so the build can still be watched.
        var menu = w.OpenMenu(frames: 0);
        var strip = GarageWorld.Strip(menu);
        int drones = DronesDataManager.Instance.GetDronesCount();
        int completes = 0;
        UIDroneQuickSelectScroller.slotsLoadComplete += () => completes++;

        // Wherever the build is, each frame adds at most one slot, with the indicator up until the end.
        int last = strip.slotsList.Count;
        // The limit of five frames more than there are drones ends the loop if the build gets
        // stuck; the check after it then fails instead of the test hanging.
        for (int frame = 0; frame < drones + 5 && strip.IsBuilding; frame++)
        {
            t.Frames(1);
            Assert.InRange(strip.slotsList.Count - last, 0, 1);
            last = strip.slotsList.Count;
            // The indicator is asked for only once a slot exists and while the build still runs,
            // which leaves the frames at either end open.
            if (strip.IsBuilding && strip.slotsList.Count > 0) Assert.NotNull(Loading(w));
        }
        Assert.False(strip.IsBuilding);
        Assert.Equal(drones, strip.slotsList.Count);
        Assert.Null(Loading(w));
        Assert.NotNull(strip.PadSlot);
        Assert.Equal(1, completes);
        Assert.False(strip.isFirstTime);
        var ids = strip.slotsList.Select(s => s.GetComponent<UIDroneQuickSelectSlot>()!.DroneID!).ToList();
        // Compares order as well as content: the slots must stand in the order of the catalogue's
        // ids.
        Assert.Equal(DronesDataManager.Instance.GetAllDroneIDS(), ids);
        Assert.All(strip.slotsList, s => Assert.Equal(strip.SlotsHolder!.Transform, s.Transform.Parent));
        // The pad is not in slotsList but must be the holder's last child, behind every drone's
        // slot.
        Assert.Same(strip.PadSlot!.Transform, strip.SlotsHolder!.Transform.GetChild(strip.SlotsHolder.Transform.ChildCount - 1));

        var first = SlotOf(strip, "DRONE_01");
        Assert.True(first.isSelected);
        Assert.True(first.Highlighter!.ActiveSelf);
        Assert.False(first.Divider!.ActiveSelf);
        Assert.True(first.BoughtIndicator!.ActiveSelf);
        var second = SlotOf(strip, "DRONE_02");
        Assert.False(second.Highlighter!.ActiveSelf);
        Assert.True(second.Divider!.ActiveSelf);
        Assert.False(second.BoughtIndicator!.ActiveSelf);
        Assert.True(second.LockObject!.ActiveSelf);
        Assert.Equal("Pip Runner", second.DroneNameText!.Value);
        Assert.Equal("DRONE_02", second.DroneIcon!.SpriteName);
        Assert.NotNull(second.DroneIcon.Sprite);
    }

    [Fact]
    public void PressingASlot_ShowsItsDrone_AndMovesTheHighlight()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();
        var strip = GarageWorld.Strip(menu);
        var slot = SlotOf(strip, "DRONE_02");

        GarageWorld.Click(t, slot.GameObject);
        Assert.Equal("DRONE_02", CurrentGame.currViewingDrone);
        Assert.Equal("DRONE_02", w.Room.currDisplayingDrone!.Name);
        Assert.True(slot.Highlighter!.ActiveSelf);
        Assert.False(SlotOf(strip, "DRONE_01").Highlighter!.ActiveSelf);
        // The index counts from zero, so DRONE_02 is 1 and the next page below lands on DRONE_03.
        Assert.Equal(1, menu.currIndex);

        // Paging moves the highlight too.
        menu.LoadNextDrone();
        Assert.True(SlotOf(strip, "DRONE_03").isSelected);
        Assert.False(slot.isSelected);
    }

    [Fact]
    public void ChoosingASlot_GlidesTheStripToIt_AsFarAsItsEndsAllow()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();
        var strip = GarageWorld.Strip(menu);
        var holder = strip.SlotsHolder!;
        float view = strip.parentRT!.WorldRect.Width;
        float width = holder.WorldRect.Width;
        // A precondition: a strip that fitted into the view would have nowhere to scroll and the
        // positions below would mean nothing.
        Assert.True(width > view);

        menu.LoadDroneData("DRONE_18");
        Assert.True(strip.IsScrolling);
        t.Host.RunSeconds(0.6f);
        // The holder's X runs from 0 at the first slot down to view - width at the last. With a
        // view of 800 and a strip of 2000, say, it stops at -1200, so DRONE_18 is not centred past
        // the end.
        Assert.Equal(view - width, holder.AnchoredPosition.X, 1);

        menu.LoadDroneData("DRONE_09");
        t.Host.RunSeconds(0.6f);
        // The ninth slot is under the middle of the view.
        var slot = RectTransform.Of(SlotOf(strip, "DRONE_09").GameObject);
        Assert.Equal(strip.parentRT.WorldRect.Center.X, slot.WorldRect.Center.X, 1);

        menu.LoadDroneData("DRONE_01");
        t.Host.RunSeconds(0.6f);
        // The first slot cannot reach the middle either: the strip stops at its near end, X = 0.
        Assert.Equal(0f, holder.AnchoredPosition.X, 1);
    }

    [Fact]
    public void TheStripIsKeptAcrossOpenings_AndItsOwnedMarkersStayTrue()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();
        var strip = GarageWorld.Strip(menu);
        // ToList takes a copy of the list, so a rebuild that cleared and refilled the strip's own
        // list would show up in the later comparison.
        var slots = strip.slotsList.ToList();
        menu.SelectAndReturnToMainMenu();
        t.Host.RunSeconds(1f);

        // Bought while the menu is away (a grant, say): the marker says so at the next opening.
        GameDataManager.Instance.SetDroneBought("DRONE_07");
        menu = w.OpenMenu(frames: 5);
        Assert.False(strip.IsBuilding);
        Assert.Equal(slots, strip.slotsList);
        Assert.True(SlotOf(strip, "DRONE_07").BoughtIndicator!.ActiveSelf);
        Assert.False(SlotOf(strip, "DRONE_07").LockObject!.ActiveSelf);
        Assert.Null(Loading(w));
    }

    [Fact]
    public void LeavingWhileTheStripBuilds_TakesTheLoadingIndicatorAway_AndTheNextOpeningBuildsItWhole()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu(frames: 0);
        var strip = GarageWorld.Strip(menu);
        Assert.True(t.Host.RunUntil(() => strip.slotsList.Count >= 3, 2f));
        // Makes sure the menu is left with some slots made and others still to come, which is the
        // case under test.
        Assert.True(strip.IsBuilding);
        Assert.NotNull(Loading(w));

        menu.GoBackWithPrevSelected();
        t.Host.RunSeconds(1f);
        Assert.Null(w.MenuOrNull());
        Assert.Null(Loading(w));

        menu = w.OpenMenu();
        Assert.False(strip.IsBuilding);
        Assert.Equal(DronesDataManager.Instance.GetDronesCount(), strip.slotsList.Count);
        // One child for each drone plus the pad. Slots left over from the interrupted build would
        // push the count higher even if slotsList looked right.
        Assert.Equal(DronesDataManager.Instance.GetDronesCount() + 1, strip.SlotsHolder!.Transform.ChildCount);
        Assert.Null(Loading(w));
    }
}
