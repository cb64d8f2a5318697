using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Rotorline.Game.Tests.World;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>The career map's level list: the strip of slots, how it rests, and what a slot does.</summary>
public class LevelListTests
{
    private sealed class ListWorld : IDisposable
    {
        public readonly MapWorld W;
        public readonly UIChamberSelectMenu Map;
        public GameObject? List;

        public ListWorld(params string[] completed)
        {
            W = new MapWorld();
            W.Complete(false, completed);
            Map = W.OpenMap();
        }

        private ListWorld(MapWorld w)
        {
            W = w;
            Map = W.OpenMap();
        }

        public static ListWorld WithCatalogue(string catalogue) => new(new MapWorld(catalogue));

        public UILevelSelectScroller Scroller => List!.GetComponent<UILevelSelectMenu>()!.Scroller!;

        public List<UILevelSelector> Slots => Scroller.slotsList.Select(s => s.GetComponent<UILevelSelector>()!).ToList();

        /// <summary>Presses LEVELS on the map; with <paramref name="filled"/>, waits for the strip to fill and rest.</summary>
        public void Open(bool filled = true)
        {
            Map.LevelsButton();
            List = Assert.Single(MapWorld.Active("UI_LevelSelectMenu"));
            if (!filled) return;
            Assert.True(W.T.Host.RunUntil(() => Scroller.slotsList.Count > 0 && !Scroller.IsFilling, 3f));
            W.T.Host.RunSeconds(0.6f);
        }

        public int Resting => Scroller.slotsList.IndexOf(Scroller.lastLockedSlot!);

