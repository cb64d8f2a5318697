using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using static Rotorline.Game.UiParts;

namespace Rotorline.Game;

/// <summary>
/// The screens of the player's own progress, built by code in the menus' style and registered under "UI/" +
/// name: the objectives menu and its element, the profile with its statistic line and achievements, the
/// mystery box, and the main menu's buttons that open them.
/// </summary>
public static class PlayerMenuTemplates
{
    /// <summary>Over the main menu, under the pop-ups and the level-up card.</summary>
    public const int ScreenSortOrder = 30;

    private static readonly Color CardColor = GameUiTemplates.Navy.WithAlpha(0.97f);
    private static readonly Color EdgeColor = GameUiTemplates.Sky.WithAlpha(0.45f);
    private static readonly Color RowColor = GameUiTemplates.DeepNavy.WithAlpha(0.85f);
    private static readonly Color Muted = Color.FromBytes(150, 170, 205);
    private static readonly Color Purple = Color.FromBytes(140, 92, 240);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate("UI/UI_ObjectivesMenu", BuildObjectivesMenu);
        resources.RegisterTemplate("UI/UI_Objective", BuildObjective);
        resources.RegisterTemplate("UI/UI_Profile", BuildProfile);
        resources.RegisterTemplate("UI/UI_GameStat", BuildGameStat);
        resources.RegisterTemplate("UI/UI_MysteryBoxMenu", BuildMysteryBoxMenu);
    }

    // ---- Objectives -----------------------------------------------------------------------------------------

    /// <summary>A card with the heading and the list of objectives under it; the round X closes it.</summary>
    public static GameObject BuildObjectivesMenu()
    {
        var root = Screen("UI_ObjectivesMenu", ScreenSortOrder);
        var card = Card(root, new Vector2(1400f, 700f), "OBJECTIVES", "ObjectivesIcon", out var animator);
        var menu = root.AddComponent<UIObjectivesMenu>();
        _ = animator;
        Label(card, "Subtitle", "Reach each target and claim its experience", 34f, GameUiTemplates.Sky, Centre, new Vector2(0f, 202f), new Vector2(1200f, 50f));
        var list = Rect(card, "Objectives", Centre, new Vector2(0f, -90f), new Vector2(1280f, 480f));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 34f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        menu.ObjsContainer = list.Transform;
        PopUpTemplates.Close(card, menu.CloseMenu);
        return root;
    }

    /// <summary>
    /// One objective, 1280 x 210: its picture, its target and a bar with "count/target", the reward with its icon,
    /// and CLAIM (CLAIMED, with a tick on the picture, once the ladder is done). An orange rim glows while the
    /// reward waits.
    /// </summary>
    public static GameObject BuildObjective()
    {
        var root = GameObject.CreateTemplate("UI_Objective");
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var rt = RectTransform.Of(root);
        rt.SizeDelta = new Vector2(1280f, 210f);
        var element = root.AddComponent<UIObjective>();
        var t = root.Transform;
        var glow = Picture(t, "ReadyGlow", "RoundedPanel", GameUiTemplates.Orange, Centre, Vector2.Zero, new Vector2(1292f, 222f));
        element.ReadyGlow = glow.GameObject;
        Picture(t, "Back", "RoundedPanel", RowColor, Centre, Vector2.Zero, new Vector2(1280f, 210f));

        var disc = Picture(t, "IconDisc", "Circle", GameUiTemplates.Navy, Left, new Vector2(105f, 0f), new Vector2(150f, 150f));
        element.ObjectiveIcon = Picture(disc.Transform, "Icon", "ObjectivesIcon", Color.White, Centre, Vector2.Zero, new Vector2(108f, 108f));

        element.ObjectiveText = Label(t, "Objective", "", 46f, Color.White, Left, new Vector2(520f, 42f), new Vector2(640f, 64f), TextAnchor.MiddleLeft, bold: true);
        element.ProgressBarImg = Bar(t, "Progress", Left, new Vector2(440f, -40f), new Vector2(480f, 44f), GameUiTemplates.Navy, UIObjective.BarColor);
        element.ProgressCountText = Label(t, "Count", "0/0", 38f, Color.White, Left, new Vector2(760f, -40f), new Vector2(120f, 50f), TextAnchor.MiddleLeft, bold: true);

        var reward = Picture(t, "Reward", "RoundedPanel", GameUiTemplates.Navy, Right, new Vector2(-345f, 0f), new Vector2(190f, 120f));
        element.RewardTypeIcon = Picture(reward.Transform, "Icon", "XPStarWithText", Color.White, Left, new Vector2(48f, 0f), new Vector2(76f, 76f));
        element.RewardAmtText = Label(reward.Transform, "Amount", "0", 40f, Color.White, Right, new Vector2(-58f, 0f), new Vector2(110f, 60f), TextAnchor.MiddleCenter, bold: true);

        var claim = Button(t, "Claim", UIObjective.ClaimLabel, Right, new Vector2(-130f, 0f), new Vector2(200f, 110f), GameUiTemplates.Orange, GameUiTemplates.Navy, element.ClaimReward);
        claim.Colors.Disabled = Color.White;
        element.RewardButton = claim;
        element.RewardButtonImage = claim.TargetGraphic as Image;
        element.RewardButtonText = claim.GetComponentInChildren<Text>();

        // The claimed mark: a tick on the objective's picture.
        var claimed = Picture(disc.Transform, "Claimed", "Circle", GameUiTemplates.DeepNavy, Centre, new Vector2(52f, -48f), new Vector2(70f, 70f));
        Picture(claimed.Transform, "Tick", "TickMarkIcon", Color.White, Centre, Vector2.Zero, new Vector2(54f, 54f));
        element.ClaimedImage = claimed.GameObject;
        claimed.GameObject.SetActive(false);
        return root;
    }

    // ---- Profile --------------------------------------------------------------------------------------------

    /// <summary>
    /// A wide card: the pilot with the level and experience at the top, the statistics on the left, the
    /// achievements (won or still locked) on the right; the round X closes it.
    /// </summary>
    public static GameObject BuildProfile()
    {
        var root = Screen("UI_Profile", ScreenSortOrder);
        var card = Card(root, new Vector2(1660f, 920f), "PROFILE", "ProfileIcon", out _);
        var profile = root.AddComponent<UIProfile>();

        var pilot = Picture(card, "Pilot", "RoundedPanel", RowColor, Top, new Vector2(0f, -200f), new Vector2(620f, 84f));
        var badge = Picture(pilot.Transform, "Level", "RoundedPanel", Purple, Left, new Vector2(140f, 0f), new Vector2(250f, 64f));
        profile.LevelText = Label(badge.Transform, "Text", "LEVEL 1", 36f, Color.White, Centre, Vector2.Zero, new Vector2(240f, 56f), bold: true);
        Picture(pilot.Transform, "XPIcon", "XPStarWithText", Color.White, Left, new Vector2(330f, 0f), new Vector2(64f, 64f));
        profile.XPText = Label(pilot.Transform, "XP", "0 XP", 36f, Color.White, Left, new Vector2(480f, 0f), new Vector2(220f, 56f), TextAnchor.MiddleLeft, bold: true);

        // Statistics, one line each, filled when the profile opens.
        Label(card, "StatsHeading", "STATISTICS", 36f, GameUiTemplates.Sky, TopLeft, new Vector2(400f, -300f), new Vector2(700f, 50f), bold: true);
        var stats = Rect(card, "Stats", TopLeft, new Vector2(400f, -610f), new Vector2(700f, 540f));
        var column = stats.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        var loader = stats.GameObject.AddComponent<UIGameStatsLoader>();
        loader.StatsContainer = stats.Transform;

        // Achievements: one row per achievement of the table.
        Label(card, "AchievementsHeading", "ACHIEVEMENTS", 36f, GameUiTemplates.Sky, TopRight, new Vector2(-440f, -300f), new Vector2(780f, 50f), bold: true);
        var list = Rect(card, "Achievements", TopRight, new Vector2(-440f, -610f), new Vector2(780f, 560f));
        var rows = list.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 8f;
        rows.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var row in VOK_AchievementsManager.Table) AchievementRow(list.Transform, row);

        PopUpTemplates.Close(card, profile.CloseProfile);
        return root;
    }

    private static void AchievementRow(Transform parent, VOK_AchievementsManager.Definition row)
    {
        var rect = Rect(parent, row.Id, Centre, Vector2.Zero, new Vector2(780f, 62f));
        var a = rect.GameObject.AddComponent<UIAchievement>();
        a.AchievementID = row.Id;
        a.Background = Picture(rect.Transform, "Back", "RoundedPanel", UIAchievement.LockedBack, Centre, Vector2.Zero, new Vector2(780f, 62f));
        a.Icon = Picture(rect.Transform, "Icon", UIAchievement.LockedIcon, Color.White, Left, new Vector2(40f, 0f), new Vector2(48f, 48f));
        a.TitleText = Label(rect.Transform, "Title", row.Title, 32f, UIAchievement.LockedTitle, Left, new Vector2(330f, 0f), new Vector2(480f, 50f), TextAnchor.MiddleLeft, bold: true);
        a.ProgressText = Label(rect.Transform, "Progress", "", 30f, UIAchievement.LockedTitle, Right, new Vector2(-110f, 0f), new Vector2(200f, 50f), TextAnchor.MiddleRight);
    }

    /// <summary>One line of the profile's statistics, 700 x 84: the label on the left, the value on the right.</summary>
    public static GameObject BuildGameStat()
    {
        var root = GameObject.CreateTemplate("UI_GameStat");
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        RectTransform.Of(root).SizeDelta = new Vector2(700f, 84f);
        var stat = root.AddComponent<UIGameStat>();
        Picture(root.Transform, "Back", "RoundedPanel", RowColor, Centre, Vector2.Zero, new Vector2(700f, 84f));
        stat.DescriptionText = Label(root.Transform, "Description", "", 34f, Muted, Left, new Vector2(250f, 0f), new Vector2(440f, 60f), TextAnchor.MiddleLeft);
        stat.ValueText = Label(root.Transform, "Value", "", 38f, Color.White, Right, new Vector2(-130f, 0f), new Vector2(220f, 60f), TextAnchor.MiddleRight, bold: true);
        return root;
    }

    // ---- Mystery box ----------------------------------------------------------------------------------------

    /// <summary>
    /// The box on its rays, the time left over a bar that empties, and a hint; opened, the box with its lid
    /// back, rays in the reward's colour and the amount on a coloured plate. The round X closes it.
    /// </summary>
    public static GameObject BuildMysteryBoxMenu()
    {
        var root = Screen("UI_MysteryBoxMenu", ScreenSortOrder);
        var card = Card(root, new Vector2(1100f, 920f), "MYSTERY BOX", "MysteryBoxIcon", out _);
        var menu = root.AddComponent<UIMysteryBoxMenu>();

        var closed = UiFactory.CreateStretched("Closed", card);
        menu.closedObj = closed.GameObject;
        var idle = closed.GameObject.AddComponent<UIMysteryBoxIdle>();
        menu.anim = idle;
        var rays = Picture(closed.Transform, "Rays", "Rays", Color.FromBytes(200, 160, 255), Centre, new Vector2(0f, 70f), new Vector2(660f, 660f));
        rays.Alpha = 0f;
        idle.Rays = rays;
        var box = UiFactory.CreateImage(closed.Transform, "Box", "MysteryBoxIcon", Color.White, Centre, new Vector2(0f, 70f), new Vector2(440f, 440f));
        box.PreserveAspect = true;
        var open = box.GameObject.AddComponent<Button>();
        open.TargetGraphic = box;
        open.Colors.Disabled = Color.White;
        open.OnClick.AddListener(menu.OpenBox);
        box.GameObject.AddComponent<UIButton>();
        menu.closedBox = box;
        idle.Box = box.Transform;
        menu.HintText = Label(closed.Transform, "Hint", UIMysteryBoxMenu.WaitingHint, 34f, GameUiTemplates.Sky, Centre, new Vector2(0f, -215f), new Vector2(900f, 50f), bold: true);
        menu.TimerText = Label(closed.Transform, "Timer", "04:00:00", 84f, Color.White, Centre, new Vector2(0f, -292f), new Vector2(700f, 100f), bold: true);
        menu.FillImg = Bar(closed.Transform, "Fill", Centre, new Vector2(0f, -375f), new Vector2(640f, 40f), GameUiTemplates.DeepNavy, Purple);

        var opened = UiFactory.CreateStretched("Opened", card);
        menu.openedObj = opened.GameObject;
        menu.effectBG = Picture(opened.Transform, "Rays", "Rays", menu.effectCashBGColor, Centre, new Vector2(0f, 90f), new Vector2(760f, 760f));
        Picture(opened.Transform, "Box", "MysteryBoxOpen", Color.White, Centre, new Vector2(0f, 110f), new Vector2(380f, 380f));
        Label(opened.Transform, "YouGot", "YOU GOT", 38f, GameUiTemplates.Sky, Centre, new Vector2(0f, -150f), new Vector2(600f, 50f), bold: true);
        var plate = Picture(opened.Transform, "Reward", "RoundedPanel", menu.effectCashRewardBGColor, Centre, new Vector2(0f, -265f), new Vector2(500f, 150f));
        menu.rewardObj = plate.GameObject;
        menu.rewardBG = plate;
        menu.rewardTypeIcon = Picture(plate.Transform, "Icon", GameManager.cashIconID, Color.White, Left, new Vector2(90f, 0f), new Vector2(112f, 112f));
        menu.rewardAmtText = Label(plate.Transform, "Amount", "+0", 84f, Color.White, Right, new Vector2(-170f, 0f), new Vector2(300f, 110f), bold: true);
        opened.GameObject.SetActive(false);

        var close = PopUpTemplates.Close(card, menu.CloseMenu);
        menu.CloseButtons.Add(close.GameObject.GetComponent<Button>()!);
        return root;
    }

    // ---- The main menu's buttons ----------------------------------------------------------------------------

    /// <summary>
    /// The column of three buttons at the menu's right edge, under the battery: the mystery box with its clock, the objectives and
    /// the profile, each with its picture; the box and the objectives light an indicator when something waits.
    /// They slide in from the right with the menu.
    /// </summary>
    public static void AddMainMenuButtons(Transform menu)
    {
        // Under the purse, the level and the battery.
        var side = Rect(menu, "Side", TopRight, new Vector2(-230f, -614f), new Vector2(380f, 490f)).Transform;

        var box = Tile(side, "MysteryBox", "MYSTERY BOX", "MysteryBoxIcon", 0f, out var boxButton);
        var opener = box.GameObject.AddComponent<UIMysteryBoxOpener>();
        boxButton.OnClick.AddListener(opener.OpenMysteryBoxMenu);
        opener.TimerText = Label(box, "Timer", "04:00:00", 34f, GameUiTemplates.Mint, Left, new Vector2(258f, -24f), new Vector2(236f, 44f), TextAnchor.MiddleLeft, bold: true);
        opener.IndicatorObj = Indicator(box);

        var objectives = Tile(side, "Objectives", "OBJECTIVES", "ObjectivesIcon", -170f, out var objectivesButton);
        var objOpener = objectives.GameObject.AddComponent<UIObjectivesOpener>();
        objectivesButton.OnClick.AddListener(objOpener.OpenObjectives);
        Label(objectives, "Caption", "claim experience", 28f, Muted, Left, new Vector2(258f, -24f), new Vector2(236f, 40f), TextAnchor.MiddleLeft);
        objOpener.Indicator = Indicator(objectives);

        var profile = Tile(side, "Profile", "PROFILE", "ProfileIcon", -340f, out var profileButton);
        var selector = profile.GameObject.AddComponent<UIProfileSelector>();
        profileButton.OnClick.AddListener(selector.LoadProfile);
        Label(profile, "Caption", "your statistics", 28f, Muted, Left, new Vector2(258f, -24f), new Vector2(236f, 40f), TextAnchor.MiddleLeft);
    }

    /// <summary>A 380 x 150 button: the picture on a disc at the left, the label at the top right.</summary>
    private static Transform Tile(Transform parent, string name, string label, string icon, float y, out Button button)
    {
        button = UiFactory.CreateButton(parent, name, "", Top, new Vector2(0f, y - 75f), new Vector2(380f, 150f), null);
        if (button.TargetGraphic is Image back) back.Color = GameUiTemplates.Navy.WithAlpha(0.9f);
        var t = button.Transform;
        var disc = Picture(t, "Disc", "Circle", GameUiTemplates.DeepNavy, Left, new Vector2(72f, 0f), new Vector2(112f, 112f));
        Picture(disc.Transform, "Icon", icon, Color.White, Centre, Vector2.Zero, new Vector2(90f, 90f));
        Label(t, "Label", label, 32f, Color.White, Left, new Vector2(258f, 24f), new Vector2(236f, 50f), TextAnchor.MiddleLeft, bold: true);
        button.GameObject.AddComponent<UIButton>();
        UIComponentAnimator.Attach(button.RectTransform, UIComponentAnimator.AnimType.Right);
        return t;
    }

    /// <summary>An orange "!" at a tile's top right corner, hidden until something waits.</summary>
    private static GameObject Indicator(Transform tile)
    {
        var mark = Picture(tile, "Indicator", "ExclamationMark", Color.White, TopRight, new Vector2(-6f, -6f), new Vector2(64f, 64f));
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    // ---- Pieces ---------------------------------------------------------------------------------------------

    /// <summary>The dimmed screen, the card that slides up with its rim, the heading with its picture.</summary>
    private static Transform Card(GameObject root, Vector2 size, string title, string icon, out UIAnimator animator)
    {
        var panel = PopUpTemplates.Frame(root, out animator);
        var edge = Picture(panel.Transform, "Edge", "RoundedPanel", EdgeColor, Centre, Vector2.Zero, size + new Vector2(8f, 8f));
        var card = Picture(edge.Transform, "Card", "RoundedPanel", CardColor, Centre, Vector2.Zero, size).Transform;
        var heading = GameUiTemplates.Title(card, "Title", title, 72f, new Vector2(40f, size.Y * 0.5f - 80f), Centre);
        float halfWidth = title.Length * 72f * 0.36f;
        var disc = Picture(card, "TitleIcon", "Circle", GameUiTemplates.DeepNavy, Centre, new Vector2(-halfWidth - 40f, size.Y * 0.5f - 80f), new Vector2(110f, 110f));
        Picture(disc.Transform, "Icon", icon, Color.White, Centre, Vector2.Zero, new Vector2(88f, 88f));
        _ = heading;
        return card;
    }
}
