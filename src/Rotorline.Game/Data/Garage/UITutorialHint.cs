using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>A hint card ("UI_TutorialCustomizeDrone"): read, then put away with its button or Escape.</summary>
public sealed class UITutorialHint : Component, IBackKeyHandler
{
    private UIAnimator? _animator;
    private bool _closing;

    protected override void Awake() => _animator = GetComponent<UIAnimator>();

    protected override void OnEnable()
    {
        _closing = false;
        UIBackKey.Take(this);
    }

    protected override void OnDisable() => UIBackKey.Release(this);

    /// <summary>The card's button.</summary>
    public void CloseHint()
    {
        if (_closing) return;
        _closing = true;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    /// <summary>Escape while the hint is up puts the hint away (the menu under it stays).</summary>
    public void OnBackKey()
    {
        if (_animator != null && !_animator.IsInteractable) return;
        CloseHint();
    }
}
