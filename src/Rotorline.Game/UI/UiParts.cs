using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>Small pieces the game's screens are put together from: labels, coloured buttons, filled bars.</summary>
public static class UiParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiFactory.CreateRect(name, parent, anchor, position, size);

    /// <summary>A text in a box of its own that lets clicks through.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.CreateText(Rect(parent, name, anchor, position, box).Transform, "Text", text, size, color, alignment);
        label.RaycastTarget = false;
        if (bold) label.FontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>A picture that lets clicks through.</summary>
    public static Image Picture(Transform parent, string name, string? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, sprite, color, anchor, position, size);
        image.RaycastTarget = false;
        image.PreserveAspect = sprite != null && sprite != "WhiteSquare" && sprite != "RoundedPanel";
        return image;
    }

    /// <summary>A rounded button in <paramref name="fill"/> with a bold label, shrinking a little while pressed.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color textColor, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, label, anchor, position, size, onClick);
        if (button.TargetGraphic is Image image) image.Color = fill;
        var text = button.GetComponentInChildren<Text>();
        if (text != null)
        {
            text.Color = textColor;
            text.FontSize = MathF.Min(48f, size.Y * 0.42f);
            text.FontStyle = FontStyle.Bold;
        }
        button.GameObject.AddComponent<UIButton>();
        return button;
    }

    /// <summary>A bar filled from the left: its background and the fill image (fill amount 0..1).</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color back, Color fill)
    {
        var bg = Picture(parent, name, "RoundedPanel", back, anchor, position, size);
        var bar = Picture(bg.Transform, "Fill", "WhiteSquare", fill, Centre, Vector2.Zero, new Vector2(size.X - 12f, size.Y - 12f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0f;
        return bar;
    }

    /// <summary>A full-screen backdrop that swallows the clicks meant for what lies under it.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        var image = UiFactory.CreateImage(parent, name, "WhiteSquare", color, Centre, Vector2.Zero, Vector2.Zero);
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>
    /// A dimmed screen (the dim also keeps clicks off what lies behind) and a full-screen panel that slides up
    /// from below as the pop-up appears; returns the panel.
    /// </summary>
    public static RectTransform PopUpFrame(GameObject root, out UIAnimator animator)
    {
        var dim = Backdrop(root.Transform, "Dim", GameUiTemplates.DeepNavy.WithAlpha(0.72f));
        var panel = UiFactory.CreateStretched("Panel", root.Transform);
        animator = root.AddComponent<UIAnimator>();
        animator.animType = UIAnimator.AnimationType.FromBottom;
        animator.smoothingCurveType = Ease.OutBack;
        animator.MainUIContainer = panel;
        animator.focusBG = dim;
        return panel;
    }

    /// <summary>A slider that only shows a value: no handle, no clicks, the fill in <paramref name="fill"/>.</summary>
    public static Slider Gauge(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float max, float value, Color fill, Color? back = null)
    {
        var slider = UiFactory.CreateSlider(parent, name, anchor, position, size, 0f, max, value);
        slider.Interactable = false;
        if (slider.HandleRect != null) slider.HandleRect.GameObject.SetActive(false);
        if (slider.FillRect?.GameObject.GetComponent<Image>() is { } bar) bar.Color = fill;
        if (slider.GameObject.GetComponent<Image>() is { } track)
        {
            if (back is { } b) track.Color = b;
            track.RaycastTarget = false;
        }
        return slider;
    }

    /// <summary>A canvas template tagged for the pool's UI items.</summary>
    public static GameObject Screen(string name, int sortingOrder)
    {
        var canvas = UiFactory.CreateCanvasTemplate(name, sortingOrder);
        var root = canvas.GameObject;
        root.Tag = Tags.GetTagFor(Tags.GameTags.UI);
        root.AddComponent<CanvasGroup>();
        return root;
    }
}
