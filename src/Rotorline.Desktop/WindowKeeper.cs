using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Desktop;

/// <summary>What the window keeper needs of the window.</summary>
public interface IGameWindow
{
    int Width { get; }
    int Height { get; }
    bool IsFullscreen { get; }
    bool IsMinimized { get; }

    /// <summary>Gives the window this size (within the screen it is on).</summary>
    void Resize(int width, int height);

    void SetFullscreen(bool on);
}

/// <summary>
/// F11 switches full screen on and off. The player's window is kept between runs: its size while windowed and
/// whether it fills the screen are settings, put back at the start (unless the command line chose a size or full
/// screen for this run, which is then not kept either).
/// </summary>
public sealed class WindowKeeper(IGameWindow window, bool remember) : IEngineSystem
{
    private bool _started;
    private int _width, _height;
    private bool _fullscreen;

    public void BeginFrame(GameHost host)
    {
        if (!_started)
        {
            _started = true;
            if (remember) Restore();
            _width = window.Width;
            _height = window.Height;
            _fullscreen = window.IsFullscreen;
        }
        if (Input.GetKeyDown(Key.F11)) window.SetFullscreen(!window.IsFullscreen);
        if (remember) Note();
    }

    private void Restore()
    {
        int width = (int)MathF.Round(GameSettings.WindowWidth.Read());
        int height = (int)MathF.Round(GameSettings.WindowHeight.Read());
        if (width != window.Width || height != window.Height) window.Resize(width, height);
        if (GameSettings.Fullscreen.Read()) window.SetFullscreen(true);
    }

    // Written only when something changed; the preferences reach the disk on pause and on quit.
    private void Note()
    {
        bool fullscreen = window.IsFullscreen;
        if (fullscreen != _fullscreen)
        {
            _fullscreen = fullscreen;
            GameSettings.Fullscreen.Write(fullscreen);
        }
        if (fullscreen || window.IsMinimized) return;
        int width = window.Width, height = window.Height;
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        GameSettings.WindowWidth.Write(width);
        GameSettings.WindowHeight.Write(height);
    }
}
