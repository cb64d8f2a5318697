using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Slides or fades a pooled menu in when it appears and out again before the pool takes it back. Its tweens run
/// on real time, so menus move while the game is paused, and the menu takes clicks only between the end of its
/// entrance and the start of its exit.
/// </summary>
public sealed class UIAnimator : Component
{
    public enum OpenType
    {
        Animate = 0,
        Fade = 1,
    }

    public enum AnimationType
    {
        FromTop = 0,
        FromLeft = 1,
        FromRight = 2,
        FromBottom = 3,
    }

    /// <summary>How far beyond the edge of the canvas a sliding panel is parked.</summary>
    public const float OffScreenMargin = 1000f;

    /// <summary>The hidden move off screen that precedes the very first entrance.</summary>
    public const float FirstMoveSlideSeconds = 0.2f;
    public const float FirstMoveFadeSeconds = 0.1f;

    /// <summary>Raised with the menu's object when an entrance finishes.</summary>
    public static event Action<GameObject>? animComplete;

    /// <summary>Raised with the object once the pool has taken a UI object back (whether it animated or not).</summary>
    public static event Action<GameObject>? uiElementReturnedBack;

    public OpenType openType = OpenType.Animate;
    public Ease smoothingCurveType = Ease.OutCubic;
    public Ease exitSmoothingCurve = Ease.InBack;
    public AnimationType animType = AnimationType.FromBottom;

    /// <summary>The panel that slides.</summary>
    public RectTransform? MainUIContainer;

    /// <summary>The dimming background, faded with the slide.</summary>
    public Image? focusBG;

    public float fadeInSpeed = 0.2f;
    public float fadeOutSpeed;
    public float animSpeed = 0.4f;
    public Color normalColor;
    public Color zeroAlpha;
    public bool firstTime = true;

    private CanvasGroup? _group;
    private Action? _moveBackCallback;
    private Action? _onFirstMoveDone;
    private Action? _onMovedBack;
    private Action? _onShown;
    private Action? _onPoolExitDone;
    private bool _began;
    private bool _moving;
    private bool _poolExit;

    /// <summary>True while an entrance or an exit is under way.</summary>
    public bool IsMoving => _moving;

    /// <summary>True from the moment the pool asks for the exit until the object is back in the pool.</summary>
    public bool IsExiting => _poolExit;

