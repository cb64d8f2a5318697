/*
 * Exercises UISystem's banners and pop-ups in a booted world, with a new PopUpWorld for each test.
 * Banner requests enter one queue shared by the screen locations; a banner counts as queued until
 * its pooled object is gone from the screen, and then the next is fetched. Pop-ups do not wait in
 * that queue: they appear at once, hold the back key and answer through a callback. The tests find
 * what is on screen by pool item name and transform path, and advance frames or seconds
 * themselves.
 */
using Rotorline.Engine;
using Xunit;
using static Rotorline.Game.Tests.UI.PopUpWorld;
using Location = Rotorline.Game.UISystem.NotificationLocation;

namespace Rotorline.Game.Tests.UI;

/// <summary>
/// A banner can end by its lifetime, by being destroyed or switched off, or because the pool has
/// none left, and the queue must move on in each case. A banner the pool takes back early is
/// different: it is shown again before the next one.
/// </summary>
public class NotificationQueueTests
{
    private const string Message = "Strip/Message/Text";

    [Fact]
    public void ThreeBannersInOneFrame_ShowInOrder_EachFetchedOnlyOnceTheOneBeforeIsBack()
    {
        using var w = new PopUpWorld();
        var back = new List<GameObject>();
        UIAnimator.uiElementReturnedBack += back.Add;
        w.UI.ShowGenericUINotification("first", Location.Top);
        w.UI.ShowGenericUINotification("second", Location.Top);
        w.UI.ShowGenericUINotification("third", Location.Top);
        // The count includes the banner on screen as well as those waiting. It reaches 0 once the
        // last one has been returned, which is why three returns are expected when the loop below
        // ends.
        Assert.Equal(3, w.UI.QueuedNotifications);

        var shown = new List<string>();
        // The condition is evaluated as the host advances, so the check for two banners at once
        // runs throughout and not just at the end. Three banners of 4 s need about 12 s plus their
        // exits, within the limit of 20 s.
        Assert.True(w.T.Host.RunUntil(() =>
        {
            var now = w.Active("UI_InfoNotification");
            Assert.True(now.Count <= 1, "two banners on screen at once");
            if (now.Count == 1)
            {
                string text = TextAt(now[0], "Panel/Edge/" + Message);
                // The same banner is seen in many evaluations. Adding its text only when it
                // differs from the last entry turns those sightings into an order of appearance.
                if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            }
            return w.UI.QueuedNotifications == 0;
        }, 20f));
        Assert.Equal(new[] { "first", "second", "third" }, shown);
        Assert.Equal(3, back.Count);
    }

    /// <summary>
    /// A positive seconds value picks the overload with an explicit lifetime, while -1 picks the
    /// one with an icon, whose banner stays for the default 4 s. The three locations use different
    /// pool items, hence the names.
    /// </summary>
    [Theory]
    [InlineData(1.5f, Location.Bottom, "UI_InfoNotificationBottom", 1.5f)]
    [InlineData(-1f, Location.Top, "UI_InfoNotification", 4f)]
    [InlineData(-1f, Location.Middle, "UI_InfoNotificationMiddle", 4f)]
    public void ABannerStaysForItsLifetime_ThenLeaves(float seconds, Location location, string name, float life)
    {
        using var w = new PopUpWorld();
        if (seconds > 0f) w.UI.ShowGenericUINotification("Objective", seconds, location);
        else w.UI.ShowGenericUINotification("Objective", "GoldCoin", location);
        var banner = w.Single(name);
        // With a life of 1.5 s the banner is checked at 1.4 s, when it must still be in place, and
        // at 1.55 s, when it must be leaving or already stored.
        w.Run(life - 0.1f);
        Assert.True(banner.ActiveSelf);
        Assert.False(w.Pool.IsExiting(banner));
        w.Run(0.15f);
        Assert.True(w.Pool.IsExiting(banner) || !banner.ActiveSelf);
        w.UntilBack(banner, 0.6f);
        Assert.Equal(0, w.UI.QueuedNotifications);
    }

