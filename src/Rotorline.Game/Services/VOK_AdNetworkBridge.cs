using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The one place that talks to the advert network: it caches and shows adverts at the default placement and
/// turns the network's callbacks into a single answer per rewarded video (true when watched to the end) and a
/// few static events. The network is our local house network unless a test puts another in its place.
/// </summary>
public sealed class VOK_AdNetworkBridge : VOK_ZB_Singleton<VOK_AdNetworkBridge>, IInitCallBack, IAdNetworkListener
{
    public const string DefaultPlacement = "Default";

    public static event Action? rewardedVideoCompleted;
    public static event Action? rewardedVideoDismissed;
    public static event Action? rewardedVideoDisplayed;
    public static event Action? rewardedVideoClosed;
    public static event Action<string>? rewardedVideoFailedLoading;
    public static event Action? rewardVideoCached;

    public bool autocache = true;
    public bool showInterstitial = true;
    public bool showMoreApps = true;
    public bool showRewardedVideo = true;

    /// <summary>The listener of the rewarded video being shown, answered once.</summary>
    public Action<bool>? onCompleteCallback;

    /// <summary>The advert network; the house network when none was given before the bridge woke.</summary>
    public IAdNetwork? network;

    private bool _listening;

    /// <summary>The network in use (set once the bridge is awake).</summary>
    public IAdNetwork Network => network ??= GameObject.AddComponent<HouseAdNetwork>();

    protected override void Awake()
    {
        base.Awake();
        _ = Network;
    }

    /// <summary>Puts another network in the house network's place (tests do), moving the callbacks over.</summary>
    public void UseNetwork(IAdNetwork other)
    {
        var old = Network;
        if (ReferenceEquals(old, other)) return;
        if (ReferenceEquals(old.Listener, this)) old.Listener = null;
        network = other;
        other.AutoCache = autocache;
        if (_listening) other.Listener = this;
    }

    public void Init(Action callBack)
    {
        Network.AutoCache = autocache;
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        Network.Listener = this;
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        if (ReferenceEquals(Network.Listener, this)) Network.Listener = null;
        Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // Whoever still waits for a video hears "no" rather than nothing at all.
        AnswerPending(false);
    }

    private void OnSceneLoaded(string sceneName)
    {
        CacheRewardedVideo();
        CacheInterstitial();
    }

    public void CacheInterstitial() => Network.CacheInterstitial(DefaultPlacement);

    public void CacheRewardedVideo() => Network.CacheRewardedVideo(DefaultPlacement);

    public bool IsInterstitialAvailable() => Network.HasInterstitial(DefaultPlacement);

    public bool IsRewardVideoAvailable() => Network.HasRewardedVideo(DefaultPlacement);

    /// <summary>Shows an interstitial when one is ready; otherwise nothing happens.</summary>
    public void ShowInterstitial()
    {
        if (IsInterstitialAvailable()) Network.ShowInterstitial(DefaultPlacement);
    }

    /// <summary>
    /// Shows a rewarded video and answers <paramref name="onCompleteCB"/> once: true when it was watched to the end,
    /// false when it was skipped, failed, or could not be shown at all. A listener still waiting from an earlier
    /// show hears false first, so nobody waits for ever.
    /// </summary>
    public void ShowRewardedVideo(Action<bool>? onCompleteCB)
    {
        AnswerPending(false);
        if (!IsRewardVideoAvailable())
        {
            onCompleteCB?.Invoke(false);
            return;
        }
        onCompleteCallback = onCompleteCB;
        Network.ShowRewardedVideo(DefaultPlacement);
    }

    /// <summary>True while a rewarded video's listener is waiting for its answer.</summary>
    public bool IsWaitingForVideo => onCompleteCallback != null;

    private void AnswerPending(bool watched)
    {
        var callback = onCompleteCallback;
        if (callback == null) return;
        onCompleteCallback = null;
        try
        {
            callback(watched);
        }
        catch (Exception ex)
        {
            Log.Error("A rewarded video's listener failed: " + ex);
        }
    }

    // ---- Network callbacks -------------------------------------------------------------------------------

    public void DidCompleteRewardedVideo(string placement, int reward)
    {
        AnswerPending(true);
        rewardedVideoCompleted?.Invoke();
    }

    public void DidDismissRewardedVideo(string placement)
    {
        AnswerPending(false);
        rewardedVideoDismissed?.Invoke();
        Log.Info("Dismissed a rewarded video");
    }

    public void DidFailToLoadRewardedVideo(string placement, AdLoadError error)
    {
        AnswerPending(false);
        rewardedVideoFailedLoading?.Invoke(error.ToString());
        Log.Info("Failed to load rewarded video with code: " + error);
    }

    public void DidCloseRewardedVideo(string placement)
    {
        Log.Info("Closed a rewaarded video");
        rewardedVideoClosed?.Invoke();
    }

    public void DidDisplayRewardedVideo(string placement) => rewardedVideoDisplayed?.Invoke();

    public void DidCacheRewardedVideo(string placement)
    {
        Log.Info("Cached a rewarded Video");
        rewardVideoCached?.Invoke();
    }

    public void DidClickRewardedVideo(string placement) => Log.Info("clicked a rewarded video");

    public bool ShouldDisplayRewardedVideo(string placement) => showRewardedVideo;

    public void DidFailToLoadInterstitial(string placement, AdLoadError error) => Log.Info("Failed to load interstitial: " + error);

    public void DidDismissInterstitial(string placement) => Log.Info("Dismissed interstitial");

    public void DidCloseInterstitial(string placement) => Log.Info("closed interstitial");

    public void DidCacheInterstitial(string placement) => Log.Info("Cached an interstitial at: " + placement);

    public bool ShouldDisplayInterstitial(string placement) => showInterstitial;

    public void DidDisplayInterstitial(string placement)
    {
    }

    public void DidClickInterstitial(string placement)
    {
    }
}
