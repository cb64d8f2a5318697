/*
 * Builds the screens that end or interrupt a run as templates: the results with their reward lines
 * and run chart, the offer to go on, and the strip shown over a crash. Register ties the builder
 * methods to the paths they are asked for by. A screen's builder makes the root, adds the
 * component that will run it, then creates the children and stores the changing ones in that
 * component's fields. The order matters, because buttons are bound to methods of the component.
 * Offsets count from an anchor with y pointing up, so things hung from the top or right edge have
 * negative ones.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using static Rotorline.Game.UiParts;

namespace Rotorline.Game;

/// <summary>The end of a run: the results screen and its lines, the continue offer and the crashed banner, built by code.</summary>
public static class ResultTemplates
{
    /// <summary>Over the race HUD, under the pop-ups.</summary>
    public const int ResultSortOrder = 300;
    /// <summary>
    /// Twenty above the results, so the offer lies on top if both are open.
    /// </summary>
    public const int ContinueSortOrder = 320;
    /// <summary>
    /// Far below the other two, because the strip belongs to a flight still under way and must not
    /// cover the results or the offer.
    /// </summary>
    public const int CrashedSortOrder = 60;

    /// <summary>
    /// Fill of the cards, nearly opaque. Where a card lies on a larger Edge picture, the rim that
    /// shows is half the difference in size: 1000 by 660 on 1008 by 668 leaves 4 units on every
    /// side.
    /// </summary>
    private static readonly Color Card = GameUiTemplates.Navy.WithAlpha(0.94f);
    private static readonly Color Edge = GameUiTemplates.Sky.WithAlpha(0.45f);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate("UI/UI_GameResult", BuildGameResult);
        // One builder serves both kinds of line. The lambdas fix its two arguments, since a
        // builder is registered without parameters, and being static they capture nothing.
        resources.RegisterTemplate("UI/UI_RewardElement", static () => BuildRewardElement("UI_RewardElement", total: false));
        resources.RegisterTemplate("UI/UI_RewardElementTotal", static () => BuildRewardElement("UI_RewardElementTotal", total: true));
        // BuildContinueMenu gives its root the same constant, so a change of the name in
        // ScoringSystem reaches the path and the object together.
        resources.RegisterTemplate("UI/" + ScoringSystem.ContinueMenuName, BuildContinueMenu);
        resources.RegisterTemplate("UI/UI_DroneRespawnPanel", BuildRespawnPanel);
    }

    /// <summary>
    /// The outcome on the left (icon, heading, time up, place, bonus objective, then the purse and the
    /// experience), the reward lines in a list on the right, and Home, Restart and Next along the bottom.
    /// </summary>
    public static GameObject BuildGameResult()
    {
        var root = Screen("UI_GameResult", ResultSortOrder);
        var screen = root.AddComponent<UIGameResult>();
        // Made before the panel, so it is drawn behind it; at 0.96 only a trace of the race shows
        // through.
        var dim = Backdrop(root.Transform, "Backdrop", GameUiTemplates.DeepNavy.WithAlpha(0.96f));
        var panel = UiFactory.CreateStretched("Panel", root.Transform);
        var animator = root.AddComponent<UIAnimator>();
        animator.openType = UIAnimator.OpenType.Fade;
        animator.fadeInSpeed = 0.3f;
        animator.fadeOutSpeed = 0.2f;
        // The animator is told which part holds the contents and which is the dimmed background.
        // What follows is therefore parented to the panel and not to the root.
        animator.MainUIContainer = panel;
        animator.focusBG = dim;
        var p = panel.Transform;

        // The outcome, in a column on the left.
        screen.ResultIcon = Picture(p, "ResultIcon", "TickMarkIcon", Color.White, Left, new Vector2(135f, 330f), new Vector2(150f, 150f));
        // The offset comes from UIGameResult, so the screen and its template share one definition
        // of the place beside the icon. The text starts empty because the outcome is not known
        // when the template is built.
        screen.ResultText = Label(p, "Heading", "", 56f, Color.White, Left, UIGameResult.HeadingBesideIcon, new Vector2(700f, 210f), TextAnchor.MiddleLeft, bold: true);
        // The wording is set here because it does not depend on the run, unlike the heading above
        // and the place below.
        screen.TimeUpText = Label(p, "TimeUp", VOK_ZB_Strings.TIME_UP, 52f, UIGameResult.Red, Left, new Vector2(500f, 195f), new Vector2(880f, 64f), TextAnchor.MiddleLeft, bold: true);
        screen.RankText = Label(p, "Rank", "", 34f, Color.White, Left, new Vector2(500f, 135f), new Vector2(880f, 56f), TextAnchor.MiddleLeft);

        // The bonus objective.
        var bonus = Picture(p, "Bonus", "RoundedPanel", Card, Left, new Vector2(500f, 20f), new Vector2(880f, 130f));
        // The card is kept as one object: caption, objective, coin, amount and result mark are its
        // children, so switching it switches them all.
        screen.BonusObj = bonus.GameObject;
        Label(bonus.Transform, "Caption", "BONUS", 26f, GameUiTemplates.Orange, TopLeft, new Vector2(130f, -26f), new Vector2(220f, 34f), TextAnchor.MiddleLeft, bold: true);
        screen.BonusText = Label(bonus.Transform, "Objective", "", 34f, Color.White, Left, new Vector2(330f, -12f), new Vector2(620f, 60f), TextAnchor.MiddleLeft);
        Picture(bonus.Transform, "Gold", "GoldCoin", Color.White, Right, new Vector2(-210f, 0f), new Vector2(60f, 60f));
        screen.BonusResultAmtText = Label(bonus.Transform, "Amount", "0", 44f, Color.White, Right, new Vector2(-140f, 0f), new Vector2(80f, 60f), TextAnchor.MiddleLeft, bold: true);
        screen.BonusResultIcon = Picture(bonus.Transform, "Result", "TickMarkIcon", Color.White, Right, new Vector2(-50f, 0f), new Vector2(70f, 70f));
        // Made last in the card and just as large, so it dims the objective, the amount and the
        // result mark together. Its 880 by 130 has to follow the card's size if that changes.
        var disabled = Picture(bonus.Transform, "Disabled", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.55f), Centre, Vector2.Zero, new Vector2(880f, 130f));
        screen.BonusDisabledImg = disabled.GameObject;

        // The purse and the experience, counting up.
        var purse = Picture(p, "Purse", "RoundedPanel", Card, Left, new Vector2(320f, -130f), new Vector2(520f, 96f));
        // Both counters are placed from the middle of the 520 wide purse. With slots of 230, cash
        // spans -245 to -15 and gold 5 to 235, which leaves 20 between them.
        screen.CashCounter = Counter(purse.Transform, "Cash", "DollarCoin", -130f);
        screen.GoldCounter = Counter(purse.Transform, "Gold", "GoldCoin", 120f);
        screen.XPBar = ProgressionTemplates.XPBar(p, Left, new Vector2(320f, -240f));
        screen.XPEarnedText = Label(p, "XPEarned", "", 40f, Color.FromBytes(186, 150, 255), Left, new Vector2(780f, -240f), new Vector2(320f, 60f), TextAnchor.MiddleLeft, bold: true);

        // The lines, and under them (after a career level or an endless run) the run chart, in a column along the
        // right edge that narrower windows shrink towards that edge, clear of the outcome on the left.
        var column = Rect(p, "Column", Right, new Vector2(-UIGameResult.ColumnMargin, 0f), new Vector2(UIGameResult.ColumnWidth, 1080f));
        // With the pivot on the right edge, a change of width moves just the left edge. With a
        // centred pivot, a column narrowed by 100 would also pull its right edge 50 further from
        // the window's.
        column.Pivot = new Vector2(1f, 0.5f);
        screen.Column = column;
        var c = column.Transform;
        // Starts at the place for a list without a chart. The frame is kept in ListEdge, so the
        // screen can move or resize it and the title and list inside go along.
        var listEdge = Picture(c, "ListEdge", "RoundedPanel", Edge, Centre, UIGameResult.ListAlone.Position, UIGameResult.ListAlone.Size);
        screen.ListEdge = listEdge.RectTransform;
        GameUiTemplates.Title(listEdge.Transform, "Title", "REWARDS", 52f, new Vector2(0f, -44f), Top);
        // Size and position are zero because the stretched anchors below replace them. The out
        // value is the object the reward lines go under, kept as rewardsContainer.
        var scroll = UiFactory.CreateScrollView(listEdge.Transform, "List", Centre, Vector2.Zero, Vector2.Zero, out var content);
        // Stretched under the title, so that the list follows its frame's height.
        var listRect = RectTransform.Of(scroll.GameObject);
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.One;
        // With stretched anchors this is a difference from the frame's size: 4 less at each side,
        // 48 less above and below. The shift of 44 down turns that into 92 free at the top for the
        // title and 4 at the bottom, matching the sides.
        listRect.SizeDelta = new Vector2(-8f, -96f);
        listRect.AnchoredPosition = new Vector2(0f, -44f);
        // The scroll view's own background, if it has one, takes the card's fill, so this frame
        // needs no separate card picture inside it.
        if (scroll.GetComponent<Image>() is { } listBack) listBack.Color = Card;
        scroll.Inertia = true;
        screen.scrollRect = scroll;
        screen.rewardsContainer = content;
        screen.RunChart = BuildRunChart(c);

        // The ways on.
        screen.HomeButton = Button(p, "Home", "HOME", Bottom, new Vector2(-440f, 100f), new Vector2(380f, 112f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, screen.ReturnToHome).TargetGraphic as Image;
        // The three buttons stand 440 apart and are 380 wide, leaving gaps of 60. What the screen
        // keeps of them is the background image; the cast gives null if the target graphic is of
        // another kind.
        var restart = Button(p, "Restart", "RESTART", Bottom, new Vector2(0f, 100f), new Vector2(380f, 112f), UIGameResult.Green, GameUiTemplates.DeepNavy, screen.RestartLevel);
        screen.RestartButton = restart.TargetGraphic as Image;
        var next = Button(p, "Next", "NEXT", Bottom, new Vector2(440f, 100f), new Vector2(380f, 112f), UIGameResult.Green, GameUiTemplates.DeepNavy, screen.ShowCareerMap);
        screen.NextButton = next.TargetGraphic as Image;
        return root;
    }

    /// <summary>
    /// The chart's card: a caption and the legend along its top, the plot with the speeds on its left and the start
    /// and finish under it, and room over the plot for a split at each gate.
    /// </summary>
    private static UIRunChart BuildRunChart(Transform column)
    {
        var edge = Picture(column, "RunChart", "RoundedPanel", Edge, Centre, UIGameResult.ChartPlace.Position, UIGameResult.ChartPlace.Size);
        // Sits on the outer frame, so moving or switching that one object takes the card, legend,
        // plot and labels with it.
        var chart = edge.GameObject.AddComponent<UIRunChart>();
        var size = UIGameResult.ChartPlace.Size;
        // The card follows ChartPlace.Size, but the legend's offsets and the plot's are fixed
        // numbers; check them when that size changes.
        var card = Picture(edge.Transform, "Card", "RoundedPanel", Card, Centre, Vector2.Zero, size - new Vector2(8f, 8f)).Transform;
        Label(card, "Caption", "YOUR SPEED", 24f, GameUiTemplates.Sky, TopLeft, new Vector2(106f, -26f), new Vector2(180f, 32f), TextAnchor.MiddleLeft, bold: true);

        // The legend, from the right: the badge of a new best, the best in sky blue, this run in orange.
        var badge = Picture(card, "NewBest", "RoundedPanel", GameUiTemplates.Orange, TopRight, new Vector2(-64f, -26f), new Vector2(104f, 34f));
        Label(badge.Transform, "Text", "NEW BEST", 18f, GameUiTemplates.DeepNavy, Centre, Vector2.Zero, new Vector2(100f, 30f), bold: true);
        // The words are a child of the badge, so this one object shows or hides both.
        chart.NewBest = badge.GameObject;
        // Worked from the right edge: the badge covers 12 to 116, this text 132 to 302 and its key
        // 310 to 336, then this run's text 352 to 552 and its key 560 to 586. A key thus stands 8
        // units before its text, and a wider text needs everything left of it moved.
        chart.BestLegend = Label(card, "BestLegend", "BEST", 22f, Color.White, TopRight, new Vector2(-217f, -26f), new Vector2(170f, 32f), TextAnchor.MiddleLeft, bold: true);
        // The best's key is kept and this run's is not: RunChart.Paint accepts a missing best, and
        // then there is no blue line to explain. Both take their colours from RunChart, so they
        // match the painted lines.
        chart.BestKey = Picture(card, "BestKey", "WhiteSquare", RunChart.BestColour, TopRight, new Vector2(-323f, -26f), new Vector2(26f, 6f)).GameObject;
        chart.RunLegend = Label(card, "RunLegend", "THIS RUN", 22f, Color.White, TopRight, new Vector2(-452f, -26f), new Vector2(200f, 32f), TextAnchor.MiddleLeft, bold: true);
        Picture(card, "RunKey", "WhiteSquare", RunChart.RunColour, TopRight, new Vector2(-573f, -26f), new Vector2(26f, 6f));

        var plotRect = Rect(card, "Plot", Centre, new Vector2(22f, -9f), UIRunChart.PlotSize);
        chart.Plot = plotRect.GameObject.AddComponent<RawImage>();
        chart.Plot.RaycastTarget = false;
        var plot = plotRect.Transform;
        // Six steps of a hundred reach 600, the highest scale before RunChart.SpeedStep doubles to
        // two hundred; from there six steps reach 1200.
        for (int i = 0; i < 6; i++)
            chart.SpeedLabels.Add(Label(plot, "Speed" + (i + 1), "", 20f, Color.White.WithAlpha(0.55f), TopLeft, Vector2.Zero, new Vector2(60f, 24f), TextAnchor.MiddleRight));
        // Like the speeds and splits, this starts at the plot's top left, the corner
        // RunChart.ToPixel measures from. ToPixel counts y downwards and these offsets count
        // upwards, so a converted y changes its sign.
        chart.StartLabel = Label(plot, "Start", "START", 18f, Color.White.WithAlpha(0.6f), TopLeft, Vector2.Zero, new Vector2(90f, 24f), TextAnchor.MiddleLeft, bold: true);
        chart.FinishLabel = Label(plot, "Finish", "FINISH", 18f, RunChart.FinishColour, TopLeft, Vector2.Zero, new Vector2(90f, 24f), TextAnchor.MiddleRight, bold: true);
        // Names count from 1 and indexes from 0, so Split1 is the label at index 0, as the first
        // gate is in RunTrace.Splits.
        for (int i = 0; i < 8; i++)
            chart.SplitLabels.Add(Label(plot, "Split" + (i + 1), "", 26f, Color.White, TopLeft, Vector2.Zero, new Vector2(110f, 30f), bold: true));
        return chart;
    }

    /// <summary>
    /// Makes one slot of the purse, 230 wide: the icon covers 4 to 68 and the number 70 to 230. The
    /// number is aligned left, so it grows away from the icon as it counts up.
    /// </summary>
    private static UIRisingNumber Counter(Transform parent, string name, string icon, float x)
    {
        var slot = Rect(parent, name, Centre, new Vector2(x, 0f), new Vector2(230f, 80f)).Transform;
        Picture(slot, "Icon", icon, Color.White, Left, new Vector2(36f, 0f), new Vector2(64f, 64f));
        var counter = slot.GameObject.AddComponent<UIRisingNumber>();
        counter.Amount = Label(slot, "Amount", "0", 44f, Color.White, Left, new Vector2(150f, 0f), new Vector2(160f, 70f), TextAnchor.MiddleLeft, bold: true);
        return counter;
    }

    /// <summary>A line of the list: label on the left, icon and amount on the right; a total line is taller and bolder.</summary>
    public static GameObject BuildRewardElement(string name, bool total)
    {
        // A bare template and not a Screen, because a line lives inside the results list and has
        // no sort order of its own.
        var root = GameObject.CreateTemplate(name);
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        float height = total ? 88f : 70f;
        var rt = RectTransform.Of(root);
        rt.SizeDelta = new Vector2(820f, height);
        // The height is given twice: SizeDelta sizes the line as it stands, while the preferred
        // height is what a layout group reads when it stacks the lines.
        root.AddComponent<LayoutElement>().PreferredHeight = height;
        var back = root.AddComponent<Image>();
        back.SpriteName = "RoundedPanel";
        back.Type = ImageType.Sliced;
        back.Color = total ? GameUiTemplates.Orange.WithAlpha(0.28f) : GameUiTemplates.DeepNavy.WithAlpha(0.8f);
        back.RaycastTarget = false;
        var element = root.AddComponent<UIRewardElement>();
        float size = total ? 44f : 36f;
        element.RewardForText = Label(root.Transform, "For", "", size, Color.White, Left, new Vector2(330f, 0f), new Vector2(600f, height), TextAnchor.MiddleLeft, bold: total);
        // The icon is a square 20 smaller than the line, so 50 on an ordinary line and 68 on a
        // total. At 68 its right side is 206 from the line's edge, just short of the amount, which
        // begins at 205.
        element.RewardTypeIcon = Picture(root.Transform, "Icon", "DollarCoin", Color.White, Right, new Vector2(-240f, 0f), new Vector2(height - 20f, height - 20f));
        // Four points larger than the label and bold on both kinds of line: 40 on an ordinary one,
        // 48 on a total.
        element.RewardAmtText = Label(root.Transform, "Amount", "", size + 4f, Color.White, Right, new Vector2(-110f, 0f), new Vector2(190f, height), TextAnchor.MiddleRight, bold: true);
        return root;
    }

    /// <summary>
    /// CONTINUE? over a dimmed screen: the clock's slider, the gold offer with its price, the video offer, and
    /// Give up.
    /// </summary>
    public static GameObject BuildContinueMenu()
    {
        var root = Screen(ScoringSystem.ContinueMenuName, ContinueSortOrder);
        var menu = root.AddComponent<UIHighscoreContinueMenu>();
        // The pop-up frame brings its own animator, so none is added here as on the results
        // screen; just its speed is set.
        var panel = PopUpFrame(root, out var animator);
        animator.animSpeed = 0.3f;

        var edge = Picture(panel.Transform, "Edge", "RoundedPanel", Edge, Centre, Vector2.Zero, new Vector2(1008f, 668f));
        var card = Picture(edge.Transform, "Card", "RoundedPanel", Card, Centre, Vector2.Zero, new Vector2(1000f, 660f)).Transform;
        GameUiTemplates.Title(card, "Title", "CONTINUE?", 84f, new Vector2(0f, 230f), Centre);
        // Both numbers come from the menu's own constant, so the gauge cannot drift from the clock
        // it shows when that value is changed.
        var slider = Gauge(card, "Timer", Centre, new Vector2(0f, 130f), new Vector2(820f, 36f), UIHighscoreContinueMenu.SliderStart, UIHighscoreContinueMenu.SliderStart, GameUiTemplates.Orange);
        menu.TimerSlider = slider;

        // The button's own label stays empty because the caption, coin and price are separate
        // children. They go with the button when GoldOptionObj is switched.
        var goldOption = Button(card, "Gold", "", Centre, new Vector2(-220f, -20f), new Vector2(400f, 160f), Color.FromBytes(255, 200, 48), GameUiTemplates.Navy, menu.ContinueWithGold);
        Label(goldOption.Transform, "Caption", "USE GOLD", 34f, GameUiTemplates.Navy, Top, new Vector2(0f, -34f), new Vector2(380f, 44f), bold: true);
        Picture(goldOption.Transform, "Coin", "GoldCoin", Color.White, Centre, new Vector2(-40f, -22f), new Vector2(72f, 72f));
        menu.GoldAmtText = Label(goldOption.Transform, "Price", "1", 60f, GameUiTemplates.Navy, Centre, new Vector2(70f, -22f), new Vector2(100f, 80f), TextAnchor.MiddleLeft, bold: true);
        menu.GoldOptionObj = goldOption.GameObject;

        // Mirrors the gold offer: centres at 220 either side and widths of 400 leave 40 between
        // them. Both places are fixed, so switching one offer off does not centre the other.
        var adOption = Button(card, "Video", "", Centre, new Vector2(220f, -20f), new Vector2(400f, 160f), GameUiTemplates.Mint, GameUiTemplates.Navy, menu.ContinueWithAd);
        Label(adOption.Transform, "Caption", "WATCH A VIDEO", 34f, GameUiTemplates.Navy, Top, new Vector2(0f, -34f), new Vector2(380f, 44f), bold: true);
        Picture(adOption.Transform, "Play", "VideoIcon", Color.White, Centre, new Vector2(0f, -22f), new Vector2(84f, 84f));
        menu.AdOptionObj = adOption.GameObject;

        Button(card, "GiveUp", "GIVE UP", Centre, new Vector2(0f, -210f), new Vector2(360f, 100f), Color.FromBytes(236, 92, 92), Color.White, menu.GiveUp);
        return root;
    }

    /// <summary>A red "CRASHED" strip across the upper screen, shown while the drone respawns.</summary>
    public static GameObject BuildRespawnPanel()
    {
        var root = Screen("UI_DroneRespawnPanel", CrashedSortOrder);
        // The strip appears during a flight, so it must let touches and clicks through to the
        // controls beneath it.
        if (root.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = false;
        root.AddComponent<UIShowCrashedRespawn>();
        var strip = Picture(root.Transform, "Strip", "RoundedPanel", Color.FromBytes(150, 36, 44).WithAlpha(0.9f), Top, new Vector2(0f, -250f), new Vector2(900f, 130f));
        // The invariant form ignores the player's language settings; under Turkish rules, for
        // instance, a small i would become a dotted capital.
        Label(strip.Transform, "Text", VOK_ZB_Strings.CRASHED.ToUpperInvariant(), 72f, Color.White, Centre, new Vector2(0f, 10f), new Vector2(880f, 90f), bold: true);
        Label(strip.Transform, "Respawning", "respawning...", 28f, Color.FromBytes(255, 210, 210), Bottom, new Vector2(0f, 20f), new Vector2(880f, 36f));
        // Attached to the strip and not the root, so the strip moves with both its texts while the
        // screen stays put.
        UIComponentAnimator.Attach(strip.RectTransform, UIComponentAnimator.AnimType.Up);
        return root;
    }
}
