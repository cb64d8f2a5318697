namespace Rotorline.Game;

/// <summary>Why an advert could not be loaded.</summary>
public enum AdLoadError
{
    /// <summary>The network has nothing to show right now.</summary>
    NoFill = 0,

    /// <summary>The network is switched off on this machine.</summary>
    Disabled = 1,

    /// <summary>Anything else.</summary>
    Internal = 2,
}

/// <summary>
/// What the game needs of an advert network: automatic caching, caching, readiness and showing of interstitials
/// and rewarded videos at a placement, and the callbacks of <see cref="IAdNetworkListener"/>. Our build has one
/// network, the local house network; nothing here ever goes over the wire.
/// </summary>
public interface IAdNetwork
{
    /// <summary>When on, the network caches the next advert of a kind once one has been shown.</summary>
    bool AutoCache { get; set; }

    /// <summary>Who hears the network's callbacks (one listener at a time; null for none).</summary>
    IAdNetworkListener? Listener { get; set; }

    void CacheInterstitial(string placement);

    void CacheRewardedVideo(string placement);

    bool HasInterstitial(string placement);

    bool HasRewardedVideo(string placement);

    /// <summary>Shows a cached interstitial; does nothing when none is ready.</summary>
    void ShowInterstitial(string placement);

    /// <summary>Shows a cached rewarded video; does nothing when none is ready.</summary>
    void ShowRewardedVideo(string placement);
}

/// <summary>The callbacks of an advert network, in the order a player meets them.</summary>
public interface IAdNetworkListener
{
    void DidCacheInterstitial(string placement);

    void DidFailToLoadInterstitial(string placement, AdLoadError error);

    /// <summary>Asked before an interstitial is shown: false keeps it off the screen.</summary>
    bool ShouldDisplayInterstitial(string placement);

    void DidDisplayInterstitial(string placement);

    void DidClickInterstitial(string placement);

    void DidDismissInterstitial(string placement);

    void DidCloseInterstitial(string placement);

    void DidCacheRewardedVideo(string placement);

    void DidFailToLoadRewardedVideo(string placement, AdLoadError error);

    /// <summary>Asked before a rewarded video is shown: false keeps it off the screen.</summary>
    bool ShouldDisplayRewardedVideo(string placement);

    void DidDisplayRewardedVideo(string placement);

    void DidClickRewardedVideo(string placement);

    /// <summary>The viewer watched it to the end and earns the reward.</summary>
    void DidCompleteRewardedVideo(string placement, int reward);

    /// <summary>The viewer left before the end: no reward.</summary>
    void DidDismissRewardedVideo(string placement);

    void DidCloseRewardedVideo(string placement);
}
