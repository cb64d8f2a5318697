using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rotorline.Desktop;

/// <summary>
/// Every key press, release and repeat and every typed character the windowing layer delivers, in the one order
/// they came. Raylib keeps the keys and the characters of a poll in two separate queues, so a poll holding three
/// Backspaces and the letters typed after them cannot tell which came first; at a low frame rate a quick typist
/// puts all of that in one poll. As with the mouse buttons (<see cref="MouseButtonEvents"/>), the windowing layer
/// is told to call us first and each event is passed on to Raylib; when that cannot be done nothing is changed
/// and the reader works from Raylib's queues.
/// </summary>
internal static unsafe class KeyboardEvents
{
    private const int Capacity = 256;

    /// <summary>What one event was.</summary>
    public enum Kind : byte
    {
        Press,
        Release,
        Repeat,
        Char,
    }

    private static readonly (Kind Kind, int Value)[] Queue = new (Kind, int)[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> _raylibChar;

    /// <summary>True once the events are being listened to.</summary>
    public static bool Listening { get; private set; }

    /// <summary>Starts listening to the window's keyboard; false (with the reason) when it cannot, and nothing is changed.</summary>
    public static bool TryListen(out string? reason)
    {
        reason = null;
        if (Listening) return true;
        if (!WindowLayer.TryWindow(out nint window, out reason)) return false;
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)
            WindowLayer.Find("glfwSetKeyCallback", out reason);
        if (setKey == null) return false;
        var setChar = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)
            WindowLayer.Find("glfwSetCharCallback", out reason);
        if (setChar == null) return false;

        var previousKey = setKey(window, &OnKey);
        if (previousKey == null)
        {
            setKey(window, null);
            reason = "Raylib's own key callback was not found";
            return false;
        }
        var previousChar = setChar(window, &OnChar);
        if (previousChar == null)
        {
            setChar(window, null);
            setKey(window, previousKey); // both or neither
            reason = "Raylib's own character callback was not found";
            return false;
        }
        _raylibKey = previousKey;
        _raylibChar = previousChar;
        Listening = true;
        return true;
    }

    /// <summary>The events gathered since the last call, in order; the span is valid until the next poll.</summary>
    public static ReadOnlySpan<(Kind Kind, int Value)> Take()
    {
        var events = Queue.AsSpan(0, _count);
        _count = 0;
        return events;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // GLFW: 0 release, 1 press, 2 repeat; its key numbers are Raylib's. Called on the main thread, inside a poll.
        if (_count < Capacity && key >= 0 && action is >= 0 and <= 2)
            Queue[_count++] = (action == 1 ? Kind.Press : action == 0 ? Kind.Release : Kind.Repeat, key);
        _raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codePoint)
    {
        if (_count < Capacity && codePoint <= 0x10FFFF) Queue[_count++] = (Kind.Char, (int)codePoint);
        _raylibChar(window, codePoint);
    }
}
