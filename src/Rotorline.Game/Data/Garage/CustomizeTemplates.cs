using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using LightType = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game;

/// <summary>
/// The customization menu's screen, built by code and registered as "UI/UI_DroneCustomizeMenu". The drone stays in
/// the middle of the screen on the showcase stage: the editor card on the left holds the three tabs and what each
/// edits (the paint picker, the light sets and their colour, the name field), the offer card on the right says
/// what the look on show costs.
/// </summary>
public static class CustomizeTemplates
{
    public const string MenuPath = "UI/" + UIDroneCustomizeMenu.MenuName;

    private static readonly Vector2 Centre = UiParts.Centre;
    private static readonly Vector2 Left = UiParts.Left;
    private static readonly Vector2 Right = UiParts.Right;

    private static readonly Color Card = GameUiTemplates.DeepNavy.WithAlpha(0.82f);
    private static readonly Color CaptionColour = GameUiTemplates.Sky;
    private static readonly Color Muted = Color.FromBytes(176, 188, 210);
    private static readonly Color Red = Color.FromBytes(236, 92, 92);

    public const float EditorWidth = 600f;
    public const float PickerWidth = 540f;

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(MenuPath, BuildCustomizeMenu);

    public static GameObject BuildCustomizeMenu()
    {
        var root = GarageTemplates.DroneMenuScreen(UIDroneCustomizeMenu.MenuName);
        var menu = root.AddComponent<UIDroneCustomizeMenu>();
        var t = root.Transform;
        GarageTemplates.BackButton(t, menu.CloseAndReturnToDroneSelectMenu);
        GarageTemplates.DroneTitle(t, "CUSTOMIZE");
        GameUiTemplates.Purse(t);

        Editor(t, menu);
        Offer(t, menu);
        return root;
    }

    // ---- The editor card ---------------------------------------------------------------------------------

    /// <summary>The editor card's top edge, above the middle of the screen's left side; the card grows down from it.</summary>
    public const float EditorTop = 330f;

    public const float TabHeight = 108f;
    public const float CaptionHeight = 50f;
    public const float PaintPickerHeight = 440f;
    public const float LightPickerHeight = 280f;
    public const float FieldHeight = 110f;

    // A picker's frame is 8 beyond its colours on each side.
    private const float FrameMargin = 8f;

    private static void Editor(Transform parent, UIDroneCustomizeMenu menu)
    {
        // A column that fits what the tab up shows: the tabs, then the tab's parts (the lights' colour picker only
        // for a set that takes a colour). Its top stays put, so the tabs never move when the card changes height.
        var card = UiFactory.CreateImage(parent, "Editor", "RoundedPanel", Card, Left, new Vector2(40f + EditorWidth / 2f, EditorTop), new Vector2(EditorWidth, 700f));
        card.RectTransform.Pivot = UiParts.Top;
        card.RectTransform.AnchoredPosition = new Vector2(40f + EditorWidth / 2f, EditorTop);
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(30f, 30f, 22f, 28f);
        column.Spacing = 12f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UIComponentAnimator.Attach(card.RectTransform, UIComponentAnimator.AnimType.Left);
        var c = card.Transform;

        var tabs = UiFactory.CreateRect("Tabs", c, Centre, Vector2.Zero, new Vector2(EditorWidth - 40f, TabHeight));
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        Tab(tabs.Transform, group, "Paint", "PAINT", "PaintIcon", CustomizeType.Paint, -186f).SetIsOnWithoutNotify(true);
        Tab(tabs.Transform, group, "Lights", "LIGHTS", "LightsIcon", CustomizeType.Lights, 0f);
        Tab(tabs.Transform, group, "Nameplate", "NAME", "NameplateIcon", CustomizeType.Nameplate, 186f);

        // Paint: the picker alone.
        var paint = Part(c, "PaintPicker", PaintPickerHeight + 2f * FrameMargin);
        Caption(paint, "PAINT");
        Picker(paint, CaptionHeight + 10f, PaintPickerHeight);
        menu.ColorPicker = paint.GameObject;
        paint.GameObject.SetActive(false);

        // Lights: the three sets, and the colour picker for a set that takes a colour.
        var lights = Part(c, "LightsMenu", 96f);
        Caption(lights, "LIGHT SET");
        var sets = UiFactory.CreateRect("Sets", lights, UiParts.Top, new Vector2(0f, -(CaptionHeight + 8f + 48f)), new Vector2(PickerWidth, 96f));
        var lightGroup = sets.GameObject.AddComponent<ToggleGroup>();
        LightSet(sets.Transform, lightGroup, "None", "NONE", LightType.None, -182f).SetIsOnWithoutNotify(true);
        LightSet(sets.Transform, lightGroup, "Normal", "NORMAL", LightType.Normal, 0f);
        LightSet(sets.Transform, lightGroup, "Strobes", "STROBES", LightType.Strobes, 182f);
        menu.DroneLightsMenu = lights.GameObject;
        lights.GameObject.SetActive(false);

        var lightColour = Part(c, "LightPicker", LightPickerHeight + 2f * FrameMargin);
        Caption(lightColour, "LIGHT COLOUR");
        Picker(lightColour, CaptionHeight + 10f, LightPickerHeight);
        menu.ColorPickerForLight = lightColour.GameObject;
        lightColour.GameObject.SetActive(false);

        // Nameplate: the name field and what it takes.
        var plate = Part(c, "NameplateMenu", FieldHeight + 12f + 36f);
        Caption(plate, "NAMEPLATE");
        var field = UiFactory.CreateInputField(plate, "Field", "Type a name", UiParts.Top, new Vector2(0f, -(CaptionHeight + 10f + FieldHeight / 2f)), new Vector2(PickerWidth, FieldHeight));
        field.CharacterLimit = DroneNameplate.MaxLength;
        field.TextComponent!.FontStyle = FontStyle.Bold;
        var enter = plate.GameObject.AddComponent<UINameplateEnterMenu>();
        enter.nameInputField = field;
        field.OnValueChanged.AddListener(menu.OnTextChange);
        field.OnEndEdit.AddListener(menu.OnNameEditEnded);
        field.OnEndEdit.AddListener(enter.OnTextEnterEnd);
        var rules = UiParts.Label(plate, "Rules", $"Letters, digits and - _ . only, up to {DroneNameplate.MaxLength}.", 26f, Muted, UiParts.Top,
            new Vector2(0f, -(CaptionHeight + 10f + FieldHeight + 12f + 18f)), new Vector2(PickerWidth, 36f), TextAnchor.UpperLeft);
        rules.FontStyle = FontStyle.Italic;
        rules.HorizontalOverflow = HorizontalWrapMode.Wrap;
        menu.NamePlateIF = field;
        menu.DroneNameplateMenu = plate.GameObject;
        plate.GameObject.SetActive(false);
    }

