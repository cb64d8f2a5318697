/*
 * Positions and sizes the children of UI objects in a row, a column or a grid by writing to their
 * RectTransforms. Groups and fitters register with the current host's UI system while enabled.
 * Each Arrange collects the eligible children, measures them, stores PreferredSize, lets a fitter
 * on the same object resize it, and only then reads its own rectangle to place the children. A
 * group reads the stored PreferredSize of a nested group, so that value is only as fresh as the
 * inner group's last Arrange. A fitter beside a Text can instead size itself from the text through
 * Fit.
 */
using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>What a child tells the layout group that arranges it; -1 means "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Zero counts as set, as do all values from zero up; a negative one makes the group look at
    /// its other sources.
    /// </summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    /// <summary>
    /// On the main axis this is a weight for sharing spare room; on the cross axis any value above
    /// zero makes a controlled child fill the area.
    /// </summary>
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its layout group (or its text) prefers, e.g. the content of a scroll view.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected override void OnEnable() => GameHost.CurrentOrNull?.UI.Register(this);
    protected override void OnDisable() => GameHost.CurrentOrNull?.UI.Unregister(this);

    /// <summary>
    /// Width is applied before the text's preferred height is read, so the height is asked for with
    /// the new width already in place.
    /// </summary>
    internal void Fit()
    {
        if (GetComponent<Text>() is not { } text) return;
        var rt = RectTransform.Of(GameObject);
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(true, text.PreferredWidth);
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(false, text.PreferredHeight);
    }

    /// <summary>
    /// Called by the group through FitSelf. Each axis is checked separately, so a non-finite width
    /// does not stop a valid height from being applied.
    /// </summary>
    internal void Apply(Vector2 preferred)
    {
        var rt = RectTransform.Of(GameObject);
        if (HorizontalFit == FitMode.PreferredSize && float.IsFinite(preferred.X)) rt.SetSizeWithCurrentAnchors(true, preferred.X);
        if (VerticalFit == FitMode.PreferredSize && float.IsFinite(preferred.Y)) rt.SetSizeWithCurrentAnchors(false, preferred.Y);
    }
}

/// <summary>Arranges the active children of its object; runs before every draw and every pointer pass.</summary>
public abstract class LayoutGroup : Component
{
    /// <summary>
    /// Refilled at the start of each Arrange and reused between passes to avoid a new list; sibling
    /// order decides placement order.
    /// </summary>
    private protected readonly List<RectTransform> Children = new();

    public RectOffset Padding;
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size the group needs for its children at their preferred sizes, padding included.</summary>
    public Vector2 PreferredSize { get; private protected set; }

    internal int Depth;

    protected override void OnEnable() => GameHost.CurrentOrNull?.UI.Register(this);
    protected override void OnDisable() => GameHost.CurrentOrNull?.UI.Unregister(this);

    internal abstract void Arrange();

