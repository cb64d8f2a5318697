using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Our own advert network, on this machine: an interstitial is a full-screen card for one of the game's own
/// modes that can be closed after 2 s, a rewarded video a 5 s card with a progress bar and Skip. Adverts
/// "load" in half a second of real time; nothing goes over the wire. Sound pauses while a card is up.
/// With <see cref="VideosOff"/> (the desktop's --no-video) no rewarded video ever loads.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdNetwork
{
    public const string InterstitialName = "UI_HouseAdInterstitial";
    public const string VideoName = "UI_HouseAdVideo";

    /// <summary>Real seconds an advert takes to load.</summary>
    public const float LoadSeconds = 0.5f;

    /// <summary>What a watched video is worth to the network (the game decides what the player gets).</summary>
    public const int VideoReward = 1;

    /// <summary>No rewarded video loads: every request fails, so the game shows that none is available.</summary>
    public static bool VideosOff { get; set; }

    [ResetOnHostStart]
    private static void ResetStatics() => VideosOff = false;

    private enum State
    {
        None,
        Loading,
        Ready,
        Showing,
    }

    private State _interstitial, _video;
    private string _interstitialPlacement = VOK_AdNetworkBridge.DefaultPlacement;
    private string _videoPlacement = VOK_AdNetworkBridge.DefaultPlacement;
    private static readonly WaitForSecondsRealtime LoadWait = new(LoadSeconds);

    public bool AutoCache { get; set; } = true;

    public IAdNetworkListener? Listener { get; set; }

    /// <summary>True while one of the cards is on the screen.</summary>
    public bool IsShowing => _interstitial == State.Showing || _video == State.Showing;

    public void CacheInterstitial(string placement)
    {
        if (_interstitial != State.None) return;
        _interstitial = State.Loading;
        _interstitialPlacement = placement;
        StartRoutine(LoadInterstitial());
    }

    public void CacheRewardedVideo(string placement)
    {
        if (_video != State.None) return;
        _video = State.Loading;
        _videoPlacement = placement;
        StartRoutine(LoadVideo());
    }

    private IEnumerator LoadInterstitial()
    {
        yield return LoadWait;
        if (_interstitial != State.Loading) yield break;
        _interstitial = State.Ready;
        Listener?.DidCacheInterstitial(_interstitialPlacement);
    }

    private IEnumerator LoadVideo()
    {
        yield return LoadWait;
        if (_video != State.Loading) yield break;
        if (VideosOff)
        {
            _video = State.None;
            Listener?.DidFailToLoadRewardedVideo(_videoPlacement, AdLoadError.NoFill);
            yield break;
        }
        _video = State.Ready;
        Listener?.DidCacheRewardedVideo(_videoPlacement);
    }

    public bool HasInterstitial(string placement) => _interstitial == State.Ready;

    public bool HasRewardedVideo(string placement) => _video == State.Ready;

    public void ShowInterstitial(string placement)
    {
        if (_interstitial != State.Ready || IsShowing) return;
        if (Listener != null && !Listener.ShouldDisplayInterstitial(placement)) return;
        if (!OpenCard(InterstitialName, UIHouseAdCard.Kind.Interstitial)) return;
        _interstitial = State.Showing;
        Listener?.DidDisplayInterstitial(placement);
    }

    public void ShowRewardedVideo(string placement)
    {
        if (_video != State.Ready || IsShowing) return;
        if (Listener != null && !Listener.ShouldDisplayRewardedVideo(placement))
        {
            // Kept off the screen: whoever asked is told there is no reward.
            Listener.DidDismissRewardedVideo(placement);
            return;
        }
        if (!OpenCard(VideoName, UIHouseAdCard.Kind.Video))
        {
            _video = State.None;
            Listener?.DidFailToLoadRewardedVideo(placement, AdLoadError.Internal);
            return;
        }
        _video = State.Showing;
        Listener?.DidDisplayRewardedVideo(placement);
    }

    private bool OpenCard(string name, UIHouseAdCard.Kind kind)
    {
        var pool = ObjectPool.Instance;
        var card = kind == UIHouseAdCard.Kind.Interstitial
            ? pool.GetItemFromPool(Tags.GameTags.UI, "UI_HouseAdInterstitial")
            : pool.GetItemFromPool(Tags.GameTags.UI, "UI_HouseAdVideo");
        var script = card?.GetComponent<UIHouseAdCard>();
        if (script == null)
        {
            Log.Warning("The house advert card " + name + " is not in the pool; nothing is shown");
            if (card != null) pool.ReturnItemToPool(card, null);
            return false;
        }
        AudioManager.Instance.PauseAllAudio();
        script.Show(this, kind);
        return true;
    }

    /// <summary>A card went away: watched to the end (a video's reward), or closed, skipped or taken back early.</summary>
    internal void CardFinished(UIHouseAdCard.Kind kind, bool watched)
    {
        AudioManager.Instance.ResumeAllAudio();
        if (kind == UIHouseAdCard.Kind.Interstitial)
        {
            if (_interstitial != State.Showing) return;
            _interstitial = State.None;
            Listener?.DidDismissInterstitial(_interstitialPlacement);
            Listener?.DidCloseInterstitial(_interstitialPlacement);
            if (AutoCache) CacheInterstitial(_interstitialPlacement);
            return;
        }
        if (_video != State.Showing) return;
        _video = State.None;
        if (watched) Listener?.DidCompleteRewardedVideo(_videoPlacement, VideoReward);
        else Listener?.DidDismissRewardedVideo(_videoPlacement);
        Listener?.DidCloseRewardedVideo(_videoPlacement);
        if (AutoCache) CacheRewardedVideo(_videoPlacement);
    }
}
