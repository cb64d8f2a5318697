/*
 * Builds the screens on the way to a flight as templates: the career map's controls, the choice of
 * mode, the choice of weather and the strip of levels. Register ties the builders to names held by
 * the menu classes, and the roots carry the same names. A builder makes the root, adds the menu
 * component, then hands it the texts, images and objects that will change. Private helpers make
 * the repeated parts and either return what the caller must keep or wire it up themselves.
 * Siblings made later are drawn over earlier ones, so the order of creation is part of the layout.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using static Rotorline.Game.UiParts;

namespace Rotorline.Game;

/// <summary>
/// The menus that choose what to fly, built by code and registered under "UI/" + name: the career map's menu,
/// the game-type selector (career or endless), the endless weathers, and the level list with its slot.
/// </summary>
public static class SelectionTemplates
{
    /// <summary>The map menu lies under every other screen; the selectors over the main menu; the level list over the map.</summary>
    public const int MapSortOrder = 20;
    /// <summary>
    /// Shared by the mode selector and the weather selector, so this number does not rank one of
    /// them over the other.
    /// </summary>
    public const int SelectorSortOrder = 30;
    public const int LevelListSortOrder = 40;

    /// <summary>
    /// BuildLevelSlot sizes the slot by this pair, and BuildLevelSelectMenu derives the holder, the
    /// orange frame and the pitch from it. The clipped window does not follow: it is 420 high
    /// around a frame of 360 + 20 = 380, so a SlotHeight above 400 would have the frame cut off.
    /// </summary>
    public const float SlotWidth = 300f;
    public const float SlotHeight = 360f;

    private static readonly Color Card = GameUiTemplates.DeepNavy.WithAlpha(0.84f);
    private static readonly Color Row = GameUiTemplates.Navy.WithAlpha(0.9f);
    private static readonly Color Tile = Color.FromBytes(34, 58, 100);
    private static readonly Color Caption = GameUiTemplates.Sky;
    private static readonly Color Muted = Color.FromBytes(170, 186, 212);
    private static readonly Color Chip = Color.FromBytes(226, 236, 250);
    /// <summary>
    /// Lets what lies beneath show through, dimmed. It serves the bonus row and the closed level
    /// slot; the weather tile's lock uses a denser 0.97 instead, because it has to hide the texts
    /// under it.
    /// </summary>
    private static readonly Color Cover = GameUiTemplates.DeepNavy.WithAlpha(0.72f);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate("UI/" + UIChamberSelectMenu.MenuName, BuildChamberSelectMenu);
        resources.RegisterTemplate("UI/" + UIGameTypeSelector.MenuName, BuildGameTypeSelector);
        resources.RegisterTemplate("UI/" + UIEndlessGameTypeSelector.MenuName, BuildEndlessSelector);
        resources.RegisterTemplate("UI/" + UILevelSelectMenu.MenuName, BuildLevelSelectMenu);
        // The slot is a template of its own because BuildLevelSelectMenu leaves its holder empty:
        // slots are put there later, as many as there are levels to show.
        resources.RegisterTemplate("UI/" + UILevelSelector.SlotName, BuildLevelSlot);
    }

    // ---- The career map ------------------------------------------------------------------------------------

    /// <summary>
    /// Over the map: Home and the level list at the top left, the level's title and objective at the top, the purse
    /// and the battery at the top right, the quick buttons at the sides, the level's details at the bottom left and
    /// Play at the bottom right. The rest of the screen is the surface that swipes and taps the row.
    /// </summary>
    public static GameObject BuildChamberSelectMenu()
    {
        var root = Screen(UIChamberSelectMenu.MenuName, MapSortOrder);
        var animator = root.AddComponent<UIAnimator>();
        animator.openType = UIAnimator.OpenType.Fade;
        animator.fadeInSpeed = 0.3f;
        animator.fadeOutSpeed = 0.2f;
        // Must exist before the buttons below, which take its methods as their click actions, and
        // before Details and LockedLine, which fill its fields.
        var menu = root.AddComponent<UIChamberSelectMenu>();
        var t = root.Transform;

        // Made first, so that the buttons and cards lie over it and get their own clicks; a touch
        // anywhere else lands here. It is transparent, yet it has to be an image to give the touch
        // control something to be hit on.
        var swipe = UiFactory.CreateImage(t, "Swipe", null, Color.Clear, Centre, Vector2.Zero, Vector2.Zero);
        swipe.RectTransform.Stretch();
        swipe.GameObject.AddComponent<UITouchControl>();

        // Home spans 30 to 270 from the left edge and Levels 285 to 535, so 15 lie between them.
        // Widening Home means moving Levels too.
        var home = IconButton(t, "Home", "HOME", "HomeIcon", TopLeft, new Vector2(150f, -75f), new Vector2(240f, 96f), GameUiTemplates.Sky, menu.HomeButton);
        UIComponentAnimator.Attach(home.RectTransform, UIComponentAnimator.AnimType.Up);
        var levels = IconButton(t, "Levels", "LEVELS", "LevelsIcon", TopLeft, new Vector2(410f, -75f), new Vector2(250f, 96f), GameUiTemplates.Sky, menu.LevelsButton);
        UIComponentAnimator.Attach(levels.RectTransform, UIComponentAnimator.AnimType.Up);

        // The title under the top edge, the objective in a line under it.
        var title = Picture(t, "Title", "RoundedPanel", Card, Top, new Vector2(-40f, -92f), new Vector2(760f, 148f));
        menu.CurrLevelNameText = Label(title.Transform, "Name", "", 52f, Color.White, Centre, new Vector2(0f, 22f), new Vector2(720f, 80f), bold: true);
        // The main objective is shown twice, here under the name and again in the details card.
        // These are separate texts, so both have to be written when the level on show changes.
        menu.MainObjectiveTextQuick = Label(title.Transform, "Quick", "", 32f, Caption, Centre, new Vector2(0f, -40f), new Vector2(720f, 46f));
        UIComponentAnimator.Attach(title.RectTransform, UIComponentAnimator.AnimType.Up);

        var purse = GameUiTemplates.Purse(t);
        UIComponentAnimator.Attach(purse.RectTransform, UIComponentAnimator.AnimType.Up);
        var battery = BatteryTemplates.BatteryStrip(t, "Battery", new Vector2(-390f, -180f), TopRight);
        // The battery strip comes back as a component, so its rectangle is fetched from the
        // object. The exclamation mark only quiets the compiler: the strip's object has to carry a
        // RectTransform itself.
        UIComponentAnimator.Attach(battery.GameObject.GetComponent<RectTransform>()!, UIComponentAnimator.AnimType.Up);

        // Five portals back or on.
        RoundButton(t, "Behind", "ArrowLeftIcon", Left, new Vector2(90f, 40f), menu.MoveBehind);
        RoundButton(t, "Ahead", "ArrowRightIcon", Right, new Vector2(-90f, 40f), menu.MoveAhead);

        // Fills the menu's objective, bonus, reward and weather fields, so the menu component has
        // to be passed in along with the parent.
        Details(t, menu);

        var play = UiFactory.CreateButton(t, "Play", "PLAY", BottomRightAnchor, new Vector2(-250f, 130f), new Vector2(400f, 150f), menu.PlayLevel);
        // The colour is set on the image and not through the button's tints, so a state's tint is
        // applied over this orange.
        if (play.TargetGraphic is Image playBack) playBack.Color = GameUiTemplates.Orange;
        // Locked, the menu turns the button grey itself: no tint on top.
        play.Colors.Disabled = Color.White;
        play.FocusFirst = true; // the keyboard's ring starts where the map leads

        // Fetched while the button still has just what CreateButton gave it. The icon and the cost
        // tag are added afterwards, so the search cannot come upon a text of theirs instead of the
        // label.
        var playText = play.GetComponentInChildren<Text>()!;
        playText.Color = GameUiTemplates.Navy;
        playText.FontSize = 60f;
        playText.FontStyle = FontStyle.Bold;
        playText.RectTransform.AnchoredPosition = new Vector2(-16f, 0f);
        menu.PlayButton = play;
        // The icon is kept apart from the button, so the menu can change the picture without
        // touching the label or the cost tag.
        menu.PlayButtonIcon = Picture(play.Transform, "Icon", "PlayIcon", Color.White, Left, new Vector2(62f, 0f), new Vector2(70f, 70f));
        BatteryTemplates.CostTag(play.Transform, "-1");
        play.GameObject.AddComponent<UIButton>();
        UIComponentAnimator.Attach(play.RectTransform, UIComponentAnimator.AnimType.Right);
        // Last, so that the strip lies over its siblings. It covers 230 to 310 from the bottom
        // edge, and Play ends at 130 + 75 = 205, which leaves 25 between them.
        LockedLine(t, menu);
        return root;
    }

    /// <summary>
    /// Corners of the parent as fractions, with y counted from the bottom. Offsets from the left
    /// corner are positive in both directions; from the right one, x must be negative to stay on
    /// the screen.
    /// </summary>
    private static readonly Vector2 BottomLeftAnchor = new(0f, 0f);
    private static readonly Vector2 BottomRightAnchor = new(1f, 0f);

    /// <summary>The card of the level's details: objective, bonus, rewards, weathers.</summary>
    private static void Details(Transform parent, UIChamberSelectMenu menu)
    {
        // The offset is to the card's middle: 560 less half of 1040 puts its left side 40 from the
        // edge, and 200 less half of 330 puts its foot 35 from the bottom.
        var card = Picture(parent, "Details", "RoundedPanel", Card, BottomLeftAnchor, new Vector2(560f, 200f), new Vector2(1040f, 330f));
        UIComponentAnimator.Attach(card.RectTransform, UIComponentAnimator.AnimType.Left);
        var c = card.Transform;

        // Measured from the card's top, this row covers 16 to 108 and the bonus row 116 to 208.
        // That leaves 122 at the foot for the rewards and the weather chip, whose top is at 114.
        var main = Picture(c, "Main", "RoundedPanel", Row, Top, new Vector2(0f, -62f), new Vector2(1000f, 92f));
        Label(main.Transform, "Caption", "OBJECTIVE", 26f, Caption, Left, new Vector2(110f, 0f), new Vector2(190f, 50f), TextAnchor.MiddleLeft, bold: true);
        menu.MainObjectiveText = Label(main.Transform, "Text", "", 36f, Color.White, Left, new Vector2(520f, 0f), new Vector2(620f, 80f), TextAnchor.MiddleLeft);
        // The tick is a picture of its own, kept so that the menu can show it for a level whose
        // objective is met.
        menu.MainObjTick = Picture(main.Transform, "Tick", "TickMarkIcon", Color.White, Right, new Vector2(-50f, 0f), new Vector2(64f, 64f));

        var bonus = Picture(c, "Bonus", "RoundedPanel", Row, Top, new Vector2(0f, -162f), new Vector2(1000f, 92f));
        Label(bonus.Transform, "Caption", "BONUS", 26f, GameUiTemplates.Orange, Left, new Vector2(110f, 0f), new Vector2(190f, 50f), TextAnchor.MiddleLeft, bold: true);
        menu.BonusObjectiveText = Label(bonus.Transform, "Text", "", 36f, Color.White, Left, new Vector2(520f, 0f), new Vector2(620f, 80f), TextAnchor.MiddleLeft);
        // Over the bonus row when there is nothing (left) to win there: dimmed, with the tick on top once it is won.
        menu.BonusObjCompleteCover = Picture(bonus.Transform, "Cover", "RoundedPanel", Cover, Centre, Vector2.Zero, new Vector2(1000f, 92f));
        // Made after the cover, so the tick stays bright while the row beneath is dimmed. Swapping
        // the two would dim the tick as well.
        menu.BonusObjTick = Picture(bonus.Transform, "Tick", "TickMarkIcon", Color.White, Right, new Vector2(-50f, 0f), new Vector2(64f, 64f));

        // An invisible holder for the caption, coins and figures. Their offsets count from its
        // left edge, so the whole group moves by changing this one line.
        var rewards = Rect(c, "Rewards", BottomLeftAnchor, new Vector2(330f, 58f), new Vector2(600f, 80f)).Transform;
        Label(rewards, "Caption", "REWARD", 26f, Caption, Left, new Vector2(60f, 0f), new Vector2(140f, 50f), TextAnchor.MiddleLeft, bold: true);
        Picture(rewards, "CashIcon", "DollarCoin", Color.White, Left, new Vector2(178f, 0f), new Vector2(56f, 56f));
        menu.MainRewardText = Label(rewards, "Cash", "0", 40f, Color.White, Left, new Vector2(290f, 0f), new Vector2(150f, 60f), TextAnchor.MiddleLeft, bold: true);
        Picture(rewards, "GoldIcon", "GoldCoin", Color.White, Left, new Vector2(400f, 0f), new Vector2(56f, 56f));
        // The reward for the bonus is a figure in gold, the main one in cash; they are separate
        // texts beside their coins.
        menu.BonusRewardText = Label(rewards, "Gold", "0", 40f, Color.White, Left, new Vector2(490f, 0f), new Vector2(120f, 60f), TextAnchor.MiddleLeft, bold: true);

        // The weathers: dark icons on a light chip.
        Label(c, "WeatherCaption", "WEATHER", 26f, Caption, BottomLeftAnchor, new Vector2(715f, 58f), new Vector2(150f, 50f), TextAnchor.MiddleLeft, bold: true);
        var chip = Picture(c, "Weathers", "RoundedPanel", Chip, BottomLeftAnchor, new Vector2(910f, 62f), new Vector2(224f, 104f));
        var icons = Rect(chip.Transform, "Icons", Centre, Vector2.Zero, new Vector2(210f, 96f));
        // Icons are put under this row later, and the group places them, so their number may vary
        // from level to level.
        var row = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion the icons keep their own size and stand together in the middle.
        // Three of them with two gaps of 6 have 210 - 12 = 198 to share, so they fit up to 66
        // wide.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        menu.WeatherIconsContainer = icons.Transform;

    }

    /// <summary>Over Play while a locked level is on show: what opens it.</summary>
    private static void LockedLine(Transform parent, UIChamberSelectMenu menu)
    {
        var locked = Picture(parent, "Locked", "RoundedPanel", Color.FromBytes(96, 34, 46).WithAlpha(0.95f), BottomRightAnchor, new Vector2(-290f, 270f), new Vector2(520f, 80f));
        Picture(locked.Transform, "Lock", "LockIcon", Color.White, Left, new Vector2(46f, 0f), new Vector2(54f, 54f));
        menu.LockedText = Label(locked.Transform, "Text", "", 32f, Color.White, Left, new Vector2(290f, 0f), new Vector2(420f, 60f), TextAnchor.MiddleLeft, bold: true);
        // The strip is kept as an object besides its text: the menu writes the condition into the
        // text and switches the strip, which takes the padlock along.
        menu.LockedStrip = locked.GameObject;
        // Hidden until the menu finds a locked level on show. The fields are set before this, so
        // the menu can reach the strip although it is inactive.
        locked.GameObject.SetActive(false);
    }

    /// <summary>
    /// A labelled button with a picture at its left. The icon covers 16 to 76 from the left side,
    /// and the label is moved 28 to the right so that it sits centred in what remains more nearly
    /// than in the whole button.
    /// </summary>
    private static Button IconButton(Transform parent, string name, string label, string icon, Vector2 anchor, Vector2 at, Vector2 size, Color fill, Action onClick)
    {
        var button = Button(parent, name, label, anchor, at, size, fill, GameUiTemplates.DeepNavy, onClick);
        var text = button.GetComponentInChildren<Text>()!;
        text.RectTransform.AnchoredPosition = new Vector2(28f, 0f);
        text.FontSize = 38f;
        Picture(button.Transform, "Icon", icon, Color.White, Left, new Vector2(46f, 0f), new Vector2(60f, 60f));
        return button;
    }

    /// <summary>
    /// A round button of 120 with a picture and no label. The shape comes from the background's
    /// sprite, so it is changed only if the target graphic is an image. Nothing is returned: the
    /// click action is the one link to the menu.
    /// </summary>
    private static void RoundButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 at, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, "", anchor, at, new Vector2(120f, 120f), onClick);
        if (button.TargetGraphic is Image back)
        {
            back.SpriteName = "Circle";
            back.Color = GameUiTemplates.Navy.WithAlpha(0.85f);
        }
        Picture(button.Transform, "Icon", icon, Color.White, Centre, Vector2.Zero, new Vector2(64f, 64f));
        button.GameObject.AddComponent<UIButton>();
    }

    // ---- Career or endless ---------------------------------------------------------------------------------

    /// <summary>Two big tiles, CAREER with the levels done and ENDLESS with the best score; the round X closes it.</summary>
    public static GameObject BuildGameTypeSelector()
    {
        // ScreenFrame makes the root and gives the card to build in through the out parameter. The
        // menu component goes on the root, the visible parts on the card.
        var root = MenuTemplates.ScreenFrame(UIGameTypeSelector.MenuName, SelectorSortOrder, new Vector2(1320f, 720f), out var card);
        var menu = root.AddComponent<UIGameTypeSelector>();
        GameUiTemplates.Title(card, "Title", "GAME MODES", 72f, new Vector2(0f, 280f), Centre);
        // The tiles are 560 wide at 310 either side of the middle, so 60 lie between them and 70
        // are left to each side of the 1320 card. The returned figure is the one part the menu
        // writes to.
        menu.CareerProgressText = ModeTile(card, "Career", "CAREER", "MapIcon", "levels complete", new Vector2(-310f, -60f), menu.CareerButton);
        menu.HighscoreText = ModeTile(card, "Endless", "ENDLESS", "EndlessIcon", "best score", new Vector2(310f, -60f), menu.EndlessButton);
        PopUpTemplates.Close(card, menu.CloseButton);
        return root;
    }

    /// <summary>A 560 x 440 button: the picture, the name, and a figure with its caption. Returns the figure.</summary>
    private static Text ModeTile(Transform card, string name, string title, string icon, string caption, Vector2 at, Action onClick)
    {
        var tile = UiFactory.CreateButton(card, name, "", Centre, at, new Vector2(560f, 440f), onClick);
        if (tile.TargetGraphic is Image back) back.Color = Tile;
        tile.Colors.Highlighted = Color.FromBytes(230, 240, 255);
        var t = tile.Transform;
        // The picture is a child of the disc, so the animation attached to the disc carries both.
        var disc = Picture(t, "Disc", "Circle", GameUiTemplates.DeepNavy, Top, new Vector2(0f, -120f), new Vector2(180f, 180f));
        UIComponentAnimator.Attach(disc.RectTransform, UIComponentAnimator.AnimType.Up);
        Picture(disc.Transform, "Icon", icon, Color.White, Centre, Vector2.Zero, new Vector2(140f, 140f));
        Label(t, "Name", title, 60f, Color.White, Centre, new Vector2(0f, -30f), new Vector2(520f, 80f), bold: true);
        // Starts at 0, so the tile shows a plain figure until the menu writes the real one. The
        // caption under it is fixed and is not returned.
        var figure = Label(t, "Figure", "0", 54f, GameUiTemplates.Orange, Centre, new Vector2(0f, -112f), new Vector2(520f, 70f), bold: true);
        Label(t, "Caption", caption, 30f, Muted, Centre, new Vector2(0f, -170f), new Vector2(520f, 44f));
        tile.GameObject.AddComponent<UIButton>();
        return figure;
    }

    // ---- The endless weathers ------------------------------------------------------------------------------

    /// <summary>Three weather tiles with their locks, the battery, and Back at the top left.</summary>
    public static GameObject BuildEndlessSelector()
    {
        var root = MenuTemplates.ScreenFrame(UIEndlessGameTypeSelector.MenuName, SelectorSortOrder, new Vector2(1500f, 820f), out var card);
        var menu = root.AddComponent<UIEndlessGameTypeSelector>();
        GameUiTemplates.Title(card, "Title", "ENDLESS", 72f, new Vector2(0f, 330f), Centre);
        Label(card, "Subtitle", "Fly as far as you can. Every weather pays more.", 32f, Caption, Centre, new Vector2(0f, 250f), new Vector2(1300f, 50f));
        WeatherTile(card, "Sun", WeatherType.Sun, "SUN", "clear skies", -470f, menu.SunButton);
        // The percentages are plain text and are not worked out from the rules that pay the cash,
        // so a change there has to be repeated here by hand.
        WeatherTile(card, "Fog", WeatherType.Fog, "FOG", "+15% cash", 0f, menu.FogButton);
        // Centres 470 apart with tiles of 420 leave gaps of 50. The outer tiles end at 470 + 210 =
        // 680, inside the card's half width of 750.
        WeatherTile(card, "Night", WeatherType.Night, "NIGHT", "+30% cash", 470f, menu.NightButton);
        BatteryTemplates.BatteryStrip(card, "Battery", new Vector2(0f, -330f));

        var back = Button(card, "Back", "BACK", TopLeft, new Vector2(150f, -70f), new Vector2(230f, 92f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.BackButton);
        // Moves the label right to make room for the arrow, which covers 18 to 62 from the
        // button's left side.
        back.GetComponentInChildren<Text>()!.RectTransform.AnchoredPosition = new Vector2(24f, 0f);
        var arrow = Picture(back.Transform, "Icon", "ArrowLeftIcon", GameUiTemplates.DeepNavy, Left, new Vector2(40f, 0f), new Vector2(44f, 44f));
        _ = arrow;
        return root;
    }

    /// <summary>
    /// Builds one weather's tile and wires its UIEndlessModeType, which carries what belongs to
    /// this tile: the weather, the button, the level text and the lock. Nothing is returned, so the
    /// menu has to reach the tile through that component.
    /// </summary>
    private static void WeatherTile(Transform card, string name, WeatherType weather, string title, string line, float x, Action onClick)
    {
        var tile = UiFactory.CreateButton(card, name, "", Centre, new Vector2(x, -20f), new Vector2(420f, 420f), onClick);
        if (tile.TargetGraphic is Image back) back.Color = Tile;
        // A white tint leaves colours as they are, so a tile whose button is disabled keeps its
        // look and the lock alone shows that it is closed.
        tile.Colors.Disabled = Color.White;
        var t = tile.Transform;
        // The picture's name is asked of GameManager by weather, so the tile shows the same icon
        // as other places that ask there.
        Picture(t, "Icon", GameManager.GetIconNameForWeatherType(weather), Color.White, Top, new Vector2(0f, -105f), new Vector2(160f, 160f));
        Label(t, "Name", title, 56f, Color.White, Centre, new Vector2(0f, 8f), new Vector2(380f, 70f), bold: true);
        Label(t, "Line", line, 30f, Muted, Centre, new Vector2(0f, -55f), new Vector2(380f, 44f));
        var cost = Rect(t, "CostHolder", Bottom, new Vector2(0f, 58f), new Vector2(200f, 64f)).Transform;
        BatteryTemplates.CostTag(cost, "-1");
        var mode = tile.GameObject.AddComponent<UIEndlessModeType>();
        mode.ModeType = weather;
        mode.Button = tile;
        // Over the tile's lower part while locked: the padlock and the level it opens at; the weather stays in view.
        var lockCover = Picture(t, "Lock", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.97f), Centre, new Vector2(0f, -117f), new Vector2(400f, 176f));
        // The lock panel reaches from 29 to 205 below the tile's middle. It therefore hides the
        // line of text (33 to 77) and the cost (120 to 184), while the name, whose box ends at 27,
        // stays clear. Moving any of these by a few units upsets that.
        Picture(lockCover.Transform, "Icon", "LockIcon", Color.White, Centre, new Vector2(-115f, 0f), new Vector2(96f, 96f));
        mode.LevelReqText = Label(lockCover.Transform, "Level", "", 44f, GameUiTemplates.Orange, Centre, new Vector2(50f, 18f), new Vector2(250f, 56f), bold: true);
        Label(lockCover.Transform, "Caption", "to open", 28f, Muted, Centre, new Vector2(50f, -30f), new Vector2(250f, 40f));
        mode.LockObj = lockCover.GameObject;
        // Starts hidden, so a tile looks open until its component shows the lock. LockObj is
        // stored first, because an inactive object is easily missed by a search.
        lockCover.GameObject.SetActive(false);
        tile.GameObject.AddComponent<UIButton>();
    }

    // ---- The level list --------------------------------------------------------------------------------------

    /// <summary>A wide card with the strip of slots in a clipped window, the arrows either side and the round X.</summary>
    public static GameObject BuildLevelSelectMenu()
    {
        var root = MenuTemplates.ScreenFrame(UILevelSelectMenu.MenuName, LevelListSortOrder, new Vector2(1700f, 700f), out var card);
        var menu = root.AddComponent<UILevelSelectMenu>();
        GameUiTemplates.Title(card, "Title", "LEVELS", 72f, new Vector2(0f, 270f), Centre);
        Label(card, "Subtitle", "Drag the strip, then pick an open level", 30f, Caption, Centre, new Vector2(0f, 200f), new Vector2(1200f, 46f));

        var window = Picture(card, "Strip", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.6f), Centre, new Vector2(0f, -60f), new Vector2(1420f, 420f));
        // The window has to catch the pointer, or a drag that begins between two slots would not
        // reach the scroller.
        window.RaycastTarget = true;
        // Clips the slots to the 1420 wide window. With one slot at rest in the middle, its
        // neighbours end at 490 and show whole; the next pair begins at 530 and is cut at 710, so
        // 180 of their 300 show.
        window.GameObject.AddComponent<RectMask2D>();
        // The middle slot's frame, behind the strip: where it comes to rest.
        Picture(window.Transform, "Middle", "RoundedPanel", GameUiTemplates.Orange, Centre, Vector2.Zero, new Vector2(SlotWidth + 20f, SlotHeight + 20f));
        // One slot in size and centred like the orange frame, so a slot in the holder's middle
        // lies inside that frame with a rim of 10 around it.
        var holder = Rect(window.Transform, "Slots", Centre, Vector2.Zero, new Vector2(SlotWidth, SlotHeight));
        var scroller = window.GameObject.AddComponent<UILevelSelectScroller>();
        scroller.SlotsHolder = holder;
        // The distance from one slot's middle to the next: 300 + 40 = 340, which leaves a gap of
        // 40. It is derived from SlotWidth, so wider slots do not overlap.
        scroller.slotPitch = SlotWidth + 40f;
        scroller.rootObj = root;
        menu.Scroller = scroller;

        // Placed on the card and not in the window, whose mask would cut them off. At 780 with a
        // half width of 60 they begin 10 beyond the window's end at 710 and stop 10 before the
        // card's at 850.
        RoundButton(card, "Prev", "ArrowLeftIcon", Centre, new Vector2(-780f, -60f), menu.PrevButton);
        RoundButton(card, "Next", "ArrowRightIcon", Centre, new Vector2(780f, -60f), menu.NextButton);
        PopUpTemplates.Close(card, menu.CloseButton);
        return root;
    }

    /// <summary>A slot of the list: the level's number large, its name, a tick once done, a padlock while closed.</summary>
    public static GameObject BuildLevelSlot()
    {
        var root = GameObject.CreateTemplate(UILevelSelector.SlotName);
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var rt = RectTransform.Of(root);
        // Both anchors on one point make SizeDelta the slot's true size; with anchors apart it
        // would be added to the parent's size instead.
        rt.AnchorMin = rt.AnchorMax = Centre;
        rt.SizeDelta = new Vector2(SlotWidth, SlotHeight);
        var back = root.AddComponent<Image>();
        back.SpriteName = "RoundedPanel";
        back.Color = Tile;
        var button = root.AddComponent<Button>();
        // The button is added by hand here and not through UiFactory, so it has to be told which
        // graphic shows its states.
        button.TargetGraphic = back;
        var slot = root.AddComponent<UILevelSelector>();
        // The listener is a method of this slot's own component, so the component is added first.
        // It gets every press, also on a closed slot, unless the button itself is disabled.
        button.OnClick.AddListener(slot.SlotPressed);
        var t = root.Transform;
        slot.CaptionText = Label(t, "Caption", "LEVEL", 28f, Caption, Top, new Vector2(0f, -50f), new Vector2(260f, 40f), bold: true);
        slot.PlaceText = Label(t, "Place", "", 110f, Color.White, Centre, new Vector2(0f, 40f), new Vector2(280f, 130f), bold: true);
        slot.LevelNameText = Label(t, "Name", "", 34f, Color.White, Centre, new Vector2(0f, -70f), new Vector2(280f, 90f));
        // Long level names break into lines within the box of 280 by 90 and do not run out over
        // the neighbouring slots.
        slot.LevelNameText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        slot.CompletedMark = Picture(t, "Done", "TickMarkIcon", Color.White, Bottom, new Vector2(0f, 46f), new Vector2(60f, 60f)).GameObject;
        // Made last and as large as the slot, so it dims the number, the name and the tick at
        // once. It starts hidden, and LockObject is what the slot's component switches when the
        // level is closed.
        var lockCover = Picture(t, "Lock", "RoundedPanel", Cover, Centre, Vector2.Zero, new Vector2(SlotWidth, SlotHeight));
        Picture(lockCover.Transform, "Icon", "LockIcon", Color.White, Centre, new Vector2(0f, 30f), new Vector2(110f, 110f));
        slot.LockObject = lockCover.GameObject;
        lockCover.GameObject.SetActive(false);
        return root;
    }
}
