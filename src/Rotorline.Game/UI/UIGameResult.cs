using System.Collections;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The results of a run: the outcome and its heading, the place, the bonus objective, and the reward lines,
/// revealed one by one (the first after 1 s, then every 0.5 s) while the balances count up. Home (or the back
/// key) goes to the main menu, Restart plays the run again for a battery charge, Next goes on to the career.
/// Each acts once, however often it is clicked.
/// </summary>
public sealed class UIGameResult : Component, IResetToDefaults, IBackKeyHandler
{
    public const float FirstLineDelay = 1f;
    public const float LineInterval = 0.5f;
    public const float MusicVolume = 0.5f;
    public const float AdDelay = 0.5f;

    public static readonly Color whitishGrey = Color.FromBytes(223, 223, 223, 255);
    public static readonly Color Green = Color.FromBytes(86, 226, 120);
    public static readonly Color Red = Color.FromBytes(240, 84, 84);

    public Text? ResultText;
    public Image? ResultIcon;
    public Text? TimeUpText;
    public RectTransform? rewardsContainer;
    public Image? RestartButton;
    public Image? NextButton;
    public Image? HomeButton;
    public ScrollRect? scrollRect;
    public GameObject? BonusObj;
    public Text? BonusText;
    public GameObject? BonusDisabledImg;
    public Image? BonusResultIcon;
    public Text? BonusResultAmtText;
    public Text? RankText;
    public List<GameObject> rewardObjs = new();

    /// <summary>The purse and the experience, counting up from what they were before the run.</summary>
    public UIRisingNumber? CashCounter;
    public UIRisingNumber? GoldCounter;
    public UIXPBarScript? XPBar;
    public Text? XPEarnedText;

    /// <summary>The frame of the reward list, shorter when the run chart sits under it.</summary>
    public RectTransform? ListEdge;

    /// <summary>Speed over the course of a career run, drawn over the personal best's.</summary>
    public UIRunChart? RunChart;

    /// <summary>The right-hand column holding the list and the chart, shrunk on narrow windows (see <see cref="FitColumn"/>).</summary>
    public RectTransform? Column;

    /// <summary>Where the reward list sits alone, and where it and the run chart sit together (centre and size, in the column).</summary>
    public static readonly (Vector2 Position, Vector2 Size) ListAlone = (new Vector2(0f, 40f), new Vector2(868f, 748f));
    public static readonly (Vector2 Position, Vector2 Size) ListOverChart = (new Vector2(0f, 194f), new Vector2(868f, 440f));
    public static readonly (Vector2 Position, Vector2 Size) ChartPlace = (new Vector2(0f, -204f), new Vector2(868f, 336f));

    /// <summary>The column's width and its gap to the right edge, in canvas units.</summary>
    public const float ColumnWidth = 868f;
    public const float ColumnMargin = 60f;

    /// <summary>Where the outcome column on the left ends (its heading, place and bonus boxes), with a gap.</summary>
    public const float OutcomeEnd = 980f;

    /// <summary>The least the column is shrunk to, however narrow the window.</summary>
    public const float LeastColumnScale = 0.4f;

    private float _fittedWidth = -1f;

    private static readonly System.Text.CompositeFormat BonusFormat = System.Text.CompositeFormat.Parse(VOK_ZB_Strings.COMPLETE_IT_WITH_SECONDS_LEFT);

    private List<ResultRewardComponent>? _lines;
    private RoutineHandle _reveal;
    private bool _acted;
    private int _scrollAt = -1;
    private static readonly WaitForSecondsRealtime FirstWait = new(FirstLineDelay);
    private static readonly WaitForSecondsRealtime LineWait = new(LineInterval);

    /// <summary>True once Restart, Next or Home has acted: later clicks do nothing.</summary>
    public bool HasActed => _acted;

    /// <summary>True while lines are still to come.</summary>
    public bool IsRevealing => _reveal.IsRunning;

    protected override void OnEnable() => UIBackKey.Take(this);

    protected override void OnDisable() => UIBackKey.Release(this);

    public void OnBackKey() => ReturnToHome();

    public void Initialize(bool success, BonusObjectiveStatus bonusStatus, bool isTimeUp, string resultHeading, List<ResultRewardComponent> rewardsList)
    {
        _acted = false;
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.PLAY_COUNT, 1);
        var level = CurrentGame.currentLevelData;
        var kind = level?._gameType ?? GameType.Highscore;