    /// <summary>True once the entrance has finished and no exit has begun: the menu takes clicks.</summary>
    public bool IsInteractable => _group != null && _group.Interactable && !_moving && !firstTime;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (openType == OpenType.Animate)
        {
            if (focusBG != null)
            {
                normalColor = focusBG.Color;
                zeroAlpha = normalColor.WithAlpha(0f);
            }
        }
        else if (fadeOutSpeed == 0f)
        {
            fadeOutSpeed = 0.1f;
        }
        _group.Alpha = 0f;
        _group.Interactable = false;
        _onFirstMoveDone = FirstMoveDone;
        _onMovedBack = MovedBack;
        _onShown = Shown;
        _onPoolExitDone = PoolExitDone;
    }

    protected override void Start()
    {
        _began = true;
        BeginFirstAppearance();
    }

    protected override void OnEnable()
    {
        if (!firstTime) ShowUIWithAnim();
        // A first appearance cut short (the menu went back during it) starts over.
        else if (_began) BeginFirstAppearance();
    }

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        _moving = false;
        _moveBackCallback = null;
    }

    // Hidden: park off screen (or stay transparent), then play the entrance.
    private void BeginFirstAppearance()
        => MoveUIContainerBack(_onFirstMoveDone, openType == OpenType.Animate ? FirstMoveSlideSeconds : FirstMoveFadeSeconds, 0f);

    private void FirstMoveDone()
    {
        if (openType == OpenType.Animate)
        {
            if (_group != null) _group.Alpha = 1f;
            if (focusBG != null) focusBG.Color = zeroAlpha;
        }
        firstTime = false;
        ShowUIWithAnim();
    }

    /// <summary>Slides the panel off screen (or fades the menu out) and then calls <paramref name="callback"/>; the menu stops taking clicks at once.</summary>
    public void MoveUIContainerBack(Action? callback, float speed, float delay)
    {
        Tweens.Kill(this);
        if (_group != null) _group.Interactable = false;
        _moveBackCallback = callback;
        _moving = true;
        if (openType == OpenType.Fade)
        {
            if (_group == null) Timer(fadeOutSpeed).OnComplete(_onMovedBack!);
            else Tweens.Alpha(_group, 0f, fadeOutSpeed).SetEase(exitSmoothingCurve).SetRealTime().SetTarget(this).OnComplete(_onMovedBack!);
            return;
        }
        if (MainUIContainer != null)
        {
            Tweens.AnchoredPosition(MainUIContainer, OffScreenPoint(), speed).SetEase(exitSmoothingCurve).SetRealTime().SetTarget(this).OnComplete(_onMovedBack!);
        }
        else
        {
            Timer(speed).OnComplete(_onMovedBack!);
        }
        if (focusBG != null) Tweens.Color(focusBG, zeroAlpha, speed).SetEase(exitSmoothingCurve).SetRealTime().SetTarget(this);
    }

    /// <summary>Plays the entrance: the fade up, or the slide home with the background darkening; then the menu takes clicks.</summary>
    public void ShowUIWithAnim()
    {
        Tweens.Kill(this);
        if (_group != null) _group.Interactable = false;
        _moving = true;
        if (openType == OpenType.Fade)
        {
            if (_group == null) Timer(fadeInSpeed).OnComplete(_onShown!);
            else Tweens.Alpha(_group, 1f, fadeInSpeed).SetEase(smoothingCurveType).SetRealTime().SetTarget(this).OnComplete(_onShown!);
            return;
        }
        if (focusBG != null) Tweens.Color(focusBG, normalColor, animSpeed).SetEase(smoothingCurveType).SetRealTime().SetTarget(this);
        if (MainUIContainer != null)
            Tweens.AnchoredPosition(MainUIContainer, Vector2.Zero, animSpeed).SetEase(smoothingCurveType).SetRealTime().SetTarget(this).OnComplete(_onShown!);
        else
            Timer(animSpeed).OnComplete(_onShown!);
    }

    /// <summary>Raises <see cref="uiElementReturnedBack"/> for this menu.</summary>
    public void UIElementReturnedBack() => RaiseReturnedBack(GameObject);

    internal static void RaiseReturnedBack(GameObject obj) => uiElementReturnedBack?.Invoke(obj);

    /// <summary>
    /// Where the panel parks for <see cref="animType"/>: half the canvas's width or height (whole units) plus
    /// <see cref="OffScreenMargin"/> beyond the centre, so that it is off screen at any size.
    /// </summary>
    public Vector2 OffScreenPoint()
    {
        var size = CanvasSize();
        int halfW = (int)size.X / 2;
        int halfH = (int)size.Y / 2;
        return animType switch
        {
            AnimationType.FromTop => new Vector2(0f, halfH + OffScreenMargin),
            AnimationType.FromLeft => new Vector2(-halfW - OffScreenMargin, 0f),
            AnimationType.FromRight => new Vector2(halfW + OffScreenMargin, 0f),
            _ => new Vector2(0f, -halfH - OffScreenMargin),
        };
    }

    // Anchored positions are canvas units, so the parking distance is measured in them: at a canvas scale of 1
    // they are the screen's pixels.
    private Vector2 CanvasSize()
    {
        var canvas = MainUIContainer?.Canvas ?? RectTransform.Of(GameObject).Canvas;
        if (canvas != null && canvas.ScreenWidth > 0) return canvas.Size;
        var ui = GameHost.Current.UI;
        return new Vector2(ui.ScreenWidth, ui.ScreenHeight);
    }

    // ---- The pool's side -----------------------------------------------------------------------------------

    /// <summary>
    /// The pool hands the menu back: play the exit, and let the pool finish the return when it ends. A menu that
    /// has not begun its entrance yet (fetched this frame, or still in its hidden first move) has never been
    /// seen, so it goes back at once instead of coming in; left to run, its first frame would start the first
    /// appearance over the exit and it would stay up with its return never finished.
    /// </summary>
    internal void ExitForPool(float speed)
    {
        _poolExit = true;
        if (firstTime)
        {
            Tweens.Kill(this);
            _moving = false;
            _moveBackCallback = null;
            if (_group != null) _group.Interactable = false;
            PoolExitDone();
            return;
        }
        MoveUIContainerBack(_onPoolExitDone, speed, 0f);
    }

    /// <summary>A return without the exit (a scene change): jump to where the exit would have ended.</summary>
    internal void ParkAtOnce()
    {
        Tweens.Kill(this);
        _poolExit = false;
        _moving = false;
        _moveBackCallback = null;
        if (_group != null) _group.Interactable = false;
        if (firstTime) return;
        if (openType == OpenType.Fade)
        {
            if (_group != null) _group.Alpha = 0f;
            return;
        }
        if (MainUIContainer != null) MainUIContainer.AnchoredPosition = OffScreenPoint();
        if (focusBG != null) focusBG.Color = zeroAlpha;
    }

    private void PoolExitDone()
    {
        if (!_poolExit) return;
        _poolExit = false;
        ObjectPool.Instance.FinishUiReturn(GameObject);
    }

    private void MovedBack()
    {
        _moving = false;
        var callback = _moveBackCallback;
        _moveBackCallback = null;
        callback?.Invoke();
    }

    private void Shown()
    {
        _moving = false;
        if (_group != null) _group.Interactable = true;
        animComplete?.Invoke(GameObject);
    }

    private TweenHandle Timer(float seconds) => Tweens.Value(0f, 1f, seconds, NoValue).SetRealTime().SetTarget(this);

    private static readonly Action<float> NoValue = static _ => { };
}
