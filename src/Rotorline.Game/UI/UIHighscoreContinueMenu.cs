using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The offer after an endless crash: go on for gold, or (the first time) for a video, before the slider runs
/// from 10 down to 0 in 6 s. Too little gold shows the store's notice and keeps the menu open (without the
/// clock); no video shows "No ad found". Give up, the back key or the clock running out ends the run. The menu
/// answers once through <see cref="isContinueResult"/>. The clock runs on real time, so it holds while the game
/// window is away (another window in front, minimised): a player who looks away is not given up for.
/// </summary>
public sealed class UIHighscoreContinueMenu : Component, IHighscoreContinueMenu, IBackKeyHandler, IResetToDefaults
{
    public const float SliderStart = 10f;

    public static event Action<bool>? isContinueResult;

    public GameObject? GoldOptionObj;
    public GameObject? AdOptionObj;
    public Text? GoldAmtText;
    public Slider? TimerSlider;

    /// <summary>The price in gold.</summary>
    public int _goldAmt;

    /// <summary>Seconds of the pressure clock.</summary>
    public int timerSecs = 6;

    private TweenHandle _timer;
    private float _clockShown = SliderStart;
    private bool _heldWhileAway;
    private bool _answered;
    private bool _waitingForVideo;

    /// <summary>True while the pressure clock runs.</summary>
    public bool IsTimerRunning => _timer.IsActive;

    /// <summary>True once the menu has answered.</summary>
    public bool HasAnswered => _answered;

    /// <summary>Where the pressure clock stands, from <see cref="SliderStart"/> down to 0.</summary>
    public float ClockValue => _clockShown;

    protected override void OnEnable() => UIBackKey.Take(this);

    protected override void OnDisable() => UIBackKey.Release(this);

    public void Inititalize(int goldAmt, bool isAdOptionAvailable)
    {
        _answered = false;
        _waitingForVideo = false;
        _heldWhileAway = false;
        _goldAmt = goldAmt;
        GoldAmtText?.SetNumber(goldAmt);
        GoldOptionObj?.SetActive(true);
        AdOptionObj?.SetActive(isAdOptionAvailable);
        StopTimer();
        if (TimerSlider != null)
        {
            TimerSlider.MinValue = 0f;
            TimerSlider.MaxValue = SliderStart;
            TimerSlider.SetValueWithoutNotify(SliderStart);
        }
        StartTimer(SliderStart);
    }

    /// <summary>Runs the clock from <paramref name="from"/> down to 0 at the pace of a full run in <see cref="timerSecs"/>.</summary>
    private void StartTimer(float from)
    {
        _clockShown = from;
        TimerSlider?.SetValueWithoutNotify(from);
        float seconds = Math.Max(0.01f, timerSecs * from / SliderStart);
        _timer = Tweens.Value(this, from, 0f, seconds, static (m, v) =>
            {
                m._clockShown = v;
                m.TimerSlider?.SetValueWithoutNotify(v);
            })
            .SetEase(Ease.Linear).SetRealTime().OnComplete(this, static m => m.GiveUp());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!_timer.IsActive) return;
            StopTimer();
            _heldWhileAway = true;
        }
        else if (_heldWhileAway)
        {
            _heldWhileAway = false;
            if (!_answered) StartTimer(_clockShown);
        }
    }

    public void OnBackKey() => GiveUp();

    public void ContinueWithGold()
    {
        if (_answered || _waitingForVideo) return;
        StopTimer();
        var purse = ResourceManager.Instance;
        if (purse.Gold < _goldAmt)
        {
            purse.ShowInsufficientGold(_goldAmt);
            return;
        }
        purse.TakeGold(_goldAmt);
        Continue();
    }

    public void ContinueWithAd()
    {
        if (_answered || _waitingForVideo) return;
        StopTimer();
        var ads = VOK_AdManager.Instance;
        if (!ads.IsRewardedVideoAvailable())
        {
            UISystem.Instance.OpenInfoPopUp(VOK_ZB_Strings.ADS_NOT_FOUND, "");
            return;
        }
        _waitingForVideo = true;
        ads.ShowRewardedVideo(ContinueMenu_videoAnswered);
    }

    private void ContinueMenu_videoAnswered(bool watched)
    {
        _waitingForVideo = false;
        // Skipped or failed: the menu stays, and the player chooses again.
        if (watched) Continue();
    }

    private void Continue()
    {
        if (_answered) return;
        _answered = true;
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.TIMES_HIGHSCORE_CONTINUE_USED, 1);
        Close();
        isContinueResult?.Invoke(true);
    }

    public void GiveUp()
    {
        if (_answered || _waitingForVideo) return;
        _answered = true;
        StopTimer();
        Close();
        isContinueResult?.Invoke(false);
    }

    private void Close()
    {
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    private void StopTimer()
    {
        _timer.Kill();
        _timer = default;
    }

    public void ResetToDefaults()
    {
        StopTimer();
        _heldWhileAway = false;
        _waitingForVideo = false;
    }
}
