using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rotorline.Desktop;

/// <summary>
/// Finds a function of the windowing layer (GLFW) built into Raylib's library. GLFW's functions are not exported,
/// so their place is read from the library's own symbol table and checked against the loaded library; when
/// anything does not match, nothing is found and the caller keeps to Raylib's own calls.
/// </summary>
internal static partial class WindowLayer
{
    /// <summary>The window's handle where its events can be listened to (64-bit Linux, a window open); false with the reason.</summary>
    public static unsafe bool TryWindow(out nint window, out string? reason)
    {
        window = 0;
        reason = null;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            reason = "only on 64-bit Linux";
            return false;
        }
        window = (nint)Raylib.GetWindowHandle();
        if (window != 0) return true;
        reason = "no window";
        return false;
    }

    /// <summary>The address of the named function in the loaded library, or 0 (with the reason).</summary>
    public static nint Find(string name, out string? reason)
    {
        reason = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out nint exported))
        {
            reason = "Raylib's library was not found";
            return 0;
        }
        if (DlAddr(exported, out var info) == 0 || info.FileName == 0)
        {
            reason = "the loaded library's file is unknown";
            return 0;
        }
        string? path = Marshal.PtrToStringUTF8(info.FileName);
        if (path == null || !File.Exists(path))
        {
            reason = "the loaded library's file is unknown";
            return 0;
        }
        var symbols = ElfSymbols.Functions(File.ReadAllBytes(path), ["InitWindow", name]);
        if (!symbols.TryGetValue("InitWindow", out ulong initWindow) || !symbols.TryGetValue(name, out ulong function))
        {
            reason = "the library carries no symbol table";
            return 0;
        }
        // The loaded library's base, found two ways, must agree before anything is called.
        nint bias = exported - (nint)initWindow;
        if (bias != info.Base)
        {
            reason = "the library's symbols do not match the loaded library";
            return 0;
        }
        return bias + (nint)function;
    }

    private static int DlAddr(nint address, out DlInfo info)
    {
        try
        {
            return DlAddrLibc(address, out info);
        }
        catch (EntryPointNotFoundException)
        {
        }
        catch (DllNotFoundException)
        {
        }
        try
        {
            return DlAddrLibdl(address, out info);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            info = default;
            return 0;
        }
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int DlAddrLibc(nint address, out DlInfo info);

    [LibraryImport("libdl.so.2", EntryPoint = "dladdr")]
    private static partial int DlAddrLibdl(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
