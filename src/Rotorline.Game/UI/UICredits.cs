using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>Who and what made the game ("UI_Credits"): a scrolling list, opened at its top, left with Back or Escape.</summary>
public sealed class UICredits : UIScreen
{
    public ScrollRect? scroll;

    private bool _toTop;
    private int _openedFrame;

    protected override void OnEnable()
    {
        base.OnEnable();
        _toTop = true;
        _openedFrame = Time.FrameCount;
    }

    // Once the text has been laid out (the frame after opening) the list shows its top.
    protected override void Update()
    {
        if (!_toTop || Time.FrameCount <= _openedFrame) return;
        _toTop = false;
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    public void BackButton() => CloseToPool();

    protected override void Back() => BackButton();
}
