/*
 * Checks how pooled menus come in and leave, either sliding to and from a parking place beside the
 * screen or fading. The usual path is to boot a pool from templates, fetch a menu, run host time
 * to chosen moments, hand the menu back and look at its position, alpha, active state and
 * callbacks. A return normally plays an exit before the menu is stored, but scene changes,
 * switching off, destruction and very early returns cut that short. Through all of these the tests
 * guard one rule: a return finishes once. The run times are picked to fall just before or after
 * the end of an animation.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;
using static Rotorline.Game.Tests.UI.UiPool;

namespace Rotorline.Game.Tests.UI;

public class UIAnimatorTests
{
    /// <summary>A 1080x1920 screen: the canvas's scale is 1 there, so its units are the screen's pixels.</summary>
    private static TestHost PortraitHost()
    {
        var t = new TestHost();
        t.Backend.Width = 1080;
        t.Backend.Height = 1920;
        return t;
    }

    /// <summary>
    /// On the 1080x1920 screen the sideways distance is 1080 / 2 + 1000 = 1540 and the vertical one
    /// 1920 / 2 + 1000 = 1960. The sign gives the side, with up being positive.
    /// </summary>
    [Theory]
    [InlineData(UIAnimator.AnimationType.FromLeft, -1540f, 0f)]
    [InlineData(UIAnimator.AnimationType.FromRight, 1540f, 0f)]
    [InlineData(UIAnimator.AnimationType.FromTop, 0f, 1960f)]
    [InlineData(UIAnimator.AnimationType.FromBottom, 0f, -1960f)]
    public void TheParkingPlaceIsHalfTheScreenPlusAThousandOnItsSide(UIAnimator.AnimationType side, float x, float y)
    {
        using var t = PortraitHost();
        var pool = Boot(t, ("UI_Menu", 1, 1, Menu("UI_Menu", UIAnimator.OpenType.Animate, side, new int[1])));
        var menu = pool.GetItemFromPool("UI", "UI_Menu")!;
        t.Frames(2);
        Assert.Equal(new Vector2(x, y), menu.GetComponent<UIAnimator>()!.OffScreenPoint());
    }

    [Fact]
    public void AFromLeftMenu_LeavesToMinus1540_AndComesBackIn04s_TakingNoClicksWhileMoving()
    {
        using var t = PortraitHost();
        // A one-element array lets the menu's button and the test share the same counter.
        var clicks = new int[1];
        var pool = Boot(t, ("UI_Menu", 1, 1, Menu("UI_Menu", UIAnimator.OpenType.Animate, UIAnimator.AnimationType.FromLeft, clicks)));
        var shown = new List<GameObject>();
        UIAnimator.animComplete += shown.Add;
        var menu = pool.GetItemFromPool("UI", "UI_Menu")!;
        var animator = menu.GetComponent<UIAnimator>()!;
        var button = menu.Transform.Find("Panel/Button")!.GameObject;

        // First appearance: a hidden move off (0.2 s), then the slide in (0.4 s).
        t.Host.RunSeconds(0.25f);
        // At 0.25 s the hidden move has ended and the slide is only 0.05 s old, so the panel is
        // still far out on the left.
        Assert.True(Anchored(menu, "Panel").X < -1000f);
        Click(t, button);
        t.Host.RunSeconds(0.2f);
        Click(t, button);
        Assert.Equal(0, clicks[0]);
        Assert.Empty(shown);
        // This brings the total to 0.7 s, past the 0.6 s that the hidden move and the slide need
        // together.
        t.Host.RunSeconds(0.25f);
        Assert.Equal(Vector2.Zero, Anchored(menu, "Panel"));
        Assert.Equal(new[] { menu }, shown);
        Assert.True(animator.IsInteractable);
        Click(t, button);
        Assert.Equal(1, clicks[0]);

        // Handed back: the exit takes 0.35 s; the menu stays out (and deaf) until it ends, then it is stored.
        var back = new List<GameObject>();
        UIAnimator.uiElementReturnedBack += back.Add;
        int called = 0;
        // The callback and the returned event both belong to the end of the exit. At 0.2 s of 0.35
        // neither has happened and the menu is still active; at 0.4 s both have happened once.
        pool.ReturnItemToPool(menu, () => called++);
        Click(t, button);
        Assert.Equal(1, clicks[0]);
        t.Host.RunSeconds(0.2f);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0, called);
        Assert.Empty(back);
        t.Host.RunSeconds(0.2f);
        Assert.False(menu.ActiveSelf);
        // The exit leaves the panel at its parking place, which is why the next showing can do
        // without the hidden move.
        Assert.Equal(new Vector2(-1540f, 0f), Anchored(menu, "Panel"));
        Assert.Equal(1, called);
        Assert.Equal(new[] { menu }, back);

        // Shown again: straight into the 0.4 s slide from the parking place.
        Assert.Same(menu, pool.GetItemFromPool("UI", "UI_Menu"));
        t.Host.RunSeconds(0.2f);
        Assert.InRange(Anchored(menu, "Panel").X, -1539f, -1f);
        // 0.2 + 0.22 = 0.42 s is enough for the slide alone but not for a hidden move plus slide,
        // so a repeated first move would fail here.
        t.Host.RunSeconds(0.22f);
        Assert.Equal(Vector2.Zero, Anchored(menu, "Panel"));
    }

    [Fact]
    public void MenusAnimateWhileTheGameIsPaused()
    {
        using var t = PortraitHost();
        var pool = Boot(t, ("UI_Menu", 1, 1, Menu("UI_Menu", UIAnimator.OpenType.Animate, UIAnimator.AnimationType.FromBottom, new int[1])));
        // With a time scale of 0, scaled game time stands still, so a menu whose animation
        // depended on it would never arrive or leave.
        t.Host.Time.TimeScale = 0f;
        var menu = pool.GetItemFromPool("UI", "UI_Menu")!;
        t.Host.RunSeconds(0.7f);
        Assert.True(menu.GetComponent<UIAnimator>()!.IsInteractable);
        pool.ReturnItemToPool(menu, null);
        t.Host.RunSeconds(0.4f);
        Assert.False(menu.ActiveSelf);
    }

    [Fact]
    public void AFadingMenu_FadesInOverItsTime_AndOutOverATenthByDefault()
    {
        using var t = PortraitHost();
        var pool = Boot(t, ("UI_Menu", 1, 1, Menu("UI_Menu", UIAnimator.OpenType.Fade, UIAnimator.AnimationType.FromBottom, new int[1])));
        var menu = pool.GetItemFromPool("UI", "UI_Menu")!;
        var group = menu.GetComponent<CanvasGroup>()!;
        var animator = menu.GetComponent<UIAnimator>()!;
        Assert.Equal(0.1f, animator.fadeOutSpeed);
        // 0.27 s after the fetch the fade must be under way but unfinished, hence the wide range.
        // By 0.47 s the alpha has to be exactly 1.
        t.Host.RunSeconds(0.12f + 0.15f);
        Assert.InRange(group.Alpha, 0.2f, 0.95f);
        t.Host.RunSeconds(0.2f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.Zero, Anchored(menu, "Panel")); // a fading menu does not move

        pool.ReturnItemToPool(menu, null);
        // Just longer than the default fade-out of 0.1 s.
        t.Host.RunSeconds(0.12f);
        Assert.False(menu.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void ASecondReturnDuringTheExit_ChangesNothing()
    {
        using var t = PortraitHost();
        // The 2 leaves room for a second instance, which the last two fetches need to tell a menu
        // stored once from one stored twice.
        var pool = Boot(t, ("UI_Menu", 1, 2, Menu("UI_Menu", UIAnimator.OpenType.Animate, UIAnimator.AnimationType.FromLeft, new int[1])));
        var menu = pool.GetItemFromPool("UI", "UI_Menu")!;
        t.Host.RunSeconds(0.7f);
        var back = new List<GameObject>();
        UIAnimator.uiElementReturnedBack += back.Add;
        var calls = new List<string>();
        pool.ReturnItemToPool(menu, () => calls.Add("first"));
        t.Host.RunSeconds(0.2f);
        // The second request comes 0.2 s into the 0.35 s exit. Its callback is dropped and the
        // exit is not restarted: a new one would last until 0.55 s, but nothing is exiting at 0.5
        // s.
        pool.ReturnItemToPool(menu, () => calls.Add("second"));
        Assert.True(pool.IsExiting(menu));
        t.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "first" }, calls);
        Assert.Equal(new[] { menu }, back);
        Assert.Equal(0, pool.ExitingCount);
        // Stored once: one fetch gives it back, the next makes the second instance.
        Assert.Same(menu, pool.GetItemFromPool("UI", "UI_Menu"));
        Assert.NotSame(menu, pool.GetItemFromPool("UI", "UI_Menu"));
    }

    [Fact]
    public void ASceneChange_TakesMenusBackAtOnce_EvenMidExit_AndTheyStillSlideInNextTime()
    {
        using var t = PortraitHost();
        var pool = Boot(t,
            ("UI_A", 1, 1, Menu("UI_A", UIAnimator.OpenType.Animate, UIAnimator.AnimationType.FromLeft, new int[1])),
            ("UI_B", 1, 1, Menu("UI_B", UIAnimator.OpenType.Animate, UIAnimator.AnimationType.FromTop, new int[1])));
        var a = pool.GetItemFromPool("UI", "UI_A")!;
        var b = pool.GetItemFromPool("UI", "UI_B")!;
        // Both menus are fully in before one is sent away, so the scene change meets one menu in
        // mid-exit and one at rest.
        t.Host.RunSeconds(0.7f);
        var calls = new List<string>();
        pool.ReturnItemToPool(a, () => calls.Add("a")); // mid-exit when the scene changes
        t.Frames(3);

        // No frame runs between this call and the checks, so both menus must be stored, and the
        // pending callback made, before it returns.
        pool.DisablePoolItems();
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Equal(new[] { "a" }, calls);
        Assert.Equal(0, pool.ExitingCount);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "a" }, calls); // the stopped exit never finishes a second time

        Assert.Same(b, pool.GetItemFromPool("UI", "UI_B"));
        // The panel is already at its parking place when the fetch returns, although this menu was
        // taken away from the middle of the screen without an exit. The 0.42 s that follow cover
        // one slide.
        Assert.Equal(new Vector2(0f, 1960f), Anchored(b, "Panel"));
        t.Host.RunSeconds(0.42f);
        Assert.Equal(Vector2.Zero, Anchored(b, "Panel"));
    }

    [Fact]
    public void EveryUiReturnIsAnnounced_WithOrWithoutAnAnimator()
    {
        using var t = PortraitHost();
        // Two kinds of return are covered: an ordinary item without an animator and one marked
        // single-use. With no exit to play, both are announced without a frame being run.
        var pool = Boot(t, ("UI_Plain", 1, 1, Plain("UI_Plain")), ("UI_Once", 1, 2, () =>
        {
            var once = Plain("UI_Once")();
            once.AddComponent<PoolItem>().isSingleUse = true;
            return once;
        }));
        var back = new List<string>();
        UIAnimator.uiElementReturnedBack += o => back.Add(o.Name);
        var plain = pool.GetItemFromPool("UI", "UI_Plain")!;
        var once = pool.GetItemFromPool("UI", "UI_Once")!;
        pool.ReturnItemToPool(plain, null);
        pool.ReturnItemToPool(plain, null); // already stored: not announced again
        pool.ReturnItemToPool(once, null);
        Assert.Equal(new[] { "UI_Plain", "UI_Once" }, back);
    }

    [Fact]
    public void AnExitingMenuThatIsSwitchedOffOrDestroyed_StillFinishesItsReturn()
    {
        using var t = PortraitHost();
        var pool = Boot(t,
            ("UI_A", 1, 1, Menu("UI_A", UIAnimator.OpenType.Animate, UIAnimator.AnimationType.FromLeft, new int[1])),
            ("UI_B", 1, 1, Menu("UI_B", UIAnimator.OpenType.Animate, UIAnimator.AnimationType.FromLeft, new int[1])));
        var a = pool.GetItemFromPool("UI", "UI_A")!;
        var b = pool.GetItemFromPool("UI", "UI_B")!;
        t.Host.RunSeconds(0.7f);
        var back = new List<string>();
        UIAnimator.uiElementReturnedBack += o => back.Add(o.Name);
        pool.ReturnItemToPool(a, null);
        pool.ReturnItemToPool(b, null);
        // Neither menu can play its exit to the end now. The return must still be completed for
        // both within two frames, far less than the 0.35 s exit, or they would stay counted as
        // exiting.
        a.SetActive(false);
        GameObject.Destroy(b);
        t.Frames(2);
        Assert.Equal(0, pool.ExitingCount);
        Assert.Equal(2, back.Count);
        Assert.Same(a, pool.GetItemFromPool("UI", "UI_A"));
        // The destroyed menu must not be handed out again; the pool has to supply a usable object
        // in its place.
        var fresh = pool.GetItemFromPool("UI", "UI_B");
        Assert.NotNull(fresh);
        Assert.False(fresh!.IsDestroyed);
    }
}

/// <summary>
/// Covers a menu that is handed back before the player has seen it, where there is nothing to
/// animate away. The return must finish on the spot and leave no half-done entrance behind for the
/// next showing.
/// </summary>
public class UIAnimatorEarlyReturnTests
{
    [Theory]
    [InlineData(UIAnimator.OpenType.Animate, 0)]
    [InlineData(UIAnimator.OpenType.Animate, 1)]
    [InlineData(UIAnimator.OpenType.Fade, 0)]
    [InlineData(UIAnimator.OpenType.Fade, 1)]
    public void AMenuHandedBackBeforeItIsSeen_GoesAtOnce_CallingBackOnce_AndComesInNextTime(UIAnimator.OpenType open, int frames)
    {
        using var t = new TestHost();
        var clicks = new int[1];
        var pool = Boot(t, ("UI_Menu", 1, 1, Menu("UI_Menu", open, UIAnimator.AnimationType.FromLeft, clicks)));
        var menu = pool.GetItemFromPool("UI", "UI_Menu")!;
        t.Frames(frames); // its first frame not run yet, or in its hidden first move
        int called = 0;
        pool.ReturnItemToPool(menu, () => called++);
        // Checked straight after the call with no frame in between, so the menu goes and the
        // callback is made inside ReturnItemToPool itself.
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1, called);
        // A full second outlasts the 0.6 s entrance and the exit, so an animation still running
        // from the first showing would have time to reactivate the menu or call back again.
        t.Host.RunSeconds(1f);
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1, called);

        Assert.Same(menu, pool.GetItemFromPool("UI", "UI_Menu"));
        var animator = menu.GetComponent<UIAnimator>()!;
        Assert.True(t.Host.RunUntil(() => animator.IsInteractable, 2f));
        // Position and alpha are both checked for either way of opening, because a sliding menu
        // must not stay transparent and a fading one must not stay parked off screen.
        Assert.Equal(Vector2.Zero, Anchored(menu, "Panel"));
        Assert.Equal(1f, menu.GetComponent<CanvasGroup>()!.Alpha);
        Click(t, menu.Transform.Find("Panel/Button")!.GameObject);
        Assert.Equal(1, clicks[0]);
    }
}