    private protected void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (go.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            Children.Add(rt);
        }
    }

    /// <summary>
    /// Must run after PreferredSize is set and before the group reads its own Rect, since the
    /// fitter may change that rectangle.
    /// </summary>
    private protected void FitSelf()
    {
        if (GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter) fitter.Apply(PreferredSize);
    }

    /// <summary>A child's preferred size on an axis when the group sets it; its current size otherwise.</summary>
    private protected static float Preferred(RectTransform child, bool vertical, bool controlled)
    {
        var go = child.GameObject;
        var le = go.GetComponent<LayoutElement>();
        // An explicit size and a nested group's size are tried before the controlled flag, so they
        // win even on an axis the group does not control.
        float set = le == null ? -1f : vertical ? le.PreferredHeight : le.PreferredWidth;
        if (set >= 0f) return set;
        if (go.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) return vertical ? group.PreferredSize.Y : group.PreferredSize.X;
        if (!controlled) return vertical ? child.Rect.Height : child.Rect.Width;
        if (go.GetComponent<Text>() is { } text) return vertical ? text.PreferredHeight : text.PreferredWidth;
        // A controlled child with no source of size gets zero, and grows only from a flexible
        // share or by filling the cross axis.
        return 0f;
    }

    /// <summary>
    /// An explicit weight, including 0, overrides force expand, so a child can opt out of growing.
    /// </summary>
    private protected static float Flexible(RectTransform child, bool vertical, bool forceExpand)
    {
        var le = child.GameObject.GetComponent<LayoutElement>();
        float set = le == null ? -1f : vertical ? le.FlexibleHeight : le.FlexibleWidth;
        if (set >= 0f) return set;
        return forceExpand ? 1f : 0f;
    }

    /// <summary>Puts a child at (x, y) from the content area's top-left corner (y down), with a size.</summary>
    private protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        // With both anchors on one point the parent's span adds nothing, so the size delta is the
        // size itself.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(w, h);
        var p = child.Pivot;
        // Converts a top-left corner to a pivot position with y up. Padding 10 left and 5 top, x
        // 20, y 0, size 100 by 40 and a centred pivot give (80, -25).
        child.AnchoredPosition = new Vector2(Padding.Left + x + p.X * w, -(Padding.Top + y + (1f - p.Y) * h));
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Scratch main-axis sizes, kept between passes; only the first n entries belong to the current
    /// one.
    /// </summary>
    private float[] _sizes = new float[16];

    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    private protected abstract bool Vertical { get; }

    /// <summary>
    /// Main is the axis children follow one another on, cross is the other; choosing both up front
    /// lets one routine serve rows and columns.
    /// </summary>
    internal override void Arrange()
    {
        CollectChildren();
        bool v = Vertical;
        bool controlMain = v ? ControlChildHeight : ControlChildWidth;
        bool controlCross = v ? ControlChildWidth : ControlChildHeight;
        bool expandMain = v ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandCross = v ? ChildForceExpandWidth : ChildForceExpandHeight;
        float padMain = v ? Padding.Vertical : Padding.Horizontal;
        float padCross = v ? Padding.Horizontal : Padding.Vertical;
        int n = Children.Count;
        if (_sizes.Length < n) _sizes = new float[Math.Max(n, _sizes.Length * 2)];

        float sumMain = 0f, maxCross = 0f, flexSum = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = Children[i];
            _sizes[i] = Preferred(c, v, controlMain);
            sumMain += _sizes[i];
            maxCross = MathF.Max(maxCross, Preferred(c, !v, controlCross));
            if (controlMain) flexSum += Flexible(c, v, expandMain);
        }
        float spacingTotal = n > 1 ? Spacing * (n - 1) : 0f;
        PreferredSize = v ? new Vector2(maxCross + padCross, sumMain + spacingTotal + padMain) : new Vector2(sumMain + spacingTotal + padMain, maxCross + padCross);
        FitSelf();

        var rect = RectTransform.Of(GameObject).Rect;
        float availMain = (v ? rect.Height : rect.Width) - padMain;
        float availCross = (v ? rect.Width : rect.Height) - padCross;
        float extra = availMain - sumMain - spacingTotal;
        float used = sumMain + spacingTotal;
        // Spare room is split by weight: 400 available, sizes 100 and 50, spacing 10 leave 240, so
        // weights 1 and 2 give 180 and 210. When room is short nothing shrinks and children run
        // past the end.
        if (controlMain && extra > 0f && flexSum > 0f)
        {
            for (int i = 0; i < n; i++) _sizes[i] += extra * Flexible(Children[i], v, expandMain) / flexSum;
            used = availMain;
        }
        float alignMain = v ? ChildAlignment.VerticalFromTop() : ChildAlignment.Horizontal();
        float alignCross = v ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();
        // The clamp keeps overflowing children starting at the leading edge whatever the
        // alignment.
        float pos = MathF.Max(0f, availMain - used) * alignMain;
        for (int i = 0; i < n; i++)
        {
            var c = Children[i];
            float main = _sizes[i];
            float cross;
            if (controlCross)
                cross = expandCross || Flexible(c, !v, false) > 0f ? availCross : MathF.Min(Preferred(c, !v, true), availCross);
            else
                cross = v ? c.Rect.Width : c.Rect.Height;
            // Not clamped: a 140 wide child in a 100 wide area with factor 0.5 starts at -20.
            float crossPos = (availCross - cross) * alignCross;
            if (v) Place(c, crossPos, pos, cross, main);
            else Place(c, pos, crossPos, main, cross);
            pos += main + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool Vertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool Vertical => true;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    internal override void Arrange()
    {
        CollectChildren();
        int n = Children.Count;
        var rect = RectTransform.Of(GameObject).Rect;
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                // Rounds up: 7 children in 3 columns need 3 rows. The outer Max keeps one row for
                // an empty grid.
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                // One extra spacing is added because the last column has no gap after it: width
                // 320, cell 100, spacing 10 gives 330 / 110 = 3 columns.
                float avail = rect.Width - Padding.Horizontal + Spacing.X;
                cols = Math.Max(1, (int)MathF.Floor(avail / MathF.Max(1f, CellSize.X + Spacing.X)));
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
        }
        // Aligns only the columns really filled, so 2 children in a 5 column grid are centred as a
        // pair, while PreferredSize still counts all 5.
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        PreferredSize = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X + Padding.Horizontal, blockH + Padding.Vertical);
        FitSelf();
        // Read again because the fitter may have resized the object; the column count chosen above
        // stays.
        rect = RectTransform.Of(GameObject).Rect;
        float ox = MathF.Max(0f, rect.Width - Padding.Horizontal - blockW) * ChildAlignment.Horizontal();
        float oy = MathF.Max(0f, rect.Height - Padding.Vertical - blockH) * ChildAlignment.VerticalFromTop();
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(Children[i], ox + col * (CellSize.X + Spacing.X), oy + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
