using System.Globalization;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One house advert on the screen. An interstitial shows one of the game's own modes and can be closed (its
/// button or the back key) once it has been up for 2 s; a rewarded video runs 5 s with a progress bar and
/// can be skipped at any time (no reward). Both count real time, so they run while the game is paused.
/// </summary>
public sealed class UIHouseAdCard : Component, IResetToDefaults, IBackKeyHandler
{
    public enum Kind
    {
        Interstitial = 0,
        Video = 1,
    }

    public const float CloseAfterSeconds = 2f;
    public const float VideoSeconds = 5f;

    /// <summary>One of our modes, as the interstitial shows it.</summary>
    public readonly record struct Promo(string Icon, string Headline, string Body);

    public static readonly Promo[] Promos =
    [
        new("SunnyIcon", "ENDLESS RUN", "The corridor never ends. How far can you fly before the landscape wins?"),
        new("CloudyIcon", "ENDLESS FOG", "Opens at level 8. Fly blind through the mist for 15% more cash."),
        new("NightIcon", "ENDLESS NIGHT", "Opens at level 13. Race under the stars for 30% more cash."),
        new("TickMarkIcon", "CAREER", "Beat six bots to the finish gate, level after level, and earn the bonus gold."),
    ];

    public Kind kind;
    public Text? Headline;
    public Text? Body;
    public Image? Icon;
    public GameObject? CloseButton;
    public Text? CloseCountdownText;
    public Image? ProgressFill;
    public Text? TimeLeftText;

    /// <summary>What crosses the video card as it plays.</summary>
    public RectTransform? Mover;

    private HouseAdNetwork? _owner;
    private float _elapsed;
    private int _shownSeconds = -1;

    /// <summary>Seconds the card has been up.</summary>
    public float Elapsed => _elapsed;

    /// <summary>True once an interstitial may be closed.</summary>
    public bool CanClose => kind == Kind.Interstitial && _elapsed >= CloseAfterSeconds;

    public bool IsShowing => _owner != null;

    internal void Show(HouseAdNetwork owner, Kind shown)
    {
        _owner = owner;
        kind = shown;
        _elapsed = 0f;
        _shownSeconds = -1;
        if (kind == Kind.Interstitial)
        {
            var promo = Promos[GameRandom.Range(0, Promos.Length)];
            if (Headline != null) Headline.Value = promo.Headline;
            if (Body != null) Body.Value = promo.Body;
            if (Icon != null) Icon.SpriteName = promo.Icon;
        }
        Refresh();
    }

    protected override void Update()
    {
        if (_owner == null) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (kind == Kind.Video && _elapsed >= VideoSeconds)
        {
            Finish(watched: true);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (kind == Kind.Interstitial)
        {
            bool open = CanClose;
            if (CloseButton != null && CloseButton.ActiveSelf != open) CloseButton.SetActive(open);
            if (CloseCountdownText != null)
            {
                int left = open ? 0 : (int)MathF.Ceiling(CloseAfterSeconds - _elapsed);
                if (left != _shownSeconds)
                {
                    _shownSeconds = left;
                    CloseCountdownText.Value = open ? "" : left.ToString(CultureInfo.InvariantCulture);
                }
            }
            return;
        }
        float progress = Math.Clamp(_elapsed / VideoSeconds, 0f, 1f);
        if (ProgressFill != null) ProgressFill.FillAmount = progress;
        if (Mover != null) Mover.AnchoredPosition = new System.Numerics.Vector2(-760f + 1520f * progress, -20f + 40f * MathF.Sin(progress * 9f));
        int secondsLeft = (int)MathF.Ceiling(VideoSeconds - _elapsed);
        if (TimeLeftText != null && secondsLeft != _shownSeconds)
        {
            _shownSeconds = secondsLeft;
            TimeLeftText.SetFormat($"Reward in {secondsLeft} s");
        }
    }

    /// <summary>The back key skips a video, and closes an interstitial that may be closed.</summary>
    public void OnBackKey()
    {
        if (kind == Kind.Video) SkipButton();
        else CloseButtonPressed();
    }

    /// <summary>The interstitial's close button: works once the card has been up for 2 s.</summary>
    public void CloseButtonPressed()
    {
        if (CanClose) Finish(watched: false);
    }

    /// <summary>Leaves the video before its end: no reward.</summary>
    public void SkipButton()
    {
        if (kind == Kind.Video) Finish(watched: false);
    }

    private void Finish(bool watched)
    {
        var owner = _owner;
        if (owner == null) return;
        _owner = null;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
        owner.CardFinished(kind, watched);
    }

    protected override void OnEnable() => UIBackKey.Take(this);

    // Taken back by a scene change while up: the network hears that it ended without a reward.
    protected override void OnDisable()
    {
        UIBackKey.Release(this);
        Finish(watched: false);
    }

    public void ResetToDefaults()
    {
        _elapsed = 0f;
        _shownSeconds = -1;
        if (ProgressFill != null) ProgressFill.FillAmount = 0f;
        CloseButton?.SetActive(false);
    }
}
