using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Makes a pop-in text or icon grow down from big, grow up from small, or float up and fade out, each time it
/// appears; it can hand its pooled object back when done. Real time, like the menus.
/// </summary>
public sealed class UIComponentEnterAnimator : Component
{
    public enum AnimType
    {
        BigToNormal = 0,
        SmallToNormal = 1,
        FadeOutMovingUp = 2,
    }

    /// <summary>The base of every duration, in seconds.</summary>
    public enum AnimSpeed
    {
        Fast = 1,
        Normal = 2,
        Slow = 4,
    }

    /// <summary>Scaling takes a quarter of the speed's seconds, floating up half.</summary>
    public const float speedFactorForScale = 4f;
    public const float speedFactorForFade = 2f;

    /// <summary>How far a floating text rises.</summary>
    public const float RiseDistance = 100f;

    /// <summary>Raised with the element's object when its effect has finished.</summary>
    public static event Action<GameObject>? enterAnimComplete;

    /// <summary>The opacity the effect drives; the element's own canvas group when not set.</summary>
    public CanvasGroup? CG;

    public AnimType animType;
    public AnimSpeed animSpeed = AnimSpeed.Normal;

    /// <summary>Seconds (real time) between appearing and the effect starting.</summary>
    public float animDelay;

    public bool isAutoReturnToPoolAfterAnim;
    public float bigScale = 3f;
    public float smallScale = 0.5f;
    public bool isFirst = true;

    /// <summary>
    /// The pooled object this element belongs to, handed back when <see cref="isAutoReturnToPoolAfterAnim"/>
    /// is set; the element itself when not set (the pooled objects are canvases, whose own scale does not show,
    /// so the element that grows is usually a child of the pooled object).
    /// </summary>
    public GameObject? poolObject;

    private RectTransform? _rect;
    private Action? _onDone;
    private Action<float>? _setRise;
    private bool _pending;
    private float _waited;
    private bool _risen;
    private Vector2 _riseFrom;

    /// <summary>True from appearing until the effect has finished.</summary>
    public bool IsAnimating { get; private set; }

    protected override void Awake()
    {
        _onDone = EffectDone;
        _setRise = SetRise;
    }

    protected override void Start()
    {
        CG ??= GetComponent<CanvasGroup>();
        _rect = GetComponent<RectTransform>();
        AnimEnter();
        isFirst = false;
    }

    protected override void OnEnable()
    {
        if (!isFirst) AnimEnter();
    }

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        _pending = false;
        IsAnimating = false;
        // A floating text goes back to where it rose from, so that it never climbs from one use to the next.
        if (_risen && _rect != null) _rect.AnchoredPosition = _riseFrom;
        _risen = false;
    }

    /// <summary>
    /// Hides the element and starts the effect once <see cref="animDelay"/> has passed. The effect itself begins
    /// on the element's next frame, so whoever fetched it can still set its text, speed and place first.
    /// </summary>
    public void AnimEnter()
    {
        Tweens.Kill(this);
        if (CG != null) CG.Alpha = 0f;
        float start = animType switch
        {
            AnimType.BigToNormal => bigScale,
            AnimType.SmallToNormal => smallScale,
            _ => 0f,
        };
        if (start > 0f) Transform.LocalScale = new Vector3(start, start, 1f);
        _pending = true;
        _waited = 0f;
        IsAnimating = true;
    }

    protected override void Update()
    {
        if (!_pending) return;
        _waited += Time.UnscaledDeltaTime;
        if (_waited + 1e-5f < animDelay) return;
        _pending = false;
        ExecuteAnim();
    }

    /// <summary>The effect: scale from big or small to 1 over a quarter of the speed, or rise and fade over half of it.</summary>
    public void ExecuteAnim()
    {
        Tweens.Kill(this);
        IsAnimating = true;
        float seconds = (float)animSpeed;
        switch (animType)
        {
            case AnimType.BigToNormal:
            case AnimType.SmallToNormal:
            {
                float d = seconds / speedFactorForScale;
                float from = animType == AnimType.BigToNormal ? bigScale : smallScale;
                Transform.LocalScale = new Vector3(from, from, 1f);
                Transform.TweenScale(Vector3.One, d).SetEase(Ease.InCubic).SetRealTime().SetTarget(this).OnComplete(_onDone!);
                if (CG != null)
                {
                    if (animType == AnimType.BigToNormal) CG.Alpha = 0f;
                    Tweens.Alpha(CG, 1f, d).SetEase(Ease.InCubic).SetRealTime().SetTarget(this);
                }
                break;
            }
            default:
            {
                float d = seconds / speedFactorForFade;
                _risen = false;
                Tweens.Value(0f, RiseDistance, d, _setRise!).SetEase(Ease.OutSine).SetRealTime().SetTarget(this).OnComplete(_onDone!);
                if (CG != null)
                {
                    CG.Alpha = 1f;
                    Tweens.Alpha(CG, 0f, d).SetEase(Ease.OutSine).SetRealTime().SetTarget(this);
                }
                break;
            }
        }
    }

    // The rise starts from wherever the element stands when the tween first moves it.
    private void SetRise(float y)
    {
        if (_rect == null) return;
        if (!_risen)
        {
            _riseFrom = _rect.AnchoredPosition;
            _risen = true;
        }
        _rect.AnchoredPosition = _riseFrom + new Vector2(0f, y);
    }

    private void EffectDone()
    {
        IsAnimating = false;
        enterAnimComplete?.Invoke(GameObject);
        if (isAutoReturnToPoolAfterAnim) ObjectPool.Instance.ReturnItemToPool(poolObject ?? GameObject, null);
    }
}
