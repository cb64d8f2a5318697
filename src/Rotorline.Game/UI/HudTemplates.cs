using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The in-race HUD and its pop-ups, built by code and registered under "UI/" + name.</summary>
public static class HudTemplates
{
    public const string MainGamePath = "UI/UI_MainGame";
    public const string CountdownTextPath = "UI/UI_321GoText";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(MainGamePath, BuildMainGame);
        resources.RegisterTemplate(CountdownTextPath, BuildCountdownText);
    }

    /// <summary>Stick at the lower left, flip and brake at the lower right, speed and brake bars at the bottom centre.</summary>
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

        // Speed bar.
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

        // Brake charge, shown only while not full.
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

        // Controls, faded in when the count-down ends.
        var controls = UiFactory.CreateStretched("Controls", t);
        hud.HideableCG = controls.GameObject.AddComponent<CanvasGroup>();
        hud.ControlsCG = hud.HideableCG;
        var stick = UiFactory.CreateStick(controls.Transform, "TouchJoystick", BottomLeft, new Vector2(230f, 230f), 300f);
        hud.joystickScript = stick;
        hud.TouchJoystickObj = stick.GameObject;
        HoldButton(controls.Transform, "FlipButton", "FLIP", new Vector2(-200f, 250f), 200f, GameUiTemplates.Orange, hud.FlipDown, hud.FlipUp);
        HoldButton(controls.Transform, "BrakeButton", "BRAKE", new Vector2(-420f, 150f), 170f, Color.FromBytes(236, 92, 92), hud.BrakeDown, hud.BrakeUp);
        var accelerate = HoldButton(controls.Transform, "AccelerateButton", "GO", new Vector2(-200f, 500f), 150f, GameUiTemplates.Mint, hud.AccelerateDown, hud.AcceleratorUp);
        hud.AcclerateButtonObj = accelerate;

        // Race place, top left.
        var rank = UiFactory.CreateText(UiFactory.CreateRect("Rank", t, TopLeft, new Vector2(140f, -80f), new Vector2(240f, 110f)).Transform, "Text", "", 72f, Color.White);
        rank.RichText = true;
        rank.FontStyle = FontStyle.Bold;
        rank.RaycastTarget = false;
        hud.RankText = rank;
        return root;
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
        var land = holder.GameObject.AddComponent<UIComponentEnterAnimator>();
        land.animType = UIComponentEnterAnimator.AnimType.BigToNormal;
        land.animSpeed = UIComponentEnterAnimator.AnimSpeed.Fast;
        land.CG = group;
        land.poolObject = root;
        var pop = root.AddComponent<UITextWithAnim>();
        pop.TextField = text;
        pop.enterAnimator = land;
        shadow.GameObject.AddComponent<UITextShadow>().source = text;
        return root;
    }

    private static GameObject HoldButton(Transform parent, string name, string label, Vector2 position, float diameter, Color colour, Action down, Action up)
    {
        var image = UiFactory.CreateImage(parent, name, "Circle", colour.WithAlpha(0.8f), BottomRight, position, new Vector2(diameter, diameter));
        var hold = image.GameObject.AddComponent<UIHoldButton>();
        hold.onDown = down;
        hold.onUp = up;
        var text = UiFactory.CreateText(image.Transform, "Label", label, diameter * 0.22f, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        return image.GameObject;
    }

    private static void Label(Transform parent, string text, Vector2 position, float size)
    {
        var label = UiFactory.CreateText(UiFactory.CreateRect("Label", parent, Centre, position, new Vector2(300f, 40f)).Transform, "Text", text, size, Color.White);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
    }
}
