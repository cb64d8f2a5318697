using System.Collections;
using System.Globalization;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

// The race read-outs: score, clock and hurry-up warning, objective banner, course progress, speed bonus,
// combo meter, the broken glass of a crash and the resume count-down.
public sealed partial class UIMainGame
{
    public const string HurryUpLoopClip = "HurryUpLoop";
    public const float HurryUpBelow = 10f;
    public const float ResumeCountFontSize = 60f;

    public GameObject? scoreTypeBG;
    public Text? scoreText;
    public Text? bonusText;
    public Text? bonusValText;
    public GameObject? BonusTextObj;
    public GameObject? TopSpeedTextObj;
    public GameObject? ComboObj;
    public Slider? ComboSlider;
    public Text? ComboNumberText;
    public GameObject? TimerObject;
    public Text? TimerText;
    public GameObject? ObjectiveObj;
    public Text? ObjectiveText;
    public Text? ObjectiveProgressText;
    public GameObject? TargetSpeedObj;
    public Slider? TargetSpeedSlider;
    public RectTransform? BonusTextContainer;

    /// <summary>Keeps the pop-ups under <see cref="BonusTextContainer"/> from covering each other.</summary>
    public UIPopUpStack? BonusTextStack;
    public GameObject? HurryUpObj;
    public Text? HurryUpTimerText;
    public AudioSource? HurryUpTimerSFX;
    public GameObject? ProgressBarObj;
    public Slider? ProgressBarSlider;
    public GameObject? BrokenGlassPanelObj;

    public bool bonusActive;
    public TweenHandle comboSliderTweenID;
    public bool isTimerActive;
    public bool isProgressBarActive;
    public bool isTopSpeedReachedOnce;
    public float comboSliderMinVal;
    public float comboSliderMaxVal = 1f;
    public Color defTimerColor = Color.FromBytes(255, 255, 255, 225);
    public static readonly Color HurryUpRed = Color.FromBytes(255, 60, 48);

    private Action<float>? _setComboSlider;
    private bool _hurryUpPausedByPause;
    private static readonly string[] ResumeTexts = ["1", "2", "3"];

    // ---- Clock -------------------------------------------------------------------------------------------

    private void HideTimer()
    {
        TimerObject?.SetActive(false);
        isTimerActive = false;
    }

    /// <summary>The clock shows and its warning loop is armed.</summary>
    public void ScoringSystem_showTimer()
    {
        TimerObject?.SetActive(true);
        if (HurryUpTimerSFX != null) HurryUpTimerSFX.Enabled = true;
        isTimerActive = true;
    }

    public void ScoringSystem_hideTimer()
    {
        HideTimer();
        HurryUpObj?.SetActive(false);
        StopHurryUpSound();
        if (HurryUpTimerSFX != null) HurryUpTimerSFX.Enabled = false;
    }

    /// <summary>The clock in tenths; under 10 s it turns red, the hurry-up panel shows it large and the warning loops.</summary>
    private void UpdateTimer()
    {
        if (!isTimerActive) return;
        float t = ScoringSystem.Instance.TimerValue;
        TimerText?.SetNumber(t, "F1");
        if (t <= 0f)
        {
            StopHurryUpSound();
        }
        else if (t < HurryUpBelow)
        {
            if (HurryUpObj != null && !HurryUpObj.ActiveSelf) HurryUpObj.SetActive(true);
            HurryUpTimerText?.SetNumber(t, "F1");
            if (TimerText != null) TimerText.Color = HurryUpRed;
            if (HurryUpTimerSFX != null && HurryUpTimerSFX.Enabled && !HurryUpTimerSFX.IsPlaying && !_hurryUpPausedByPause) HurryUpTimerSFX.Play();
        }
        else
        {
            if (HurryUpObj != null && HurryUpObj.ActiveSelf) HurryUpObj.SetActive(false);
            StopHurryUpSound();
            if (TimerText != null) TimerText.Color = defTimerColor;
        }
    }

    private void StopHurryUpSound()
    {
        if (HurryUpTimerSFX != null && (HurryUpTimerSFX.IsPlaying || HurryUpTimerSFX.IsPaused)) HurryUpTimerSFX.Stop();
        _hurryUpPausedByPause = false;
    }

    /// <summary>The warning loop holds its breath while the game is paused.</summary>
    private void GameManager_pauseGame()
    {
        if (HurryUpTimerSFX == null || !HurryUpTimerSFX.IsPlaying) return;
        HurryUpTimerSFX.Pause();
        _hurryUpPausedByPause = true;
    }

    private void GameManager_resumeGame()
    {
        if (!_hurryUpPausedByPause || HurryUpTimerSFX == null) return;
        _hurryUpPausedByPause = false;
        HurryUpTimerSFX.UnPause();
    }

    private void GameManager_gameFinished()
    {
        ScoringSystem_hideTimer();
        ComboObj?.SetActive(false);
    }

    // ---- Layout by session kind --------------------------------------------------------------------------

