using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The in-race HUD and its pop-ups, built by code and registered under "UI/" + name.</summary>
public static class HudTemplates
{
    public const string MainGamePath = "UI/UI_MainGame";
    public const string CountdownTextPath = "UI/UI_321GoText";
    public const string BonusTextPath = "UI/UI_BonusText";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(MainGamePath, BuildMainGame);
        resources.RegisterTemplate(CountdownTextPath, BuildCountdownText);
        resources.RegisterTemplate(BonusTextPath, BuildBonusText);
    }

    /// <summary>
    /// Stick at the lower left, flip and brake at the lower right (the mirror image for a left hand), speed
    /// and brake bars at the bottom centre, the place at the top left, the score or the clock, the objective
    /// and the course at the top centre, the combo meter above the buttons.
    /// </summary>
    public static GameObject BuildMainGame()
    {
        var canvas = UiFactory.CreateCanvasTemplate("UI_MainGame", sortingOrder: 20);
        var root = canvas.GameObject;
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var hud = root.AddComponent<UIMainGame>();
        hud.MainCG = root.AddComponent<CanvasGroup>();
        hud.sfxSource = root.AddComponent<AudioSource>();
        hud.sfxSource.PlayOnAwake = false;
        var t = root.Transform;

        BrokenGlass(t, hud);
        SpeedBar(t, hud);
        BrakeBar(t, hud);
        Controls(t, hud);
        TopReadouts(t, hud);
        HurryUp(root, hud);
        OpponentArrow(t, hud);
        Combo(t, hud);

        // Pop-up texts (pickups, gates, flips, near misses) and the count-down rise from the middle.
        var pops = UiFactory.CreateRect("BonusTextContainer", t, Centre, new Vector2(0f, 120f), new Vector2(900f, 200f));
        hud.BonusTextContainer = pops;
        hud.BonusTextStack = pops.GameObject.AddComponent<UIPopUpStack>();

        // Race place, top left.
        var rank = UiFactory.CreateText(UiFactory.CreateRect("Rank", t, TopLeft, new Vector2(140f, -80f), new Vector2(240f, 110f)).Transform, "Text", "", 72f, Color.White);
        rank.RichText = true;
        rank.FontStyle = FontStyle.Bold;
        rank.RaycastTarget = false;
        hud.RankText = rank;
        return root;
    }

    /// <summary>Cracks over the whole screen while the drone is down.</summary>
    private static void BrokenGlass(Transform t, UIMainGame hud)
    {
        var glass = UiFactory.CreateImage(t, "BrokenGlassPanel", "BrokenGlass", new Color(1f, 1f, 1f, 0.85f), Centre, Vector2.Zero, Vector2.Zero);
        glass.RectTransform.Stretch();
        glass.RaycastTarget = false;
        hud.BrokenGlassPanelObj = glass.GameObject;
        glass.GameObject.SetActive(false);
    }

    /// <summary>The canvas width the speed bonus needs beside the speed bar: up to its right edge (300 + 110 from the middle) and clear of the brake button (420 + 85 from the right edge), twice, with a gap.</summary>
    public const float SpeedBonusNeeds = 2f * (300f + 110f + 20f + 420f + 85f);

    private static void SpeedBar(Transform t, UIMainGame hud)
    {
        var speedBg = UiFactory.CreateImage(t, "SpeedBarBG", "RoundedPanel", hud.speedBarBGColors[0], Bottom, new Vector2(0f, 70f), new Vector2(620f, 34f));
        speedBg.RaycastTarget = false;
        var speedFill = UiFactory.CreateImage(speedBg.Transform, "SpeedBarFill", "WhiteSquare", hud.speedBarColors[0], Centre, Vector2.Zero, new Vector2(600f, 20f));
        speedFill.Type = ImageType.Filled;
        speedFill.FillMethod = FillMethod.Horizontal;
        speedFill.FillOrigin = FillOrigin.Left;
        speedFill.FillAmount = 0f;
        speedFill.RaycastTarget = false;
        hud.speedBarBG = speedBg;
        hud.speedBarFill = speedFill;
        Label(speedBg.Transform, "SPEED", new Vector2(0f, 40f), 26f);

        // The speed bonus: "x1.7" beside the bar while it pays.
        var bonus = UiFactory.CreateRect("SpeedBonus", speedBg.Transform, Centre, new Vector2(300f, 80f), new Vector2(220f, 110f));
        hud.BonusTextObj = bonus.GameObject;
        hud.bonusText = Word(bonus.Transform, "Label", "SPEED BONUS", new Vector2(0f, 36f), new Vector2(220f, 30f), 24f, GameUiTemplates.Orange);
        hud.bonusValText = Word(bonus.Transform, "Value", "x1.0", new Vector2(0f, -12f), new Vector2(220f, 70f), 64f, Color.White);
        // Beside the bar it needs the bar's half, itself and the brake button's reach from the right edge: on a
        // narrower window it goes over the bar, above the brake charge.
        UIShiftWhenNarrow.Attach(bonus, SpeedBonusNeeds, new Vector2(0f, 195f));
        bonus.GameObject.SetActive(false);

        var top = UiFactory.CreateRect("TopSpeed", speedBg.Transform, Centre, new Vector2(-300f, 60f), new Vector2(240f, 60f));
        Word(top.Transform, "Text", "TOP SPEED!", Vector2.Zero, new Vector2(240f, 60f), 36f, UIMainGame.HurryUpRed);
        hud.TopSpeedTextObj = top.GameObject;
        top.GameObject.SetActive(false);
    }

    /// <summary>Brake charge, shown only while not full.</summary>
    private static void BrakeBar(Transform t, UIMainGame hud)
    {
        var brakeBg = UiFactory.CreateImage(t, "BrakeChargeBar", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.75f), Bottom, new Vector2(0f, 150f), new Vector2(360f, 22f));
        brakeBg.RaycastTarget = false;
        var brakeFill = UiFactory.CreateImage(brakeBg.Transform, "Fill", "WhiteSquare", UIMainGame.BrakeGreen, Centre, Vector2.Zero, new Vector2(346f, 12f));
        brakeFill.Type = ImageType.Filled;
        brakeFill.FillMethod = FillMethod.Horizontal;
        brakeFill.FillOrigin = FillOrigin.Left;
        brakeFill.RaycastTarget = false;
        Label(brakeBg.Transform, "BRAKE", new Vector2(0f, 30f), 22f);
        hud.BrakeChargeBarObj = brakeBg.GameObject;
        hud.BrakeChargeFillImg = brakeFill;
        brakeBg.GameObject.SetActive(false);
    }

    /// <summary>Controls, faded in when the count-down ends, each with the keys that do the same written above it.</summary>
    private static void Controls(Transform t, UIMainGame hud)
    {
        var controls = UiFactory.CreateStretched("Controls", t);
        hud.HideableCG = controls.GameObject.AddComponent<CanvasGroup>();
        hud.ControlsCG = hud.HideableCG;
        var stick = UiFactory.CreateStick(controls.Transform, "TouchJoystick", BottomLeft, new Vector2(230f, 230f), 300f);
        hud.joystickScript = stick;
        hud.TouchJoystickObj = stick.GameObject;
        hud.steerKeyHint = KeyHint(hud, RectTransform.Of(stick.GameObject), ControlBindings.SteerHint(), 190f);
        var flip = HoldButton(controls.Transform, "FlipButton", "FLIP", new Vector2(-200f, 250f), 200f, GameUiTemplates.Orange, hud, hud.FlipDown, hud.FlipUp);
        hud.flipKeyHint = KeyHint(hud, RectTransform.Of(flip), ControlBindings.KeysHint(ControlAction.Flip), 130f);
        var brake = HoldButton(controls.Transform, "BrakeButton", "BRAKE", new Vector2(-420f, 150f), 170f, Color.FromBytes(236, 92, 92), hud, hud.BrakeDown, hud.BrakeUp);
        hud.brakeKeyHint = KeyHint(hud, RectTransform.Of(brake), ControlBindings.KeysHint(ControlAction.Brake), 115f);
        var accelerate = HoldButton(controls.Transform, "AccelerateButton", "GO", new Vector2(-200f, 500f), 150f, GameUiTemplates.Mint, hud, hud.AccelerateDown, hud.AcceleratorUp);
        hud.AcclerateButtonObj = accelerate;
        foreach (var control in new[] { RectTransform.Of(stick.GameObject), RectTransform.Of(flip), RectTransform.Of(brake), RectTransform.Of(accelerate) })
            hud.handMirrored.Add(control);

        // Pause, top right: the back key does the same.
        var pause = UiFactory.CreateButton(controls.Transform, "PauseButton", "II", TopRight, new Vector2(-90f, -80f), new Vector2(110f, 110f), hud.PauseButton);
        if (pause.TargetGraphic is Image image) image.Color = GameUiTemplates.Navy.WithAlpha(0.85f);
        if (pause.GetComponentInChildren<Text>() is { } mark)
        {
            mark.FontSize = 48f;
            mark.FontStyle = FontStyle.Bold;
            mark.Color = Color.White;
        }
        KeyHint(hud, RectTransform.Of(pause.GameObject), "Esc", -85f, 90f);
    }

    /// <summary>The score (endless runs) or the clock, the objective banner and the course (timed kinds), at the top centre.</summary>
    private static void TopReadouts(Transform t, UIMainGame hud)
    {
        var score = UiFactory.CreateImage(t, "Score", "RoundedPanel", GameUiTemplates.Navy.WithAlpha(0.8f), Top, new Vector2(0f, -80f), new Vector2(420f, 120f));
        score.RaycastTarget = false;
        hud.scoreTypeBG = score.GameObject;
        Word(score.Transform, "Label", VOK_ZB_Strings.SCORE.ToUpperInvariant(), new Vector2(0f, 38f), new Vector2(400f, 30f), 24f, GameUiTemplates.Sky);
        hud.scoreText = Word(score.Transform, "Value", "0", new Vector2(0f, -12f), new Vector2(400f, 80f), 68f, Color.White);

        var timer = UiFactory.CreateImage(t, "Timer", "RoundedPanel", GameUiTemplates.Navy.WithAlpha(0.8f), Top, new Vector2(0f, -80f), new Vector2(300f, 120f));
        timer.RaycastTarget = false;
        hud.TimerObject = timer.GameObject;
        Word(timer.Transform, "Label", "TIME", new Vector2(0f, 38f), new Vector2(280f, 30f), 24f, GameUiTemplates.Sky);
        hud.TimerText = Word(timer.Transform, "Value", "0.0", new Vector2(0f, -12f), new Vector2(280f, 80f), 68f, hud.defTimerColor);
        timer.GameObject.SetActive(false);

        var banner = UiFactory.CreateImage(t, "Objective", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.7f), Top, new Vector2(0f, -180f), new Vector2(900f, 56f));
        banner.RaycastTarget = false;
        hud.ObjectiveObj = banner.GameObject;
        hud.ObjectiveText = Word(banner.Transform, "Text", "", Vector2.Zero, new Vector2(880f, 50f), 32f, Color.White);
        hud.ObjectiveText.FontStyle = FontStyle.Normal;

        var course = UiFactory.CreateSlider(t, "CourseProgress", Top, new Vector2(0f, -235f), new Vector2(700f, 16f), 0f, 1f, 0f);
        course.Interactable = false;
        if (course.TargetGraphic is Image knob) knob.Color = GameUiTemplates.Orange;
        hud.ProgressBarObj = course.GameObject;
        hud.ProgressBarSlider = course;
        Word(course.Transform, "Finish", VOK_ZB_Strings.FINISH, new Vector2(390f, 0f), new Vector2(120f, 30f), 22f, GameUiTemplates.Mint);
        course.GameObject.SetActive(false);

        // The split against the personal best, beside the clock, after each gate.
        var split = UiFactory.CreateRect("Split", t, Top, new Vector2(265f, -80f), new Vector2(200f, 84f));
        var splitTime = split.GameObject.AddComponent<UISplitTime>();
        var pill = UiFactory.CreateImage(split.Transform, "Pill", "RoundedPanel", GameUiTemplates.Navy.WithAlpha(0.85f), Centre, Vector2.Zero, new Vector2(200f, 84f));
        pill.RaycastTarget = false;
        splitTime.Pill = pill.GameObject;
        splitTime.Group = pill.GameObject.AddComponent<CanvasGroup>();
        splitTime.Group.BlocksRaycasts = false;
        splitTime.Back = pill;
        splitTime.Value = Word(pill.Transform, "Value", "", Vector2.Zero, new Vector2(190f, 70f), 46f, Color.White);
        pill.GameObject.SetActive(false);
    }

    /// <summary>A versus race: an orange arrow under the clock that points at the opponent's drone (hidden until there is one).</summary>
    private static void OpponentArrow(Transform t, UIMainGame hud)
    {
        var holder = UiFactory.CreateRect("RTMP2Indicator", t, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(120f, 120f));
        hud.RTMP2Cg = holder.GameObject.AddComponent<CanvasGroup>();
        hud.RTMP2Cg.Alpha = 0f;
        hud.RTMP2Cg.BlocksRaycasts = false;
        var arrow = UiFactory.CreateImage(holder.Transform, "Arrow", "ArrowDownIcon", GameUiTemplates.Orange, Centre, Vector2.Zero, new Vector2(110f, 110f));
        arrow.RaycastTarget = false;
        hud.RTMP2Indicator = arrow;
    }

    /// <summary>Under ten seconds: the clock large in the middle, and the warning loop.</summary>
    private static void HurryUp(GameObject root, UIMainGame hud)
    {
        var panel = UiFactory.CreateRect("HurryUp", root.Transform, Centre, new Vector2(0f, 150f), new Vector2(600f, 220f));
        Word(panel.Transform, "Label", "HURRY UP!", new Vector2(0f, 60f), new Vector2(600f, 70f), 54f, GameUiTemplates.Orange);
        hud.HurryUpTimerText = Word(panel.Transform, "Value", "0.0", new Vector2(0f, -25f), new Vector2(600f, 120f), 100f, UIMainGame.HurryUpRed);
        hud.HurryUpObj = panel.GameObject;
        panel.GameObject.SetActive(false);

        var sound = new GameObject("HurryUpSFX", root.Transform).AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.Loop = true;
        sound.Volume = 0.8f;
        sound.Clip = GameHost.CurrentOrNull?.Audio.LoadClip("Audio/SFX/" + UIMainGame.HurryUpLoopClip);
        // Armed with the clock (the session's layout or the scorer's show-timer), silent otherwise.
        sound.Enabled = false;
        hud.HurryUpTimerSFX = sound;
    }

    /// <summary>The flip combo: its number and a bar that drains over the combo's lifetime, above the flip button.</summary>
    private static void Combo(Transform t, UIMainGame hud)
    {
        var combo = UiFactory.CreateImage(t, "Combo", "RoundedPanel", GameUiTemplates.Navy.WithAlpha(0.8f), BottomRight, new Vector2(-260f, 470f), new Vector2(300f, 130f));
        combo.RaycastTarget = false;
        hud.ComboObj = combo.GameObject;
        Word(combo.Transform, "Label", "COMBO", new Vector2(-50f, 28f), new Vector2(180f, 40f), 30f, GameUiTemplates.Orange);
        hud.ComboNumberText = Word(combo.Transform, "Number", "x2", new Vector2(80f, 28f), new Vector2(120f, 60f), 52f, Color.White);
        var slider = UiFactory.CreateSlider(combo.Transform, "Life", Centre, new Vector2(0f, -32f), new Vector2(260f, 18f), 0f, 1f, 1f);
        slider.Interactable = false;
        if (slider.HandleRect != null) slider.HandleRect.GameObject.SetActive(false);
        hud.ComboSlider = slider;
        hud.handMirrored.Add(combo.RectTransform);
        combo.GameObject.SetActive(false);
    }

    /// <summary>
    /// A big centred count-down word on its own canvas, so it shows wherever the pool puts it: it lands from three
    /// times its size in a quarter of a second and stays until the HUD hands it back for the next word.
    /// </summary>
    public static GameObject BuildCountdownText()
    {
        var canvas = UiFactory.CreateCanvasTemplate("UI_321GoText", sortingOrder: 40);
        var root = canvas.GameObject;
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var holder = UiFactory.CreateRect("Holder", root.Transform, Centre, new Vector2(0f, 120f), new Vector2(600f, 240f));
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        var shadow = UiFactory.CreateText(UiFactory.CreateRect("Shadow", holder.Transform, Centre, new Vector2(6f, -6f), new Vector2(600f, 240f)).Transform, "Text", "", UIMainGame.CountdownFontSize, GameUiTemplates.DeepNavy.WithAlpha(0.8f));
        shadow.FontStyle = FontStyle.Bold;
        shadow.RaycastTarget = false;
        var text = UiFactory.CreateText(holder.Transform, "Text", "", UIMainGame.CountdownFontSize, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        TextPop(root, holder.GameObject, group, text, shadow, UIComponentEnterAnimator.AnimType.BigToNormal).enterAnimator!.animSpeed = UIComponentEnterAnimator.AnimSpeed.Fast;
        return root;
    }

    /// <summary>
    /// A pop-up text for pickups, gates, flips and near misses, with a coin when it is money: put under the
    /// HUD's container, it rises and fades, then goes back to the pool by itself.
    /// </summary>
    public static GameObject BuildBonusText()
    {
        var root = GameObject.CreateTemplate("UI_BonusText");
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var rect = RectTransform.Of(root);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Centre;
        rect.SizeDelta = new Vector2(700f, 140f);
        var pop = UiFactory.CreateStretched("Pop", root.Transform);
        var group = pop.GameObject.AddComponent<CanvasGroup>();
        // The label carries its shadow, so that moving the label over for a coin takes the shadow along.
        var label = UiFactory.CreateRect("Label", pop.Transform, Centre, Vector2.Zero, new Vector2(600f, 140f));
        var shadow = UiFactory.CreateText(UiFactory.CreateRect("Shadow", label.Transform, Centre, new Vector2(4f, -4f), new Vector2(600f, 140f)).Transform, "Text", "", 90f, GameUiTemplates.DeepNavy.WithAlpha(0.8f));
        shadow.FontStyle = FontStyle.Bold;
        shadow.RaycastTarget = false;
        var text = UiFactory.CreateText(label.Transform, "Text", "", 90f, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        var icon = UiFactory.CreateImage(pop.Transform, "Icon", null, Color.White, Centre, new Vector2(150f, 0f), new Vector2(96f, 96f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        TextPop(root, pop.GameObject, group, text, shadow, UIComponentEnterAnimator.AnimType.FadeOutMovingUp).IconOptional = icon;
        return root;
    }

    /// <summary>The pooled text's pop-in: <paramref name="mover"/> carries the effect, the root goes back to the pool.</summary>
    private static UITextWithAnim TextPop(GameObject root, GameObject mover, CanvasGroup group, Text text, Text shadow, UIComponentEnterAnimator.AnimType type)
    {
        var effect = mover.AddComponent<UIComponentEnterAnimator>();
        effect.animType = type;
        effect.CG = group;
        effect.poolObject = root;
        var pop = root.AddComponent<UITextWithAnim>();
        pop.TextField = text;
        shadow.GameObject.AddComponent<UITextShadow>().source = text;
        pop.enterAnimator = effect;
        return pop;
    }

    private static GameObject HoldButton(Transform parent, string name, string label, Vector2 position, float diameter, Color colour, UIMainGame hud, Action down, Action up)
    {
        var image = UiFactory.CreateImage(parent, name, "Circle", colour.WithAlpha(0.8f), BottomRight, position, new Vector2(diameter, diameter));
        var hold = image.GameObject.AddComponent<UIHoldButton>();
        hold.onDown = down;
        hold.onUp = up;
        hold.onTouch = hud.NoteTouchInput;
        var text = UiFactory.CreateText(image.Transform, "Label", label, diameter * 0.22f, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        return image.GameObject;
    }

    /// <summary>A small key name on a dark chip, <paramref name="above"/> units over the control's centre.</summary>
    private static Text KeyHint(UIMainGame hud, RectTransform control, string keys, float above, float width = 220f)
    {
        var chip = UiFactory.CreateImage(control.Transform, "KeyHint", "RoundedPanel", GameUiTemplates.DeepNavy.WithAlpha(0.7f), Centre, new Vector2(0f, above), new Vector2(width, 44f));
        chip.RaycastTarget = false;
        var text = UiFactory.CreateText(chip.Transform, "Text", keys, 26f, Color.White);
        text.RaycastTarget = false;
        hud.keyHints.Add(chip.GameObject);
        return text;
    }

    private static Text Word(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color colour)
    {
        var label = UiFactory.CreateText(UiFactory.CreateRect(name, parent, Centre, position, size).Transform, "Text", text, fontSize, colour);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
        return label;
    }

    private static void Label(Transform parent, string text, Vector2 position, float size)
    {
        var label = UiFactory.CreateText(UiFactory.CreateRect("Label", parent, Centre, position, new Vector2(300f, 40f)).Transform, "Text", text, size, Color.White);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
    }
}
