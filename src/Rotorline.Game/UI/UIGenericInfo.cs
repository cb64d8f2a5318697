using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The scrollable information panel: a heading and a long text, opened at the top, closed by its button or Escape.</summary>
public sealed class UIGenericInfo : Component, IBackKeyHandler
{
    public Text? InfoText;
    public Text? HeadingText;
    public ScrollRect? scroll;
    public Action? callback;

    private bool _toTop;
    private int _filledFrame;
    private bool _closing;
    private UIAnimator? _animator;

    protected override void Awake() => _animator = GetComponent<UIAnimator>();

    protected override void OnEnable()
    {
        _closing = false;
        UIBackKey.Take(this);
    }

    protected override void OnDisable()
    {
        UIBackKey.Release(this);
        callback = null;
    }

    public void Initialize(string headingText, string RichText)
    {
        if (HeadingText != null) HeadingText.Value = headingText;
        if (InfoText != null) InfoText.Value = RichText;
        _toTop = true;
        _filledFrame = Time.FrameCount;
    }

    /// <summary>The strings joined with a blank line between them; <paramref name="closeCallback"/> runs when the panel is closed.</summary>
    public void Initialize(string headingText, List<string> strings, Action? closeCallback)
    {
        Initialize(headingText, string.Join("\n\n", strings));
        callback = closeCallback;
    }

    // On the frame after it is filled, once the text has its height, the view jumps to the top.
    protected override void Update()
    {
        if (!_toTop || Time.FrameCount <= _filledFrame) return;
        _toTop = false;
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    public void CloseInfo()
    {
        if (_closing) return;
        _closing = true;
        UIBackKey.Release(this);
        var done = callback;
        callback = null;
        try
        {
            done?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"Closing {GameObject.Name} failed: {ex}");
        }
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    public void OnBackKey()
    {
        if (_animator != null && !_animator.IsInteractable) return;
        CloseInfo();
    }
}
