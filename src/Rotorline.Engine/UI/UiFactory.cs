/*
 * Builds UI objects in code and hands back the component a caller would go on to configure.
 * CreateRect makes an object of fixed size at one anchor point and CreateStretched makes one that
 * follows its parent's size; CreateImage builds on the first and CreateText on the second, and the
 * larger widgets nest these pieces and then add their behaviour component. That component goes on
 * last, once the graphics and rects it is wired to exist. No state is kept between calls beyond
 * four shared colours, so a widget belongs to the parent it was given, and callers may move or
 * restyle it afterwards.
 */
using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>Builds ready-made widgets from the basic parts, the way the game's screens are put together in code.</summary>
public static class UiFactory
{
    /// <summary>
    /// Alpha 230 of 255 is about 0.9, so a panel lets a little of what lies behind it show through.
    /// </summary>
    public static readonly Color PanelColor = Color.FromBytes(24, 44, 78, 230);
    public static readonly Color ButtonColor = Color.FromBytes(255, 176, 32);
    public static readonly Color TextColor = Color.FromBytes(255, 255, 255);
    /// <summary>
    /// Used on the light fills: button labels and the typed text and caret of input fields.
    /// TextColor is its counterpart on dark panels, as in toggle labels.
    /// </summary>
    public static readonly Color DarkText = Color.FromBytes(30, 36, 52);

