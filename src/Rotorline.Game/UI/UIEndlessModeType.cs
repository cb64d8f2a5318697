using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One weather's button on the endless selector: open from the player level the weather needs (Sun from the
/// start, Fog from 8, Night from 13), or once the save marks it free of that level; until then it shows its lock
/// and the level it waits for, and takes no press.
/// </summary>
public sealed class UIEndlessModeType : Component
{
    public WeatherType ModeType;
    public GameObject? LockObj;
    public Text? LevelReqText;
    public Button? Button;

    protected override void Awake() => Button ??= GetComponent<Button>();

    protected override void OnEnable() => Refresh();

    /// <summary>True when this weather may be played now.</summary>
    public bool IsUnlocked { get; private set; }

    public void Refresh()
    {
        IsUnlocked = IsOpen(ModeType, out int level);
        if (LevelReqText != null) LevelReqText.Value = IsUnlocked ? "" : VOK_ZB_Strings.LEVEL.ToUpperInvariant() + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LockObj != null) LockObj.SetActive(!IsUnlocked);
        if (Button != null) Button.Interactable = IsUnlocked;
    }

    /// <summary>Whether a weather is open to the player now, and the player level it needs.</summary>
    public static bool IsOpen(WeatherType weather, out int level)
    {
        level = GameManager.Instance.GetEndlessModeUnlockLevel(weather);
        if (GameDataManager.Instance.GetEndlessModeFreeFromLevelReq(weather)) return true;
        return ProgressionManager.Instance.CurrLevel >= level;
    }
}
