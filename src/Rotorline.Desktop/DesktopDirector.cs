using Rotorline.Engine;

namespace Rotorline.Desktop;

/// <summary>Carries out the timed command-line requests: screenshots and quitting after a while.</summary>
internal sealed class DesktopDirector : IEngineSystem
{
    private readonly RaylibBackend _backend;
    private readonly List<(float Seconds, string Path)> _shots;
    private readonly float? _quitAfter;

    public DesktopDirector(RaylibBackend backend, CommandLine options)
    {
        _backend = backend;
        _shots = options.Screenshots.OrderBy(s => s.Seconds).ToList();
        _quitAfter = options.QuitAfter;
    }

    public void BeginFrame(GameHost host)
    {
        if (_quitAfter is float q && host.Time.RealtimeSinceStartup >= q && _shots.Count == 0) host.Quit();
    }

    public void BeforeRender(GameHost host)
    {
        while (_shots.Count > 0 && host.Time.RealtimeSinceStartup >= _shots[0].Seconds)
        {
            _backend.RequestScreenshot(_shots[0].Path);
            _shots.RemoveAt(0);
        }
    }
}
