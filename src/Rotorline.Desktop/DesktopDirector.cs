using Rotorline.Engine;

namespace Rotorline.Desktop;

/// <summary>Carries out the timed command-line requests: screenshots and quitting after a while.</summary>
internal sealed class DesktopDirector : IEngineSystem
{
    private readonly Action<string>? _screenshot;
    private readonly Queue<TimedShot> _shots;
    private readonly float? _quitAfter;

    /// <param name="screenshot">Takes a picture of the window; none without a window (the command line then has no shots).</param>
    public DesktopDirector(Action<string>? screenshot, CommandLine options)
    {
        _screenshot = screenshot;
        // In time order; the command line refuses a shot after the quit, so every one is taken.
        _shots = new Queue<TimedShot>(options.Screenshots.OrderBy(s => s.Seconds));
        _quitAfter = options.QuitAfter;
    }

    public void BeginFrame(GameHost host)
    {
        // A shot due at the quit time itself is taken in this frame's drawing; the quit follows a frame later.
        if (_quitAfter is float q && host.Time.RealtimeSinceStartup >= q && _shots.Count == 0) host.Quit();
    }

    public void BeforeRender(GameHost host)
    {
        while (_shots.Count > 0 && host.Time.RealtimeSinceStartup >= _shots.Peek().Seconds)
            _screenshot?.Invoke(_shots.Dequeue().Path);
    }
}