    [Fact]
    public void BannersCountTheirLifeInRealTime_SoTheyLeaveWhileTheGameIsPaused()
    {
        using var w = new PopUpWorld();
        w.T.Host.Time.TimeScale = 0f;
        w.UI.ShowGenericUINotification("Paused", Location.Top);
        var banner = w.Single("UI_InfoNotification");
        // The limit of 5 s covers 4 s of life plus the exit, both of which must run although
        // scaled time stands still.
        w.UntilBack(banner, 5f);
    }

    [Fact]
    public void ABannerThatIsDestroyedOrSwitchedOff_DoesNotHoldTheQueue()
    {
        using var w = new PopUpWorld();
        w.UI.ShowGenericUINotification("lost", Location.Top);
        w.UI.ShowGenericUINotification("hidden", Location.Bottom);
        w.UI.ShowGenericUINotification("last", Location.Middle);
        // Destroying the first banner and switching off the second both bypass the return to the
        // pool, so the queue has to notice by itself that they are gone. Different locations are
        // used so that the item name tells which banner is up.
        GameObject.Destroy(w.Single("UI_InfoNotification"));
        w.Frames(3);
        var hidden = w.Single("UI_InfoNotificationBottom");
        hidden.SetActive(false);
        w.Frames(3);
        Assert.Equal("last", TextAt(w.Single("UI_InfoNotificationMiddle"), "Panel/Edge/" + Message));
    }

    [Fact]
    public void ABannerTakenBackByASceneChange_ShowsAgainAfterIt_AndTheQueueGoesOn()
    {
        using var w = new PopUpWorld();
        w.UI.ShowGenericUINotification("survives the load", Location.Top);
        w.UI.ShowGenericUINotification("next", Location.Bottom);
        var banner = w.Single("UI_InfoNotification");
        w.Run(1f);
        // This cuts the banner off after 1 s of its life. It must come back ahead of "next" with
        // its full 4 s; merely resuming would leave about 3 s, below the range checked further
        // down.
        w.Pool.DisablePoolItems();
        Assert.False(banner.ActiveSelf);
        w.Frames(2);
        banner = w.Single("UI_InfoNotification");
        Assert.Equal("survives the load", TextAt(banner, "Panel/Edge/" + Message));
        Assert.InRange(banner.GetComponent<UINotification>()!.SecondsLeft, 3.9f, 4f); // in full
        Assert.Empty(w.Active("UI_InfoNotificationBottom"));
        w.UntilBack(banner, 5f);
        w.Frames(2);
        Assert.Equal("next", TextAt(w.Single("UI_InfoNotificationBottom"), "Panel/Edge/" + Message));
    }

    [Fact]
    public void ABannerWithNothingToShowItOn_IsSkipped()
    {
        using var w = new PopUpWorld();
        // Both top banners are taken by someone else.
        var a = w.Pool.GetItemFromPool("UI", "UI_InfoNotification");
        var b = w.Pool.GetItemFromPool("UI", "UI_InfoNotification");
        Assert.NotNull(a);
        Assert.NotNull(b);
        // With both top banners held elsewhere, this request cannot be served. It must be logged
        // and skipped, not retried, so that the bottom banner behind it shows within two frames.
        w.UI.ShowGenericUINotification("nowhere", Location.Top);
        w.UI.ShowGenericUINotification("here", Location.Bottom);
        w.Frames(2);
        Assert.True(w.T.Log.Contains(LogLevel.Warning, "notification was dropped"));
        Assert.Equal("here", TextAt(w.Single("UI_InfoNotificationBottom"), "Panel/Edge/" + Message));
    }

    [Fact]
    public void BannersRaisedDuringTheBoot_WaitForThePool()
    {
        using var w = new PopUpWorld(service =>
        {
            // The callback receives the services while they are being started. UISystem.Instance
            // already accepts requests when the pool comes by, but the banner has to stay queued
            // until the pool can deliver it.
            if (service is ObjectPool) UISystem.Instance.ShowGenericUINotification("early", Location.Top);
        });
        w.Frames(2);
        Assert.Equal("early", TextAt(w.Single("UI_InfoNotification"), "Panel/Edge/" + Message));
    }

