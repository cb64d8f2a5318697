using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The garage's screens, built by code and registered under "UI/" + name: the drone selection menu, its
/// quick-select slot and the customization hint. The drone itself stands on the main menu's stage behind
/// the menu, so the menu keeps the middle of the screen clear: ratings on the left, the offer on the right,
/// the strip of every drone along the bottom.
/// </summary>
public static class GarageTemplates
{
    public const string SelectMenuPath = "UI/" + UIDroneSelectMenu.MenuName;
    public const string SlotPath = "UI/" + UIDroneQuickSelectScroller.SlotName;
    public const string HintPath = "UI/" + UIDroneSelectMenu.TutorialHintName;

    public const float SlotWidth = 244f;
    public const float SlotHeight = 164f;

    private static readonly Vector2 Centre = UiParts.Centre;
    private static readonly Vector2 Left = UiParts.Left;
    private static readonly Vector2 Right = UiParts.Right;
    private static readonly Vector2 Top = UiParts.Top;
    private static readonly Vector2 TopLeft = UiParts.TopLeft;
    private static readonly Vector2 Bottom = UiParts.Bottom;

    private static readonly Color Card = GameUiTemplates.DeepNavy.WithAlpha(0.82f);
    private static readonly Color Caption = GameUiTemplates.Sky;
    private static readonly Color BarBack = Color.FromBytes(30, 44, 70);
    private static readonly Color Red = Color.FromBytes(236, 92, 92);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(SelectMenuPath, BuildDroneSelectMenu);
        resources.RegisterTemplate(SlotPath, BuildQuickSelectSlot);
        resources.RegisterTemplate(HintPath, BuildCustomizeHint);
        CustomizeTemplates.Register(resources);
    }

    // ---- The selection menu ------------------------------------------------------------------------------

    public static GameObject BuildDroneSelectMenu()
    {
        var root = DroneMenuScreen(UIDroneSelectMenu.MenuName);
        var menu = root.AddComponent<UIDroneSelectMenu>();
        var t = root.Transform;
        BackButton(t, menu.GoBackWithPrevSelected);
        DroneTitle(t, caption: null);
        GameUiTemplates.Purse(t);

        Stats(t, menu);
        Offer(t, menu);

        // Paging, either side of the drone, each just inside its card: on a narrower screen the cards come in
        // and the arrows with them, never over the Done button.
        menu.PrevButtonObj = ArrowButton(t, "Prev", "ArrowLeftIcon", Left, new Vector2(ArrowFromEdge, -110f), menu.LoadPrevDrone);
        menu.NextButtonObj = ArrowButton(t, "Next", "ArrowRightIcon", Right, new Vector2(-ArrowFromEdge, -110f), menu.LoadNextDrone);

        Strip(t);
        return root;
    }

    /// <summary>
    /// A drone menu's screen over the showcase stage: it fades in and out, and the whole screen behind its panels
    /// (which lie over it) turns the camera round the drone.
    /// </summary>
    internal static GameObject DroneMenuScreen(string name)
    {
        var root = UiParts.Screen(name, sortingOrder: 20);
        var animator = root.AddComponent<UIAnimator>();
        animator.openType = UIAnimator.OpenType.Fade;
        animator.fadeInSpeed = 0.25f;
        animator.fadeOutSpeed = 0.2f;
        var swipe = UiFactory.CreateImage(root.Transform, "Swipe", null, Color.Clear, Centre, Vector2.Zero, Vector2.Zero);
        swipe.RectTransform.Stretch();
        swipe.GameObject.AddComponent<UITouchControl>();
        return root;
    }

    /// <summary>A drone menu's Back, at the top left, with its arrow.</summary>
    internal static Button BackButton(Transform parent, Action onClick)
    {
        var back = MakeButton(parent, "Back", "BACK", TopLeft, new Vector2(BackReach - 125f, -75f), new Vector2(250f, 96f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, onClick);
        var backIcon = Icon(back.Transform, "Icon", "ArrowLeftIcon", new Vector2(-82f, 0f), 46f);
        backIcon.Color = GameUiTemplates.DeepNavy;
        back.GetComponentInChildren<Text>()!.RectTransform.AnchoredPosition = new Vector2(22f, 0f);
        return back;
    }

    /// <summary>
    /// The stats and offer cards' middle above the screen's: their tops clear Back and the purse even where a
    /// wide, low screen has only 935 units of height (2560x1080).
    /// </summary>
    public const float CardY = 60f;

    /// <summary>How far Back reaches in from the left edge, and the purse from the right (canvas units).</summary>
    public const float BackReach = 295f;
    public const float PurseReach = GameUiTemplates.PurseReach;

    /// <summary>The title pill's width, and the gap it keeps from Back and the purse on a narrow screen.</summary>
    public const float TitleWidth = 660f;
    public const float TitleGap = 24f;

    /// <summary>
    /// The viewed drone's name and class on a pill at the top, with a caption over the name when given. It stays in
    /// the middle, moving over (or shrinking) where a narrow screen would put it under Back or the purse.
    /// </summary>
    internal static UIDroneNameDetails DroneTitle(Transform parent, string? caption)
    {
        bool captioned = caption != null;
        var title = UiFactory.CreateImage(parent, "Title", "RoundedPanel", Card, Top, new Vector2(0f, captioned ? -82f : -75f), new Vector2(TitleWidth, captioned ? 128f : 104f));
        title.RaycastTarget = false;
        UIKeepClear.Attach(title.RectTransform, BackReach + TitleGap, PurseReach + TitleGap);
        if (captioned) Label(title.Transform, "Caption", caption!, 28f, GameUiTemplates.Orange, new Vector2(36f, 34f), new Vector2(560f, 40f)).FontStyle = FontStyle.Bold;
        var details = title.GameObject.AddComponent<UIDroneNameDetails>();
        details.DroneClassImage = Icon(title.Transform, "Class", "ClassCIcon", new Vector2(-272f, 0f), captioned ? 80f : 76f);
        details.DroneNameText = Label(title.Transform, "Name", "", captioned ? 54f : 60f, Color.White, new Vector2(36f, captioned ? -14f : 0f), new Vector2(560f, captioned ? 70f : 90f));
        details.DroneNameText.FontStyle = FontStyle.Bold;
        return details;
    }

    /// <summary>The left card: the class badge, the three comparison bars and the boost.</summary>
    private static void Stats(Transform parent, UIDroneSelectMenu menu)
    {
        var card = UiFactory.CreateImage(parent, "Stats", "RoundedPanel", Card, Left, new Vector2(300f, CardY), new Vector2(500f, 560f));
        UIComponentAnimator.Attach(card.RectTransform, UIComponentAnimator.AnimType.Left);
        var c = card.Transform;
        Label(c, "Heading", "RATINGS", 34f, Caption, new Vector2(-60f, 232f), new Vector2(320f, 60f), TextAnchor.MiddleLeft).FontStyle = FontStyle.Bold;
        menu.DroneClassImage = Icon(c, "Class", "ClassCIcon", new Vector2(180f, 226f), 86f);
        menu.PowerSliderAdjuster = Bar(c, "Power", "POWER", 130f);
        menu.HandlingSliderAdjuster = Bar(c, "Handling", "HANDLING", 20f);
        menu.AeroSliderAdjuster = Bar(c, "Aero", "AERODYNAMICS", -90f);

        var boostRow = UiFactory.CreateRect("Boost", c, Centre, new Vector2(0f, -206f), new Vector2(440f, 90f));
        Label(boostRow.Transform, "Caption", "BONUS", 30f, Caption, new Vector2(-120f, 0f), new Vector2(200f, 60f), TextAnchor.MiddleLeft).FontStyle = FontStyle.Bold;
        var reader = boostRow.GameObject.AddComponent<UIDroneBoostReader>();
        var badge = UiFactory.CreateImage(boostRow.Transform, "Badge", "RoundedPanel", GameUiTemplates.Navy, Centre, new Vector2(110f, 0f), new Vector2(210f, 76f));
        badge.RaycastTarget = false;
        reader.BoostObj = badge.GameObject;
        reader.BoostIcon = Icon(badge.Transform, "Icon", "DollarCoin", new Vector2(-60f, 0f), 56f);
        reader.BoostText = Label(badge.Transform, "Text", "", 40f, Color.White, new Vector2(30f, 0f), new Vector2(130f, 60f));
        reader.BoostText.FontStyle = FontStyle.Bold;
        var none = Label(boostRow.Transform, "None", "none", 32f, Color.FromBytes(170, 182, 204), new Vector2(110f, 0f), new Vector2(210f, 60f));
        none.FontStyle = FontStyle.Italic;
        reader.DroneBonusNAText = none.GameObject;
    }

    /// <summary>A labelled comparison bar: the lower slider (the tail) behind the upper one.</summary>
    private static UISliderParamReferenceAdjuster Bar(Transform parent, string name, string caption, float y)
    {
        var row = UiFactory.CreateRect(name, parent, Centre, new Vector2(0f, y), new Vector2(440f, 96f));
        Label(row.Transform, "Caption", caption, 28f, Color.White, new Vector2(0f, 24f), new Vector2(440f, 40f), TextAnchor.MiddleLeft);
        var track = UiFactory.CreateImage(row.Transform, "Track", "RoundedPanel", BarBack, Centre, new Vector2(0f, -20f), new Vector2(440f, 30f));
        track.RaycastTarget = false;
        var lower = BarSlider(track.Transform, "Lower");
        var upper = BarSlider(track.Transform, "Upper");
        var adjuster = row.GameObject.AddComponent<UISliderParamReferenceAdjuster>();
        adjuster.LowerSlider = lower;
        adjuster.UpperSlider = upper;
        return adjuster;
    }

    private static Slider BarSlider(Transform track, string name)
    {
        var area = UiFactory.CreateStretched(name, track, 5f);
        var fill = UiFactory.CreateImage(area.Transform, "Fill", "RoundedPanel", GameUiTemplates.Mint, Left, Vector2.Zero, Vector2.Zero);
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        fill.RaycastTarget = false;
        var slider = area.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>The right card: locked or owned, the level it needs, the price and Buy, Customize and Done.</summary>
    private static void Offer(Transform parent, UIDroneSelectMenu menu)
    {
        var card = UiFactory.CreateImage(parent, "Offer", "RoundedPanel", Card, Right, new Vector2(-300f, CardY), new Vector2(500f, 560f));
        UIComponentAnimator.Attach(card.RectTransform, UIComponentAnimator.AnimType.Right);
        var c = card.Transform;

        var locked = UiFactory.CreateRect("Lock", c, Centre, new Vector2(0f, 206f), new Vector2(440f, 100f));
        Icon(locked.Transform, "Icon", "LockIcon", new Vector2(-110f, 0f), 80f);
        Label(locked.Transform, "Text", "LOCKED", 44f, Color.White, new Vector2(80f, 0f), new Vector2(260f, 70f), TextAnchor.MiddleLeft).FontStyle = FontStyle.Bold;
        menu.LockObj = locked.GameObject;

        var owned = UiFactory.CreateRect("Owned", c, Centre, new Vector2(0f, 206f), new Vector2(440f, 100f));
        Icon(owned.Transform, "Icon", "TickMarkIcon", new Vector2(-175f, 0f), 64f);
        Label(owned.Transform, "Text", "IN YOUR HANGAR", 36f, GameUiTemplates.Mint, new Vector2(40f, 0f), new Vector2(340f, 70f), TextAnchor.MiddleLeft).FontStyle = FontStyle.Bold;
        menu.OwnedObj = owned.GameObject;
        owned.GameObject.SetActive(false);

        var level = UiFactory.CreateImage(c, "LevelReq", "RoundedPanel", Red.WithAlpha(0.9f), Centre, new Vector2(0f, 80f), new Vector2(440f, 120f));
        level.RaycastTarget = false;
        Label(level.Transform, "Caption", VOK_ZB_Strings.REQUIRES_LEVEL.Trim().ToUpperInvariant(), 30f, Color.White, new Vector2(-50f, 0f), new Vector2(320f, 60f));
        menu.LevelReqText = Label(level.Transform, "Level", "", 64f, Color.White, new Vector2(160f, 0f), new Vector2(120f, 90f));
        menu.LevelReqText.FontStyle = FontStyle.Bold;
        menu.LevelReqObj = level.GameObject;

        var notForSale = Label(c, "NotForSale", "NOT FOR SALE", 36f, Color.FromBytes(200, 208, 224), new Vector2(0f, 80f), new Vector2(440f, 80f));
        notForSale.FontStyle = FontStyle.Bold;
        menu.NotForSaleObj = notForSale.GameObject;
        notForSale.GameObject.SetActive(false);

        var buy = PriceButton(c, "Price", new Vector2(0f, 80f), new Vector2(440f, 120f));
        menu.BuyButtonText = buy.Label;
        menu.PriceTypeIcon = buy.Icon;
        menu.PriceText = buy.Price;
        menu.BuyButton = buy.Button;
        menu.BuyButtonObj = buy.Button.GameObject;

        var customize = MakeButton(c, "Customize", "CUSTOMIZE", Centre, new Vector2(0f, -60f), new Vector2(440f, 100f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.OpenCustomizeMenu);
        menu.CustomizeButtonObj = customize.GameObject;

        var done = MakeButton(c, "Done", "DONE", Centre, new Vector2(0f, -196f), new Vector2(440f, 120f), GameUiTemplates.Mint, GameUiTemplates.DeepNavy, menu.SelectAndReturnToMainMenu);
        var doneLabel = done.GetComponentInChildren<Text>()!;
        doneLabel.FontSize = 56f;
        doneLabel.RectTransform.AnchoredPosition = new Vector2(30f, 0f);
        // Locked, the whole button greys out (the tick with it).
        var colours = done.Colors;
        colours.Disabled = Color.FromBytes(120, 126, 140);
        done.Colors = colours;
        menu.DoneButton = done;
        menu.DoneButtonImg = Icon(done.Transform, "Tick", "TickMarkIcon", new Vector2(-110f, 0f), 64f);
    }

    /// <summary>
    /// The orange Buy button of a drone menu, laid out for a 440-unit width: its label on the left, the coin and
    /// the price (<paramref name="priceName"/>) on the right. Its owner binds it to what it offers.
    /// </summary>
    internal static (Button Button, Text Label, Image Icon, Text Price) PriceButton(Transform parent, string priceName, Vector2 position, Vector2 size)
    {
        var buy = MakeButton(parent, "Buy", VOK_ZB_Strings.BUY, Centre, position, size, GameUiTemplates.Orange, GameUiTemplates.DeepNavy, null);
        var label = buy.GetComponentInChildren<Text>()!;
        label.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        label.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        label.RectTransform.SizeDelta = new Vector2(170f, 80f);
        label.RectTransform.AnchoredPosition = new Vector2(95f, 0f);
        label.FontSize = 48f;
        var icon = Icon(buy.Transform, "Icon", GameManager.cashIconID, new Vector2(10f, 0f), 64f);
        var price = Label(buy.Transform, priceName, "0", 48f, GameUiTemplates.DeepNavy, new Vector2(140f, 0f), new Vector2(170f, 80f), TextAnchor.MiddleLeft);
        price.FontStyle = FontStyle.Bold;
        return (buy, label, icon, price);
    }

    /// <summary>The quick-select strip along the bottom: a clipped, horizontally scrolling row of slots.</summary>
    private static void Strip(Transform parent)
    {
        // As wide as the screen less 40 each side, whatever its shape (1840 on a 16:9 screen).
        var strip = UiFactory.CreateImage(parent, "Strip", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.7f), Bottom, new Vector2(0f, 116f), new Vector2(1840f, 196f));
        strip.RectTransform.AnchorMin = Vector2.Zero;
        strip.RectTransform.AnchorMax = new Vector2(1f, 0f);
        strip.RectTransform.SizeDelta = new Vector2(-80f, 196f);
        strip.RectTransform.AnchoredPosition = new Vector2(0f, 116f);
        UIComponentAnimator.Attach(strip.RectTransform, UIComponentAnimator.AnimType.Down);
        var viewport = UiFactory.CreateStretched("Viewport", strip.Transform, 12f);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiFactory.CreateRect("Slots", viewport.Transform, Left, Vector2.Zero, new Vector2(0f, SlotHeight));
        content.Pivot = new Vector2(0f, 0.5f);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.Padding = new RectOffset(6f, 6f, 0f, 0f);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var scroller = strip.GameObject.AddComponent<UIDroneQuickSelectScroller>();
        scroller.SlotsHolder = content;
        scroller.slotsRT = content;
        scroller.parentRT = viewport;
        scroller.padWidth = SlotHeight * 0.7f;
    }

    // ---- The quick-select slot ---------------------------------------------------------------------------

    public static GameObject BuildQuickSelectSlot()
    {
        var root = GameObject.CreateTemplate(UIDroneQuickSelectScroller.SlotName);
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(SlotWidth, SlotHeight);
        var background = root.AddComponent<Image>();
        background.SpriteName = "RoundedPanel";
        background.Type = ImageType.Sliced;
        background.Color = GameUiTemplates.Navy;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        var layout = root.AddComponent<LayoutElement>();
        layout.PreferredWidth = SlotWidth;
        layout.PreferredHeight = SlotHeight;
        var slot = root.AddComponent<UIDroneQuickSelectSlot>();
        slot.cg = root.AddComponent<CanvasGroup>();
        root.AddComponent<UIButton>();
        var t = root.Transform;

        var highlight = UiFactory.CreateImage(t, "Highlighter", "RoundedPanel", GameUiTemplates.Orange.WithAlpha(0.28f), Centre, Vector2.Zero, Vector2.Zero);
        highlight.RectTransform.Stretch();
        highlight.RaycastTarget = false;
        var bar = UiFactory.CreateImage(highlight.Transform, "Bar", "WhiteSquare", GameUiTemplates.Orange, Bottom, new Vector2(0f, 5f), new Vector2(SlotWidth - 40f, 8f));
        bar.RaycastTarget = false;
        slot.Highlighter = highlight.GameObject;
        highlight.GameObject.SetActive(false);

        var divider = UiFactory.CreateImage(t, "Divider", "WhiteSquare", GameUiTemplates.Sky.WithAlpha(0.25f), Left, new Vector2(-5f, 0f), new Vector2(2f, SlotHeight - 40f));
        divider.RaycastTarget = false;
        slot.Divider = divider.GameObject;

        slot.DroneIcon = Icon(t, "Icon", "EmptyIcon", new Vector2(0f, 16f), 124f);
        slot.DroneNameText = Label(t, "Name", "", 24f, Color.White, new Vector2(0f, -60f), new Vector2(SlotWidth - 12f, 36f));
        slot.DroneNameText.FontStyle = FontStyle.Bold;
        slot.DroneClassImg = Icon(t, "Class", "ClassCIcon", new Vector2(-94f, 54f), 40f);
        slot.BoughtIndicator = Icon(t, "Bought", "TickMarkIcon", new Vector2(96f, 54f), 36f).GameObject;
        slot.LockObject = Icon(t, "Lock", "LockIcon", new Vector2(96f, 54f), 36f).GameObject;
        return root;
    }

    // ---- The customization hint --------------------------------------------------------------------------

    public const string HintText = "Make it yours! Owned drones can be repainted, lit up and given a nameplate: press CUSTOMIZE.";

    public static GameObject BuildCustomizeHint()
    {
        var root = UiParts.Screen(UIDroneSelectMenu.TutorialHintName, sortingOrder: 30);
        var hint = root.AddComponent<UITutorialHint>();
        var panel = UiFactory.CreateStretched("Panel", root.Transform);
        var animator = root.AddComponent<UIAnimator>();
        animator.openType = UIAnimator.OpenType.Animate;
        animator.animType = UIAnimator.AnimationType.FromRight;
        animator.MainUIContainer = panel;

        // Over the top of the offer card, pointing down at its Customize button.
        // It stays clear of Buy, which a player may reach by paging while the hint is up.
        // Over the offer card's top, its arrow on Customize, and under the purse even on a wide, low screen.
        var card = UiFactory.CreateImage(panel.Transform, "Card", "RoundedPanel", GameUiTemplates.Orange, Right, new Vector2(-300f, CardY + 170f), new Vector2(520f, 236f));
        Label(card.Transform, "Text", HintText, 30f, GameUiTemplates.DeepNavy, new Vector2(0f, 36f), new Vector2(470f, 150f)).HorizontalOverflow = HorizontalWrapMode.Wrap;
        var pointer = Icon(card.Transform, "Pointer", "ArrowDownIcon", new Vector2(190f, -136f), 56f);
        pointer.Color = GameUiTemplates.Orange;
        MakeButton(card.Transform, "OK", "GOT IT", Centre, new Vector2(0f, -66f), new Vector2(240f, 68f), GameUiTemplates.DeepNavy, Color.White, hint.CloseHint);
        return root;
    }

    // ---- Pieces: the shared parts, placed from their parent's centre ----

    private static Button MakeButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color text, Action? onClick)
    {
        var button = UiParts.Button(parent, name, label, anchor, position, size, fill, text, onClick ?? NoClick);
        // The menu binds the buttons it fills itself (Buy).
        if (onClick == null) button.OnClick.RemoveAllListeners();
        return button;
    }

    private static readonly Action NoClick = static () => { };

    /// <summary>Where a paging arrow's middle sits from its edge of the screen: 65 inside the stats or offer card's inner edge.</summary>
    public const float ArrowFromEdge = 615f;

    private static GameObject ArrowButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, Action onClick)
    {
        var button = UiParts.Button(parent, name, "", anchor, position, new Vector2(118f, 118f), GameUiTemplates.Navy.WithAlpha(0.85f), Color.White, onClick);
        if (button.TargetGraphic is Image image)
        {
            image.SpriteName = "Circle";
            image.Type = ImageType.Simple;
        }
        Icon(button.Transform, "Icon", icon, Vector2.Zero, 62f);
        return button.GameObject;
    }

    private static Image Icon(Transform parent, string name, string sprite, Vector2 position, float size)
        => UiParts.Picture(parent, name, sprite, Color.White, Centre, position, new Vector2(size, size));

    private static Text Label(Transform parent, string name, string text, float size, Color colour, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
        => UiParts.Label(parent, name, text, size, colour, Centre, position, box, alignment);
}
