using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>What the drone customization menu is editing.</summary>
public enum CustomizeType
{
    Paint = 0,
    Lights = 1,
    Nameplate = 2,
}

/// <summary>
/// The drone customization menu. What it announces: opened and closed (the weather controller dims and restores
/// the scene's lights by them, the showcase room follows them). The menu's screen, still to come, raises them
/// when it is taken from the pool and when it goes back.
/// </summary>
public sealed partial class UIDroneCustomizeMenu : Component
{
#pragma warning disable CS0067 // raised by the menu's screen
    public static event Action? menuOpened;
    public static event Action? menuClosed;
#pragma warning restore CS0067
}

/// <summary>One tab of the customization menu: switched on, it announces its kind.</summary>
public sealed partial class UIDroneCustomizeTypeToggle : Component
{
    public static event Action<CustomizeType>? droneCustomizeTypeSelected;

    public CustomizeType type;

    /// <summary>Bound to the tab's toggle: switching it on selects this tab's kind.</summary>
    public void OnToggle(bool value)
    {
        if (value) droneCustomizeTypeSelected?.Invoke(type);
    }
}