    [Fact]
    public void TheDataServicesLink_ShowsTheirBannersAndPopUps()
    {
        using var w = new PopUpWorld();
        Assert.Same(w.UI, GameLinks.Notifications);
        // Asking for 250 more than the current balance makes the missing amount 250, whatever cash
        // the world starts with.
        ResourceManager.Instance.ShowInsufficientCash(ResourceManager.Instance.Cash + 250);
        var popUp = w.Single("UI_InfoPopUp");
        var helper = popUp.GetComponent<UIPopUpHelper>()!;
        Assert.Contains("250", helper.InfoText!.Value);
        Assert.Equal("DollarStack", helper.OptionalIcon!.Sprite!.Name);

        GameLinks.Notifications!.ShowTopNotification("Unlocked Hornet", "DRONE_02");
        var banner = w.Single("UI_InfoNotification");
        Assert.Equal("Unlocked Hornet", TextAt(banner, "Panel/Edge/" + Message));
    }
}

/// <summary>
/// A pop-up answers once and then leaves, by button or by back key. Its object stays active during
/// the exit, so opening the same kind again in that time needs another instance.
/// </summary>
public class PopUpTests
{
    [Theory]
    [InlineData("Card/Confirm", true)]
    [InlineData("Card/Cancel", false)]
    public void AConfirmationAnswers_OnTheFrameAfterThePress_ThenCloses(string button, bool expected)
    {
        using var w = new PopUpWorld();
        var answers = new List<(bool, int)>();
        // The frame number is stored with the answer to pin down the delay: nothing has arrived
        // right after the click, and the answer carries the number pressed + 1.
        w.UI.OpenConfirmPopUp("Buy the Hornet for 900?", "Buy", yes => answers.Add((yes, w.T.Host.Time.FrameCount)));
        var popUp = w.Single("UI_ConfirmMenu");
        Assert.Equal("Buy", popUp.GetComponent<UIPopUpHelper>()!.PopUpTitle!.Value);
        w.Click(popUp, "Panel/Edge/" + button);
        int pressed = w.T.Host.Time.FrameCount;
        Assert.Empty(answers);
        w.Frames(1);
        Assert.Equal(new[] { (expected, pressed + 1) }, answers);
        w.UntilBack(popUp);
        // The exit that follows must not report a second answer.
        Assert.Single(answers);
    }

