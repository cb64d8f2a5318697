using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using static Rotorline.Game.UiParts;

namespace Rotorline.Game;

/// <summary>The experience bar (a piece of the menus) and the level-up pop-up, built by code.</summary>
public static class ProgressionTemplates
{
    /// <summary>Over the results screen and under the adverts.</summary>
    public const int LevelUpSortOrder = 820;

    public static readonly Color Purple = Color.FromBytes(140, 92, 240);
    public static readonly Color DeepPurple = Color.FromBytes(64, 36, 130);

    public static void Register(ResourceStore resources)
        => resources.RegisterTemplate("UI/" + ProgressionManager.LevelUpMenuName, BuildLevelUpMenu);

    /// <summary>
    /// A navy strip 520 wide: the level on a purple badge at the left, the bar filling in purple and the XP
    /// inside the level under it. Its object is named "XPBar".
    /// </summary>
    public static UIXPBarScript XPBar(Transform parent, Vector2 anchor, Vector2 position)
    {
        var strip = Picture(parent, "XPBar", "RoundedPanel", GameUiTemplates.Navy.WithAlpha(0.85f), anchor, position, new Vector2(520f, 96f));
        var bar = strip.GameObject.AddComponent<UIXPBarScript>();
        var badge = Picture(strip.Transform, "Badge", "Circle", Purple, Left, new Vector2(50f, 0f), new Vector2(84f, 84f));
        Picture(badge.Transform, "Ring", "Circle", DeepPurple, Centre, Vector2.Zero, new Vector2(70f, 70f));
        bar.LevelText = Label(badge.Transform, "Level", "1", 40f, Color.White, Centre, Vector2.Zero, new Vector2(80f, 70f), bold: true);
        Label(strip.Transform, "Caption", "LEVEL", 24f, GameUiTemplates.Sky, Left, new Vector2(150f, 22f), new Vector2(100f, 30f), TextAnchor.MiddleLeft, bold: true);
        bar.AmountText = Label(strip.Transform, "Amount", "0 / 144 XP", 24f, Color.White, Right, new Vector2(-150f, 22f), new Vector2(260f, 30f), TextAnchor.MiddleRight);
        var slider = Gauge(strip.Transform, "Slider", Left, new Vector2(300f, -16f), new Vector2(390f, 30f), 144f, 0f, Purple, GameUiTemplates.DeepNavy);
        bar.XPBar = slider;
        return bar;
    }

    /// <summary>A card over a dimmed screen: LEVEL UP, the level on a big badge, the cash and gold it paid, and OK.</summary>
    public static GameObject BuildLevelUpMenu()
    {
        var root = Screen(ProgressionManager.LevelUpMenuName, LevelUpSortOrder);
        var menu = root.AddComponent<UILevelUpMenu>();
        var panel = PopUpFrame(root, out _);

        var edge = Picture(panel.Transform, "Edge", "RoundedPanel", Purple.WithAlpha(0.7f), Centre, Vector2.Zero, new Vector2(868f, 648f));
        var card = Picture(edge.Transform, "Card", "RoundedPanel", GameUiTemplates.Navy.WithAlpha(0.97f), Centre, Vector2.Zero, new Vector2(860f, 640f)).Transform;
        GameUiTemplates.Title(card, "Title", "LEVEL UP!", 84f, new Vector2(0f, 230f), Centre);
        var glow = Picture(card, "Glow", "Circle", Purple, Centre, new Vector2(0f, 40f), new Vector2(230f, 230f));
        Picture(glow.Transform, "Ring", "Circle", DeepPurple, Centre, Vector2.Zero, new Vector2(196f, 196f));
        menu.LevelText = Label(glow.Transform, "Level", "2", 110f, Color.White, Centre, Vector2.Zero, new Vector2(220f, 150f), bold: true);

        var cash = Rect(card, "Cash", Centre, new Vector2(-160f, -128f), new Vector2(280f, 80f)).Transform;
        Picture(cash, "Icon", "DollarCoin", Color.White, Left, new Vector2(36f, 0f), new Vector2(68f, 68f));
        menu.CashRewardText = Label(cash, "Amount", "+200", 52f, GameUiTemplates.Mint, Left, new Vector2(160f, 0f), new Vector2(180f, 70f), TextAnchor.MiddleLeft, bold: true);
        var gold = Rect(card, "Gold", Centre, new Vector2(160f, -128f), new Vector2(280f, 80f)).Transform;
        Picture(gold, "Icon", "GoldCoin", Color.White, Left, new Vector2(36f, 0f), new Vector2(68f, 68f));
        menu.GoldRewardText = Label(gold, "Amount", "+1", 52f, Color.FromBytes(255, 210, 64), Left, new Vector2(160f, 0f), new Vector2(180f, 70f), TextAnchor.MiddleLeft, bold: true);

        Button(card, "Ok", "GREAT!", Centre, new Vector2(0f, -240f), new Vector2(360f, 110f), GameUiTemplates.Orange, GameUiTemplates.Navy, menu.CloseMenu);
        return root;
    }
}
