using Raylib_cs;
using Rotorline.Engine;
using RColor = Raylib_cs.Color;

namespace Rotorline.Desktop;

/// <summary>The window: Raylib opens it, times frames, reports focus and size, draws and presents.</summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private readonly List<string> _pendingShots = new();
    private GameHost? _host;
    private int _appliedFrameRate = -1;
    private UI.UiRenderer? _ui;

    private RaylibBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>Opens the window; returns null (with the reason) when no window can be had.</summary>
    public static RaylibBackend? Open(int width, int height, bool fullscreen, out string? failure)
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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Rotorline");
        if (!Raylib.IsWindowReady())
        {
            failure = "Rotorline could not open its window: the display or its OpenGL 3.3 driver did not start.";
            return null;
        }
        if (fullscreen) Raylib.ToggleFullscreen();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        return new RaylibBackend();
    }

    public void Attach(GameHost host)
    {
        _host = host;
        _ui = UI.UiRenderer.Attach(host);
    }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _pendingShots.Add(path);

    public float BeginFrame()
    {
        int target = _host?.Time.TargetFrameRate ?? 60;
        if (target != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(Math.Max(0, target));
            _appliedFrameRate = target;
        }
        return Raylib.GetFrameTime();
    }

    public PlatformState Poll() => new()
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
        Raylib.ClearBackground(new RColor(118, 178, 232, 255));
        DrawTitle();
        _ui?.Draw();
        if (_pendingShots.Count > 0) SaveScreenshots();
    }

    private static void DrawTitle()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, h / 2, w, h - h / 2, new RColor(118, 178, 232, 255), new RColor(92, 160, 84, 255));
        const string title = "ROTORLINE";
        int size = Math.Max(24, h / 8);
        int tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (w - tw) / 2 + 4, h / 3 + 4, size, new RColor(20, 40, 70, 160));
        Raylib.DrawText(title, (w - tw) / 2, h / 3, size, RColor.RayWhite);
    }

    private void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingShots)
            {
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                if (Raylib.ExportImage(image, full)) _host?.Log.Info($"Screenshot saved: {full}");
                else _host?.Log.Warning($"Screenshot could not be written to {full}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pendingShots.Clear();
        }
    }

    public void EndFrame() => Raylib.EndDrawing();

    public void Dispose()
    {
        _ui?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
