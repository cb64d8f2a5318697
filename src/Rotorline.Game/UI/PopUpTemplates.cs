using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The notification system's pooled objects, built by code in the main menu's style (navy cards, bold white
/// titles with a shadow, orange for the main answer, sky blue for the other) and registered under "UI/" + name:
/// the three banners, the information and confirmation pop-ups, the information panel, the small icon and the
/// blinker.
/// </summary>
public static class PopUpTemplates
{
    /// <summary>Draw order: pop-ups over every screen and the HUD, banners over pop-ups, the loading covers over all.</summary>
    public const int PopUpSortOrder = 800;
    public const int BannerSortOrder = 850;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Dim = GameUiTemplates.DeepNavy.WithAlpha(0.72f);
    internal static readonly Color Card = GameUiTemplates.Navy.WithAlpha(0.97f);
    internal static readonly Color Edge = GameUiTemplates.Sky.WithAlpha(0.45f);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate("UI/UI_InfoNotification", static () => BuildNotification("UI_InfoNotification", UISystem.NotificationLocation.Top));
        resources.RegisterTemplate("UI/UI_InfoNotificationMiddle", static () => BuildNotification("UI_InfoNotificationMiddle", UISystem.NotificationLocation.Middle));
        resources.RegisterTemplate("UI/UI_InfoNotificationBottom", static () => BuildNotification("UI_InfoNotificationBottom", UISystem.NotificationLocation.Bottom));
        resources.RegisterTemplate("UI/UI_InfoPopUp", BuildInfoPopUp);
        resources.RegisterTemplate("UI/UI_ConfirmMenu", BuildConfirmMenu);
        resources.RegisterTemplate("UI/UI_GenericInfo", BuildGenericInfo);
        resources.RegisterTemplate("UI/UI_Icon", BuildIcon);
        resources.RegisterTemplate("UI/UI_Blinker", BuildBlinker);
    }

    // ---- Banners -------------------------------------------------------------------------------------------

    /// <summary>
    /// A one-line banner: an icon and a line of text on a navy strip with an orange underline. The top one slides
    /// down, the bottom one up (clear of the HUD's speed bar), the middle one fades. Banners never take clicks.
    /// </summary>
    public static GameObject BuildNotification(string name, UISystem.NotificationLocation location)
    {
        var root = PooledCanvas(name, BannerSortOrder, out var group);
        group.BlocksRaycasts = false;
        var animator = root.AddComponent<UIAnimator>();
        var panel = UiFactory.CreateStretched("Panel", root.Transform);
        animator.MainUIContainer = panel;
        animator.smoothingCurveType = Ease.OutBack;
        animator.animSpeed = 0.45f;
        Vector2 anchor;
        Vector2 at;
        float width = 1240f;
        switch (location)
        {
            case UISystem.NotificationLocation.Top:
                animator.animType = UIAnimator.AnimationType.FromTop;
                (anchor, at) = (Top, new Vector2(0f, -100f));
                break;
            case UISystem.NotificationLocation.Bottom:
                animator.animType = UIAnimator.AnimationType.FromBottom;
                (anchor, at) = (Bottom, new Vector2(0f, 300f)); // over the HUD's bars, clear of its stick and buttons
                width = 900f;
                break;
            default:
                animator.openType = UIAnimator.OpenType.Fade;
                animator.fadeInSpeed = 0.25f;
                animator.fadeOutSpeed = 0.25f;
                (anchor, at) = (Centre, new Vector2(0f, 160f));
                break;
        }
        var size = new Vector2(width, 136f);
        var edge = Image(panel.Transform, "Edge", "RoundedPanel", Edge, anchor, at, size + new Vector2(8f, 8f));
        var strip = Image(edge.Transform, "Strip", "RoundedPanel", Card, Centre, Vector2.Zero, size);
        Image(strip.Transform, "Underline", "WhiteSquare", GameUiTemplates.Orange, Bottom, new Vector2(0f, 10f), new Vector2(size.X - 96f, 6f));

        var iconDisc = Image(strip.Transform, "IconDisc", "Circle", GameUiTemplates.DeepNavy, new Vector2(0f, 0.5f), new Vector2(76f, 0f), new Vector2(104f, 104f));
        var icon = Image(iconDisc.Transform, "Icon", UIInfoNotification.DefaultIcon, Color.White, Centre, Vector2.Zero, new Vector2(84f, 84f));
        icon.PreserveAspect = true;
        var raw = UiFactory.CreateRect("Picture", iconDisc.Transform, Centre, Vector2.Zero, new Vector2(84f, 84f)).GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Enabled = false;

        float textWidth = width - 200f;
        var textRect = UiFactory.CreateRect("Message", strip.Transform, new Vector2(0f, 0.5f), new Vector2(158f + textWidth * 0.5f, 0f), new Vector2(textWidth, 112f));
        var text = UiFactory.CreateText(textRect.Transform, "Text", "", 38f, Color.White, TextAnchor.MiddleLeft);
        text.FontStyle = FontStyle.Bold;
        text.RichText = true;
        text.RaycastTarget = false;

        var info = root.AddComponent<UIInfoNotification>();
        info.infoText = text;
        info.icon = icon;
        info.rawImg = raw;
        root.AddComponent<UINotification>();
        return root;
    }

    // ---- Pop-ups -------------------------------------------------------------------------------------------

    /// <summary>An icon badge over a card with the message and an OK button; Escape is OK.</summary>
    public static GameObject BuildInfoPopUp()
    {
        var root = PopUpFrame("UI_InfoPopUp", new Vector2(940f, 500f), out var card, out var helper);
        helper.OptionalIcon = IconBadge(card, 250f);
        helper.InfoText = Message(card, new Vector2(0f, 40f), new Vector2(820f, 230f));
        helper.defaultTitle = "";
        AnswerButton(card, "Ok", VOK_ZB_Strings.OK, new Vector2(0f, -170f), GameUiTemplates.Orange, GameUiTemplates.Navy, helper.Ok);
        return root;
    }

    /// <summary>An icon badge, the title, the question, Cancel on the left and Confirm on the right; Escape cancels.</summary>
    public static GameObject BuildConfirmMenu()
    {
        var root = PopUpFrame("UI_ConfirmMenu", new Vector2(980f, 560f), out var card, out var helper);
        helper.backKeyCancels = true;
        helper.OptionalIcon = IconBadge(card, 280f);
        var title = GameUiTemplates.Title(card, "Title", UIPopUpHelper.DefaultTitle, 60f, new Vector2(0f, 118f), Centre);
        helper.PopUpTitle = title;
        helper.InfoText = Message(card, new Vector2(0f, -20f), new Vector2(860f, 150f));
        AnswerButton(card, "Cancel", VOK_ZB_Strings.CANCEL, new Vector2(-215f, -190f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, helper.Cancel);
        AnswerButton(card, "Confirm", VOK_ZB_Strings.CONFIRM, new Vector2(215f, -190f), GameUiTemplates.Orange, GameUiTemplates.Navy, helper.Confirm);
        return root;
    }

    /// <summary>A tall card: the heading, a scrolling rich text, and a close button; Escape closes it.</summary>
    public static GameObject BuildGenericInfo()
    {
        var root = PooledCanvas("UI_GenericInfo", PopUpSortOrder, out _);
        var panel = Frame(root, out var animator);
        var info = root.AddComponent<UIGenericInfo>();
        var edge = Image(panel.Transform, "Edge", "RoundedPanel", Edge, Centre, Vector2.Zero, new Vector2(1208f, 868f));
        var card = Image(edge.Transform, "Card", "RoundedPanel", Card, Centre, Vector2.Zero, new Vector2(1200f, 860f)).Transform;
        info.HeadingText = GameUiTemplates.Title(card, "Heading", "", 60f, new Vector2(0f, 350f), Centre);
        var scroll = UiFactory.CreateScrollView(card, "Scroll", Centre, new Vector2(0f, 0f), new Vector2(1080f, 520f), out var content);
        scroll.Inertia = true;
        // The text is the column's only child and as tall as it needs: the column, and so the scrolling, follow it.
        var body = UiFactory.CreateRect("Body", content.Transform, Centre, Vector2.Zero, new Vector2(1040f, 100f)).GameObject.AddComponent<Text>();
        body.FontSize = 36f;
        body.Color = Color.White;
        body.Alignment = TextAnchor.UpperLeft;
        body.RichText = true;
        body.RaycastTarget = false;
        body.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        info.InfoText = body;
        info.scroll = scroll;
        AnswerButton(card, "Close", VOK_ZB_Strings.CLOSE, new Vector2(0f, -360f), GameUiTemplates.Orange, GameUiTemplates.Navy, info.CloseInfo);
        UIComponentAnimator.Attach(Close(card, info.CloseInfo), UIComponentAnimator.AnimType.Right);
        _ = animator;
        return root;
    }

    // ---- Small pieces ----------------------------------------------------------------------------------------

    /// <summary>A small icon placed inside other screens (the weather of a level, say).</summary>
    public static GameObject BuildIcon()
    {
        var root = GameObject.CreateTemplate("UI_Icon");
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var rt = RectTransform.Of(root);
        rt.SizeDelta = new Vector2(96f, 96f);
        var image = root.AddComponent<Image>();
        image.SpriteName = SpritesManager.EmptyIconName;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        root.AddComponent<UIIcon>();
        return root;
    }

    /// <summary>A warning marker that blinks twice where the HUD puts it.</summary>
    public static GameObject BuildBlinker()
    {
        var root = GameObject.CreateTemplate("UI_Blinker");
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        RectTransform.Of(root).SizeDelta = new Vector2(110f, 110f);
        var image = root.AddComponent<Image>();
        image.SpriteName = UIInfoNotification.DefaultIcon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        root.AddComponent<UIBlinker>().image = image;
        return root;
    }

    // ---- Parts shared by the pop-ups --------------------------------------------------------------------------

    internal static GameObject PooledCanvas(string name, int sortOrder, out CanvasGroup group)
    {
        var root = UiFactory.CreateCanvasTemplate(name, sortOrder).GameObject;
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        group = root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>The dimming background (it also keeps clicks off what lies behind) and the panel that slides up from below.</summary>
    internal static RectTransform Frame(GameObject root, out UIAnimator animator) => UiParts.PopUpFrame(root, out animator);

    private static GameObject PopUpFrame(string name, Vector2 size, out Transform card, out UIPopUpHelper helper)
    {
        var root = PooledCanvas(name, PopUpSortOrder, out _);
        var panel = Frame(root, out _);
        var edge = Image(panel.Transform, "Edge", "RoundedPanel", Edge, Centre, Vector2.Zero, size + new Vector2(8f, 8f));
        card = Image(edge.Transform, "Card", "RoundedPanel", Card, Centre, Vector2.Zero, size).Transform;
        helper = root.AddComponent<UIPopUpHelper>();
        return root;
    }

    /// <summary>A round badge straddling the card's top edge, holding the pop-up's icon; it drops in as the card arrives.</summary>
    internal static Image IconBadge(Transform card, float y)
    {
        var ring = Image(card, "IconRing", "Circle", GameUiTemplates.Sky, Centre, new Vector2(0f, y), new Vector2(196f, 196f));
        var disc = Image(ring.Transform, "Disc", "Circle", GameUiTemplates.DeepNavy, Centre, Vector2.Zero, new Vector2(180f, 180f));
        var icon = Image(disc.Transform, "Icon", SpritesManager.EmptyIconName, Color.White, Centre, Vector2.Zero, new Vector2(136f, 136f));
        icon.PreserveAspect = true;
        UIComponentAnimator.Attach(ring.RectTransform, UIComponentAnimator.AnimType.Up);
        return icon;
    }

    internal static Text Message(Transform card, Vector2 at, Vector2 size)
    {
        var text = UiFactory.CreateText(UiFactory.CreateRect("Message", card, Centre, at, size).Transform, "Text", "", 42f, Color.White);
        text.RichText = true;
        text.RaycastTarget = false;
        return text;
    }

    internal static Button AnswerButton(Transform card, string name, string label, Vector2 at, Color fill, Color textColor, Action onClick, Vector2? size = null, float fontSize = 48f)
    {
        var button = UiFactory.CreateButton(card, name, label, Centre, at, size ?? new Vector2(360f, 112f), onClick);
        if (button.TargetGraphic is Image image) image.Color = fill;
        var text = button.GetComponentInChildren<Text>();
        if (text != null)
        {
            text.Color = textColor;
            text.FontSize = fontSize;
            text.FontStyle = FontStyle.Bold;
        }
        button.GameObject.AddComponent<UIButton>();
        return button;
    }

    /// <summary>A round "X" button at the card's top right corner.</summary>
    internal static RectTransform Close(Transform card, Action onClick)
    {
        var button = UiFactory.CreateButton(card, "CloseX", "", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(92f, 92f), onClick);
        if (button.TargetGraphic is Image image)
        {
            image.SpriteName = "Circle";
            image.Type = ImageType.Simple;
            image.Color = GameUiTemplates.DeepNavy;
        }
        Image(button.Transform, "X", "XMarkIcon", Color.White, Centre, Vector2.Zero, new Vector2(56f, 56f));
        button.GameObject.AddComponent<UIButton>();
        return button.RectTransform;
    }

    internal static Image Image(Transform parent, string name, string sprite, Color color, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, sprite, color, anchor, at, size);
        image.RaycastTarget = false;
        return image;
    }
}
