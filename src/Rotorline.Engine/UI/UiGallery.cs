/*
 * Assembles three demonstration canvases from UiFactory parts: a panel of working widgets, a grid
 * with a chosen number of drawn elements, and a strip of five changing texts. The builders run
 * once and return the canvas; after that, listeners on the widgets update the nearby labels, while
 * two private components rewrite fills and counters in their Update from the host's clock.
 * Positions are mostly measured from the panel's top-left corner, so y values are negative going
 * down, except inside layout groups, which place their children themselves. The builders share no
 * mutable state, so several canvases can exist side by side.
 */
using System.Globalization;
using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>
/// A canvas showing every UI widget at work, for a person to look at: icons, filled images, a raw image,
/// rich text, buttons, toggles in a group, a slider, a scroll list, a text field, layout groups and an
/// on-screen stick. Laid out on the 1920x1080 reference; the left third is left free for the 3D scene.
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// Serves as both object names and sprite names. BuildLoad also indexes it modulo its length,
    /// so entries can be added there freely, but the icon grid in Build is sized for two rows.
    /// </summary>
    public static readonly string[] IconNames =
    [
        "DollarCoin", "GoldCoin", "XPStarWithText", "TickMarkIcon", "XMarkIcon", "BatteryIcon", "SunnyIcon", "CloudyIcon",
        "NightIcon", "ExclamationMark", "EmptyIcon", "DollarStack", "GoldBarStack", "ClassCIcon", "ClassBIcon", "ClassAIcon", "ClassSIcon",
    ];

    /// <summary>Builds the gallery canvas; <paramref name="onSoundButton"/> runs when the "Play sound" button is clicked.</summary>
    public static Canvas Build(Transform? parent = null, Action? onSoundButton = null, int sortingOrder = 10)
    {
        var canvas = UiFactory.CreateCanvas("UI Gallery", sortingOrder, parent);
        canvas.MatchWidthOrHeight = 1f; // the panel is a fixed column of 1040 units: fit it by height on wide screens too
        var root = canvas.Transform;
        // Anchor for the panel's top-left corner: x grows to the right and y is negative
        // downwards. Rects are centred on their position unless their pivot is changed, so
        // coordinates below are widget centres.
        var top = new Vector2(0f, 1f);

        // Right-hand panel with the widgets.
        var panel = UiFactory.CreateImage(root, "Panel", "RoundedPanel", UiFactory.PanelColor, new Vector2(1f, 0.5f), new Vector2(-620f, 0f), new Vector2(1200f, 1040f));
        var p = panel.Transform;
        var title = UiFactory.CreateText(p, "Title", "<b>UI gallery</b> <color=#FFD24A>rich</color> <i>text</i> <size=24>small</size> x<sup>2</sup> <color=lime>ok</color> <unknown>", 40f, Color.White, TextAnchor.UpperCenter);
        // The title stays stretched over the panel, 20 units in at the sides and 10 at top and
        // bottom; its upper alignment is what puts it at the top. Its string exercises several
        // rich-text tags together, plus one unknown tag.
        title.RectTransform.SizeDelta = new Vector2(-40f, -20f);

        // Icons in a grid.
        var grid = UiFactory.CreateRect("Icons", p, top, new Vector2(600f, -140f), new Vector2(1160f, 170f));
        var gridGroup = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Thirteen cells fit across the 1160 units (13 * 80 + 12 * 10 = 1160), so the 17 icons
        // take two rows, which fill the height of 170 exactly (2 * 80 + 10).
        gridGroup.CellSize = new Vector2(80f, 80f);
        gridGroup.Spacing = new Vector2(10f, 10f);
        gridGroup.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var name in IconNames)
            UiFactory.CreateImage(grid.Transform, name, name, Color.White, Vector2.Zero, Vector2.Zero, new Vector2(80f, 80f)).PreserveAspect = true;

        // Filled images, animated.
        var fills = UiFactory.CreateRect("Fills", p, top, new Vector2(330f, -330f), new Vector2(620f, 140f));
        var row = fills.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The four children are 120, 200, 120 and 120 wide; with three gaps of 20 they use the
        // whole 620. A further child needs a wider rect.
        row.Spacing = 20f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var radial = UiFactory.CreateImage(fills.Transform, "Radial", "Circle", Color.FromBytes(255, 120, 60), Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = FillOrigin.RadialTop;
        var horizontal = UiFactory.CreateImage(fills.Transform, "Horizontal", null, Color.FromBytes(90, 200, 255), Vector2.Zero, Vector2.Zero, new Vector2(200f, 60f));
        horizontal.Type = ImageType.Filled;
        horizontal.FillMethod = FillMethod.Horizontal;
        var vertical = UiFactory.CreateImage(fills.Transform, "Vertical", "BatteryIcon", Color.White, Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f));
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        var rawImage = new GameObject("Raw", fills.Transform).AddComponent<RawImage>();
        rawImage.RectTransform.SizeDelta = new Vector2(120f, 120f);
        rawImage.Texture = MakeChecker();
        // Sits on the panel, not on the images, and sweeps the three filled ones; the raw image
        // has no part in it.
        var animator = panel.GameObject.AddComponent<GalleryAnimator>();
        animator.Fills = [radial, horizontal, vertical];

        // Buttons.
        var clicks = UiFactory.CreateText(p, "Click Count", "Clicks: 0", 30f, Color.White, TextAnchor.MiddleLeft);
        // CreateText returns a text stretched over the whole panel, so it has to be re-anchored
        // before a position and size mean what they say.
        Place(clicks.RectTransform, new Vector2(1090f, -440f), new Vector2(200f, 50f));
        // Captured by the click listener, so the count lives as long as the button and each
        // gallery built has its own. It is raised before it is shown: the first click reads
        // "Clicks: 1".
        int count = 0;
        UiFactory.CreateButton(p, "Button", "Click me", top, new Vector2(820f, -330f), new Vector2(260f, 90f),
            () => clicks.Value = "Clicks: " + (++count).ToString(CultureInfo.InvariantCulture));
        // With a null onSoundButton the button still appears, but CreateButton gives it no
        // listener.
        var sound = UiFactory.CreateButton(p, "SoundButton", "Play sound", top, new Vector2(1080f, -330f), new Vector2(220f, 90f), onSoundButton);
        sound.Colors.Normal = new Color(0.6f, 1f, 0.7f);
        var disabled = UiFactory.CreateButton(p, "Disabled Button", "Disabled", top, new Vector2(820f, -440f), new Vector2(260f, 80f));
        disabled.Interactable = false;

        // Toggles in a group.
        var toggles = UiFactory.CreateRect("Toggles", p, top, new Vector2(180f, -530f), new Vector2(300f, 190f));
        var column = toggles.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6f;
        // The group must exist before the toggles, which receive it as an argument. Easy is the
        // one that starts on. Their zero anchors and positions are placeholders, since the column
        // places them: three rows of 56 with two gaps of 6 need 180 of the 190 units.
        var group = toggles.GameObject.AddComponent<ToggleGroup>();
        UiFactory.CreateToggle(toggles.Transform, "Easy", "Easy", Vector2.Zero, Vector2.Zero, group, isOn: true);
        UiFactory.CreateToggle(toggles.Transform, "Normal", "Normal", Vector2.Zero, Vector2.Zero, group);
        UiFactory.CreateToggle(toggles.Transform, "Hard", "Hard", Vector2.Zero, Vector2.Zero, group);

        // Slider with its value.
        var sliderLabel = UiFactory.CreateText(p, "Slider Value", "Laps: 3", 30f, Color.White, TextAnchor.MiddleLeft);
        Place(sliderLabel.RectTransform, new Vector2(580f, -500f), new Vector2(300f, 50f));
        var slider = UiFactory.CreateSlider(p, "Slider", top, new Vector2(580f, -560f), new Vector2(360f, 34f), 1f, 10f, 3f, wholeNumbers: true);
        slider.OnValueChanged.AddListener(v => sliderLabel.Value = "Laps: " + v.ToString("0", CultureInfo.InvariantCulture));

        // Text field.
        var typed = UiFactory.CreateText(p, "Typed", "Name: -", 26f, Color.White, TextAnchor.MiddleLeft);
        Place(typed.RectTransform, new Vector2(580f, -690f), new Vector2(360f, 40f));
        var field = UiFactory.CreateInputField(p, "Name Field", "Your name", top, new Vector2(580f, -640f), new Vector2(360f, 64f));
        field.CharacterLimit = 16;
        // The label follows the end of an edit, not each keystroke. An emptied field shows "-",
        // the same as the label's initial text.
        field.OnEndEdit.AddListener(v => typed.Value = "Name: " + (v.Length == 0 ? "-" : v));

        // Scroll list.
        var scroll = UiFactory.CreateScrollView(p, "Scroll View", top, new Vector2(960f, -690f), new Vector2(380f, 420f), out var content);
        for (int i = 1; i <= 20; i++)
        {
            var item = UiFactory.CreateButton(content.Transform, "Item " + i.ToString(CultureInfo.InvariantCulture), "Race " + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, new Vector2(0f, 64f));
            // The zero width is filled by the content column, which controls child widths; the
            // height comes from this preferred value. Twenty rows of 64, nineteen gaps of 8 and 16
            // of padding make 1448 units, well over the viewport's 404, so the list has something
            // to scroll.
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64f;
            ((Image)item.TargetGraphic!).Color = i % 2 == 0 ? Color.FromBytes(120, 200, 255) : Color.FromBytes(255, 210, 90);
        }
        // Set after the loop, when the content already has its rows.
        scroll.VerticalNormalizedPosition = 1f;

        // A row of badges laid out horizontally with a fixed spacing.
        var badges = UiFactory.CreateRect("Badges", p, top, new Vector2(300f, -790f), new Vector2(560f, 90f));
        var badgeRow = badges.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row controls both dimensions, which is why the badges are created with zero size.
        // Three gaps of 12 leave 524 of the 560 units, so the four cells are 131 wide and 90 high;
        // preserving the aspect keeps the icons undistorted in them.
        badgeRow.Spacing = 12f;
        badgeRow.ControlChildWidth = true;
        badgeRow.ControlChildHeight = true;
        badgeRow.ChildForceExpandWidth = true;
        badgeRow.ChildForceExpandHeight = true;
        // These letters are joined into sprite names, so "C" becomes "ClassCIcon"; a new letter
        // needs a sprite named that way.
        string[] classes = ["C", "B", "A", "S"];
        foreach (var c in classes)
        {
            var badge = UiFactory.CreateImage(badges.Transform, "Class " + c, "Class" + c + "Icon", Color.White, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            badge.PreserveAspect = true;
        }

        // On-screen stick with its value.
        var stickLabel = UiFactory.CreateText(p, "Stick Value", "Stick: 0.00, 0.00", 26f, Color.White, TextAnchor.MiddleCenter);
        Place(stickLabel.RectTransform, new Vector2(300f, -1000f), new Vector2(400f, 40f));
        var stick = UiFactory.CreateStick(p, "Stick", top, new Vector2(300f, -900f), 150f);
        // Uses the same two-decimal format as the label's initial text, with the invariant culture
        // so that the decimal point does not depend on the machine's settings.
        stick.ValueChanged += v => stickLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Stick: {v.X:0.00}, {v.Y:0.00}");

        // A faded group that takes no clicks.
        var faded = UiFactory.CreateRect("Faded Group", p, top, new Vector2(820f, -960f), new Vector2(560f, 90f));
        // Fades and disables through the group on the parent; the button's own Interactable is
        // left alone, unlike the "Disabled Button" above, which is switched off directly.
        var cg = faded.GameObject.AddComponent<CanvasGroup>();
        cg.Alpha = 0.45f;
        cg.Interactable = false;
        UiFactory.CreateButton(faded.Transform, "Faded Button", "Group: not interactable", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 80f));

        return canvas;
    }

    /// <summary>
    /// A canvas of <paramref name="elements"/> drawn elements in a grid (icons, labels and buttons in turn,
    /// a button counting as its image and its label): a steady UI load for measuring frames.
    /// </summary>
    public static Canvas BuildLoad(int elements, Transform? parent = null, int sortingOrder = 20)
    {
        var canvas = UiFactory.CreateCanvas("UI Load", sortingOrder, parent);
        var area = UiFactory.CreateStretched("Grid", canvas.Transform, 20f);
        var grid = area.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(96f, 40f);
        grid.Spacing = new Vector2(4f, 4f);
        // Counts drawn elements, while i counts grid cells; they differ because a button adds two.
        // Three cells make four elements, so 100 elements take 75 cells. Zero or a negative
        // request leaves an empty grid.
        int made = 0;
        for (int i = 0; made < elements; i++)
        {
            switch (i % 3)
            {
                case 0:
                    UiFactory.CreateImage(area.Transform, "Icon", IconNames[i % IconNames.Length], Color.White, Vector2.Zero, Vector2.Zero, Vector2.Zero).PreserveAspect = true;
                    made++;
                    break;
                case 1:
                    // The grid sizes this undrawn cell and the text stretches to fill it, so the
                    // label counts as one element.
                    var cell = UiFactory.CreateRect("Label", area.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
                    UiFactory.CreateText(cell.Transform, "Text", "<b>" + i.ToString(CultureInfo.InvariantCulture) + "</b> laps", 20f, Color.White);
                    made++;
                    break;
                default:
                    // A button would overshoot when one element is left, so an icon takes its
                    // place and the total comes out exact. For 7 elements the cells add 1, 1, 2,
                    // 1, 1 and then this single icon.
                    if (elements - made < 2) goto case 0;
                    UiFactory.CreateButton(area.Transform, "Button", "Go", Vector2.Zero, Vector2.Zero, new Vector2(96f, 40f));
                    made += 2;
                    break;
            }
        }
        return canvas;
    }

    /// <summary>
    /// A HUD-like strip of five texts rewritten every frame, as a race's HUD does: a score, a timer ("F1"), a
    /// speed multiplier ("x1.7"), a rich-text counter and a battery clock ("mm:ss"). The gallery shows it, the
    /// allocation test and the render benchmark run it.
    /// </summary>
    public static Canvas BuildCounters(Transform? parent = null, int sortingOrder = 30)
    {
        var canvas = UiFactory.CreateCanvas("UI Counters", sortingOrder, parent);
        var strip = UiFactory.CreateImage(canvas.Transform, "Strip", "RoundedPanel", UiFactory.PanelColor, new Vector2(0f, 1f), new Vector2(330f, -60f), new Vector2(620f, 80f));
        var row = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(16, 16, 8, 8);
        row.Spacing = 8f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // Cells are created with zero size and get their share from the row: 620 less 32 of
        // padding and 32 of gaps leaves 556, or 111.2 units for each of the five.
        row.ControlChildWidth = row.ControlChildHeight = true;
        row.ChildForceExpandWidth = true;
        var counters = strip.GameObject.AddComponent<GalleryCounters>();
        counters.Texts = new Text[5];
        // The order is a contract with GalleryCounters.Update, which writes by index; reordering
        // these names without changing it would put values in the wrong cells. The array length
        // above must match too.
        string[] names = ["Score", "Timer", "Multiplier", "Stars", "Battery"];
        for (int i = 0; i < names.Length; i++)
        {
            var cell = UiFactory.CreateRect(names[i], strip.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            counters.Texts[i] = UiFactory.CreateText(cell.Transform, "Text", "", 28f, Color.White, TextAnchor.MiddleCenter);
        }
        return canvas;
    }

    /// <summary>
    /// Pins a rect to its parent's top-left corner with a fixed size. The anchors have to change as
    /// well: on a text still stretched over the 1200 by 1040 panel, a size of 200 by 50 would be
    /// added to the panel's and give 1400 by 1090.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 topLeftAnchored, Vector2 size)
    {
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.AnchoredPosition = topLeftAnchored;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// Fills a 64 by 64 RGBA image with opaque squares 8 pixels wide. The light squares carry a
    /// gradient, redder to the right and greener with y; the highest values, 60 + 63 * 3 = 249 and
    /// 120 + 63 * 2 = 246, still fit a byte, which a larger n would break.
    /// </summary>
    private static UiTexture MakeChecker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            int i = (y * n + x) * 4;
            // Integer division gives the square's column and row, and an even sum is dark. Pixel
            // (8, 0) has sum 1, so it is light, with red 84, green 120 and blue 255.
            bool dark = ((x / 8) + (y / 8)) % 2 == 0;
            px[i] = (byte)(dark ? 40 : 60 + x * 3);
            px[i + 1] = (byte)(dark ? 60 : 120 + y * 2);
            px[i + 2] = (byte)(dark ? 120 : 255);
            px[i + 3] = 255;
        }
        return UiTexture.FromPixels("Gallery Checker", n, n, px);
    }

    /// <summary>Rewrites the counter strip's texts every frame from the frame count and the clock.</summary>
    private sealed class GalleryCounters : Component
    {
        /// <summary>
        /// Starts empty and is filled by BuildCounters; until it has five entries Update does
        /// nothing.
        /// </summary>
        public Text[] Texts = [];

        protected override void Update()
        {
            if (Texts.Length < 5) return;
            var time = GameHost.Current.Time;
            int frame = time.FrameCount;
            double t = time.UnscaledTime;
            Texts[0].SetNumber(frame * 7);
            // Counts down from 90 and starts over: at 100 seconds the remainder is 10, so it shows
            // 80.0.
            Texts[1].SetNumber((float)(90.0 - t % 90.0), "F1");
            // Steps from 1.0 to 2.9 over 20 frames, then wraps; frame 27 leaves 7 and shows
            // "x1.7".
            Texts[2].SetFormat($"x{1f + frame % 20 * 0.1f:F1}");
            // Integer division holds a number for ten frames, and the remainder keeps it within 0
            // to 30, the total shown after the slash.
            Texts[3].SetFormat($"<b>{frame / 10 % 31}</b>/30");
            // A thirty-minute countdown in seconds that restarts at 1800; after 65 seconds 1735
            // remain, which is 28:55.
            Texts[4].SetTime(1800.0 - t % 1800.0);
        }
    }

    /// <summary>Sweeps the filled images so their fill can be seen working.</summary>
    private sealed class GalleryAnimator : Component
    {
        /// <summary>
        /// An empty array is valid: the loop in Update then does nothing.
        /// </summary>
        public Image[] Fills = [];

        protected override void Update()
        {
            // The sine is mapped to 0 to 1 and then to 0.15 to 1, so an image never empties
            // completely; at time zero the first stands at 0.575. A sweep takes about 7 seconds (2
            // pi / 0.9), and the offset of 1.3 per index keeps the images out of step.
            float t = (float)GameHost.Current.Time.UnscaledTime;
            for (int i = 0; i < Fills.Length; i++)
                Fills[i].FillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * 0.9f + i * 1.3f));
        }
    }
}