    /// <summary>
    /// Endless runs show the score; the timed kinds show the clock, the objective banner and the course
    /// progress. The objective text of the session is set here.
    /// </summary>
    public void ChangeUIBasedOnGameType()
    {
        HideTimer();
        TargetSpeedObj?.SetActive(false);
        ObjectiveObj?.SetActive(true);
        var level = CurrentGame.currentLevelData;
        var kind = ScoringSystem.CurrentKind;
        CurrentGame.currLevelObjText = ScoringSystem.ObjectiveTextFor(kind, level);
        bool timed = kind != GameType.Highscore;
        scoreTypeBG?.SetActive(!timed);
        if (CurrentGame.isRTMGame)
        {
            // A race against another player: the banner is the race clock, the clock shows only for the hurry-up.
            CurrentGame.currLevelObjText = "";
            if (ObjectiveText != null) ObjectiveText.Value = "00:00:000";
            if (HurryUpTimerSFX != null) HurryUpTimerSFX.Enabled = false;
            SetUpProgressBar(level);
        }
        else if (timed)
        {
            if (ObjectiveText != null) ObjectiveText.Value = CurrentGame.currLevelObjText;
            // The warning loop is armed with the clock (it used to start disabled in career levels and never sounded).
            ScoringSystem_showTimer();
            SetUpProgressBar(level);
        }
        else
        {
            ObjectiveObj?.SetActive(false);
            isProgressBarActive = false;
            ProgressBarObj?.SetActive(false);
        }
    }

    /// <summary>From the start line (z −300) to the far end of the level's last block.</summary>
    private void SetUpProgressBar(LevelMap? level)
    {
        isProgressBarActive = true;
        ProgressBarObj?.SetActive(true);
        if (ProgressBarSlider == null) return;
        ProgressBarSlider.MinValue = GameManager.droneStartZPos;
        ProgressBarSlider.MaxValue = CourseLength(level);
        ProgressBarSlider.SetValueWithoutNotify(GameManager.droneStartZPos);
    }

    /// <summary>Half the start block plus every block of the level, in z.</summary>
    public static float CourseLength(LevelMap? level)
    {
        var generator = EnvironmentGenerator.Instance;
        float length = generator.GetEnvBlockSizeZ(generator.StartBlockName) / 2f;
        if (level != null)
            foreach (var block in level._envBlocksList) length += generator.GetEnvBlockSizeZ(block._ID);
        return length;
    }

    private void UpdateProgressBar()
    {
        if (!isProgressBarActive || ProgressBarSlider == null) return;
        var player = GameManager.Instance.LocalPlayer;
        if (player == null || !player.ActiveInHierarchy) return;
        ProgressBarSlider.SetValueWithoutNotify(player.Transform.LocalPosition.Z);
    }

    // ---- Bonuses -----------------------------------------------------------------------------------------

    private void ScoringSystem_speedBonusActive()
    {
        bonusActive = true;
        BonusTextObj?.SetActive(true);
    }

    private void ScoringSystem_speedBonusInactive()
    {
        bonusActive = false;
        BonusTextObj?.SetActive(false);
    }

    /// <summary>A flip: from the second in a row the meter shows the combo and drains over its lifetime.</summary>
    private void ScoringSystem_onFlipCombo(int comboNumber, float comboLifeTime)
    {
        if (comboNumber > 1) ComboObj?.SetActive(true);
        if (ComboSlider != null)
        {
            ComboSlider.SetValueWithoutNotify(ComboSlider.MaxValue);
            ComboNumberText?.SetFormat($"x{comboNumber}");
            comboSliderTweenID.Kill();
            _setComboSlider ??= v => ComboSlider?.SetValueWithoutNotify(v);
            comboSliderTweenID = Tweens.Value(comboSliderMaxVal, comboSliderMinVal, comboLifeTime, _setComboSlider).SetEase(Ease.Linear).SetTarget(ComboSlider);
        }
        var scorer = ScoringSystem.Instance;
        if (ScoringSystem.CurrentKind == GameType.Highscore) ShowBonusText("+" + scorer.GetFlipComboScore().ToString(CultureInfo.InvariantCulture), 90f, "", UIComponentEnterAnimator.AnimSpeed.Slow);
        else ShowBonusText("+" + scorer.FlipBonusTime.ToString("F1", CultureInfo.InvariantCulture) + "s", 90f, "", UIComponentEnterAnimator.AnimSpeed.Slow);
    }

    private void ScoringSystem_onFlipComboEnd() => ComboObj?.SetActive(false);

    // What a near miss pops up never changes: written once, so that skimming an obstacle allocates nothing.
    private static readonly string NearMissPoints = VOK_ZB_Strings.NEAR_MISS + " +" + ScoringSystem.nearMissScoreBonus.ToString(CultureInfo.InvariantCulture);
    private static readonly string NearMissSeconds = VOK_ZB_Strings.NEAR_MISS + " +" + ScoringSystem.nearMissTimeBonus.ToString("F1", CultureInfo.InvariantCulture) + "s";