    [Fact]
    public void ASecondPressInTheSameFrame_IsIgnored_AndTheFirstAnswerStands()
    {
        using var w = new PopUpWorld();
        var answers = new List<bool>();
        w.UI.OpenConfirmPopUp("Buy?", "Buy", answers.Add);
        var helper = w.Single("UI_ConfirmMenu").GetComponent<UIPopUpHelper>()!;
        // These calls come without a frame between them, so the later two arrive before the first
        // answer is delivered. One true must result, with no false from Cancel, and the list is
        // checked again after the exit.
        helper.Confirm();
        helper.Confirm();
        helper.Cancel();
        w.Frames(2);
        Assert.Equal(new[] { true }, answers);
        w.UntilBack(helper.GameObject);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void AnInfoPopUpWithoutACallback_ClosesOnOk_AndReportsNothing()
    {
        using var w = new PopUpWorld();
        w.UI.OpenInfoPopUp("Nothing to report", "TickMarkIcon");
        var popUp = w.Single("UI_InfoPopUp");
        w.Click(popUp, "Panel/Edge/Card/Ok");
        Assert.True(w.Pool.IsExiting(popUp));
        w.UntilBack(popUp);
        // The text is empty once the object is stored, so an old message cannot carry over to the
        // next use.
        Assert.Equal("", popUp.GetComponent<UIPopUpHelper>()!.InfoText!.Value);
    }

    [Fact]
    public void AnAnswerThatOpensTheSamePopUpAgain_GetsASecondOne()
    {
        using var w = new PopUpWorld();
        var asked = new List<string>();
        // Ask is called again from its own callback, so the second pop-up opens while the first is
        // delivering its answer. The comparison with "first" ends the chain after one repeat.
        void Ask(string question) => w.UI.OpenConfirmPopUp(question, "Sure?", yes =>
        {
            asked.Add(question + (yes ? " yes" : " no"));
            if (question == "first") Ask("second");
        });
        Ask("first");
        var first = w.Single("UI_ConfirmMenu");
        w.Click(first, "Panel/Edge/Card/Confirm");
        w.Frames(1);
        var open = w.Active("UI_ConfirmMenu");
        Assert.Equal(2, open.Count); // the first still leaving, the second arriving
        // Both pop-ups have the same name, so the new one is picked out by reference.
        var second = open.Single(o => o != first);
        Assert.Equal("second", second.GetComponent<UIPopUpHelper>()!.InfoText!.Value);
        w.Click(second, "Panel/Edge/Card/Cancel");
        w.Frames(1);
        Assert.Equal(new[] { "first yes", "second no" }, asked);
    }

    /// <summary>
    /// Back means no for a confirmation, but counts as OK for an info box, so the expected answers
    /// are opposite.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheBackKey_CancelsAConfirmation_AndAcknowledgesAnInfoBox(bool confirmation, bool expected)
    {
        using var w = new PopUpWorld();
        var answers = new List<bool>();
        if (confirmation) w.UI.OpenConfirmPopUp("Leave?", "Leave", answers.Add);
        else w.UI.OpenInfoPopUp("Saved", answers.Add);
        var popUp = w.Single(confirmation ? "UI_ConfirmMenu" : "UI_InfoPopUp");
        w.PressBack(); // while it slides in, the key does nothing
        Assert.Empty(answers);
        // The key takes effect once the animator reports IsInteractable. Waiting for that state
        // keeps the test independent of how long the slide takes.
        Assert.True(w.T.Host.RunUntil(() => popUp.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.PressBack();
        Assert.Equal(new[] { expected }, answers);
        w.UntilBack(popUp);
    }

    [Fact]
    public void ThePressThatOpensAPopUp_DoesNotAlsoCloseIt()
    {
        using var w = new PopUpWorld();
        var owner = new GameObject("Screen").AddComponent<BackOpensPopUp>();
        // The screen holds the key first, so the press reaches its handler, which opens the
        // pop-up. If the pop-up also acted on that press, it would be exiting or stored by the end
        // of the one-second run below.
        UIBackKey.Take(owner);
        w.Frames(1);
        w.PressBack();
        var popUp = w.Single("UI_InfoPopUp");
        w.Run(1f);
        Assert.True(popUp.ActiveSelf);
        Assert.False(w.Pool.IsExiting(popUp));
    }

    [Fact]
    public void TheBackKeyIsNotFreeForOthers_WhileAPopUpHoldsIt_NorOnTheFrameItAnswered()
    {
        using var w = new PopUpWorld();
        Assert.True(UIBackKey.IsFree);
        w.UI.OpenInfoPopUp("Paused?", "TickMarkIcon");
        var popUp = w.Single("UI_InfoPopUp");
        Assert.False(UIBackKey.IsFree);
        Assert.True(w.T.Host.RunUntil(() => popUp.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        var freeWhenPressed = new List<bool>();
        // The key is set by hand so that IsFree can be read between press and release. Were it
        // true on this frame, other code that checks it would take the same Escape as its own. One
        // frame later the key is free.
        w.T.Host.Input.Pending.SetKey(Key.Escape, true);
        w.Frames(1);
        freeWhenPressed.Add(UIBackKey.IsFree); // the pop-up let go as it answered, yet this press was its
        w.T.Host.Input.Pending.SetKey(Key.Escape, false);
        w.Frames(1);
        Assert.Equal(new[] { false }, freeWhenPressed);
        Assert.True(UIBackKey.IsFree);
        w.UntilBack(popUp);
    }

    /// <summary>
    /// Opens an info box from inside the back-key callback, so the pop-up arrives while that press
    /// is still being handled.
    /// </summary>
    private sealed class BackOpensPopUp : Component, IBackKeyHandler
    {
        public void OnBackKey() => UISystem.Instance.OpenInfoPopUp("Opened by the back key", "TickMarkIcon");
    }

    [Fact]
    public void ShowingTheLoadingCardTwice_LeavesExactlyOne_AndClosingTakesItAway()
    {
        using var w = new PopUpWorld();
        w.UI.ShowGenericLoading();
        // Two requests must leave one card, and genericLoadingCanvas must refer to it, or closing
        // would leave a card on screen.
        w.UI.ShowGenericLoading();
        var card = w.Single("UI_GenericLoadingDisplay");
        Assert.Same(card, w.UI.genericLoadingCanvas);
        w.UI.CloseGenericLoading();
        // The second close finds nothing open and must do no harm. No frame runs before the
        // checks, so the card has to leave at once, without an exit animation.
        w.UI.CloseGenericLoading();
        Assert.Empty(w.Active("UI_GenericLoadingDisplay"));
        Assert.Null(w.UI.genericLoadingCanvas);
    }

    [Fact]
    public void TheInformationPanel_ShowsItsTextFromTheTop_AndClosesByButtonOrBackKey()
    {
        using var w = new PopUpWorld();
        // Sixty lines make the text more than twice as tall as its view. With a text that fits,
        // the scroll position checks below would prove nothing.
        string body = string.Join("\n", Enumerable.Range(1, 60).Select(i => $"Line {i}: <b>fly low</b>, fly fast"));
        w.UI.ShowUIInfoMenu("How to fly", body);
        var panel = w.Single("UI_GenericInfo");
        var info = panel.GetComponent<UIGenericInfo>()!;
        Assert.Equal("How to fly", info.HeadingText!.Value);
        Assert.Equal(body, info.InfoText!.Value);
        w.Run(0.8f);
        // Taller than its view, so it scrolls, and shown from its first line.
        var scroll = info.scroll!;
        Assert.True(info.InfoText.RectTransform.Rect.Height > scroll.Viewport!.Rect.Height * 2f);
        // A normalized position of 1 is the top of the content, which matches an anchored Y of 0.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 1);
        w.Click(panel, "Panel/Edge/Card/Close");
        w.UntilBack(panel);

        int closed = 0;
        w.UI.ShowUIInfoMenu("Again", "short");
        panel = w.Single("UI_GenericInfo");
        // Initializing the open panel again replaces its text, joins the paragraphs with an empty
        // line and sets the close callback, which the back key must then run exactly once.
        panel.GetComponent<UIGenericInfo>()!.Initialize("Again", ["one", "two"], () => closed++);
        Assert.Equal("one\n\ntwo", panel.GetComponent<UIGenericInfo>()!.InfoText!.Value);
        w.Run(0.8f);
        w.PressBack();
        w.UntilBack(panel);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void OpeningAndClosingAPopUp_AllocatesNothing_OnceThePoolIsWarm()
    {
        using var w = new PopUpWorld();
        int answers = 0;
        // The delegate is created once, outside the measured cycle, so the caller's own callback
        // does not add to the count.
        Action<bool> answered = _ => answers++;
        GameObject? info = null, confirm = null;
        void Cycle()
        {
            w.UI.OpenInfoPopUp("All systems go", "TickMarkIcon", answered);
            w.UI.OpenConfirmPopUp("Ready?", "Start", answered, "BatteryIcon");
            // The same instances come back each time (the pool hands out the last one stored).
            info ??= w.Single("UI_InfoPopUp");
            confirm ??= w.Single("UI_ConfirmMenu");
            Assert.True(info.ActiveSelf && confirm.ActiveSelf);
            // 0.7 s lets both pop-ups arrive, and the 0.6 s after the answers lets them leave and
            // be stored, which the next cycle relies on to get the same instances.
            w.Run(0.7f);
            info.GetComponent<UIPopUpHelper>()!.Ok();
            confirm.GetComponent<UIPopUpHelper>()!.Cancel();
            w.Run(0.6f);
            Assert.False(info.ActiveSelf || confirm.ActiveSelf);
        }
        Cycle();
        Cycle();
        // Two cycles have warmed the pool and done the lookups, so the third is measured. The
        // counter covers the current thread and is read again before the final asserts, keeping
        // them out of the result. Three cycles with two answers each give the 6 expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(6, answers);
        Assert.Equal(0, allocated);
    }
}
