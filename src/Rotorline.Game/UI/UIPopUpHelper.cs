using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The information and confirmation pop-ups: text, optional title and icon, and the answer. A pop-up opened
/// with a callback reports its answer exactly once, on the frame after the press, and then closes; later presses
/// are ignored. Escape answers as Cancel on a confirmation and as OK on an information box.
/// </summary>
public sealed class UIPopUpHelper : Component, IResetToDefaults, IBackKeyHandler
{
    public const string DefaultTitle = "Are You Sure?";

    public Text? InfoText;
    public Text? PopUpTitle;
    public Image? OptionalIcon;

    /// <summary>An answer is awaited.</summary>
    public bool flag;

    /// <summary>The answer.</summary>
    public bool isConfirm;

    public Action<bool>? confirmCallback;
    public string defaultTitle = DefaultTitle;

    /// <summary>Whether the back key cancels (a confirmation) or acknowledges (an information box).</summary>
    public bool backKeyCancels;

    private bool _waiting;
    private bool _answered;
    private int _answerFrame;
    private bool _closing;
    private UIAnimator? _animator;

    /// <summary>True once the pop-up has been answered or closed; further presses do nothing.</summary>
    public bool IsAnswered => _answered || _closing;

    protected override void Awake() => _animator = GetComponent<UIAnimator>();

    protected override void OnEnable()
    {
        // Fresh out of the pool: a close asked of it while it sat there must not refuse this showing's close.
        _closing = false;
        UIBackKey.Take(this);
    }

    protected override void OnDisable() => UIBackKey.Release(this);

    /// <summary>Text and icon; nothing is awaited: OK just closes.</summary>
    public void Initialize(string InfoMessage, string iconID)
    {
        SetText(InfoMessage);
        SetIcon(iconID);
    }

    /// <summary>Text; the callback receives the answer.</summary>
    public void Initialize(string message, Action<bool> onConfirmAction)
    {
        confirmCallback = onConfirmAction;
        SetText(message);
        StartWaiting();
    }

    public void Initialize(string message, string title, Action<bool> onConfirmAction)
    {
        SetTitle(title);
        confirmCallback = onConfirmAction;
        SetText(message);
        StartWaiting();
    }

    public void Initialize(string message, string title, Action<bool> onConfirmAction, string iconID)
    {
        SetTitle(title);
        SetIcon(iconID);
        confirmCallback = onConfirmAction;
        SetText(message);
        StartWaiting();
    }

    public void Confirm() => Accept();

    public void Ok() => Accept();

    public void Cancel()
    {
        if (IsAnswered) return;
        if (flag)
        {
            flag = false;
            isConfirm = false;
            Answered();
            return;
        }
        CloseMenu();
    }

    /// <summary>Hands the pop-up back to the pool (it plays its exit first).</summary>
    public void CloseMenu()
    {
        if (_closing) return;
        _closing = true;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    public void OnBackKey()
    {
        if (_animator != null && !_animator.IsInteractable) return;
        if (backKeyCancels) Cancel();
        else Ok();
    }

    private void Accept()
    {
        if (IsAnswered) return;
        isConfirm = true;
        if (flag)
        {
            flag = false;
            Answered();
            return;
        }
        CloseMenu();
    }

    private void StartWaiting()
    {
        flag = true;
        _waiting = true;
    }

    private void Answered()
    {
        _answered = true;
        _answerFrame = Time.FrameCount;
    }

    // The wait for the answer: once it is given, the callback runs on the next frame, then the pop-up closes.
    protected override void Update()
    {
        if (!_waiting || flag || Time.FrameCount <= _answerFrame) return;
        _waiting = false;
        var callback = confirmCallback;
        confirmCallback = null;
        try
        {
            callback?.Invoke(isConfirm);
        }
        catch (Exception ex)
        {
            Log.Error($"The answer of {GameObject.Name} failed: {ex}");
        }
        CloseMenu();
    }

    public void ResetToDefaults()
    {
        if (InfoText != null) InfoText.Value = "";
        confirmCallback = null;
        isConfirm = false;
        flag = false;
        _waiting = false;
        _answered = false;
        _closing = false;
        if (PopUpTitle != null) PopUpTitle.Value = defaultTitle;
        if (OptionalIcon != null) OptionalIcon.Sprite = SpritesManager.Instance.GetEmptySprite();
    }

    private void SetText(string text)
    {
        if (InfoText != null) InfoText.Value = text;
    }

    private void SetTitle(string title)
    {
        if (PopUpTitle != null) PopUpTitle.Value = title;
    }

    private void SetIcon(string iconID)
    {
        if (OptionalIcon != null) OptionalIcon.Sprite = SpritesManager.Instance.GetUIIconFor(iconID);
    }
}
