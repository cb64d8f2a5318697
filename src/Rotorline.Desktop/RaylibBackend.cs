using Raylib_cs;
using Rotorline.Engine;
using RColor = Raylib_cs.Color;

namespace Rotorline.Desktop;

/// <summary>The window: Raylib opens it, times frames, reports focus and size, draws and presents.</summary>
public sealed class RaylibBackend : IPlatformBackend, IGameWindow
{
    private readonly List<string> _pendingShots = new();
    private readonly RaylibInputReader _input = new();
    private GameHost? _host;
    private int _appliedFrameRate = -1;
    private string? _mouseNote;
    private string? _keyNote;
    private string? _renderNote;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _frameStart = -1.0;
    private double _busyStart = -1.0;
    private double _lastFrameSeconds;
    private UI.UiRenderer? _ui;

    private RaylibBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the window; returns null (with the reason) when no window can be had. Anti-aliasing on Auto is
    /// 4x multisampling on a graphics card and none on a software renderer, where it costs close to half of every
    /// frame: the window is opened hidden without it, the renderer is asked its name, and on a graphics card the
    /// window is opened again with it before anyone sees the first.
    /// </summary>
    public static RaylibBackend? Open(int width, int height, bool fullscreen, AntiAliasing antiAliasing, out string? failure)
    {
        failure = null;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            failure = "Rotorline needs a graphical display, and none was found (neither DISPLAY nor WAYLAND_DISPLAY is set).";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool multisample = antiAliasing == AntiAliasing.On;
        if (!InitWindow(width, height, multisample, hidden: antiAliasing == AntiAliasing.Auto, out failure)) return null;
        string? renderer = OpenGl.RendererName();
        bool software = OpenGl.IsSoftwareRenderer(renderer);
        if (antiAliasing == AntiAliasing.Auto && !software)
        {
            Raylib.CloseWindow();
            multisample = InitWindow(width, height, multisample: true, hidden: false, out _);
            // A driver that refuses a multisampled window still gives the plain one it gave a moment ago.
            if (!multisample && !InitWindow(width, height, multisample: false, hidden: false, out failure)) return null;
        }
        // Raylib keeps the flags of the first opening: show the window whichever way it was opened.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        var backend = new RaylibBackend { _renderNote = RenderNote(renderer ?? "unknown", software, antiAliasing, multisample) };
        if (!MouseButtonEvents.TryListen(out var why)) backend._mouseNote = "Mouse buttons are read from Raylib's polls (" + why + ").";
        if (!KeyboardEvents.TryListen(out var whyKeys)) backend._keyNote = "Keys and typed characters are read from Raylib's queues (" + whyKeys + ").";
        if (fullscreen) backend.SetFullscreen(true);
        return backend;
    }

    private static bool InitWindow(int width, int height, bool multisample, bool hidden, out string? failure)
    {
        failure = null;
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Rotorline");
        if (Raylib.IsWindowReady()) return true;
        failure = "Rotorline could not open its window: the display or its OpenGL 3.3 driver did not start.";
        return false;
    }

    /// <summary>The log line that says how the window draws and why.</summary>
    public static string RenderNote(string renderer, bool software, AntiAliasing asked, bool multisample)
    {
        string how = multisample ? "4x anti-aliasing" : "no anti-aliasing";
        string why = asked switch
        {
            AntiAliasing.On => "as --anti-aliasing on asks",
            AntiAliasing.Off => "as --anti-aliasing off asks",
            _ when software => "because it draws on the processor, where anti-aliasing costs close to half of each frame (--anti-aliasing on turns it on)",
            _ when multisample => "on the graphics card",
            _ => "because the graphics card's driver refused a multisampled window",
        };
        return $"OpenGL renderer {renderer}: {how}, {why}.";
    }

