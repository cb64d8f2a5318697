using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The game's entry point for adverts: whether an interstitial may follow a race (never in the first two
/// plays, then after every two or three), showing it, and rewarded videos for whoever offers one (a continue,
/// battery charges). Everything goes through <see cref="VOK_AdNetworkBridge"/>. There are no banner adverts.
/// </summary>
public sealed class VOK_AdManager : VOK_ZB_Singleton<VOK_AdManager>, IInitCallBack
{
    /// <summary>The play count when the last interstitial was shown.</summary>
    public int lastAdShownGameCount;

    /// <summary>No interstitial shown since launch.</summary>
    public bool isFirstTime = true;

    private bool _listening;

    private static VOK_AdNetworkBridge Bridge => VOK_AdNetworkBridge.Instance;

    public void Init(Action callBack)
    {
        CacheAds();
        Listen(true);
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
    }

    protected override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) Scenes.SceneLoaded += OnSceneLoaded;
        else Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(string sceneName) => CacheAds();

    /// <summary>Asks the network for an interstitial and a rewarded video in advance.</summary>
    public void CacheAds()
    {
        Bridge.CacheInterstitial();
        Bridge.CacheRewardedVideo();
    }

    /// <summary>
    /// Whether an interstitial may be shown now: never before the third play, always for the first one since
    /// launch, and afterwards when a draw of 1 or 2 is below the plays since the last one.
    /// </summary>
    public bool CanShowAd()
    {
        int plays = GameStatistics.Instance.GetStatValue(GameStatistics.PLAY_COUNT);
        return AllowsInterstitial(plays, isFirstTime, lastAdShownGameCount, GameRandom.Range(1, 3));
    }

    /// <summary>The frequency rule with its draw <paramref name="draw"/> (1 or 2) given.</summary>
    public static bool AllowsInterstitial(int plays, bool firstSinceLaunch, int playsAtLastAd, int draw)
    {
        if (plays < 3) return false;
        if (firstSinceLaunch) return true;
        return draw < plays - playsAtLastAd;
    }

    /// <summary>Shows an interstitial after <paramref name="delay"/> real seconds (the next frame when 0 or less).</summary>
    public void ShowAd(float delay) => StartRoutine(ShowAfter(delay));

    private IEnumerator ShowAfter(float delay)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        else yield return null;
        ShowInterstitialAd();
    }

    /// <summary>Shows an interstitial when one is ready; otherwise asks for one and shows nothing.</summary>
    public void ShowInterstitialAd()
    {
        if (!Bridge.IsInterstitialAvailable())
        {
            Bridge.CacheInterstitial();
            return;
        }
        isFirstTime = false;
        lastAdShownGameCount = GameStatistics.Instance.GetStatValue(GameStatistics.PLAY_COUNT);
        Bridge.ShowInterstitial();
    }

    public bool IsInterstitialAvailable()
    {
        if (Bridge.IsInterstitialAvailable()) return true;
        Bridge.CacheInterstitial();
        return false;
    }

    /// <summary>True when a rewarded video is ready; otherwise asks for one and says false.</summary>
    public bool IsRewardedVideoAvailable()
    {
        if (Bridge.IsRewardVideoAvailable()) return true;
        Bridge.CacheRewardedVideo();
        return false;
    }

    /// <summary>
    /// Plays a rewarded video and answers <paramref name="onCompleteCallback"/> once: true when it was watched to
    /// the end. With no video ready the answer is false at once (and one is asked for), never silence.
    /// </summary>
    public void ShowRewardedVideo(Action<bool>? onCompleteCallback)
    {
        if (!Bridge.IsRewardVideoAvailable())
        {
            Bridge.CacheRewardedVideo();
            onCompleteCallback?.Invoke(false);
            return;
        }
        Bridge.ShowRewardedVideo(onCompleteCallback);
    }

    /// <summary>The game has no banner adverts.</summary>
    public void ShowBannerAd()
    {
    }

    public void HideBannerAd()
    {
    }
}
