using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>Feeds the platform's pointer and keyboard to the UI once a frame (the desktop's mouse; nothing headless).</summary>
public interface IUiInputSource
{
    void Feed(UiSystem ui);
}

/// <summary>One graphic to draw, in draw order, with everything the backend needs.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;

    /// <summary>Screen pixels, top-left origin.</summary>
    public UiRect ScreenRect;

    /// <summary>Screen pixels per canvas unit of this graphic's canvas.</summary>
    public float Scale;

    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha;

    public bool Clipped;
    public UiRect Clip;

    /// <summary>Whether the pointer can stop here (raycast target, groups block).</summary>
    public bool TakesPointer;

    public int Canvas;
}

/// <summary>
/// The UI's turn in the frame: at the start, the injected pointer and keyboard input becomes UI events; before
/// drawing, layout groups arrange their children and the draw list is built (canvases by sort order, each
/// tree in hierarchy order). The backend draws <see cref="DrawList"/> after the 3D scene.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly List<ContentSizeFitter> _fitters = new();
    private UiDrawItem[] _draw = new UiDrawItem[256];
    private int _drawCount;
    private int _registrations;

    public UiSystem(GameHost host)
    {
        Host = host;
        Events = new EventSystem(this);
        Focus = new FocusNavigator(this);
        Sprites = new SpriteRegistry(Path.Combine(host.Resources.AssetsFolder, "sprites"), host.Log);
    }

    public GameHost Host { get; }
    public EventSystem Events { get; }

    /// <summary>The keyboard's and pad's focus over the widgets.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>A text field had the keyboard as this frame began: its keys (an Escape that ends the typing) were its own.</summary>
    public bool KeysWentToTextField { get; private set; }
    public SpriteRegistry Sprites { get; }

    /// <summary>Set by the platform to feed the real pointer and keyboard.</summary>
    public IUiInputSource? InputSource { get; set; }

    /// <summary>Where text fields read keys; tests type into the default queue.</summary>
    public ITextInput TextInput { get; set; } = new TextInputQueue();

    /// <summary>The screen size the canvases use; the window's, or the reference 1920x1080 before the first frame.</summary>
    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public ReadOnlySpan<UiDrawItem> DrawList => _draw.AsSpan(0, _drawCount);

    public void BeginFrame(GameHost host)
    {
        UpdateScreen();
        InputSource?.Feed(this);
        bool typing = Focus.Typing();
        KeysWentToTextField = typing;
        Events.Process();
        Focus.Update(typing);
    }

    public void BeforeRender(GameHost host) => Prepare();

    /// <summary>Brings layout and the draw list up to date with the scene as it is now.</summary>
    public void Prepare()
    {
        UpdateScreen();
        RunLayout();
        BuildDrawList();
    }

    /// <summary>The topmost object under a screen point that takes the pointer; null over empty space.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = _drawCount - 1; i >= 0; i--)
        {
            ref var item = ref _draw[i];
            if (!item.TakesPointer || !item.ScreenRect.Contains(screen)) continue;
            if (item.Clipped && !item.Clip.Contains(screen)) continue;
            var go = item.Graphic.GameObject;
            if (go.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
            return go;
        }
        return null;
    }

    /// <summary>True when a canvas group at or above <paramref name="t"/> is not interactable.</summary>
    public static bool BlockedByGroup(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var components = p.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return true;
                if (g.IgnoreParentGroups) return false;
            }
        }
        return false;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = _registrations++;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(LayoutGroup group)
    {
        if (!_layouts.Contains(group)) _layouts.Add(group);
    }

    internal void Unregister(LayoutGroup group) => _layouts.Remove(group);

    internal void Register(ContentSizeFitter fitter)
    {
        if (!_fitters.Contains(fitter)) _fitters.Add(fitter);
    }

    internal void Unregister(ContentSizeFitter fitter) => _fitters.Remove(fitter);

    internal void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
        => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex);

    private void UpdateScreen()
    {
        var p = Host.Platform;
        if (p.Width > 0 && p.Height > 0)
        {
            ScreenWidth = p.Width;
            ScreenHeight = p.Height;
        }
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateScreen(ScreenWidth, ScreenHeight);
    }

    private void RunLayout()
    {
        // Deepest first so that a parent sees its children's sizes; then once more top-down so that sizes a
        // parent gave its children are passed on to theirs.
        for (int i = 0; i < _layouts.Count; i++) _layouts[i].Depth = DepthOf(_layouts[i].Transform);
        for (int i = 1; i < _layouts.Count; i++)
        {
            var g = _layouts[i];
            int j = i - 1;
            while (j >= 0 && _layouts[j].Depth < g.Depth)
            {
                _layouts[j + 1] = _layouts[j];
                j--;
            }
            _layouts[j + 1] = g;
        }
        for (int i = 0; i < _fitters.Count; i++) if (_fitters[i].GetComponent<LayoutGroup>() == null) _fitters[i].Fit();
        for (int i = 0; i < _layouts.Count; i++) _layouts[i].Arrange();
        for (int i = _layouts.Count - 1; i >= 0; i--) _layouts[i].Arrange();
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void BuildDrawList()
    {
        _drawCount = 0;
        for (int c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            Visit(canvas.GameObject, c, canvas.ScaleFactor, 1f, true, false, default);
        }
    }

    private void Visit(GameObject go, int canvas, float scale, float alpha, bool blocks, bool clipped, UiRect clip)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (comp is CanvasGroup g)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
            else if (comp is RectMask2D)
            {
                var r = RectTransform.Of(go).ScreenRect;
                clip = clipped ? UiRect.Intersect(clip, r) : r;
                clipped = true;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            if (graphic is Text text) text.EnsureLayout();
            if (_drawCount == _draw.Length) Array.Resize(ref _draw, _draw.Length * 2);
            _draw[_drawCount++] = new UiDrawItem
            {
                Graphic = graphic,
                ScreenRect = graphic.RectTransform.ScreenRect,
                Scale = scale * graphic.RectTransform.WorldScaleX,
                Alpha = alpha,
                Clipped = clipped,
                Clip = clip,
                TakesPointer = blocks && graphic.RaycastTarget,
                Canvas = canvas,
            };
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) continue; // a nested canvas draws in its own turn
            Visit(child, canvas, scale, alpha, blocks, clipped, clip);
        }
    }
}
