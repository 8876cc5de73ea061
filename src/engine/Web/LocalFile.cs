using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// Tells regular files from FIFOs, devices and sockets before anything opens them: opening a FIFO blocks until a
/// writer comes, and "/dev/zero" never ends.
/// </summary>
internal static partial class LocalFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file (after links), else why it may not be read.</summary>
    public static string? Refusal(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        if (!File.Exists(path)) return "it does not exist";
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = new byte[256];
            if (statx(AtCurrentFolder, path, 0, TypeMask, buffer) != 0) return "its kind cannot be read";
            var mode = BitConverter.ToUInt16(buffer, 28) & FileTypeBits;
            return mode == RegularFile ? null : "it is not a regular file";
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Without statx the open below still runs under the request's time-out.
            return null;
        }
    }

    const int AtCurrentFolder = -100;
    const uint TypeMask = 1;
    const int FileTypeBits = 0xF000, RegularFile = 0x8000;

    // struct statx has one layout on every Linux architecture; stx_mode is the 16-bit field at offset 28.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] statxbuf);
}