    // ---- The window as the window keeper sees it --------------------------------------------------------

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Full screen is a borderless window over the whole monitor: no change of video mode.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public void Resize(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        // A size kept from a larger screen is brought within this one.
        if (mw > 0) width = Math.Min(width, mw);
        if (mh > 0) height = Math.Min(height, mh);
        Raylib.SetWindowSize(width, height);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - width) / 2, (mh - height) / 2);
    }

    public void SetFullscreen(bool on)
    {
        if (on != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Draws the 3D world: cameras, meshes, lights, particles, shadows and labels.</summary>
    public SceneRenderer Scene { get; private set; } = null!;

    /// <summary>The frame counter F3 shows and hides, drawn over everything.</summary>
    public FrameCounter Counter { get; } = new();

    /// <summary>The time of the last frame spent working (drawing and presenting included, the wait for its turn not).</summary>
    public double LastBusySeconds { get; private set; }

    public void Attach(GameHost host)
    {
        _host = host;
        Scene = new SceneRenderer(host.Log);
        Scene.Load(host.Resources);
        _ui = UI.UiRenderer.Attach(host);
        if (_renderNote != null) host.Log.Info(_renderNote);
        if (_mouseNote != null) host.Log.Info(_mouseNote);
        if (_keyNote != null) host.Log.Info(_keyNote);
    }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _pendingShots.Add(path);

    /// <summary>
    /// Waits out the rest of the frame at the game's frame rate and reports the real seconds since the last frame.
    /// The backend keeps the pace itself, rather than Raylib, so that it can poll the devices while it waits:
    /// Raylib keeps only each button's state at a poll, and one poll a frame would lose a click that starts and
    /// ends between two frames.
    /// </summary>
    public float BeginFrame()
    {
        if (_appliedFrameRate != 0)
        {
            Raylib.SetTargetFPS(0); // no wait inside Raylib's end of frame
            _appliedFrameRate = 0;
        }
        _input.Sample(); // what the poll at the end of the last frame brought
        int target = _host?.Time.TargetFrameRate ?? 60;
        if (target > 0 && _frameStart >= 0.0) WaitUntil(_frameStart + 1.0 / target);
        double now = _clock.Elapsed.TotalSeconds;
        float delta = _frameStart < 0.0 ? 0f : (float)(now - _frameStart);
        _lastFrameSeconds = delta;
        _frameStart = now;
        _busyStart = now;
        return delta;
    }

    // Sleeps in steps of a millisecond, polling the devices after each; the last moment is spun.
    private void WaitUntil(double end)
    {
        while (true)
        {
            double left = end - _clock.Elapsed.TotalSeconds;
            if (left <= 0.0) return;
            if (left > 0.0015)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
                _input.Sample();
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }

    public PlatformState Poll()
    {
        if (_host != null) _input.Read(_host.Input.Pending);
        return PollWindow();
    }

    private static PlatformState PollWindow() => new()
    {
        CloseRequested = Raylib.WindowShouldClose(),
        Focused = Raylib.IsWindowFocused(),
        Minimized = Raylib.IsWindowMinimized(),
        Width = Raylib.GetScreenWidth(),
        Height = Raylib.GetScreenHeight(),
    };

    public void Render()
    {
        Raylib.BeginDrawing();
        if (_host != null) Scene.Render(_host.Rendering, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        else Raylib.ClearBackground(new RColor(118, 178, 232, 255));

        // UI canvases over the 3D picture, then the frame counter over everything.
        _ui?.Draw();
        if (_host != null && _host.Input.GetKeyDown(Key.F3)) Counter.Visible = !Counter.Visible;
        Counter.Draw();

        if (_pendingShots.Count > 0) SaveScreenshots();
    }

    private void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingShots)
            {
                try
                {
                    var full = Path.GetFullPath(path);
                    var folder = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                    if (Raylib.ExportImage(image, full)) _host?.Log.Info($"Screenshot saved: {full}");
                    else _host?.Log.Warning($"Screenshot could not be written to {full}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // The folders were made at launch; one that went away since costs the shot, not the game.
                    _host?.Log.Error($"Screenshot could not be written to {path}: {ex.Message}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pendingShots.Clear();
        }
    }

    public void EndFrame()
    {
        Raylib.EndDrawing();
        if (_busyStart < 0.0) return;
        LastBusySeconds = _clock.Elapsed.TotalSeconds - _busyStart;
        Counter.Count(_lastFrameSeconds, LastBusySeconds, Scene?.LastDrawCalls ?? 0);
    }

    public void Dispose()
    {
        _ui?.Dispose();
        Scene?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