    private void ScoringSystem_onNearMiss()
        => ShowBonusText(ScoringSystem.CurrentKind == GameType.Highscore ? NearMissPoints : NearMissSeconds, 60f, "", UIComponentEnterAnimator.AnimSpeed.Slow);

    private void CheckPoint_checkPointCrossed(float addTime, CheckPoint.CheckPointType type)
    {
        if (type == CheckPoint.CheckPointType.Normal) ShowBonusText("+" + addTime.ToString(CultureInfo.InvariantCulture) + "s", 90f, "", UIComponentEnterAnimator.AnimSpeed.Slow);
    }

    /// <summary>A pickup: its amount, with the coin of its currency.</summary>
    public void Pickup_onPickup(PickupType ptype, int amt, GameObject? obj)
    {
        string icon = ptype switch
        {
            PickupType.Cash => GameManager.cashIconID,
            PickupType.Gold => GameManager.goldIconID,
            _ => "",
        };
        ShowBonusText(PlusText(amt), 90f, icon, UIComponentEnterAnimator.AnimSpeed.Normal);
    }

    // The few amounts a pickup is worth, each written once: collecting allocates nothing.
    private static readonly string?[] PlusTexts = new string?[101];

    private static string PlusText(int amount)
    {
        if (amount < 0 || amount >= PlusTexts.Length) return "+" + amount.ToString(CultureInfo.InvariantCulture);
        return PlusTexts[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    // ---- Crash -------------------------------------------------------------------------------------------

    private void Drone_droneDeath()
    {
        if (GameManager.Instance.isGameEnded) return;
        BrokenGlassPanelObj?.SetActive(true);
    }

    private void Drone_droneRespawnStart(Drone drone) => BrokenGlassPanelObj?.SetActive(false);

    /// <summary>
    /// A bird takes off: a blinker marks the spot on the screen where the bent world draws it (nothing when
    /// the spot is behind the camera).
    /// </summary>
    public void BirdGenerator_birdSpwanedWithWorldPos(System.Numerics.Vector3 worldPos)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPointBent(worldPos);
        if (screen.Z <= 0f) return;
        var item = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_Blinker");
        var blinker = item?.GetComponent<UIBlinker>();
        if (item == null || blinker == null) return;
        VOK_Utilities.SetParentForUIElement(Transform, item.Transform);
        RectTransform.Of(item).SetScreenPosition(new System.Numerics.Vector2(screen.X, screen.Y));
        blinker.Inititalize();
    }

    // ---- Resume count-down -------------------------------------------------------------------------------

    private void GameManager_showResumeCounter(float time) => StartRoutine(ResumeCounter(time));

    /// <summary>3, 2, 1 over the resume time, in real time (the game is still paused); the controls take no presses meanwhile.</summary>
    private IEnumerator ResumeCounter(float time)
    {
        if (HideableCG != null) HideableCG.Interactable = false;
        var third = new WaitForSecondsRealtime(time / 3f);
        for (int n = 3; n >= 1; n--)
        {
            ShowCountdownText(ResumeTexts[n - 1], ResumeCountFontSize);
            yield return third;
        }
        ReturnCountdownText();
        if (HideableCG != null) HideableCG.Interactable = true;
    }

    // ---- Pop-up texts ------------------------------------------------------------------------------------

    /// <summary>The last pop-up text shown (for tests and scenarios).</summary>
    public string LastBonusText { get; private set; } = "";

    /// <summary>A text (with a coin when it is money) that rises from the middle of the screen and fades, then goes back to the pool.</summary>
    public void ShowBonusText(string msg, float fontSize, string optionalIconID, bool isAutoReturn, RectTransform? parentContainer, UIComponentEnterAnimator.AnimSpeed speed)
    {
        LastBonusText = msg;
        var item = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_BonusText");
        var pop = item?.GetComponent<UITextWithAnim>();
        if (item == null || pop == null) return;
        if (parentContainer != null) VOK_Utilities.SetParentForUIElement(parentContainer.Transform, item.Transform);
        RectTransform.Of(item).AnchoredPosition = System.Numerics.Vector2.Zero;
        bool icon = optionalIconID.Length > 0;
        pop.Initialize(msg, speed, (int)fontSize, isAutoReturn, optionalIconID);
        if (pop.IconOptional != null) pop.IconOptional.GameObject.SetActive(icon);
        // With a coin beside it the text moves over to make room.
        if (pop.TextField != null) RectTransform.Of(pop.TextField.GameObject.Transform.Parent!.GameObject).AnchoredPosition = new System.Numerics.Vector2(icon ? -50f : 0f, 0f);
        if (BonusTextStack != null && parentContainer == BonusTextContainer) BonusTextStack.Push(pop);
    }

    private void ShowBonusText(string msg, float fontSize, string optionalIconID, UIComponentEnterAnimator.AnimSpeed speed)
        => ShowBonusText(msg, fontSize, optionalIconID, true, BonusTextContainer, speed);
}
