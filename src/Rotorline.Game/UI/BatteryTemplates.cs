/*
 * Builds the battery's interface objects in code, each method creating objects, wiring the
 * components' fields to them and handing back what the caller needs. Register stores the pip and
 * the battery screen as builders under resource names, while BatteryStrip and CostTag add their
 * pieces straight to a parent that the caller passes in. BuildBatteryDetails composes the whole
 * screen from a frame, one strip and two Offer cards whose buttons call the menu component.
 * Nothing is kept between calls; the methods share only the sizes and colours at the top.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The battery's pieces: the pooled pip, the strip of icon, pips, count and timer that the menus carry, and the
/// battery screen "UI_BatteryDetails" with its two offers.
/// </summary>
public static class BatteryTemplates
{
    public const int DetailsSortOrder = 300;

    /// <summary>
    /// The slot, its glow and fill, and the height of the strip's pip row derive from this size.
    /// The row's width does not: ten pips with nine gaps of 8 must fit in 380, so a pip wider than
    /// 30.8 would overrun it.
    /// </summary>
    public static readonly Vector2 PipSize = new(30f, 54f);

    /// <summary>
    /// Anchor as a fraction of the parent, here its middle; an offset passed along with it is
    /// measured from that point.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Slot = Color.FromBytes(30, 44, 70);
    private static readonly Color Field = GameUiTemplates.DeepNavy;

    /// <summary>
    /// Hands over the builders without running them, so the names must be registered before
    /// anything asks the store for them.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        // The key and the template's own name both come from PipName, so renaming the pip there
        // keeps the two in step.
        resources.RegisterTemplate("UI/" + UIBatteryBar.PipName, BuildPip);
        resources.RegisterTemplate("UI/UI_BatteryDetails", BuildBatteryDetails);
    }

    /// <summary>An empty slot with the charge's fill (and its soft glow) over it.</summary>
    public static GameObject BuildPip()
    {
        var root = GameObject.CreateTemplate(UIBatteryBar.PipName);
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        RectTransform.Of(root).SizeDelta = PipSize;
        var slot = root.AddComponent<Image>();
        slot.SpriteName = "RoundedPanel";
        slot.Color = Slot;
        slot.RaycastTarget = false;
        var pip = root.AddComponent<UIBatteryPip>();
        // Glow and fill both hang from this one object, so switching it off hides the charge and
        // leaves the empty slot standing.
        var fill = UiFactory.CreateRect("Fill", root.Transform, Centre, Vector2.Zero, PipSize);
        pip.FillObj = fill.GameObject;
        // The glow measures 40 by 64, 5 beyond the slot on each side, and the fill below 22 by 46,
        // 4 inside it. With 8 between pips in the strip, neighbouring glows overlap by 2.
        pip.GlowImg = UiFactory.CreateImage(fill.Transform, "Glow", "RoundedPanel", UIBatteryPip.NormalGlow, Centre, Vector2.Zero, PipSize + new Vector2(10f, 10f));
        pip.GlowImg.RaycastTarget = false;
        pip.FillImg = UiFactory.CreateImage(fill.Transform, "FillImg", "RoundedPanel", UIBatteryPip.NormalFill, Centre, Vector2.Zero, PipSize - new Vector2(8f, 8f));
        pip.FillImg.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// The battery icon, ten pips, "7/10" and the time to the next charge, on a dark rounded strip: what every
    /// menu shows of the battery.
    /// </summary>
    public static UIBatteryBar BatteryStrip(Transform parent, string name, Vector2 at, Vector2? anchor = null)
    {
        // Without an anchor the strip is placed from its parent's middle. Inside it, icon and pips
        // are anchored to the left edge, count and timer to the right, hence their negative
        // offsets.
        var strip = UiFactory.CreateImage(parent, name, "RoundedPanel", Field.WithAlpha(0.9f), anchor ?? Centre, at, new Vector2(700f, 96f));
        strip.RaycastTarget = false;
        var t = strip.Transform;
        var bar = strip.GameObject.AddComponent<UIBatteryBar>();
        bar.BatteryIcon = UiFactory.CreateImage(t, "Icon", "BatteryIcon", Color.White, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(72f, 72f));
        bar.BatteryIcon.RaycastTarget = false;
        bar.BatteryIcon.PreserveAspect = true;
        var pips = UiFactory.CreateRect("Pips", t, new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(380f, PipSize.Y));
        var row = pips.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The row is still empty when the strip is returned: the bar receives it as the container
        // for its pips. Ten fit, as 10 x 30 plus 9 x 8 is 372 of the 380 available.
        bar.PipContainer = pips.Transform;
        // CreateText takes no position or size, so each label gets a rect of its own that supplies
        // both. "10/10" is only the starting text.
        bar.CountText = UiFactory.CreateText(UiFactory.CreateRect("Count", t, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(110f, 70f)).Transform, "Text", "10/10", 32f, Color.White, TextAnchor.MiddleRight);
        bar.CountText.FontStyle = FontStyle.Bold;
        bar.CountText.RaycastTarget = false;
        var timer = UiFactory.CreateText(UiFactory.CreateRect("Timer", t, new Vector2(1f, 0.5f), new Vector2(-62f, 0f), new Vector2(100f, 70f)).Transform, "Text", VOK_ZB_Strings.FULL, 28f, GameUiTemplates.Mint, TextAnchor.MiddleRight);
        timer.RaycastTarget = false;
        // The timer label goes to its own component and not to the bar, which holds no reference
        // to it from here.
        timer.GameObject.AddComponent<UIBatteryTimer>().TimerText = timer;
        return bar;
    }

    /// <summary>A small battery tag at a button's right end saying what pressing it costs or gives ("-1", "+4").</summary>
    public static void CostTag(Transform button, string text)
    {
        // The tag lies on top of the button, so its images and label ignore the pointer and leave
        // presses to the button. Nothing is returned, so the text is settled when the tag is
        // built.
        var tag = UiFactory.CreateImage(button, "Cost", "RoundedPanel", Field.WithAlpha(0.85f), new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 64f));
        tag.RaycastTarget = false;
        var icon = UiFactory.CreateImage(tag.Transform, "Icon", "BatteryIcon", Color.White, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(40f, 48f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var label = UiFactory.CreateText(UiFactory.CreateRect("Text", tag.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(60f, 56f)).Transform, "Text", text, 30f, Color.White);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
    }

    /// <summary>
    /// "BATTERY", the strip, the empty-battery warning, then two offer cards side by side (a full charge for
    /// gold, four charges for a video) and Close; an "X" at the top right.
    /// </summary>
    public static GameObject BuildBatteryDetails()
    {
        var root = MenuTemplates.ScreenFrame("UI_BatteryDetails", DetailsSortOrder, new Vector2(1180f, 860f), out var card);
        // Added before the offers and close buttons because their callbacks are bound to this
        // instance.
        var menu = root.AddComponent<UIBatteryDetailsMenu>();
        GameUiTemplates.Title(card, "Title", "BATTERY", 72f, new Vector2(0f, 360f), Centre);
        BatteryStrip(card, "Battery", new Vector2(0f, 240f));
        // The cost and the recharge time are fixed text here, so a change to either rule must be
        // repeated in this sentence.
        var note = UiFactory.CreateText(UiFactory.CreateRect("Note", card, Centre, new Vector2(0f, 160f), new Vector2(1000f, 50f)).Transform, "Text",
            "Every race costs one charge. One comes back every 6 min 30 s.", 28f, Color.FromBytes(200, 218, 240));
        note.RaycastTarget = false;
        // The warning is built with its text in place and not hidden here; the menu gets the label
        // to control it.
        menu.LowBatteryText = UiFactory.CreateText(UiFactory.CreateRect("LowBattery", card, Centre, new Vector2(0f, 105f), new Vector2(1000f, 56f)).Transform, "Text",
            "Your battery is empty! Recharge it to race.", 36f, UIBatteryBar.LowIconColor);
        menu.LowBatteryText.FontStyle = FontStyle.Bold;
        menu.LowBatteryText.RaycastTarget = false;

        // Cards 500 wide at -280 and 280 leave a gap of 60 between them. Each returned label
        // starts empty, and the menu keeps it to write the amount.
        menu.FullChargeGoldAmtText = Offer(card, "FullCharge", "FULL CHARGE", "Fill the battery at once.", new Vector2(-280f, -110f), "GoldCoin", menu.FullChargeBattery);
        menu.BatteryChargesForRewardedVideoText = Offer(card, "Video", "WATCH A VIDEO", "Four charges for one video.", new Vector2(280f, -110f), "VideoIcon", menu.WatchAdToAddCharge);

        PopUpTemplates.AnswerButton(card, "Close", VOK_ZB_Strings.CLOSE.ToUpperInvariant(), new Vector2(0f, -355f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.CloseMenu, new Vector2(360f, 100f), 44f);
        PopUpTemplates.Close(card, menu.CloseMenu);
        return root;
    }

    /// <summary>An offer: its name, one line, and a button with the price or gain beside an icon. Returns the price label.</summary>
    private static Text Offer(Transform card, string name, string title, string line, Vector2 at, string icon, Action onClick)
    {
        var panel = UiFactory.CreateImage(card, name, "RoundedPanel", Field.WithAlpha(0.9f), Centre, at, new Vector2(500f, 300f));
        panel.RaycastTarget = false;
        var p = panel.Transform;
        var heading = UiFactory.CreateText(UiFactory.CreateRect("Title", p, Centre, new Vector2(0f, 100f), new Vector2(460f, 60f)).Transform, "Text", title, 40f, Color.White);
        heading.FontStyle = FontStyle.Bold;
        heading.RaycastTarget = false;
        var sub = UiFactory.CreateText(UiFactory.CreateRect("Line", p, Centre, new Vector2(0f, 40f), new Vector2(460f, 50f)).Transform, "Text", line, 28f, Color.FromBytes(200, 218, 240));
        sub.RaycastTarget = false;
        // The button's own caption is empty because the icon at its left and the amount at its
        // right take that space.
        var button = PopUpTemplates.AnswerButton(p, "Button", "", new Vector2(0f, -70f), GameUiTemplates.Orange, GameUiTemplates.Navy, onClick, new Vector2(300f, 110f));
        var image = UiFactory.CreateImage(button.Transform, "Icon", icon, Color.White, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(76f, 76f));
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var price = UiFactory.CreateText(UiFactory.CreateRect("Amount", button.Transform, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(150f, 90f)).Transform, "Text", "", 56f, GameUiTemplates.Navy);
        price.FontStyle = FontStyle.Bold;
        price.RaycastTarget = false;
        return price;
    }
}
