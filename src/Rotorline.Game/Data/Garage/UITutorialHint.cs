using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>A hint card ("UI_TutorialCustomizeDrone"): read, then put away with its button.</summary>
public sealed class UITutorialHint : Component
{
    private bool _closing;

    protected override void OnEnable() => _closing = false;

    /// <summary>The card's OK button.</summary>
    public void CloseHint()
    {
        if (_closing) return;
        _closing = true;
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }
}
