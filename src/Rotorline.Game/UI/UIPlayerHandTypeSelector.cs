using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>One hand-layout toggle of the settings screen: which side of the HUD holds the stick.</summary>
public sealed class UIPlayerHandTypeSelector : Component
{
    /// <summary>The player chose a hand; the HUD rearranges its controls.</summary>
    public static event Action<PlayerHandType>? onHandTypeSelected;

    public PlayerHandType type;
    public Toggle? tg;

    public static string LabelFor(PlayerHandType hand) => hand == PlayerHandType.LeftHanded ? "LEFT-HANDED" : "RIGHT-HANDED";

    protected override void OnEnable()
    {
        onHandTypeSelected += UIPlayerHandTypeSelector_onHandTypeSelected;
        tg?.SetIsOnWithoutNotify(GameManager.Instance.HandType == type);
    }

    protected override void OnDisable() => onHandTypeSelected -= UIPlayerHandTypeSelector_onHandTypeSelected;

    private void UIPlayerHandTypeSelector_onHandTypeSelected(PlayerHandType htype) => tg?.SetIsOnWithoutNotify(htype == type);

    /// <summary>The toggle changed: when switched on, the hand is kept ("HandType" 1 or -1) and announced.</summary>
    public void SelectHandType(bool val)
    {
        if (!val) return;
        GameManager.Instance.HandType = type;
        GameSettings.RightHanded.Write(type == PlayerHandType.RightHanded);
        Prefs.Save();
        onHandTypeSelected?.Invoke(type);
    }
}