        if (RankText != null) RankText.Value = "";
        BonusObj?.SetActive(false);
        ResultIcon?.GameObject.SetActive(kind != GameType.Highscore);
        if (TimeUpText != null)
        {
            TimeUpText.GameObject.SetActive(isTimeUp);
            if (isTimeUp) TimeUpText.Value = VOK_ZB_Strings.TIME_UP;
        }

        var tint = success ? Green : Red;
        if (ResultText != null)
        {
            ResultText.Color = tint;
            ResultText.Value = resultHeading;
        }
        if (ResultIcon != null)
        {
            ResultIcon.SpriteName = success ? "TickMarkIcon" : "XMarkIcon";
            ResultIcon.Color = Color.White;
        }
        if (success && RankText != null)
        {
            int place = SessionRewardCalculator.CountedPlace(BotManager.Instance.GetLocalDroneRank());
            RankText.Value = "You finished at <color=lime><size=40>" + BotManager.RankText(place) + "</size></color> place";
        }

        if (kind != GameType.Highscore && bonusStatus != BonusObjectiveStatus.NotAvailable && level != null && BonusObj != null)
        {
            BonusObj.SetActive(true);
            if (BonusText != null) BonusText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, BonusFormat, level._bonusWithTimeLeft);
            BonusResultAmtText?.SetNumber(level._bonusGoldReward);
            bool met = bonusStatus == BonusObjectiveStatus.AvailableAndCompleted;
            if (BonusResultIcon != null) BonusResultIcon.SpriteName = met ? "TickMarkIcon" : "XMarkIcon";
            BonusDisabledImg?.SetActive(!met);
        }

        ReturnLines();
        _lines = rewardsList;
        _reveal = StartRoutine(RevealLines());

        NextButton?.GameObject.SetActive(false);
        RestartButton?.GameObject.SetActive(false);
        // A versus race is not restarted alone: Home only (the link stays for another race).
        if (RestartButton != null && !CurrentGame.isRTMGame)
        {
            RestartButton.GameObject.SetActive(true);
            RestartButton.Color = Green;
        }
        if (kind != GameType.Highscore && GameDataManager.Instance.GetCompletionStatusOfLevel(level?._levelID))
        {
            if (RestartButton != null) RestartButton.Color = whitishGrey;
            if (NextButton != null)
            {
                NextButton.GameObject.SetActive(true);
                NextButton.Color = Green;
            }
        }

        LayOut(kind, NextButton != null && NextButton.GameObject.ActiveSelf);
        FitColumn();
        ShowRunChart(level);

        AudioManager.Instance.SetMusicVolume(MusicVolume);
        var ads = VOK_AdManager.Instance;
        if (ads.CanShowAd()) ads.ShowAd(AdDelay);
    }

    /// <summary>An endless run has no result icon: its score takes the icon's room. Two buttons sit centred, three in a row.</summary>
    private void LayOut(GameType kind, bool withNext)
    {
        if (ResultText?.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } heading)
            heading.AnchoredPosition = kind == GameType.Highscore ? HeadingWithoutIcon : HeadingBesideIcon;
        float spread = withNext ? ButtonSpacing : ButtonSpacing / 2f;
        Place(HomeButton, -spread);
        Place(RestartButton, withNext ? 0f : spread);
        Place(NextButton, spread);
    }

    /// <summary>
    /// After a career level, the chart of this run (over the best it raced) under a shorter list; after an endless
    /// run, the chart of that run alone. A versus race has none.
    /// </summary>
    private void ShowRunChart(LevelMap? level)
    {
        var race = GhostRace.Instance;
        var run = race.LastRun;
        bool shown = RunChart != null && run != null && level != null && run.LevelId == level._levelID && !CurrentGame.isRTMGame;
        RunChart?.GameObject.SetActive(shown);
        if (ListEdge != null)
        {
            var place = shown ? ListOverChart : ListAlone;
            ListEdge.AnchoredPosition = place.Position;
            ListEdge.SizeDelta = place.Size;
        }
        if (shown) RunChart!.Show(run!, race.LastBest, race.LastRunIsNewBest, race.LastRunIsEndless);
    }

    protected override void Update() => FitColumn();

    /// <summary>
    /// On a window narrower than 16:9 the canvas loses width, and the column on the right would cover the outcome on
    /// the left: it is then shrunk towards the right edge until the two sit side by side.
    /// </summary>
    internal void FitColumn()
    {
        if (Column == null || Column.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } panel) return;
        float width = panel.Rect.Size.X;
        if (width == _fittedWidth || width <= 0f) return;
        _fittedWidth = width;
        float k = Math.Clamp((width - OutcomeEnd - ColumnMargin) / ColumnWidth, LeastColumnScale, 1f);
        Column.Transform.LocalScale = new Vector3(k, k, 1f);
    }

    private static void Place(Image? button, float x)
    {
        if (button == null) return;
        var rect = button.RectTransform;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    public static readonly Vector2 HeadingBesideIcon = new(590f, 330f);
    public static readonly Vector2 HeadingWithoutIcon = new(410f, 330f);
    public const float ButtonSpacing = 440f;

    /// <summary>The purse and the bar start from the balances before the run and count up with the first line.</summary>
    public void ShowBalances(ScoringSystem.BalancesBefore before, int xpEarned)
    {
        var purse = ResourceManager.Instance;
        CashCounter?.Rise(before.Cash, purse.Cash, FirstLineDelay);
        GoldCounter?.Rise(before.Gold, purse.Gold, FirstLineDelay);
        if (XPEarnedText != null) XPEarnedText.Value = xpEarned > 0 ? "+" + xpEarned.ToString(System.Globalization.CultureInfo.InvariantCulture) + " XP" : "";
        if (XPBar != null)
        {
            XPBar.Show(before.Level, before.LevelXP, before.NextLevelXP);
            StartRoutine(RaiseXPBar());
        }
    }

    private IEnumerator RaiseXPBar()
    {
        yield return FirstWait;
        XPBar?.AnimateToManager();
    }

    private IEnumerator RevealLines()
    {
        yield return FirstWait;
        var lines = _lines;
        if (lines == null) yield break;
        var pool = ObjectPool.Instance;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var element = line._displayType == RewardDisplayType.Total
                ? pool.GetItemFromPool(Tags.GameTags.UI, "UI_RewardElementTotal")
                : pool.GetItemFromPool(Tags.GameTags.UI, "UI_RewardElement");
            if (element != null)
            {
                if (rewardsContainer != null) element.Transform.SetParent(rewardsContainer.Transform, worldPositionStays: false);
                element.Transform.LocalScale = Vector3.One;
                element.GetComponent<UIRewardElement>()?.Inititalize(line._rewardForName, line._rewardInfo, line._rewardTypeIconID, line._col);
                rewardObjs.Add(element);
                ScrollToBottom();
                // Once the list has been laid out with the new line, the bottom moves: follow it then.
                _scrollAt = Time.FrameCount + 1;
            }
            yield return LineWait;
        }
        ScrollToBottom();
    }

    protected override void LateUpdate()
    {
        if (_scrollAt < 0 || Time.FrameCount < _scrollAt) return;
        _scrollAt = -1;
        ScrollToBottom();
    }

    private void ScrollToBottom()
    {
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0f;
    }

    /// <summary>Plays the run again when the battery has a charge (otherwise the battery menu opens and the screen stays).</summary>
    public void RestartLevel()
    {
        if (_acted || !GameManager.Instance.RestartSession()) return;
        _acted = true;
    }

    public void ReturnToHome()
    {
        if (_acted) return;
        _acted = true;
        LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);
    }

    /// <summary>On to the career map (its latest open level is where it starts).</summary>
    public void ShowCareerMap()
    {
        if (_acted) return;
        _acted = true;
        LevelLoader.Instance.LoadLevel(GameLevels.CareerLevelsMap, true);
    }

    private void ReturnLines()
    {
        if (rewardObjs.Count == 0) return;
        var pool = ObjectPool.Instance;
        for (int i = 0; i < rewardObjs.Count; i++) pool.ReturnItemToPool(rewardObjs[i], null);
        rewardObjs.Clear();
    }

    public void ResetToDefaults()
    {
        if (_reveal.IsRunning) StopRoutine(_reveal);
        _reveal = default;
        _lines = null;
        _acted = false;
        ReturnLines();
    }
}
