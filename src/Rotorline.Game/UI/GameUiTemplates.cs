using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using VOKVirtualStorage;

namespace Rotorline.Game;

/// <summary>
/// The game's screens built by code and registered as object templates under their resource paths
/// ("UI/" + name); the pool manifest lists the pooled ones.
/// </summary>
public static class GameUiTemplates
{
    public static readonly Color Navy = Color.FromBytes(16, 30, 56);
    public static readonly Color DeepNavy = Color.FromBytes(9, 17, 33);
    public static readonly Color Orange = Color.FromBytes(255, 156, 28);
    public static readonly Color Sky = Color.FromBytes(86, 170, 238);
    public static readonly Color Mint = Color.FromBytes(86, 226, 150);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate("UI/UI_MainMenu", BuildMainMenu);
        resources.RegisterTemplate(LevelLoader.LoadingScreenPath, BuildLevelLoading);
        resources.RegisterTemplate("UI/UI_GenericLoadingDisplay", BuildGenericLoadingDisplay);
        PopUpTemplates.Register(resources);
        MenuTemplates.Register(resources);
        BatteryTemplates.Register(resources);
        VersusTemplates.Register(resources);
        PlayerMenuTemplates.Register(resources);
        SelectionTemplates.Register(resources);
    }

    /// <summary>
    /// Title on the left, the buttons under it, the purse at the top right. The column slides in from the
    /// left each time the menu appears (and out when it goes), the purse drops in from above.
    /// </summary>
    public static GameObject BuildMainMenu()
    {
        var canvas = UiFactory.CreateCanvasTemplate("UI_MainMenu", sortingOrder: 10);
        var root = canvas.GameObject;
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        root.AddComponent<CanvasGroup>();
        var menu = root.AddComponent<MainMenu>();
        var t = root.Transform;
        var column = UiFactory.CreateStretched("Column", t);
        // Laid out for 1080 units of height: on a wide, low screen it shrinks towards its top left to fit.
        column.Pivot = new Vector2(0f, 1f);
        column.GameObject.AddComponent<UIFitHeight>();
        var slide = root.AddComponent<UIAnimator>();
        slide.animType = UIAnimator.AnimationType.FromLeft;
        slide.smoothingCurveType = Ease.OutCubic;
        slide.MainUIContainer = column;
        var c = column.Transform;

        // A soft dark band behind the column keeps the buttons readable over any backdrop.
        var band = UiFactory.CreateImage(c, "Band", "WhiteSquare", DeepNavy.WithAlpha(0.55f), new Vector2(0f, 0.5f), new Vector2(380f, 0f), new Vector2(760f, 2400f));
        band.RaycastTarget = false;

        Title(c, "Title", "ROTORLINE", 112f, new Vector2(380f, -170f));
        var tagline = UiFactory.CreateText(Rect(c, "Tagline", TopLeft, new Vector2(380f, -270f), new Vector2(700f, 60f)).Transform, "Text", "low and fast, against the landscape", 34f, Sky, TextAnchor.MiddleCenter);
        tagline.RaycastTarget = false;

        var buttons = Rect(c, "Buttons", new Vector2(0f, 0.5f), new Vector2(380f, -90f), new Vector2(560f, 560f)).Transform;
        // Play opens the career map; Modes offers the career or an endless run in one of the weathers.
        MenuButton(buttons, "Play", "PLAY", 0f, Orange, Navy, menu.PlayButton, big: true);
        MenuButton(buttons, "Modes", "MODES", -148f, Mint, DeepNavy, menu.ModesButton);
        MenuButton(buttons, "Drones", "DRONES", -248f, Sky, DeepNavy, menu.DronesButton);
        MenuButton(buttons, "Versus", "1V1", -348f, Sky, DeepNavy, menu.VersusButton);
        MenuButton(buttons, "Settings", "SETTINGS", -448f, Sky, DeepNavy, menu.SettingsButton);
        MenuButton(buttons, "Quit", "QUIT", -548f, Color.FromBytes(236, 92, 92), Color.White, menu.QuitButton);

        PlayerMenuTemplates.AddMainMenuButtons(t);
        SaveNotice(root, t);

        var purse = Purse(t);
        UIComponentAnimator.Attach(purse.RectTransform, UIComponentAnimator.AnimType.Up);
        var xp = ProgressionTemplates.XPBar(t, TopRight, new Vector2(-300f, -176f));
        UIComponentAnimator.Attach(xp.GetComponent<RectTransform>()!, UIComponentAnimator.AnimType.Up);

        // The battery under the purse and the level: a press opens its screen.
        var battery = BatteryTemplates.BatteryStrip(t, "Battery", new Vector2(-390f, -290f), TopRight);
        var strip = battery.GameObject.GetComponent<Image>()!;
        strip.RaycastTarget = true;
        var press = battery.GameObject.AddComponent<Button>();
        press.TargetGraphic = strip;
        press.OnClick.AddListener(menu.BatteryButton);
        battery.GameObject.AddComponent<UIButton>();
        UIComponentAnimator.Attach(battery.GameObject.GetComponent<RectTransform>()!, UIComponentAnimator.AnimType.Up);
        return root;
    }

    /// <summary>How far the purse reaches in from the right edge (canvas units).</summary>
    public const float PurseReach = 560f;

    /// <summary>The player's cash and gold at the top right of a screen, counting as they change.</summary>
    public static Image Purse(Transform parent)
    {
        var purse = UiFactory.CreateImage(parent, "Purse", "RoundedPanel", Navy.WithAlpha(0.85f), TopRight, new Vector2(260f - PurseReach, -70f), new Vector2(520f, 88f));
        Currency(purse.Transform, "Cash", "DollarCoin", VirtualAssets.CASH_ITEM_ID, -130f);
        Currency(purse.Transform, "Gold", "GoldCoin", VirtualAssets.GOLD_ITEM_ID, 120f);
        return purse;
    }

    /// <summary>A full-screen cover that fades in and out over scene changes and swallows clicks meanwhile.</summary>
    public static GameObject BuildLevelLoading()
    {
        var canvas = UiFactory.CreateCanvasTemplate("UI_LevelLoading", sortingOrder: 1000);
        var root = canvas.GameObject;
        var group = root.AddComponent<CanvasGroup>();
        var fader = root.AddComponent<UILevelLoading>();
        fader.cg = group;
        var t = root.Transform;
        var cover = UiFactory.CreateImage(t, "Cover", "WhiteSquare", DeepNavy, Centre, Vector2.Zero, Vector2.Zero);
        cover.RectTransform.Stretch();
        var glow = UiFactory.CreateImage(t, "Glow", "Circle", Navy, Centre, new Vector2(0f, 40f), new Vector2(900f, 900f));
        glow.RaycastTarget = false;
        Title(t, "Title", "ROTORLINE", 96f, new Vector2(0f, 40f), Centre);
        var text = UiFactory.CreateText(Rect(t, "Loading", Centre, new Vector2(0f, -70f), new Vector2(600f, 60f)).Transform, "Text", VOK_ZB_Strings.LOADING, 40f, Sky);
        text.RaycastTarget = false;
        return root;
    }

    /// <summary>A small "Loading..." card for waits inside a screen, with a clock ring that drains and fills.</summary>
    public static GameObject BuildGenericLoadingDisplay()
    {
        var canvas = UiFactory.CreateCanvasTemplate("UI_GenericLoadingDisplay", sortingOrder: 900);
        var root = canvas.GameObject;
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var display = root.AddComponent<UILoadingDisplay>();
        var edge = UiFactory.CreateImage(root.Transform, "Edge", "RoundedPanel", Sky.WithAlpha(0.45f), Centre, Vector2.Zero, new Vector2(528f, 148f));
        edge.RaycastTarget = false;
        var card = UiFactory.CreateImage(edge.Transform, "Card", "RoundedPanel", Navy.WithAlpha(0.97f), Centre, Vector2.Zero, new Vector2(520f, 140f));
        card.RaycastTarget = false;
        var track = UiFactory.CreateImage(card.Transform, "Clock", "Circle", DeepNavy, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(76f, 76f));
        track.RaycastTarget = false;
        var fill = UiFactory.CreateImage(track.Transform, "Fill", "Circle", Orange, Centre, Vector2.Zero, new Vector2(60f, 60f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.RadialTop;
        fill.RaycastTarget = false;
        fill.GameObject.AddComponent<UITimeIconAnim>().FillImage = fill;
        var text = UiFactory.CreateText(Rect(card.Transform, "Label", Centre, new Vector2(50f, 0f), new Vector2(380f, 120f)).Transform, "Text", VOK_ZB_Strings.LOADING, 44f, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        display.uiText = text;
        return root;
    }

    // ---- Pieces ------------------------------------------------------------------------------------------

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiFactory.CreateRect(name, parent, anchor, position, size);

    /// <summary>A big bold word with a dark drop shadow.</summary>
    public static Text Title(Transform parent, string name, string text, float size, Vector2 position, Vector2? anchor = null)
    {
        // Wide enough for a long title on one line ("FULL THROTTLE" wrapped, and its second line was cut off).
        float width = MathF.Max(size * 7f, text.Length * size * 0.75f);
        var holder = Rect(parent, name, anchor ?? TopLeft, position, new Vector2(width, size * 1.4f)).Transform;
        var shadow = UiFactory.CreateText(Rect(holder, "Shadow", Centre, new Vector2(6f, -6f), new Vector2(width, size * 1.4f)).Transform, "Text", text, size, DeepNavy.WithAlpha(0.8f));
        shadow.FontStyle = FontStyle.Bold;
        shadow.RaycastTarget = false;
        var main = UiFactory.CreateText(holder, "Text", text, size, Color.White);
        main.FontStyle = FontStyle.Bold;
        main.RaycastTarget = false;
        shadow.GameObject.AddComponent<UITextShadow>().source = main;
        return main;
    }

    private static void MenuButton(Transform parent, string name, string label, float y, Color fill, Color textColor, Action onClick, bool big = false)
    {
        var size = big ? new Vector2(520f, 130f) : new Vector2(440f, 84f);
        var button = UiFactory.CreateButton(parent, name, label, new Vector2(0.5f, 1f), new Vector2(0f, y - size.Y * 0.5f), size, onClick);
        if (button.TargetGraphic is Image image) image.Color = fill;
        var text = button.GetComponentInChildren<Text>();
        if (text != null)
        {
            text.Color = textColor;
            text.FontSize = big ? 64f : 40f;
            text.FontStyle = FontStyle.Bold;
        }
        button.GameObject.AddComponent<UIButton>();
    }

    /// <summary>Hidden while saving works; otherwise a red strip along the bottom with the reason.</summary>
    private static void SaveNotice(GameObject root, Transform parent)
    {
        var notice = root.AddComponent<UISaveNotice>();
        var strip = UiFactory.CreateImage(parent, "SaveNotice", "RoundedPanel", Color.FromBytes(150, 36, 44).WithAlpha(0.92f), Bottom, new Vector2(0f, 70f), new Vector2(1500f, 100f));
        strip.RaycastTarget = false;
        var icon = UiFactory.CreateImage(strip.Transform, "Icon", SaveProblems.NoticeIcon, Color.White, new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(60f, 60f));
        icon.RaycastTarget = false;
        var text = UiFactory.CreateText(Rect(strip.Transform, "Text", Centre, new Vector2(40f, 0f), new Vector2(1360f, 90f)).Transform, "Text", "", 30f, Color.White, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        notice.panel = strip.GameObject;
        notice.text = text;
        strip.GameObject.SetActive(false);
    }

    private static void Currency(Transform parent, string name, string icon, string itemId, float x)
    {
        var slot = Rect(parent, name, Centre, new Vector2(x, 0f), new Vector2(240f, 80f)).Transform;
        var image = UiFactory.CreateImage(slot, "Icon", icon, Color.White, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(64f, 64f));
        image.RaycastTarget = false;
        var amount = UiFactory.CreateText(Rect(slot, "Amount", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(160f, 70f)).Transform, "Text", "0", 44f, Color.White, TextAnchor.MiddleLeft);
        amount.FontStyle = FontStyle.Bold;
        amount.RaycastTarget = false;
        var reader = slot.GameObject.AddComponent<UICurrencyReader>();
        reader.Amount = amount;
        reader.CurrencyID = itemId;
    }
}