    /// <summary>One part of the editor's column: a caption over <paramref name="body"/> units of what it edits.</summary>
    private static Transform Part(Transform card, string name, float body)
        => UiFactory.CreateRect(name, card, Centre, Vector2.Zero, new Vector2(PickerWidth, CaptionHeight + 10f + body)).Transform;

    private static void Caption(Transform part, string text)
        => UiParts.Label(part, "Caption", text, 30f, CaptionColour, UiParts.Top, new Vector2(0f, -CaptionHeight / 2f), new Vector2(PickerWidth, CaptionHeight), TextAnchor.MiddleLeft).FontStyle = FontStyle.Bold;

    /// <summary>A tab: a navy plate with its icon over its name, orange while its tab is up.</summary>
    private static Toggle Tab(Transform parent, ToggleGroup group, string name, string label, string icon, CustomizeType type, float x)
    {
        var size = new Vector2(176f, TabHeight);
        var toggle = Choice(parent, name, label, x, size, group, 28f, new Vector2(0f, -28f), new Vector2(size.X, 40f));
        Icon(toggle.Transform, "Icon", icon, new Vector2(0f, 17f), 60f).RaycastTarget = false;
        var tab = toggle.GameObject.AddComponent<UIDroneCustomizeTypeToggle>();
        tab.tg = toggle;
        tab.type = type;
        toggle.OnValueChanged.AddListener(tab.OnToggle);
        return toggle;
    }

    /// <summary>A light set to choose: a plate like a tab, with a tick in its corner on the set the drone has fitted.</summary>
    private static Toggle LightSet(Transform parent, ToggleGroup group, string name, string label, LightType type, float x)
    {
        var size = new Vector2(170f, 84f);
        var toggle = Choice(parent, name, label, x, size, group, 32f, Vector2.Zero, size);
        var set = toggle.GameObject.AddComponent<UILightTypeToggle>();
        set.tg = toggle;
        set.lightType = type;
        set.selectedIcon = Icon(toggle.Transform, "Fitted", "TickMarkIcon", new Vector2(76f, 34f), 36f).GameObject;
        set.selectedIcon.SetActive(false);
        toggle.OnValueChanged.AddListener(set.OnToggle);
        return toggle;
    }

