using System.Diagnostics;
using Rotorline.Engine;

namespace Rotorline.Desktop;

/// <summary>
/// No window, no drawing, no sound: the game's frames at 60 a second of real time (it sleeps between them),
/// so that timers, the network and another game on the same machine see the time they would with a window.
/// </summary>
public sealed class PacedHeadlessBackend : IPlatformBackend
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last, _next;
    private GameHost? _host;

    public string Name => "headless (paced)";

    public void Attach(GameHost host) => _host = host;

    public float BeginFrame()
    {
        int rate = _host?.Time.TargetFrameRate is int r && r > 0 ? r : 60;
        double step = 1.0 / rate;
        double now = _clock.Elapsed.TotalSeconds;
        if (_next <= 0) _next = now;
        _next += step;
        // A long frame does not make the next ones rush to catch up.
        if (_next < now - step) _next = now;
        double wait = _next - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        now = _clock.Elapsed.TotalSeconds;
        float delta = (float)(now - _last);
        _last = now;
        return delta;
    }

    public PlatformState Poll() => new() { Focused = true, Width = 1280, Height = 720 };

    public void Render()
    {
    }

    public void EndFrame()
    {
    }

    public void Dispose()
    {
    }
}
