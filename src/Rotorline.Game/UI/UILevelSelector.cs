using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One level of the level list ("UI_LevelSelector"): its place and name, a tick once completed, a lock while it is
/// not open. It shrinks as it leaves the middle of the screen (to 70 %), takes presses only while the strip rests
/// on it, and a press of an open level brings that level's portal to the map, where Play starts it by the map's
/// rules (a charge, a drone of its class).
/// </summary>
public sealed class UILevelSelector : Component, IResetToDefaults
{
    public const string SlotName = "UI_LevelSelector";

    /// <summary>A slot of an open level was pressed: the map shows that level.</summary>
    public static event Action<string>? levelChosen;

    public const float scaleLimit = 0.3f;
    public const float scaleUnit = 400f;

    public string LevelID = "";
    public GameObject? LockObject;
    public Text? LevelNameText;
    public Text? PlaceText;
    public Text? CaptionText;
    public GameObject? CompletedMark;
    public Vector2 midpoint;
    public bool isLocked;

    private RectTransform? _rect;
    private Button? _button;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _button = GetComponent<Button>();
        midpoint = ScreenMidpoint();
    }

    protected override void OnEnable()
    {
        UILevelSelectScroller.slotsDragStarted += UILevelSelectScroller_slotsDragStarted;
        UILevelSelectScroller.slotLockedTo += UILevelSelectScroller_slotLockedTo;
    }

    protected override void OnDisable()
    {
        UILevelSelectScroller.slotsDragStarted -= UILevelSelectScroller_slotsDragStarted;
        UILevelSelectScroller.slotLockedTo -= UILevelSelectScroller_slotLockedTo;
    }

    /// <summary>Shows the level: its place, name, completion and lock.</summary>
    public void Initialize(string levelID)
    {
        LevelID = levelID;
        var level = GameLinks.FindLevel(levelID);
        var data = GameDataManager.Instance;
        isLocked = level == null || !data.GetCompletionStatusOfLevel(level._unlockReqLevelID);
        if (LevelNameText != null) LevelNameText.Value = level?._levelName ?? levelID;
        int place = CareerOrder.PlaceOf(levelID);
        if (PlaceText != null) PlaceText.Value = place == 0 ? "T" : place > 0 ? place.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (CaptionText != null) CaptionText.Value = (place == 0 ? VOK_ZB_Strings.TUTORIAL : VOK_ZB_Strings.LEVEL).ToUpperInvariant();
        if (CompletedMark != null) CompletedMark.SetActive(data.GetCompletionStatusOfLevel(levelID));
        if (LockObject != null) LockObject.SetActive(isLocked);
    }

    protected override void Update()
    {
        if (_rect == null) return;
        midpoint = ScreenMidpoint();
        float d = MathF.Min(MathF.Abs(_rect.ScreenRect.Center.X - midpoint.X) / 1.7f, scaleUnit);
        float s = MathF.Min(d / scaleUnit, scaleLimit);
        float scale = 1f - s;
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private static Vector2 ScreenMidpoint()
    {
        var platform = GameHost.Current.Platform;
        return new Vector2(platform.Width / 2, platform.Height / 2);
    }

    /// <summary>The slot's press: an open level's portal comes to the map; a locked one does nothing.</summary>
    public void SlotPressed()
    {
        if (isLocked || LevelID.Length == 0) return;
        levelChosen?.Invoke(LevelID);
    }

    private void UILevelSelectScroller_slotsDragStarted()
    {
        if (_button != null) _button.Interactable = false;
    }

    private void UILevelSelectScroller_slotLockedTo(GameObject slot)
    {
        if (slot == GameObject && _button != null) _button.Interactable = true;
    }

    public void ResetToDefaults()
    {
        LevelID = "";
        isLocked = false;
        if (_button != null) _button.Interactable = true;
        Transform.LocalScale = Vector3.One;
    }
}