    private static Toggle Choice(Transform parent, string name, string label, float x, Vector2 size, ToggleGroup group, float fontSize, Vector2 labelAt, Vector2 labelBox)
    {
        var plate = UiFactory.CreateImage(parent, name, "RoundedPanel", GameUiTemplates.Navy, Centre, new Vector2(x, 0f), size);
        var on = UiParts.Picture(plate.Transform, "On", "RoundedPanel", GameUiTemplates.Orange, Centre, Vector2.Zero, size);
        on.Enabled = false;
        var text = Label(plate.Transform, "Label", label, fontSize, Color.White, labelAt, labelBox);
        text.FontStyle = FontStyle.Bold;
        var toggle = plate.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = on;
        toggle.Group = group;
        plate.GameObject.AddComponent<UIButton>();
        return toggle;
    }

    /// <summary>A colour picker <paramref name="top"/> units under its part's top edge: the picture of colours, framed, and a ring that shows the colour under it.</summary>
    private static UIColorPicker Picker(Transform parent, float top, float height)
    {
        var size = new Vector2(PickerWidth, height);
        var position = new Vector2(0f, -(top + FrameMargin + height / 2f));
        var frame = UiFactory.CreateImage(parent, "Frame", "RoundedPanel", GameUiTemplates.Navy, UiParts.Top, position, size + new Vector2(2f * FrameMargin, 2f * FrameMargin));
        frame.RaycastTarget = false;
        var gradient = UiFactory.CreateRect("Gradient", parent, UiParts.Top, position, size);
        var picture = gradient.GameObject.AddComponent<RawImage>();
        picture.Texture = ColorGradientTexture.Shared;
        var picker = gradient.GameObject.AddComponent<UIColorPicker>();
        picker.ColorGradient = picture;
        var keys = gradient.GameObject.AddComponent<UIColorPickerKeys>();
        keys.picker = picker;
        keys.Colors = UIColorPickerKeys.Untinted;
        keys.TargetGraphic = picture;

        var pointer = UiParts.Picture(gradient.Transform, "Pointer", "Circle", Color.White, Centre, Vector2.Zero, new Vector2(52f, 52f));
        UiParts.Picture(pointer.Transform, "Rim", "Circle", GameUiTemplates.DeepNavy, Centre, Vector2.Zero, new Vector2(42f, 42f));
        picker.PointerSwatch = UiParts.Picture(pointer.Transform, "Swatch", "Circle", Color.White, Centre, Vector2.Zero, new Vector2(34f, 34f));
        picker.Pointer = pointer.GameObject;
        pointer.GameObject.SetActive(false);
        return picker;
    }

    // ---- The offer card ----------------------------------------------------------------------------------

    private static void Offer(Transform parent, UIDroneCustomizeMenu menu)
    {
        // Its top level with the editor card's.
        var card = UiFactory.CreateImage(parent, "Offer", "RoundedPanel", Card, Right, new Vector2(-300f, 200f), new Vector2(500f, 260f));
        UIComponentAnimator.Attach(card.RectTransform, UIComponentAnimator.AnimType.Right);
        var c = card.Transform;

        var hint = Label(c, "Hint", UIDroneCustomizeMenu.PaintHint, 32f, Color.White, new Vector2(0f, 0f), new Vector2(440f, 220f));
        hint.HorizontalOverflow = HorizontalWrapMode.Wrap;
        menu.OfferHint = hint;

        var level = UiFactory.CreateImage(c, "LevelReq", "RoundedPanel", Red.WithAlpha(0.9f), Centre, Vector2.Zero, new Vector2(440f, 150f));
        level.RaycastTarget = false;
        Icon(level.Transform, "Lock", "LockIcon", new Vector2(-170f, 0f), 70f);
        Label(level.Transform, "Caption", VOK_ZB_Strings.REQUIRES_LEVEL.Trim().ToUpperInvariant(), 30f, Color.White, new Vector2(-10f, 0f), new Vector2(230f, 60f));
        menu.LevelReqText = Label(level.Transform, "Level", "", 68f, Color.White, new Vector2(160f, 0f), new Vector2(110f, 90f));
        menu.LevelReqText.FontStyle = FontStyle.Bold;
        menu.LevelReqObj = level.GameObject;
        level.GameObject.SetActive(false);

        var buy = GarageTemplates.PriceButton(c, "Cost", Vector2.Zero, new Vector2(440f, 150f));
        menu.BuyButtonText = buy.Label;
        menu.BuyCostTypeIcon = buy.Icon;
        menu.BuyCostText = buy.Price;
        menu.BuyButton = buy.Button;
        menu.BuyButtonObj = buy.Button.GameObject;
        buy.Button.GameObject.SetActive(false);
    }

    private static Image Icon(Transform parent, string name, string sprite, Vector2 position, float size)
        => UiParts.Picture(parent, name, sprite, Color.White, Centre, position, new Vector2(size, size));

    private static Text Label(Transform parent, string name, string text, float size, Color colour, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
        => UiParts.Label(parent, name, text, size, colour, Centre, position, box, alignment);
}