    /// <summary>A screen canvas (in the active scene, or under a parent for templates).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        // The returned rect is dropped here because the call matters for its effect: the object
        // has its RectTransform before the Canvas is added.
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A canvas as the root of an object template (it joins a scene only when cloned).</summary>
    public static Canvas CreateCanvasTemplate(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateTemplate(name);
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty UI object placed by anchors at a point of its parent.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        // Both anchors take the same point, so the rect does not stretch with its parent and
        // SizeDelta is its plain size. Callers that want stretching move AnchorMax afterwards, as
        // the slider's fill and the scroll content do.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Fills the parent, less an inset on the sides. A SizeDelta set later is relative to the
    /// parent's size: -64 means 64 units narrower than the parent, not a width.
    /// </summary>
    public static RectTransform CreateStretched(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        rt.Stretch(inset);
        return rt;
    }

    /// <summary>
    /// Makes a fixed-size image; a null sprite name gives a plain image, as the input caret uses.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, string? spriteName, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = CreateRect(name, parent, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.SpriteName = spriteName;
        image.Color = color;
        // Runs after SpriteName is set, since the choice depends on the sprite's border. A sprite
        // with a non-zero border is sliced, so its corners keep their shape at different sizes; a
        // null sprite fails the pattern and leaves Type as it was.
        if (image.Sprite is { Border: var b } && b != Vector4.Zero) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// The text covers its whole parent and is positioned by its alignment inside it. To put it
    /// elsewhere, re-anchor the returned text's rect; changing its position alone leaves it
    /// stretched.
    /// </summary>
    public static Text CreateText(Transform parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateStretched(name, parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>
    /// The background image carries the Button and is also the graphic it tints. The label is
    /// scaled from the height and capped: a height of 64 gives 28.8, while 90 would give 40.5 and
    /// is held at 40. A null onClick adds no listener.
    /// </summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var bg = CreateImage(parent, name, "RoundedPanel", ButtonColor, anchor, position, size);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        CreateText(bg.Transform, "Label", label, MathF.Min(40f, size.Y * 0.45f), DarkText).FontStyle = FontStyle.Bold;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Makes a row fixed at 280 by 56. The box spans 4 to 52 from the left edge, and the label
    /// starts at 64 and runs to the right edge: it is 64 narrower than the row and shifted right by
    /// half of that.
    /// </summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, Vector2 anchor, Vector2 position, ToggleGroup? group = null, bool isOn = false)
    {
        var root = CreateRect(name, parent, anchor, position, new Vector2(280f, 56f));
        root.GameObject.AddComponent<Image>().Color = Color.Clear; // the whole row takes the click
        var box = CreateImage(root.Transform, "Box", "RoundedPanel", Color.White, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(48f, 48f));
        var check = CreateImage(box.Transform, "Checkmark", "TickMarkIcon", Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        check.RaycastTarget = false;
        var text = CreateText(root.Transform, "Label", label, 30f, TextColor, TextAnchor.MiddleLeft);
        text.RectTransform.SizeDelta = new Vector2(-64f, 0f);
        text.RectTransform.AnchoredPosition = new Vector2(32f, 0f);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // The starting state is set without notifying, and before the group is assigned, so the
        // group receives a toggle that already holds its state.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// The fill and the handle sit in separate stretched areas, so the fill can be inset by 6 while
    /// the handle travels the full width of the background.
    /// </summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value, bool wholeNumbers = false)
    {
        var bg = CreateImage(parent, name, "RoundedPanel", Color.FromBytes(18, 28, 48), anchor, position, size);
        var area = CreateStretched("Fill Area", bg.Transform, 6f);
        var fill = CreateImage(area.Transform, "Fill", "RoundedPanel", Color.FromBytes(80, 220, 120), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        // With anchors from corner to corner and a zero size, the fill covers its area exactly
        // until the slider drives it.
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.RaycastTarget = false;
        var handleArea = CreateStretched("Handle Slide Area", bg.Transform);
        var handle = CreateImage(handleArea.Transform, "Handle", "Circle", Color.White, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y + 14f, 14f));
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The limits and the whole-number rule go in before the value, so the value is set against
        // the final range. No change event is raised, so a caller that displays the value must
        // write the first text itself.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical list: a clipped viewport and a content column sized to its children.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, out RectTransform content)
    {
        // The background holds the ScrollRect, the viewport inside it clips, and the content
        // inside that is what moves. Rows must be parented to the out parameter, not to the
        // returned object, to be laid out and clipped.
        var bg = CreateImage(parent, name, "RoundedPanel", Color.FromBytes(12, 22, 40, 220), anchor, position, size);
        var viewport = CreateStretched("Viewport", bg.Transform, 8f);
        viewport.GameObject.AddComponent<RectMask2D>();
        content = CreateRect("Content", viewport.Transform, new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        // Spans the viewport's top edge with the pivot on that edge, so the content takes the
        // viewport's width and grows downwards as the fitter raises its height.
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        column.Padding = new RectOffset(8f, 8f, 8f, 8f);
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>
    /// The hint and the typed text share one masked area, inset by 14, and both use 0.45 of the
    /// field's height as font size.
    /// </summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var bg = CreateImage(parent, name, "RoundedPanel", Color.White, anchor, position, size);
        var area = CreateStretched("Text Area", bg.Transform, 14f);
        area.GameObject.AddComponent<RectMask2D>();
        var hint = CreateText(area.Transform, "Placeholder", placeholder, size.Y * 0.45f, Color.FromBytes(120, 128, 150), TextAnchor.MiddleLeft);
        hint.FontStyle = FontStyle.Italic;
        var text = CreateText(area.Transform, "Text", "", size.Y * 0.45f, DarkText, TextAnchor.MiddleLeft);
        // Without wrapping, a long entry stays on one line and runs past the area, where the mask
        // cuts it off.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The caret is a child of the text, anchored and pivoted at its left middle, so its x is
        // measured from the text's left edge, as TextLayout.CaretX measures. It starts disabled.
        var caret = CreateImage(text.Transform, "Caret", null, DarkText, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(3f, size.Y * 0.55f));
        caret.RectTransform.Pivot = new Vector2(0f, 0.5f);
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret;
        return field;
    }

    /// <summary>
    /// The base image carries the stick and takes the press, as the knob ignores raycasts. The
    /// range is the base's radius: a diameter of 150 gives a range of 75 and a knob 67.5 across.
    /// </summary>
    public static OnScreenStick CreateStick(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        var baseImage = CreateImage(parent, name, "Circle", new Color(1f, 1f, 1f, 0.35f), anchor, position, new Vector2(diameter, diameter));
        var knob = CreateImage(baseImage.Transform, "Knob", "Circle", new Color(1f, 1f, 1f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.45f, diameter * 0.45f));
        knob.RaycastTarget = false;
        var stick = baseImage.GameObject.AddComponent<OnScreenStick>();
        stick.Knob = knob.RectTransform;
        stick.MovementRange = diameter * 0.5f;
        return stick;
    }
}
