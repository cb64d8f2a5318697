using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rotorline.Desktop;

/// <summary>
/// Every mouse-button press and release the windowing layer delivers, in order, however close together. Raylib
/// keeps only each button's state at a poll, so a press and its release that arrive in one poll (a touchpad tap
/// while the frame is being drawn) leave no trace there. On Linux this listens to the events themselves: the
/// windowing layer (GLFW, built into Raylib's library) is told to call us first, and we pass each event on to
/// Raylib. The function that does that is not exported, so its place is read from the library's own symbol
/// table and checked against the loaded library; when anything does not match, nothing is changed and the
/// reader works from Raylib's polls alone.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int Capacity = 64;

    private static readonly (int Button, bool Pressed)[] Queue = new (int, bool)[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    /// <summary>True once the events are being listened to.</summary>
    public static bool Listening { get; private set; }

    /// <summary>Starts listening to the window's mouse buttons; false (with the reason) when it cannot, and nothing is changed.</summary>
    public static bool TryListen(out string? reason)
    {
        reason = null;
        if (Listening) return true;
        if (!WindowLayer.TryWindow(out nint window, out reason)) return false;
        var setter = FindSetter(out reason);
        if (setter == null) return false;
        var previous = setter(window, &OnMouseButton);
        if (previous == null)
        {
            // Raylib always sets one; without it there is nothing to pass the events on to.
            setter(window, null);
            reason = "Raylib's own mouse-button callback was not found";
            return false;
        }
        _raylibCallback = previous;
        Listening = true;
        return true;
    }

    /// <summary>Hands the events gathered since the last call to the buttons' latches (by GLFW's button number), in order.</summary>
    public static void Drain(PressLatch[] latches)
    {
        for (int i = 0; i < _count; i++)
        {
            var (button, pressed) = Queue[i];
            if ((uint)button < (uint)latches.Length) latches[button].Sample(pressed, !pressed);
        }
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: 1 press, 0 release. Called on the main thread, inside a poll.
        if (_count < Capacity && (action == 0 || action == 1)) Queue[_count++] = (button, action == 1);
        _raylibCallback(window, button, action, mods);
    }

    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> FindSetter(out string? reason)
        => (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            WindowLayer.Find("glfwSetMouseButtonCallback", out reason);
}
