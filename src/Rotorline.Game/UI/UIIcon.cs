using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>A small pooled icon ("UI_Icon") showing a named sprite in a tint.</summary>
public sealed class UIIcon : Component
{
    private Image? _icon;

    protected override void Awake() => _icon = GetComponent<Image>() ?? GetComponentInChildren<Image>();

    public void Initialize(string iconName, Color c)
    {
        if (_icon == null) return;
        _icon.Sprite = SpritesManager.Instance.GetUIIconFor(iconName);
        _icon.Color = c;
    }
}
