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

    private static void Editor(Transform parent, UIDroneCustomizeMenu menu)
    {
        var card = UiFactory.CreateImage(parent, "Editor", "RoundedPanel", Card, Left, new Vector2(40f + EditorWidth / 2f, -20f), new Vector2(EditorWidth, 700f));
        UIComponentAnimator.Attach(card.RectTransform, UIComponentAnimator.AnimType.Left);
        var c = card.Transform;

        var tabs = UiFactory.CreateRect("Tabs", c, Centre, new Vector2(0f, 280f), new Vector2(EditorWidth - 40f, 96f));
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        Tab(tabs.Transform, group, "Paint", "PAINT", CustomizeType.Paint, -186f).SetIsOnWithoutNotify(true);
        Tab(tabs.Transform, group, "Lights", "LIGHTS", CustomizeType.Lights, 0f);
        Tab(tabs.Transform, group, "Nameplate", "NAME", CustomizeType.Nameplate, 186f);

        // Paint: the picker alone.
        var paint = UiFactory.CreateStretched("PaintPicker", c);
        Caption(paint.Transform, "PAINT", 195f);
        Picker(paint.Transform, new Vector2(0f, -70f), new Vector2(PickerWidth, 460f));
        menu.ColorPicker = paint.GameObject;
        paint.GameObject.SetActive(false);

        // Lights: the three sets, and the colour picker for a set that takes a colour.
        var lights = UiFactory.CreateStretched("LightsMenu", c);
        Caption(lights.Transform, "LIGHT SET", 195f);
        var sets = UiFactory.CreateRect("Sets", lights.Transform, Centre, new Vector2(0f, 118f), new Vector2(PickerWidth, 96f));
        var lightGroup = sets.GameObject.AddComponent<ToggleGroup>();
        LightSet(sets.Transform, lightGroup, "None", "NONE", LightType.None, -182f).SetIsOnWithoutNotify(true);
        LightSet(sets.Transform, lightGroup, "Normal", "NORMAL", LightType.Normal, 0f);
        LightSet(sets.Transform, lightGroup, "Strobes", "STROBES", LightType.Strobes, 182f);
        menu.DroneLightsMenu = lights.GameObject;
        lights.GameObject.SetActive(false);

        var lightColour = UiFactory.CreateStretched("LightPicker", c);
        Caption(lightColour.Transform, "LIGHT COLOUR", 36f);
        Picker(lightColour.Transform, new Vector2(0f, -160f), new Vector2(PickerWidth, 300f));
        menu.ColorPickerForLight = lightColour.GameObject;
        lightColour.GameObject.SetActive(false);

        // Nameplate: the name field and what it takes.
        var plate = UiFactory.CreateStretched("NameplateMenu", c);
        Caption(plate.Transform, "NAMEPLATE", 195f);
        var field = UiFactory.CreateInputField(plate.Transform, "Field", "Type a name", Centre, new Vector2(0f, 100f), new Vector2(PickerWidth, 110f));
        field.CharacterLimit = DroneNameplate.MaxLength;
        field.TextComponent!.FontStyle = FontStyle.Bold;
        var enter = plate.GameObject.AddComponent<UINameplateEnterMenu>();
        enter.nameInputField = field;
        field.OnValueChanged.AddListener(menu.OnTextChange);
        field.OnEndEdit.AddListener(menu.OnNameEditEnded);
        field.OnEndEdit.AddListener(enter.OnTextEnterEnd);
        var rules = Label(plate.Transform, "Rules", $"Letters, digits and - _ . only, up to {DroneNameplate.MaxLength}.", 26f, Muted, new Vector2(0f, -10f), new Vector2(PickerWidth, 80f), TextAnchor.UpperLeft);
        rules.FontStyle = FontStyle.Italic;
        rules.HorizontalOverflow = HorizontalWrapMode.Wrap;
        menu.NamePlateIF = field;
        menu.DroneNameplateMenu = plate.GameObject;
        plate.GameObject.SetActive(false);
    }

    private static void Caption(Transform parent, string text, float y)
        => Label(parent, "Caption", text, 30f, CaptionColour, new Vector2(0f, y), new Vector2(PickerWidth, 50f), TextAnchor.MiddleLeft).FontStyle = FontStyle.Bold;

    /// <summary>A tab: a navy plate that turns orange while its tab is up.</summary>
    private static Toggle Tab(Transform parent, ToggleGroup group, string name, string label, CustomizeType type, float x)
    {
        var toggle = Choice(parent, name, label, x, new Vector2(176f, 88f), group);
        var tab = toggle.GameObject.AddComponent<UIDroneCustomizeTypeToggle>();
        tab.tg = toggle;
        tab.type = type;
        toggle.OnValueChanged.AddListener(tab.OnToggle);
        return toggle;
    }

    /// <summary>A light set to choose: a plate like a tab, with a tick in its corner on the set the drone has fitted.</summary>
    private static Toggle LightSet(Transform parent, ToggleGroup group, string name, string label, LightType type, float x)
    {
        var toggle = Choice(parent, name, label, x, new Vector2(170f, 84f), group);
        var set = toggle.GameObject.AddComponent<UILightTypeToggle>();
        set.tg = toggle;
        set.lightType = type;
        set.selectedIcon = Icon(toggle.Transform, "Fitted", "TickMarkIcon", new Vector2(76f, 34f), 36f).GameObject;
        set.selectedIcon.SetActive(false);
        toggle.OnValueChanged.AddListener(set.OnToggle);
        return toggle;
    }

    private static Toggle Choice(Transform parent, string name, string label, float x, Vector2 size, ToggleGroup group)
    {
        var plate = UiFactory.CreateImage(parent, name, "RoundedPanel", GameUiTemplates.Navy, Centre, new Vector2(x, 0f), size);
        var on = UiParts.Picture(plate.Transform, "On", "RoundedPanel", GameUiTemplates.Orange, Centre, Vector2.Zero, size);
        on.Enabled = false;
        var text = Label(plate.Transform, "Label", label, 32f, Color.White, Vector2.Zero, size);
        text.FontStyle = FontStyle.Bold;
        var toggle = plate.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = on;
        toggle.Group = group;
        plate.GameObject.AddComponent<UIButton>();
        return toggle;
    }

    /// <summary>A colour picker: the picture of colours, framed, and a ring that shows the colour under it.</summary>
    private static UIColorPicker Picker(Transform parent, Vector2 position, Vector2 size)
    {
        var frame = UiFactory.CreateImage(parent, "Frame", "RoundedPanel", GameUiTemplates.Navy, Centre, position, size + new Vector2(16f, 16f));
        frame.RaycastTarget = false;
        var gradient = UiFactory.CreateRect("Gradient", parent, Centre, position, size);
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
