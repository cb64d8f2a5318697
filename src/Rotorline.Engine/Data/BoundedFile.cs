using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rotorline.Engine;

/// <summary>A player file that is not a regular file or is larger than the game will read.</summary>
public sealed class UnreadableFileException(string message) : IOException(message);

/// <summary>
/// Reads the player's own files (preferences, save, balances) whole, but only when they are regular files
/// of a sane size: a named pipe put in their place must not stall the boot, nor a huge file exhaust memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes. Throws <see cref="UnreadableFileException"/> for a pipe, a device or a file longer
    /// than <paramref name="maxBytes"/>, and the usual I/O exceptions for a missing or locked file.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = OpenForReading(path);
        if (!stream.CanSeek) throw new UnreadableFileException($"{path} is not a regular file.");
        if (stream.Length > maxBytes) throw TooLarge(path, maxBytes);

        // The length is a hint only (a device reports 0 and never ends): read at most one byte too many.
        var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static UnreadableFileException TooLarge(string path, int maxBytes)
        => new($"{path} is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes.");

    private static FileStream OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);

        // Opening a named pipe for reading waits for a writer; without blocking it opens at once (and is
        // then refused as not seekable). The flag changes nothing for a regular file.
        int fd = Native.open(Path.GetFullPath(path), Native.ReadOnlyNonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Native.ENOENT) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            if (errno is Native.EACCES or Native.EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            if (errno == Native.EISDIR) throw new UnreadableFileException($"{path} is a folder, not a file.");
            throw new IOException($"{path} could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static class Native
    {
        public const int EPERM = 1;
        public const int ENOENT = 2;
        public const int EACCES = 13;
        public const int EISDIR = 21;

        // O_RDONLY is 0 everywhere; O_NONBLOCK and O_CLOEXEC differ between Linux and the BSD family.
        public static readonly int ReadOnlyNonBlocking = OperatingSystem.IsLinux() || OperatingSystem.IsAndroid()
            ? 0x800 | 0x80000
            : 0x4 | (OperatingSystem.IsFreeBSD() ? 0x100000 : 0x1000000);

#pragma warning disable SYSLIB1054, CA2101, CA5392 // libc's open: a plain import keeps this assembly free of unsafe code.
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore SYSLIB1054, CA2101, CA5392
    }
}
