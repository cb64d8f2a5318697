using System.Runtime.InteropServices;

namespace Rotorline.Desktop;

/// <summary>
/// The few OpenGL entry points Raylib does not wrap, looked up in the system's OpenGL library, and what the
/// renderer's name says about it.
/// </summary>
public static unsafe class OpenGl
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] LibraryNames = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>An exported function of the OpenGL library, or zero when there is none of that name.</summary>
    public static IntPtr Export(string name)
    {
        foreach (var library in LibraryNames)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        }
        return IntPtr.Zero;
    }

    /// <summary>The current context's renderer, as the driver names it ("llvmpipe (LLVM 15.0.6, 256 bits)"); null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        var fn = (delegate* unmanaged<uint, byte*>)Export("glGetString");
        if (fn == null) return null;
        byte* text = fn(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    // Drivers that draw on the processor: Mesa's llvmpipe, softpipe and swrast, Google's SwiftShader, and
    // Windows' own fallbacks when no graphics driver is installed.
    private static readonly string[] SoftwareRenderers =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render"];

    /// <summary>Whether the renderer of that name draws on the processor rather than on a graphics card.</summary>
    public static bool IsSoftwareRenderer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var software in SoftwareRenderers)
        {
            if (name.Contains(software, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