        /// <summary>Drags the strip by <paramref name="dx"/> pixels from its middle, then lets go and waits for it to rest.</summary>
        public void Drag(float dx)
        {
            var from = Scroller.GetComponent<RectTransform>()!.ScreenRect.Center;
            var events = W.T.Host.UI.Events;
            events.InjectPointerDown(from);
            W.T.Frames(1);
            for (int i = 1; i <= 12; i++)
            {
                events.InjectPointerMove(from + new Vector2(dx * i / 12f, 0f));
                W.T.Frames(1);
            }
            events.InjectPointerUp(from + new Vector2(dx, 0f));
            W.T.Frames(1);
            W.T.Host.RunSeconds(0.7f);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void TheStrip_FillsOneSlotAFrameUnderTheLoadingCard_OnceItsScreenHasArrived_ThenRestsOnTheMapsLevel()
    {
        using var l = new ListWorld("one");
        l.Open(filled: false);
        Assert.Empty(l.Scroller.slotsList); // the screen is still sliding in
        Assert.True(l.W.T.Host.RunUntil(() => l.Scroller.slotsList.Count > 0, 2f));
        Assert.Single(MapWorld.Active("UI_GenericLoadingDisplay"));
        int first = l.Scroller.slotsList.Count;
        l.W.T.Frames(1);
        Assert.Equal(first + 1, l.Scroller.slotsList.Count);

        Assert.True(l.W.T.Host.RunUntil(() => !l.Scroller.IsFilling, 2f));
        Assert.Empty(MapWorld.Active("UI_GenericLoadingDisplay"));
        Assert.Equal(MapWorld.Ids, l.Slots.Select(s => s.LevelID));
        l.W.T.Host.RunSeconds(0.6f);
        Assert.Equal(Array.IndexOf(MapWorld.Ids, "two"), l.Resting); // where the map is
        // Done levels are ticked, levels not open yet locked.
        Assert.Equal([false, true, false, false], l.Slots.Take(4).Select(s => s.CompletedMark!.ActiveSelf));
        Assert.Equal([false, false, false, true], l.Slots.Take(4).Select(s => s.isLocked));
        Assert.Equal([false, false, false, true], l.Slots.Take(4).Select(s => s.LockObject!.ActiveSelf));
        Assert.Equal(("1", "Green"), (MapWorld.TextOf(l.Slots[1].PlaceText), MapWorld.TextOf(l.Slots[1].LevelNameText)));
    }

    /// <summary>A long career takes longer to fill than the list takes to leave: closed early, it leaves no loading card behind.</summary>
    [Fact]
    public void ClosingTheListWhileItFills_PutsTheLoadingCardAway_AndTheNextOpeningFillsItWhole()
    {
        using var l = ListWorld.WithCatalogue(MapWorld.LongCatalogue(30));
        l.Open(filled: false);
        Assert.True(l.W.T.Host.RunUntil(() => l.Scroller.slotsList.Count >= 2, 2f));
        Assert.True(l.Scroller.IsFilling);
        l.W.PressBack();
        Assert.True(l.W.T.Host.RunUntil(() => MapWorld.Active("UI_LevelSelectMenu").Count == 0, 2f));
        Assert.False(l.Scroller.IsFilling);
        l.W.T.Frames(5);
        Assert.Empty(MapWorld.Active("UI_GenericLoadingDisplay"));
        Assert.Empty(MapWorld.Active("UI_LevelSelector"));

        l.Open();
        Assert.Equal(30, l.Slots.Count);
        Assert.Empty(MapWorld.Active("UI_GenericLoadingDisplay"));
    }

    /// <summary>
    /// Let go, the strip rests on the last slot to cross its middle, except when dragged past an end: it snaps back.
    /// A drag to the right pulls earlier slots in.
    /// </summary>
    [Theory]
    [InlineData(0, 300f, 0)] // past the first
    [InlineData(7, -300f, 7)] // past the last
    [InlineData(3, -480f, 5)]
    [InlineData(3, 160f, 2)]
    [InlineData(3, 40f, 3)] // nothing crossed the middle: back where it was
    public void LettingGo_RestsOnTheLastSlotToCrossTheMiddle_AndSnapsBackPastTheEnds(int from, float dx, int rests)
    {
        using var l = new ListWorld();
        l.Open();
        l.Scroller.LockToSlot(l.Scroller.slotsList[from]);
        l.W.T.Host.RunSeconds(0.7f);
        Assert.Equal(from, l.Resting);
        l.Drag(dx);
        Assert.Equal(rests, l.Resting);
        Assert.False(l.Scroller.Dragged);
        // At rest the slot sits in the middle, full size; the others have shrunk.
        var middle = l.Scroller.GetComponent<RectTransform>()!.ScreenRect.Center.X;
        var slot = l.Scroller.slotsList[rests];
        Assert.Equal(middle, slot.GetComponent<RectTransform>()!.ScreenRect.Center.X, 0.5f);
        Assert.Equal(1f, slot.Transform.LocalScale.X, 0.001f);
        Assert.All(l.Scroller.slotsList.Where(s => s != slot), s => Assert.Equal(1f - UILevelSelector.scaleLimit, s.Transform.LocalScale.X, 0.001f));
    }

    /// <summary>The slot last to cross the middle is remembered from drag to drag: past an end, the strip still goes back to its end slot.</summary>
    [Fact]
    public void PastAnEnd_TheStripGoesBackToItsEndSlot_WhateverCrossedTheMiddleBefore()
    {
        using var l = new ListWorld();
        l.Open();
        var menu = l.List!.GetComponent<UILevelSelectMenu>()!;
        l.Scroller.LockToSlot(l.Scroller.slotsList[0]);
        l.W.T.Host.RunSeconds(0.7f);
        l.Drag(-160f); // slot 1 crosses the middle
        Assert.Equal(1, l.Resting);
        menu.PrevButton();
        l.W.T.Host.RunSeconds(0.7f);
        l.Drag(300f); // past the first: nothing new crosses
        Assert.Equal(0, l.Resting);

        int last = l.Scroller.slotsList.Count - 1;
        l.Scroller.LockToSlot(l.Scroller.slotsList[last - 1]);
        l.W.T.Host.RunSeconds(0.7f);
        l.Drag(-160f);
        Assert.Equal(last, l.Resting);
        l.Drag(160f);
        Assert.Equal(last - 1, l.Resting);
        menu.NextButton();
        l.W.T.Host.RunSeconds(0.7f);
        l.Drag(-300f); // past the last
        Assert.Equal(last, l.Resting);
    }

    [Fact]
    public void TheArrows_StepOneSlot_AndStopAtTheEnds()
    {
        using var l = new ListWorld();
        l.Open();
        var menu = l.List!.GetComponent<UILevelSelectMenu>()!;
        Assert.Equal(1, l.Resting);
        menu.PrevButton();
        l.W.T.Host.RunSeconds(0.6f);
        menu.PrevButton();
        l.W.T.Host.RunSeconds(0.6f);
        Assert.Equal(0, l.Resting);
        menu.NextButton();
        l.W.T.Host.RunSeconds(0.6f);
        Assert.Equal(1, l.Resting);
    }

    [Fact]
    public void AnOpenSlot_BringsItsPortalToTheMap_ALockedOneDoesNothing_AndOnlyTheRestingSlotTakesPresses()
    {
        using var l = new ListWorld("one");
        l.Open();
        var slots = l.Slots;
        var tutorial = slots[0];
        var three = slots[3];
        Assert.False(tutorial.GetComponent<Button>()!.Interactable); // not the one at rest
        Assert.True(slots[l.Resting].GetComponent<Button>()!.Interactable);

        l.Scroller.LockToSlot(three.GameObject);
        l.W.T.Host.RunSeconds(0.6f);
        l.W.T.Host.UI.Events.InjectClick(three.GameObject);
        l.W.T.Frames(2);
        Assert.Single(MapWorld.Active("UI_LevelSelectMenu")); // locked: the list stays
        Assert.Equal("two", l.Map.ShownPortal!.GetComponent<ChamberPortal>()!.Lmap!._levelID);

        l.Scroller.LockToSlot(tutorial.GameObject);
        l.W.T.Host.RunSeconds(0.6f);
        l.W.T.Host.UI.Events.InjectClick(tutorial.GameObject);
        l.W.T.Frames(2);
        Assert.Same(l.W.Portal("tutorial").GameObject, l.Map.ShownPortal);
        Assert.True(l.W.T.Host.RunUntil(() => MapWorld.Active("UI_LevelSelectMenu").Count == 0, 2f));
        // Nothing started: Play on the map does that, by the map's rules.
        Assert.Empty(l.W.Loads);
        Assert.Null(CurrentGame.currentLevelData);
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());
    }
}
