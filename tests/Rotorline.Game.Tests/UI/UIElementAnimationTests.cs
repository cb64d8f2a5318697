/*
 * Checks the timing and end state of small UI animations: elements that slide with their menu,
 * pop-ins, the blinker, the draining clock and the pressed button. The tests build their objects
 * in code, and where reuse matters they fetch them from a pool booted through UiPool.Boot with
 * room for one item. Time moves by hand through t.Frames and t.Host.RunSeconds, so positions,
 * scales and alphas can be read at chosen moments. Runs that check an end state go slightly past
 * the nominal duration, such as 0.32 s for a 0.3 s slide.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;
using static Rotorline.Game.Tests.UI.UiPool;

namespace Rotorline.Game.Tests.UI;

public class UIElementAnimationTests
{
    /// <summary>
    /// The badge rests at (100, 50) and its off-screen place lies 200 units away along one axis: Up
    /// gives Y 50 + 200 = 250, Down 50 - 200 = -150, Left X 100 - 200 = -100 and Right 100 + 200 =
    /// 300. The other axis keeps its resting value.
    /// </summary>
    [Theory]
    [InlineData(UIComponentAnimator.AnimType.Up, 100f, 250f)]
    [InlineData(UIComponentAnimator.AnimType.Down, 100f, -150f)]
    [InlineData(UIComponentAnimator.AnimType.Left, -100f, 50f)]
    [InlineData(UIComponentAnimator.AnimType.Right, 300f, 50f)]
    public void ASlidingElement_StartsOffItsPlace_SettlesIn03s_AndLeavesWhenTheMenuGoesBack(UIComponentAnimator.AnimType side, float offX, float offY)
    {
        using var t = new TestHost();
        var pool = Boot(t, ("UI_Card", 1, 1, () =>
        {
            var root = Plain("UI_Card")();
            var badge = UiFactory.CreateRect("Badge", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(80f, 80f));
            UIComponentAnimator.Attach(badge, side);
            return root;
        }));
        var card = pool.GetItemFromPool("UI", "UI_Card")!;
        var animator = card.GetComponentInChildren<UIComponentAnimator>()!;
        t.Frames(1);
        Assert.Equal(new Vector3(offX, offY, 0f), animator.offScreenPos);
        t.Host.RunSeconds(0.1f + 0.32f);
        Assert.Equal(new Vector2(100f, 50f), Anchored(card, "Badge"));

        // No menu animator: the card is stored at once, its element sent on its way out.
        pool.ReturnItemToPool(card, null);
        Assert.False(card.ActiveSelf);
        // With one item in the pool the second fetch must hand out the same card, whose badge has
        // just been sent off. The new entrance has to win, so that 0.32 s later the badge is at
        // (100, 50) again.
        Assert.Same(card, pool.GetItemFromPool("UI", "UI_Card"));
        t.Host.RunSeconds(0.32f);
        Assert.Equal(new Vector2(100f, 50f), Anchored(card, "Badge"));
    }

    [Fact]
    public void ElementsOfAnAnimatedMenu_Leave03sIntoItsExit()
    {
        using var t = new TestHost();
        var pool = Boot(t, ("UI_Menu", 1, 1, () =>
        {
            var root = Menu("UI_Menu", UIAnimator.OpenType.Fade, UIAnimator.AnimationType.FromBottom, new int[1])();
            // At 0.32 s into a 0.5 s exit the menu is still active while the 0.3 s slide is over,
            // so the badge can be read at its end position, Y 0 - 200 = -200.
            root.GetComponent<UIAnimator>()!.fadeOutSpeed = 0.5f;
            var badge = UiFactory.CreateRect("Badge", root.Transform.Find("Panel")!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
            UIComponentAnimator.Attach(badge, UIComponentAnimator.AnimType.Down);
            return root;
        }));
        var menu = pool.GetItemFromPool("UI", "UI_Menu")!;
        t.Host.RunSeconds(0.8f);
        pool.ReturnItemToPool(menu, null);
        t.Host.RunSeconds(0.32f);
        Assert.Equal(new Vector2(0f, -200f), Anchored(menu, "Panel/Badge"));
        Assert.True(menu.ActiveSelf);
    }

    /// <summary>A pooled canvas whose child "Pop" carries the enter animator and a canvas group.</summary>
    private static Func<GameObject> PopIn(UIComponentEnterAnimator.AnimType type, UIComponentEnterAnimator.AnimSpeed speed, bool autoReturn, float delay = 0f) => () =>
    {
        var root = Plain("UI_Pop")();
        var pop = UiFactory.CreateRect("Pop", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(200f, 80f));
        var animator = pop.GameObject.AddComponent<UIComponentEnterAnimator>();
        animator.CG = pop.GameObject.AddComponent<CanvasGroup>();
        animator.animType = type;
        animator.animSpeed = speed;
        animator.animDelay = delay;
        animator.isAutoReturnToPoolAfterAnim = autoReturn;
        // The pooled item is the canvas, while the animator sits on its child. Naming the canvas
        // here makes the auto-return store the whole item, which the tests see as root.ActiveSelf
        // turning false.
        animator.poolObject = root;
        return root;
    };

    [Fact]
    public void ASlowBigToNormalPopIn_ShrinksFrom3To1In1s_AndIsBackInThePoolRightAfter()
    {
        using var t = new TestHost();
        var pool = Boot(t, ("UI_Pop", 1, 1, PopIn(UIComponentEnterAnimator.AnimType.BigToNormal, UIComponentEnterAnimator.AnimSpeed.Slow, true)));
        var done = new List<GameObject>();
        // The event belongs to the type, not to one animator, and reports the object that carries
        // the animator. The list must end with one entry: the child, not the canvas.
        UIComponentEnterAnimator.enterAnimComplete += done.Add;
        var root = pool.GetItemFromPool("UI", "UI_Pop")!;
        var pop = root.Transform.Find("Pop")!;
        var group = pop.GameObject.GetComponent<CanvasGroup>()!;
        t.Frames(1);
        Assert.Equal(3f, pop.LocalScale.X, 3);
        Assert.Equal(0f, group.Alpha, 3);
        t.Host.RunSeconds(0.5f);
        // Halfway from 3 to 1 a linear run would stand at 2. The wide range leaves the easing
        // curve open while ruling out both ends.
        Assert.InRange(pop.LocalScale.X, 1.5f, 2.9f);
        Assert.True(root.ActiveSelf);
        // The total is now one frame plus 1.02 s, just past the 1 s of Slow, so the final scale,
        // the report and the return to the pool must all have happened.
        t.Host.RunSeconds(0.52f);
        Assert.Equal(Vector3.One, pop.LocalScale);
        Assert.Equal(new[] { pop.GameObject }, done);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void AFadeOutMovingUpText_RisesAHundredAndFadesIn1s_FromWhereItWasPlaced_EachTime()
    {
        using var t = new TestHost();
        var pool = Boot(t, ("UI_Pop", 1, 1, PopIn(UIComponentEnterAnimator.AnimType.FadeOutMovingUp, UIComponentEnterAnimator.AnimSpeed.Normal, true)));
        // The second pass replays the animation on an item that has already faded out and been
        // returned. An alpha still at 0 would miss the lower bound of 0.05, and an animation that
        // did not restart would leave Y at 200, below 250.
        for (int use = 0; use < 2; use++)
        {
            var root = pool.GetItemFromPool("UI", "UI_Pop")!;
            var rect = root.Transform.Find("Pop")!.GameObject.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(30f, 200f); // placed by whoever fetched it, in the same frame
            t.Host.RunSeconds(0.5f);
            // The text rises from Y 200 to 300, so half the time must cover at least half of the
            // way without reaching the end.
            Assert.InRange(rect.AnchoredPosition.Y, 250f, 299f);
            Assert.InRange(rect.GameObject.GetComponent<CanvasGroup>()!.Alpha, 0.05f, 0.6f);
            t.Host.RunSeconds(0.52f);
            Assert.False(root.ActiveSelf);
            Assert.Equal(new Vector2(30f, 200f), rect.AnchoredPosition); // back where it rose from
        }
    }

    [Fact]
    public void TheDelayRunsOnRealTime_AndSmallToNormalGrowsFromHalf()
    {
        using var t = new TestHost();
        var pool = Boot(t, ("UI_Pop", 1, 1, PopIn(UIComponentEnterAnimator.AnimType.SmallToNormal, UIComponentEnterAnimator.AnimSpeed.Fast, false, delay: 0.5f)));
        // Scaled time stands still from before the fetch, so the delay and the growth can advance
        // on real time only.
        t.Host.Time.TimeScale = 0f;
        var root = pool.GetItemFromPool("UI", "UI_Pop")!;
        var pop = root.Transform.Find("Pop")!;
        t.Host.RunSeconds(0.45f);
        // 0.45 s is still inside the 0.5 s delay, and the start scale is already applied. The next
        // step brings the total to 0.8 s, which leaves 0.3 s after the delay for the growth to
        // reach 1.
        Assert.Equal(0.5f, pop.LocalScale.X, 3);
        t.Host.RunSeconds(0.35f);
        Assert.Equal(Vector3.One, pop.LocalScale);
        Assert.Equal(1f, pop.GameObject.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.True(root.ActiveSelf); // no auto-return
    }

    [Fact]
    public void TheTextWithAnim_SetsTextSizeIconSpeedAndReturn_AndItsResetClearsTheReturn()
    {
        using var t = new TestHost();
        var parent = GameBoot.BuildParentWith(typeof(SpritesManager), typeof(ObjectPool));
        GameBoot.StartNow(t.Host, parent);
        var go = new GameObject("Pop");
        var text = go.AddComponent<Text>();
        var icon = new GameObject("Icon", go.Transform).AddComponent<Image>();
        var animator = go.AddComponent<UIComponentEnterAnimator>();
        var pop = go.AddComponent<UITextWithAnim>();
        pop.TextField = text;
        pop.IconOptional = icon;

        pop.Initialize("x2", UIComponentEnterAnimator.AnimSpeed.Slow, 64, true, "GoldCoin");
        Assert.Equal(("x2", 64f), (text.Value, text.FontSize));
        Assert.Equal("GoldCoin", icon.Sprite?.Name);
        Assert.Equal(UIComponentEnterAnimator.AnimSpeed.Slow, animator.animSpeed);
        Assert.True(animator.isAutoReturnToPoolAfterAnim);
        // This object was built directly and not fetched from a pool, so the reset is called by
        // hand. The return flag must not carry over into the next use.
        pop.ResetToDefaults();
        Assert.False(animator.isAutoReturnToPoolAfterAnim);
    }

    [Fact]
    public void TheBlinker_BlinksTwiceOnGameTime_AndIsGoneAt04s()
    {
        using var t = new TestHost();
        var pool = Boot(t, ("UI_Blinker", 1, 1, () =>
        {
            var root = Plain("UI_Blinker")();
            var image = root.AddComponent<Image>();
            root.AddComponent<UIBlinker>().image = image;
            return root;
        }));
        var blinker = pool.GetItemFromPool("UI", "UI_Blinker")!;
        var image = blinker.GetComponent<Image>()!;
        var seen = new List<bool>();
        // This call switches the image off at once, before a frame passes, so the first sample
        // below is already false.
        blinker.GetComponent<UIBlinker>()!.Inititalize();
        // Samples are taken at 0, 0.1, 0.2 and 0.3 s, before the time step of each round, giving
        // off, on, off, on. The fourth step ends at 0.4 s, when the object must be inactive.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(image.Enabled);
            t.Host.RunSeconds(0.1f);
        }
        Assert.Equal(new[] { false, true, false, true }, seen);
        Assert.False(blinker.ActiveSelf);
        // The blink has to end with the image switched on, or the stored object would be left with
        // a hidden image.
        Assert.True(image.Enabled);
    }

    [Fact]
    public void ThePausedGameHoldsTheBlinker()
    {
        using var t = new TestHost();
        var go = new GameObject("Blinker");
        go.AddComponent<Image>();
        var blinker = go.AddComponent<UIBlinker>();
        t.Host.Time.TimeScale = 0f;
        blinker.Inititalize();
        // One second is more than twice the 0.4 s a blink run takes, yet with game time stopped it
        // must not finish. The enter animator differs here, as its delay runs on real time.
        t.Host.RunSeconds(1f);
        Assert.True(blinker.IsBlinking);
    }

    [Fact]
    public void TheClockIcon_DrainsIn2s_FlipsAndRefills()
    {
        using var t = new TestHost();
        var go = new GameObject("Clock");
        var fill = go.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var clock = go.AddComponent<UITimeIconAnim>();
        clock.FillImage = fill;
        // The checks follow one full cycle: half drained at 1 s, mirrored at 2.05 s after the
        // first 2 s leg, half refilled at 3.05 s, and at 4.1 s past the second leg with the X
        // scale back at 1.
        t.Host.RunSeconds(1f);
        Assert.Equal(0.5f, fill.FillAmount, 1);
        t.Host.RunSeconds(1.05f);
        Assert.Equal(-1f, go.Transform.LocalScale.X);
        t.Host.RunSeconds(1f);
        Assert.InRange(fill.FillAmount, 0.4f, 0.6f);
        t.Host.RunSeconds(1.05f);
        Assert.Equal(1f, go.Transform.LocalScale.X);
        // Switching the object off and on restarts the icon from full, wherever the cycle stood.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void APressedButton_ShrinksTo90Percent_AndSnapsBackWhenThePointerLeaves()
    {
        using var t = new TestHost();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var button = UiFactory.CreateButton(canvas.Transform, "Button", "GO", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f));
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f); // the default scale is taken when created
        button.GameObject.AddComponent<UIButton>();
        var slide = Tweens.AnchoredPosition(button.RectTransform, new Vector2(0f, 1f), 10f).SetTarget(button.GameObject); // another animation on it survives the press
        t.Frames(1);
        var centre = button.RectTransform.ScreenRect.Center;
        t.Host.UI.Events.InjectPointerMove(centre);
        t.Host.UI.Events.InjectPointerDown(centre);
        t.Host.RunSeconds(0.15f);
        // The 90 percent apply to the scale the button had when UIButton was added: 2 * 0.9 = 1.8,
        // not 0.9.
        Assert.Equal(1.8f, button.Transform.LocalScale.X, 3);
        Assert.True(slide.IsActive);
        // This point lies in a corner, outside the centred button, so the pointer leaves while
        // still held down. A single frame must restore the scale of 2, which makes it a snap and
        // not an animation.
        t.Host.UI.Events.InjectPointerMove(new Vector2(2f, 2f));
        t.Frames(1);
        Assert.Equal(2f, button.Transform.LocalScale.X, 3);
    }
}
