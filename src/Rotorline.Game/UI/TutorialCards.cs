/*
 * Builds the tutorial pop-ups and the steering choice in code and registers their builders with a
 * resource store. Register pairs each key with a builder, so no card exists until its builder
 * runs. Both builders start from Frame, which supplies the canvas root and the panel, then put the
 * controlling component on the root and the visible controls on the panel. Button clicks and
 * toggle changes go straight to methods of that component, so it has to be added before the
 * controls are wired.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The tutorial cards shown over a paused run (a title, a few lines and OK), and the card that asks how
/// the player steers. Built by code and registered under "UI/" + name.
/// </summary>
public static class TutorialCards
{
    /// <summary>
    /// Joined to a card's name to form its key, for example "UI/UI_TutorialWindZone"; the canvas
    /// gets the name without the prefix.
    /// </summary>
    public const string PathPrefix = "UI/";
    public const string Accelerate = "UI_TutorialAccelerate";
    public const string WindZone = "UI_TutorialWindZone";
    public const string BirdDodge = "UI_TutorialBirdDodge";
    public const string ControlSelector = "UI_TutorialControlSelector";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>What each card says.</summary>
    private static readonly (string Name, string Title, string Body)[] Cards =
    [
        (Accelerate, "FULL THROTTLE", "Your drone speeds up by itself.\nHold BRAKE (Space) to slow down before a tight gap;\nthe brake charge refills as you fly on."),
        (WindZone, "WIND AHEAD", "Arrows show where the wind pushes you.\nSteer against it to hold your line:\nsleeker drones are pushed less."),
        (BirdDodge, "BIRDS!", "A flash marks where a bird takes off.\nBirds dive at your drone:\nswerve at the last moment to shake them off."),
    ];

    public static void Register(ResourceStore resources)
    {
        // The loop variables are new on each pass, so each lambda keeps its own card's name, title
        // and body.
        foreach (var (name, title, body) in Cards)
            resources.RegisterTemplate(PathPrefix + name, () => BuildCard(name, title, body));
        resources.RegisterTemplate(PathPrefix + ControlSelector, BuildControlSelector);
    }

    public static GameObject BuildCard(string name, string title, string body)
    {
        var (root, panel) = Frame(name, title, new Vector2(1000f, 520f));
        var card = root.AddComponent<UITutorial>();
        var text = UiFactory.CreateText(UiFactory.CreateRect("Body", panel, Centre, new Vector2(0f, 10f), new Vector2(900f, 260f)).Transform, "Text", body, 38f, Color.White);
        // Only the lettering; it must not catch clicks.
        text.RaycastTarget = false;
        Button(panel, "OK", "OK", new Vector2(0f, -190f), GameUiTemplates.Orange, card.OK);
        return root;
    }

    public static GameObject BuildControlSelector()
    {
        var (root, panel) = Frame(ControlSelector, "HOW DO YOU STEER?", new Vector2(1000f, 560f));
        var selector = root.AddComponent<UITutorialControlSelector>();
        // Has to exist before the two Choice calls, since both toggles are handed this same group.
        var group = panel.GameObject.AddComponent<ToggleGroup>();
        selector.joystickToggle = Choice(panel, "Stick", "Stick / keys", new Vector2(-200f, 20f), group, selector.JoystickToggled);
        selector.controllerToggle = Choice(panel, "Pad", "Gamepad", new Vector2(220f, 20f), group, selector.ControllerToggled);
        // Invariant upper-casing keeps the label the same in every system culture; under Turkish
        // rules an "i" would become a dotted capital.
        Button(panel, "Confirm", VOK_ZB_Strings.CONFIRM.ToUpperInvariant(), new Vector2(0f, -200f), GameUiTemplates.Orange, selector.Confirm);
        return root;
    }

    /// <summary>A canvas over the HUD, a dimmed screen that takes every click, and a panel with the title.</summary>
    private static (GameObject Root, Transform Panel) Frame(string name, string title, Vector2 size)
    {
        var canvas = UiFactory.CreateCanvasTemplate(name, sortingOrder: 60);
        var root = canvas.GameObject;
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        var dim = UiFactory.CreateImage(root.Transform, "Dim", "WhiteSquare", GameUiTemplates.DeepNavy.WithAlpha(0.55f), Centre, Vector2.Zero, Vector2.Zero);
        // The image is created with zero size, so it covers the screen only once stretched to its
        // parent.
        dim.RectTransform.Stretch();
        var panel = UiFactory.CreateImage(root.Transform, "Panel", "RoundedPanel", GameUiTemplates.Navy.WithAlpha(0.96f), Centre, Vector2.Zero, size);
        // The title's height follows the panel's: 520 / 2 - 70 = 190 above the centre for a card,
        // 210 for the 560-high selector.
        GameUiTemplates.Title(panel.Transform, "Title", title, 64f, new Vector2(0f, size.Y / 2f - 70f), Centre);
        return (root, panel.Transform);
    }

    private static Toggle Choice(Transform parent, string name, string label, Vector2 position, ToggleGroup group, Action<bool> changed)
    {
        var toggle = UiFactory.CreateToggle(parent, name, label, Centre, position, group);
        // The selector places its toggles 420 apart, so this width of 340 leaves 80 between them;
        // a wider one eats into that gap.
        RectTransform.Of(toggle.GameObject).SizeDelta = new Vector2(340f, 70f);
        if (toggle.GetComponentInChildren<Text>() is { } text) text.FontSize = 40f;
        // Attached last, so a value change during the toggle's creation does not reach the
        // selector.
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }

    private static void Button(Transform parent, string name, string label, Vector2 position, Color colour, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, label, Centre, position, new Vector2(380f, 100f), onClick);
        // Colour and lettering are applied only if the button has an image and a text; otherwise
        // that styling is skipped and the button still works.
        if (button.TargetGraphic is Image image) image.Color = colour;
        if (button.GetComponentInChildren<Text>() is { } text)
        {
            text.FontSize = 42f;
            text.FontStyle = FontStyle.Bold;
            text.Color = GameUiTemplates.DeepNavy;
        }
    }
}
