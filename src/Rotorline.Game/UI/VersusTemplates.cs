/*
 * Builds the versus race's three UI templates in code and registers each under a "UI/" path made
 * from a name constant of the component that runs it. Each builder makes a root, adds that
 * component, then creates the widgets and stores in the component's fields the ones it needs
 * later. The component therefore has to exist before the buttons and labels that refer to it. The
 * class menu's row is built empty, since a class card is a template of its own. Nothing is shared
 * between the builders except the anchors, colours, card size and the label helper.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The versus race's screens: the class menu with the link to the other player, one class's card, and the wait for the opponent.</summary>
public static class VersusTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent, with y = 1 at its top edge: offsets from Top need a
    /// negative y to go down into the parent.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Label = Color.FromBytes(200, 218, 240);
    private static readonly Color Red = Color.FromBytes(236, 92, 92);

    /// <summary>
    /// Used for the card itself and for the width of the menu's row, so both follow a change here.
    /// </summary>
    public const float CardWidth = 340f, CardHeight = 400f;

    /// <summary>
    /// Hands over the builder methods themselves; no screen is built by this call.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate("UI/" + UIMPClassSelectMenu.MenuName, BuildClassSelectMenu);
        resources.RegisterTemplate("UI/" + UIMPClassSelector.PoolName, BuildClassSelector);
        resources.RegisterTemplate("UI/" + UIWaitForP2FinishRTM.PoolName, BuildWaitForP2);
    }

    /// <summary>
    /// "1V1 RACE", the link's status, the four class cards in a row, then the link: HOST, the address field and
    /// JOIN, the match key; BACK at the bottom and an "X" at the top right.
    /// </summary>
    public static GameObject BuildClassSelectMenu()
    {
        // Heights are offsets from the card's centre, so 960 units reach from 480 to -480. The
        // class row covers 290 to -110, the link row -170 to -280, the key row -290 to -370 and
        // BACK -380 to -470. Only 10 units part the lower rows, so making one taller means moving
        // its neighbours.
        var root = MenuTemplates.ScreenFrame(UIMPClassSelectMenu.MenuName, MenuTemplates.ScreenSortOrder, new Vector2(1640f, 960f), out var card);
        var menu = root.AddComponent<UIMPClassSelectMenu>();
        GameUiTemplates.Title(card, "Title", "1V1 RACE", 72f, new Vector2(0f, 410f), Centre);
        menu.StatusText = Text(card, "Status", "Not connected", new Vector2(0f, 330f), new Vector2(1500f, 50f), 32f, GameUiTemplates.Sky);

        // Exactly four cards and the three gaps between them: 4 × 340 + 3 × 24 = 1432 units. The
        // 24 must stay equal to the layout's Spacing below.
        var row = UiFactory.CreateRect("Classes", card, Centre, new Vector2(0f, 90f), new Vector2(4f * CardWidth + 3f * 24f, CardHeight));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        menu.Container = row;

        var link = UiFactory.CreateRect("Link", card, Centre, new Vector2(0f, -225f), new Vector2(1500f, 110f)).Transform;
        PopUpTemplates.AnswerButton(link, "Host", "HOST", new Vector2(-560f, 0f), GameUiTemplates.Orange, GameUiTemplates.Navy, menu.HostButton, new Vector2(300f, 100f), 44f);
        menu.AddressField = UiFactory.CreateInputField(link, "Address", "host address, e.g. 192.168.1.20", Centre, new Vector2(-20f, 0f), new Vector2(640f, 90f));
        // The limit comes from the setting, so the field accepts no address longer than the
        // setting allows.
        menu.AddressField.CharacterLimit = GameSettings.VersusAddress.MaxLength;
        PopUpTemplates.AnswerButton(link, "Join", "JOIN", new Vector2(500f, 0f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.JoinButton, new Vector2(300f, 100f), 44f);

        var keyRow = UiFactory.CreateRect("Key", card, Centre, new Vector2(0f, -330f), new Vector2(1500f, 80f)).Transform;
        Text(keyRow, "Label", "MATCH KEY (both players type the same; not a password)", new Vector2(-330f, 0f), new Vector2(820f, 60f), 28f, Label, TextAnchor.MiddleLeft);
        menu.KeyField = UiFactory.CreateInputField(keyRow, "Field", "none", Centre, new Vector2(430f, 0f), new Vector2(560f, 76f));
        menu.KeyField.CharacterLimit = GameSettings.VersusKey.MaxLength;

        PopUpTemplates.AnswerButton(card, "Back", "BACK", new Vector2(0f, -425f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.BackButton, new Vector2(320f, 90f), 40f);
        // The X gets the same handler as BACK, so both leave the menu in the same way.
        PopUpTemplates.Close(card, menu.BackButton);
        return root;
    }

    /// <summary>A class card: its sprite, the reward and the fee with the cash coin, and PLAY; a dark veil with a lock when the selected drone is of another class.</summary>
    public static GameObject BuildClassSelector()
    {
        var root = GameObject.CreateTemplate(UIMPClassSelector.PoolName);
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(CardWidth, CardHeight);
        var background = root.AddComponent<Image>();
        background.SpriteName = "RoundedPanel";
        background.Type = ImageType.Sliced;
        background.Color = GameUiTemplates.DeepNavy;
        // States the size again as a preferred size, for a layout group such as the menu's row
        // that arranges its children.
        var element = root.AddComponent<LayoutElement>();
        element.PreferredWidth = CardWidth;
        element.PreferredHeight = CardHeight;
        var selector = root.AddComponent<UIMPClassSelector>();
        var t = root.Transform;

        selector.ClassIcon = PopUpTemplates.Image(t, "ClassIcon", "ClassCIcon", Color.White, Top, new Vector2(0f, -85f), new Vector2(130f, 130f));
        // Keeps a sprite that isn't square from being distorted by the square 130 × 130 rect.
        selector.ClassIcon.PreserveAspect = true;
        Text(t, "RewardLabel", "WIN", new Vector2(-90f, 10f), new Vector2(120f, 50f), 30f, Label);
        PopUpTemplates.Image(t, "RewardCoin", "DollarCoin", Color.White, Centre, new Vector2(-10f, 10f), new Vector2(46f, 46f));
        // Left-aligned, so the amount starts beside the coin however many digits it has.
        selector.RewardAmtText = Text(t, "Reward", "0", new Vector2(80f, 10f), new Vector2(150f, 56f), 40f, GameUiTemplates.Mint, TextAnchor.MiddleLeft);
        Text(t, "FeeLabel", "FEE", new Vector2(-90f, -55f), new Vector2(120f, 50f), 30f, Label);
        PopUpTemplates.Image(t, "FeeCoin", "DollarCoin", Color.White, Centre, new Vector2(-10f, -55f), new Vector2(46f, 46f));
        selector.FeeAmtText = Text(t, "Fee", "0", new Vector2(80f, -55f), new Vector2(150f, 56f), 40f, GameUiTemplates.Orange, TextAnchor.MiddleLeft);
        var play = PopUpTemplates.AnswerButton(t, "Play", "PLAY", new Vector2(0f, -140f), GameUiTemplates.Orange, GameUiTemplates.Navy, selector.PlayDroneClass, new Vector2(300f, 84f), 40f);
        BatteryTemplates.CostTag(play.Transform, "-1");
        // The word moves over to leave the battery tag its room.
        if (play.GetComponentInChildren<Text>() is { } word) word.RectTransform.AnchoredPosition = new Vector2(-62f, 0f);

        // The veil lets clicks through: Play then says which class of drone is needed.
        var veil = PopUpTemplates.Image(t, "Disabled", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.72f), Centre, Vector2.Zero, Vector2.Zero);
        // The veil is created with no size; stretching it makes it cover the whole card, whatever
        // CardWidth and CardHeight are.
        veil.RectTransform.Stretch();
        PopUpTemplates.Image(veil.Transform, "Lock", "LockIcon", Color.White.WithAlpha(0.85f), Centre, new Vector2(60f, 90f), new Vector2(80f, 80f));
        // The lock is the veil's child, so switching this one object shows or hides both.
        selector.DisabledImage = veil.GameObject;
        veil.GameObject.SetActive(false);
        return root;
    }

    /// <summary>A card at the top: "WAITING FOR THE OPPONENT" and the seconds it has left.</summary>
    public static GameObject BuildWaitForP2()
    {
        var root = PopUpTemplates.PooledCanvas(UIWaitForP2FinishRTM.PoolName, MenuTemplates.ScreenSortOrder, out var group);
        // The card only informs, so it must not catch clicks meant for what lies under it.
        group.BlocksRaycasts = false;
        var wait = root.AddComponent<UIWaitForP2FinishRTM>();
        var edge = PopUpTemplates.Image(root.Transform, "Edge", "RoundedPanel", PopUpTemplates.Edge, Top, new Vector2(0f, -300f), new Vector2(708f, 208f));
        // Centred on the edge and 8 units smaller each way, which leaves a border of 4 units on
        // each side; as its child it moves with it.
        var card = PopUpTemplates.Image(edge.Transform, "Card", "RoundedPanel", PopUpTemplates.Card, Centre, Vector2.Zero, new Vector2(700f, 200f)).Transform;
        Text(card, "Title", "WAITING FOR THE OPPONENT", new Vector2(0f, 50f), new Vector2(660f, 60f), 38f, Color.White);
        wait.TimerText = Text(card, "Timer", "5.0", new Vector2(0f, -35f), new Vector2(400f, 90f), 76f, GameUiTemplates.Orange);
        return root;
    }

    /// <summary>
    /// Makes a centre-anchored rect called name, with the label as a child inside it. The inner
    /// label is returned, so moving it leaves the named rect in place. Raycasts are off so that a
    /// label can't take a click from a control beneath it.
    /// </summary>
    private static Text Text(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.CreateText(UiFactory.CreateRect(name, parent, Centre, at, size).Transform, "Text", text, fontSize, colour, alignment);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
        return label;
    }
}
