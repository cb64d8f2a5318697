using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Slides one element of a menu in from 200 units off its resting place each time the menu appears, and out
/// again when the pool takes the menu back. Real time, like the menus.
/// </summary>
public sealed class UIComponentAnimator : Component
{
    public enum AnimType
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    public const float OffsetDistance = 200f;
    public const float EnterSeconds = 0.3f;
    public const float FirstExitSeconds = 0.1f;

    /// <summary>The side the element leaves towards (and comes back from).</summary>
    public AnimType exitAnimType;

    /// <summary>The element's resting anchored position.</summary>
    public Vector3 defaultPos;

    public bool isFirst = true;
    public Vector3 offScreenPos;

    private RectTransform? _rect;
    private Action? _exitCallback;
    private Action? _onExited;
    private Action? _enterAfterFirstExit;

    /// <summary>Puts an animator on the element, resting where it stands now.</summary>
    public static UIComponentAnimator Attach(RectTransform element, AnimType exit)
    {
        var animator = element.GameObject.AddComponent<UIComponentAnimator>();
        animator.exitAnimType = exit;
        animator.defaultPos = new Vector3(element.AnchoredPosition, 0f);
        return animator;
    }

    protected override void Awake()
    {
        _onExited = Exited;
        _enterAfterFirstExit = ExecuteAnimEnter;
    }

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        offScreenPos = defaultPos + exitAnimType switch
        {
            AnimType.Up => new Vector3(0f, OffsetDistance, 0f),
            AnimType.Down => new Vector3(0f, -OffsetDistance, 0f),
            AnimType.Left => new Vector3(-OffsetDistance, 0f, 0f),
            _ => new Vector3(OffsetDistance, 0f, 0f),
        };
        ExecuteAnimExit(_enterAfterFirstExit, FirstExitSeconds);
        isFirst = false;
    }

    protected override void OnEnable()
    {
        if (!isFirst) ExecuteAnimEnter();
    }

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        _exitCallback = null;
    }

    /// <summary>Back to the resting place over 0.3 s, ease-out quad.</summary>
    public void ExecuteAnimEnter()
    {
        Tweens.Kill(this);
        if (_rect == null) return;
        Tweens.AnchoredPosition(_rect, new Vector2(defaultPos.X, defaultPos.Y), EnterSeconds).SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
    }

    /// <summary>Out to the off-screen place over <paramref name="animTime"/>, ease-in quad, then <paramref name="callback"/>.</summary>
    public void ExecuteAnimExit(Action? callback, float animTime)
    {
        Tweens.Kill(this);
        _exitCallback = callback;
        if (_rect == null)
        {
            Exited();
            return;
        }
        Tweens.AnchoredPosition(_rect, new Vector2(offScreenPos.X, offScreenPos.Y), animTime).SetEase(Ease.InQuad).SetRealTime().SetTarget(this).OnComplete(_onExited!);
    }

    private void Exited()
    {
        var callback = _exitCallback;
        _exitCallback = null;
        callback?.Invoke();
    }
}
