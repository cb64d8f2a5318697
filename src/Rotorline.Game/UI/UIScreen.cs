using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A pooled screen that holds the back key while it is up: it takes the key when it opens, lets go as it starts
/// to close, and answers a press (<see cref="Back"/>) only once it has finished arriving. Closing happens once,
/// however many buttons are pressed in the meantime.
/// </summary>
public abstract class UIScreen : Component, IBackKeyHandler
{
    private UIAnimator? _animator;

    /// <summary>True from the first close (or answer) until the screen opens again.</summary>
    protected bool Closing { get; private set; }

    protected override void Awake() => _animator = GetComponent<UIAnimator>();

    protected override void OnEnable()
    {
        Closing = false;
        UIBackKey.Take(this);
    }

    protected override void OnDisable() => UIBackKey.Release(this);

    public void OnBackKey()
    {
        if (Closing || !IsInteractable) return;
        Back();
    }

    /// <summary>The screen has finished arriving (or has no entrance to play) and takes presses.</summary>
    protected bool IsInteractable => _animator == null || _animator.IsInteractable;

    /// <summary>What the back key does: close, cancel or resume.</summary>
    protected abstract void Back();

    /// <summary>Marks the screen as closing and lets go of the back key; false when it was already closing.</summary>
    protected bool BeginClose()
    {
        if (Closing) return false;
        Closing = true;
        UIBackKey.Release(this);
        return true;
    }

    /// <summary>Closes the screen: the pool takes it back after its exit.</summary>
    protected void CloseToPool()
    {
        if (BeginClose()) ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }
}
