namespace Rotorline.Engine;

/// <summary>What the window tells the host at the start of a frame.</summary>
public struct PlatformState
{
    public bool CloseRequested;
    public bool Focused;
    public bool Minimized;
    public int Width;
    public int Height;
}

/// <summary>
/// The platform under the host: a window with drawing, sound and input, or nothing at all (headless).
/// The host calls it once per frame in this order: <see cref="BeginFrame"/>, <see cref="Poll"/>,
/// <see cref="Render"/>, <see cref="EndFrame"/>.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    /// <summary>Called once when the host starts, before the first frame.</summary>
    void Attach(GameHost host);

    /// <summary>Waits as the frame rate asks and returns the real seconds since the previous frame.</summary>
    float BeginFrame();

    /// <summary>Window and input events since the previous frame.</summary>
    PlatformState Poll();

    /// <summary>Draws the frame: cameras, then canvases.</summary>
    void Render();

    /// <summary>Presents the frame.</summary>
    void EndFrame();
}

/// <summary>
/// A backend with no window: a fixed frame time, nothing drawn. Tests and benchmarks run the host on it.
/// Window focus and close requests can be simulated.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
    }

    public string Name => "headless";

    /// <summary>Real seconds each frame is said to last.</summary>
    public float FrameTime { get; set; }

    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }
    public bool CloseRequested { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    public int RenderedFrames { get; private set; }

    public void Attach(GameHost host)
    {
    }

    public float BeginFrame() => FrameTime;

    public PlatformState Poll() => new()
    {
        CloseRequested = CloseRequested,
        Focused = Focused,
        Minimized = Minimized,
        Width = Width,
        Height = Height,
    };

    public void Render() => RenderedFrames++;

    public void EndFrame()
    {
    }

    public void Dispose()
    {
    }
}
