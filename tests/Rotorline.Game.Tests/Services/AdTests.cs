/*
 * Checks when adverts may appear, how a rewarded video answers its caller, and which reminders are
 * logged when the player leaves. Calls go through VOK_AdManager or VOK_AdNetworkBridge to a
 * network, whose callbacks come back through its listener. Some tests plug in HandNetwork and
 * raise those callbacks themselves; others let the house network show its real cards and move the
 * clock forward. The reminder tests read their results from the log. A rewarded video's caller
 * gets exactly one answer, true only for a video watched to its end.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Services;

public class AdTests
{
    /// <summary>
    /// GameWorld pools only the shipped items it is given by name, so the house network's two cards
    /// must be listed for it to have anything to show.
    /// </summary>
    private static readonly string[] Cards = [HouseAdNetwork.InterstitialName, HouseAdNetwork.VideoName];

    /// <summary>A network the test drives by hand: it holds what the test puts in it and counts the requests.</summary>
    private sealed class HandNetwork : IAdNetwork
    {
        public bool AutoCache { get; set; }
        public IAdNetworkListener? Listener { get; set; }
        /// <summary>
        /// What the network holds is set by the test alone. A cache request raises a counter and
        /// never fills these, so a test decides exactly when an advert is ready.
        /// </summary>
        public bool Video, Interstitial;
        public int VideoRequests, InterstitialRequests, VideoShows;

        public void CacheInterstitial(string placement) => InterstitialRequests++;
        public void CacheRewardedVideo(string placement) => VideoRequests++;
        public bool HasInterstitial(string placement) => Interstitial;
        public bool HasRewardedVideo(string placement) => Video;
        public void ShowInterstitial(string placement) => Interstitial = false;

        /// <summary>
        /// Showing uses up the held video and reports no ending, so the caller stays pending until
        /// the test calls the listener.
        /// </summary>
        public void ShowRewardedVideo(string placement)
        {
            VideoShows++;
            Video = false;
        }
    }

    /// <summary>
    /// The network is handed to the bridge while the services boot, when the world offers the
    /// bridge to this callback. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (GameWorld World, HandNetwork Network) WithHandNetwork()
    {
        var network = new HandNetwork();
        var world = new GameWorld([], eachService: s =>
        {
            if (s is VOK_AdNetworkBridge bridge) bridge.UseNetwork(network);
        });
        return (world, network);
    }

    /// <summary>
    /// From the third play on, the plays since the last advert must be more than the draw: 5 - 3 =
    /// 2 passes a draw of 1 but not of 2, while 6 - 3 = 3 passes both. The row with 2 plays and a
    /// draw of 1 has a wide enough gap and is still refused, because the minimum of three plays
    /// comes first.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0, 1, false)]
    [InlineData(2, true, 0, 1, false)] // never in the first two plays, not even the first since launch
    [InlineData(2, false, 0, 1, false)]
    [InlineData(3, true, 0, 2, true)] // the third play's results may show the first one since launch
    [InlineData(3, false, 3, 1, false)] // just shown
    [InlineData(4, false, 3, 1, false)]
    [InlineData(5, false, 3, 1, true)] // two plays later with a draw of 1
    [InlineData(5, false, 3, 2, false)]
    [InlineData(6, false, 3, 2, true)] // three plays later whatever the draw
    public void TheFrequencyRule_SpacesInterstitialsTwoOrThreePlaysApart(int plays, bool firstSinceLaunch, int playsAtLastAd, int draw, bool shown)
        => Assert.Equal(shown, VOK_AdManager.AllowsInterstitial(plays, firstSinceLaunch, playsAtLastAd, draw));

    [Fact]
    public void CanShowAd_ReadsThePlayCount_AndShowingOneStartsTheCountAgain()
    {
        var (w, network) = WithHandNetwork();
        using var _ = w;
        var ads = VOK_AdManager.Instance;
        // An interstitial is ready from the outset, so the refusal after two plays can only come
        // from the frequency rule.
        network.Interstitial = true;
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.PLAY_COUNT, 2);
        Assert.False(ads.CanShowAd());
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.PLAY_COUNT, 1);
        Assert.True(ads.CanShowAd());
        // The argument is a delay in seconds. After 0.4 s the network still holds its
        // interstitial, and after 0.6 s it has been shown.
        ads.ShowAd(0.5f);
        w.Seconds(0.4f);
        Assert.True(network.Interstitial);
        w.Seconds(0.2f);
        Assert.False(network.Interstitial);
        // Showing it clears the first-since-launch mark and stores the play count of 3, so the gap
        // is now 0.
        Assert.Equal((false, 3), (ads.isFirstTime, ads.lastAdShownGameCount));
        Assert.False(ads.CanShowAd()); // no play since
    }

    [Fact]
    public void AnInterstitialAskedForWhenNoneIsReady_ShowsNothing_AndAsksForOne()
    {
        var (w, network) = WithHandNetwork();
        using var _ = w;
        // Booting may already have asked for adverts, so the requests are counted from here.
        int before = network.InterstitialRequests;
        VOK_AdManager.Instance.ShowInterstitialAd();
        Assert.Equal(before + 1, network.InterstitialRequests);
        // Nothing was shown, so the first-since-launch mark must not be used up.
        Assert.True(VOK_AdManager.Instance.isFirstTime);
    }

    /// <summary>
    /// The answer has to arrive within the call, as no frame runs before it is checked. The
    /// availability question and the failed show together make two new requests.
    /// </summary>
    [Fact]
    public void AVideoAskedForWhenNoneIsReady_AnswersFalseAtOnce_AndAsksForOne()
    {
        var (w, network) = WithHandNetwork();
        using var _ = w;
        var answers = new List<bool>();
        int before = network.VideoRequests;
        Assert.False(VOK_AdManager.Instance.IsRewardedVideoAvailable());
        VOK_AdManager.Instance.ShowRewardedVideo(answers.Add);
        Assert.Equal([false], answers);
        Assert.Equal(before + 2, network.VideoRequests);
        Assert.Equal(0, network.VideoShows);
    }

    /// <summary>
    /// A row holds the ending that comes first, the answer it must give, and the log line to look
    /// for, or null where none is checked.
    /// </summary>
    public static TheoryData<string, bool, string?> Endings => new()
    {
        { "completed", true, null },
        { "dismissed", false, "Dismissed a rewarded video" },
        { "failed", false, "Failed to load rewarded video with code: NoFill" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AVideosListener_IsAnsweredOnce_ByTheFirstOfItsEndings(string first, bool answer, string? logLine)
    {
        var (w, network) = WithHandNetwork();
        using var _ = w;
        var answers = new List<bool>();
        network.Video = true;
        VOK_AdManager.Instance.ShowRewardedVideo(answers.Add);
        Assert.Equal(1, network.VideoShows);
        Assert.Empty(answers);
        // After the first ending all three follow, the first one included again. For "dismissed" a
        // completion comes next, and it must not turn the false into a true or add a second
        // answer.
        foreach (var ending in new[] { first, "completed", "dismissed", "failed" }) End(network.Listener!, ending);
        Assert.Equal([answer], answers);
        if (logLine != null) Assert.True(w.T.Log.Contains(LogLevel.Info, logLine));
    }

    /// <summary>
    /// Turns a row's word into the listener's callback. A word without a case does nothing, so a
    /// new ending needs its own case here.
    /// </summary>
    private static void End(IAdNetworkListener listener, string ending)
    {
        switch (ending)
        {
            case "completed": listener.DidCompleteRewardedVideo(VOK_AdNetworkBridge.DefaultPlacement, 1); break;
            case "dismissed": listener.DidDismissRewardedVideo(VOK_AdNetworkBridge.DefaultPlacement); break;
            case "failed": listener.DidFailToLoadRewardedVideo(VOK_AdNetworkBridge.DefaultPlacement, AdLoadError.NoFill); break;
        }
    }

    [Fact]
    public void ASecondVideoWhileOneIsPending_AnswersTheFirstWithFalse()
    {
        var (w, network) = WithHandNetwork();
        using var _ = w;
        var first = new List<bool>();
        var second = new List<bool>();
        network.Video = true;
        VOK_AdNetworkBridge.Instance.ShowRewardedVideo(first.Add);
        // The first show used up the video, so another must be put in before the second call can
        // be shown.
        network.Video = true;
        VOK_AdNetworkBridge.Instance.ShowRewardedVideo(second.Add);
        Assert.Equal([false], first);
        // The completion belongs to the second caller. The first already had its false when it was
        // replaced and must not hear again.
        network.Listener!.DidCompleteRewardedVideo(VOK_AdNetworkBridge.DefaultPlacement, 1);
        Assert.Equal([true], second);
        Assert.Equal([false], first);
    }

    /// <summary>
    /// The expected lines repeat the logged texts letter for letter, spelling included, so a text
    /// changed in the bridge has to be changed here as well.
    /// </summary>
    [Fact]
    public void TheNetworksOtherCallbacks_AreLoggedWithTheirTexts()
    {
        var (w, network) = WithHandNetwork();
        using var _ = w;
        var l = network.Listener!;
        const string p = VOK_AdNetworkBridge.DefaultPlacement;
        l.DidCloseRewardedVideo(p);
        l.DidCacheRewardedVideo(p);
        l.DidClickRewardedVideo(p);
        l.DidFailToLoadInterstitial(p, AdLoadError.NoFill);
        l.DidDismissInterstitial(p);
        l.DidCloseInterstitial(p);
        l.DidCacheInterstitial(p);
        foreach (var line in new[]
        {
            "Closed a rewaarded video", "Cached a rewarded Video", "clicked a rewarded video", "Failed to load interstitial: NoFill",
            "Dismissed interstitial", "closed interstitial", "Cached an interstitial at: Default",
        })
            Assert.True(w.T.Log.Contains(LogLevel.Info, line), line);
        // The bridge answers yes to both questions, leaving the network free to display.
        Assert.True(l.ShouldDisplayRewardedVideo(p) && l.ShouldDisplayInterstitial(p));
    }

    // ---- The house network, with its cards --------------------------------------------------------------

    private static GameWorld House() => new(Cards);

    /// <summary>
    /// Only watching to the end rewards. The other rows are ways for the card to go away early, and
    /// they must still answer the caller, with false.
    /// </summary>
    public static TheoryData<string, bool> VideoEndings => new()
    {
        { "watch", true },
        { "skip", false },
        { "escape", false },
        { "scene change", false },
    };

    [Theory]
    [MemberData(nameof(VideoEndings))]
    public void TheHouseVideo_RewardsOnlyAWatchToTheEnd_WithTheSoundPausedMeanwhile(string ending, bool rewarded)
    {
        using var w = House();
        var ads = VOK_AdManager.Instance;
        // The house network needs its loading time before a video is ready; the extra 0.1 s takes
        // the clock past that point.
        w.Seconds(HouseAdNetwork.LoadSeconds + 0.1f);
        Assert.True(ads.IsRewardedVideoAvailable());
        // A looping sound has to be playing so that the pause during the video, and the return of
        // the sound afterwards, can be seen.
        var loop = AudioManager.Instance.PlayAudioClip("RotorLoop", 1f, 1f, true, false, Ease.Linear, 0f)!;
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add);
        var card = Assert.Single(w.Active(HouseAdNetwork.VideoName));
        Assert.True(AudioManager.Instance.GetPauseStateOf(loop));
        Assert.False(ads.IsRewardedVideoAvailable()); // one card at a time
        // This second counts towards the watch: 1 + 3.8 = 4.8 s is still too early, and 0.3 s
        // more, 5.1 s in all, is past the end.
        w.Seconds(1f);
        switch (ending)
        {
            case "watch":
                w.Seconds(3.8f);
                Assert.Empty(answers); // 4.8 s is not the end
                w.Seconds(0.3f);
                break;
            case "skip":
                w.Click(card.Transform.Find("Skip")!.GameObject);
                break;
            case "escape":
                w.PressEscape();
                break;
            case "scene change":
                // Puts the pooled objects away without touching the card's own buttons, so the
                // answer has to come from the card being disabled.
                w.Pool.DisablePoolItems();
                break;
        }
        Assert.Equal([rewarded], answers);
        Assert.Empty(w.Active(HouseAdNetwork.VideoName));
        Assert.False(AudioManager.Instance.GetPauseStateOf(loop));
        // The loop must carry on after its pause; a sound that was stopped would also read as not
        // paused.
        Assert.True(loop.IsPlaying);
        w.Seconds(HouseAdNetwork.LoadSeconds + 0.1f);
        Assert.True(ads.IsRewardedVideoAvailable()); // the next one is cached by itself
    }

    /// <summary>
    /// After 1 s the back key is ignored, the close button is hidden and the countdown shows 1 of
    /// its 2 seconds. After the next second the button appears, and a click on it reports both a
    /// dismissal and a close. The next interstitial then loads without being asked for.
    /// </summary>
    [Fact]
    public void TheHouseInterstitial_ShowsOneOfOurModes_AndClosesOnlyAfterTwoSeconds()
    {
        using var w = House();
        w.Seconds(HouseAdNetwork.LoadSeconds + 0.1f);
        VOK_AdManager.Instance.ShowInterstitialAd();
        var card = Assert.Single(w.Active(HouseAdNetwork.InterstitialName));
        var script = card.GetComponent<UIHouseAdCard>()!;
        Assert.Contains(UIHouseAdCard.Promos, p => p.Headline == script.Headline!.Value);
        w.Seconds(1f);
        w.PressEscape();
        Assert.Single(w.Active(HouseAdNetwork.InterstitialName));
        Assert.False(script.CloseButton!.ActiveSelf);
        Assert.Equal("1", script.CloseCountdownText!.Value);
        w.Seconds(1f);
        Assert.True(script.CloseButton.ActiveSelf);
        w.Click(script.CloseButton);
        Assert.Empty(w.Active(HouseAdNetwork.InterstitialName));
        Assert.True(w.T.Log.Contains(LogLevel.Info, "Dismissed interstitial"));
        Assert.True(w.T.Log.Contains(LogLevel.Info, "closed interstitial"));
        w.Seconds(HouseAdNetwork.LoadSeconds + 0.1f);
        Assert.True(VOK_AdManager.Instance.IsInterstitialAvailable());
    }

    /// <summary>
    /// With videos off, a request fails as NoFill, and that failure is what gives the caller its
    /// false, with no card shown and no frame in between.
    /// </summary>
    [Fact]
    public void WithVideosOff_NoVideoIsEverReady_AndAskingSaysSoAtOnce()
    {
        // A new host puts the option back, so it is set once the world's host exists, as the desktop sets it.
        using var w = new GameWorld(Cards, eachService: _ => HouseAdNetwork.VideosOff = true);
        w.Seconds(1f);
        var answers = new List<bool>();
        Assert.False(VOK_AdManager.Instance.IsRewardedVideoAvailable());
        VOK_AdManager.Instance.ShowRewardedVideo(answers.Add);
        Assert.Equal([false], answers);
        Assert.Empty(w.Active(HouseAdNetwork.VideoName));
        Assert.True(w.T.Log.Contains(LogLevel.Info, "Failed to load rewarded video with code: NoFill"));
        w.Seconds(1f);
        Assert.True(VOK_AdManager.Instance.IsInterstitialAvailable()); // interstitials still come
    }

    // ---- Reminders ---------------------------------------------------------------------------------------

    private sealed class Battery(int missing, int secondsToFull) : IBatteryCharges
    {
        public int GetTotalChargesToBeFilled() => missing;
        public int GetTimeForFullCharge() => secondsToFull;
    }

    /// <summary>
    /// Five missing charges are enough for the battery reminder and four are not. Its 1500 s is the
    /// time to full charge that the test's battery reports.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void GoingToTheBackground_WritesTheReminders_ToTheLog(int missingCharges, bool batteryReminder)
    {
        using var w = new GameWorld([]);
        GameLinks.Battery = new Battery(missingCharges, 1500);
        var box = GameDataManager.Instance.GetMysteryBoxData();
        // The box was opened 4000 s ago, and the wait is 14400 s, so 14400 - 4000 = 10400 s
        // remain. The check below also takes 10399, since a little time passes before the reminder
        // is written.
        box.LastOpenedTimerStamp = GameLinks.Clock.UtcNow.AddSeconds(-4000);
        GameDataManager.Instance.SetMysteryBoxData(box);
        // Losing the focus is what sends the game to the background here; the frames let the host
        // notice it.
        w.T.Backend.Focused = false;
        w.Frames(2);
        var lines = w.T.Log.Entries.Where(e => e.Message.StartsWith(VOK_LocalNotificationsManager.LogPrefix, StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(batteryReminder, lines.Contains("Reminder 1 in 1500 s: Rotorline: Batteries are charged up! Its time to race!"));
        Assert.InRange(SecondsOf(lines, VOK_LocalNotificationsManager.mysteryBoxNID, "Mystery Box ready! Tap to open!"), 10399, 10400);
        // The five come-back reminders have the ids 10 to 14 and fixed delays, a number of days
        // times 86400 s. Their text may be any one of the list, so it is only checked for
        // membership.
        var texts = VOK_LocalNotificationsManager.Instance.comeBackMsgs;
        for (int i = 0; i < 5; i++)
        {
            string prefix = $"Reminder {10 + i} in {VOK_LocalNotificationsManager.ComeBackDays[i] * 86400} s: Rotorline: ";
            var line = Assert.Single(lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
            Assert.Contains(line[prefix.Length..], texts);
        }
    }

    /// <summary>
    /// Demands exactly one reminder with this id, checks its text, and reads the number between "
    /// in " and " s:", so that "10400 s: Rotorline: ..." gives 10400. Callers can then allow a
    /// range of seconds, which a comparison of whole lines could not.
    /// </summary>
    private static int SecondsOf(List<string> lines, int id, string text)
    {
        string prefix = VOK_LocalNotificationsManager.LogPrefix + id + " in ";
        var line = Assert.Single(lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.EndsWith(" s: Rotorline: " + text, line, StringComparison.Ordinal);
        return int.Parse(line.AsSpan(prefix.Length, line.IndexOf(" s:", StringComparison.Ordinal) - prefix.Length), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void QuittingWritesTheReminders_AndShowsNoAdvert()
    {
        using var w = new GameWorld([]);
        GameManager.Instance.QuitApplication();
        // Read straight after the call with no frame run, so the reminders must be written during
        // the quit itself.
        var lines = w.T.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(VOK_LocalNotificationsManager.LogPrefix, StringComparison.Ordinal)).ToList();
        // One for the mystery box and five to come back make six.
        Assert.Equal(6, lines.Count); // no battery link: no battery reminder
        Assert.InRange(SecondsOf(lines, VOK_LocalNotificationsManager.mysteryBoxNID, "Mystery Box ready! Tap to open!"), 14399, 14400); // a new player's first box
        Assert.Empty(w.Active(HouseAdNetwork.InterstitialName)); // no advert on the way out
    }
}
