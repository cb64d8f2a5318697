using Rotorline.Engine.UI;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>A pop-in text, with an optional icon, that plays its enter animation each time it is shown.</summary>
public sealed class UITextWithAnim : Component, IResetToDefaults
{
    public Text? TextField;
    public Image? IconOptional;

    /// <summary>Its enter animator (on itself or on the child that grows).</summary>
    public UIComponentEnterAnimator? enterAnimator;

    /// <summary>Sets the text, icon, size and auto-return, and the animation's speed.</summary>
    public void Initialize(string txtMsg, UIComponentEnterAnimator.AnimSpeed speed, int fontSize, bool isAutoReturnToPool, string iconID)
    {
        Initialize(txtMsg, fontSize, isAutoReturnToPool, iconID);
        var animator = Animator();
        if (animator != null) animator.animSpeed = speed;
    }

    /// <summary>Sets the text, the icon (by sprite name), the font size and whether the object goes back to the pool after its animation.</summary>
    public void Initialize(string txtMsg, int fontSize, bool isAutoReturnToPool, string iconID)
    {
        if (TextField != null)
        {
            TextField.Value = txtMsg;
            TextField.FontSize = fontSize;
        }
        if (IconOptional != null) IconOptional.Sprite = SpritesManager.Instance.GetUIIconFor(iconID);
        var animator = Animator();
        if (animator != null) animator.isAutoReturnToPoolAfterAnim = isAutoReturnToPool;
    }

    public void ResetToDefaults()
    {
        var animator = Animator();
        if (animator != null) animator.isAutoReturnToPoolAfterAnim = false;
    }

    private UIComponentEnterAnimator? Animator() => enterAnimator ??= GetComponentInChildren<UIComponentEnterAnimator>(includeInactive: true);
}
