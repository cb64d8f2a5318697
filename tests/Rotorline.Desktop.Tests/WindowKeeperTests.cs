/*
 * Checks how a WindowKeeper restores and records a window's size and full-screen state. Each test
 * adds a keeper to a TestHost and steps frames, because the keeper acts as a system during them.
 * FakeWindow stands where the real window would, and its call list shows what the keeper asked
 * for. Prefs carries the kept values, so a test either fills it beforehand or reuses one data
 * folder across two hosts.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Desktop.Tests;

public sealed class WindowKeeperTests
{
    /// <summary>A window that does what it is told, and lets the test resize it as a player would.</summary>
    private sealed class FakeWindow : IGameWindow
    {
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;
        public bool IsFullscreen { get; set; }
        public bool IsMinimized { get; set; }
        /// <summary>
        /// Filled by the two methods but not by the property setters, so a size the test assigns as
        /// the player leaves no entry here.
        /// </summary>
        public readonly List<string> Calls = new();

        public void Resize(int width, int height)
        {
            Calls.Add($"resize {width}x{height}");
            (Width, Height) = (width, height);
        }

        public void SetFullscreen(bool on)
        {
            Calls.Add(on ? "full" : "windowed");
            IsFullscreen = on;
        }
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call counts as a
    /// new press.
    /// </summary>
    private static void PressF11(TestHost t)
    {
        t.Host.Input.Pending.SetKey(Key.F11, true);
        t.Frames(1);
        t.Host.Input.Pending.SetKey(Key.F11, false);
        t.Frames(1);
    }

    [Fact]
    public void TheWindowIsPutBackAsThePlayerLeftIt_AcrossARestart()
    {
        using var folder = new TempFolder();
        using (var t = new TestHost(folder.Path))
        {
            var window = new FakeWindow();
            t.Host.AddSystem(new WindowKeeper(window, remember: true));
            t.Frames(1);
            Assert.Empty(window.Calls); // nothing kept yet: the window stays as it opened
            (window.Width, window.Height) = (1600, 900); // the player drags the window's edge
            t.Frames(1);
            PressF11(t);
            Assert.True(window.IsFullscreen);
            (window.Width, window.Height) = (2560, 1440); // full screen's size is not the windowed size
            t.Frames(1);
        }
        using (var t = new TestHost(folder.Path))
        {
            var window = new FakeWindow();
            t.Host.AddSystem(new WindowKeeper(window, remember: true));
            t.Frames(1);
            // The size comes before full screen, and it is 1600x900 rather than the 2560x1440 the
            // window had while full screen.
            Assert.Equal(new[] { "resize 1600x900", "full" }, window.Calls);
            PressF11(t);
            Assert.False(window.IsFullscreen);
            Assert.Equal(0, Prefs.GetInt("Fullscreen"));
        }
    }

    [Fact]
    public void ASizeChosenOnTheCommandLine_IsNeitherReplacedNorKept_ButF11StillWorks()
    {
        using var t = new TestHost();
        Prefs.SetFloat("WindowWidth", 1600f);
        Prefs.SetFloat("WindowHeight", 900f);
        var window = new FakeWindow { Width = 800, Height = 600 };
        t.Host.AddSystem(new WindowKeeper(window, remember: false));
        t.Frames(1);
        PressF11(t);
        Assert.Equal(new[] { "full" }, window.Calls);
        // With remember off, the 1600 already kept survives the 800 wide window, and the F11 press
        // stores no Fullscreen key.
        Assert.Equal((1600f, false), (Prefs.GetFloat("WindowWidth"), Prefs.HasKey("Fullscreen")));
    }

    [Fact]
    public void AKeptSizeOutsideTheRange_IsBroughtWithinIt()
    {
        using var t = new TestHost();
        Prefs.SetFloat("WindowWidth", 100000f);
        Prefs.SetFloat("WindowHeight", 10f);
        var window = new FakeWindow();
        t.Host.AddSystem(new WindowKeeper(window, remember: true));
        t.Frames(1);
        // Each side is clamped by itself: width 100000 comes down to 7680 and height 10 goes up to
        // 240.
        Assert.Equal(new[] { "resize 7680x240" }, window.Calls);
    }
}
