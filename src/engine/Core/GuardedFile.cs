using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kiln;

/// <summary>
/// Every file the app opens goes through here. FIFOs, devices, sockets and folders are refused at once with one clear
/// line: opening a FIFO blocks until a writer comes, and "/dev/zero" never ends. On Linux a read opens without
/// blocking and checks the opened file itself, so a file swapped for a FIFO after the check cannot stall it either.
/// </summary>
public static partial class GuardedFile
{
    /// <summary>What <see cref="ReadAllBytes"/> takes unless told otherwise.</summary>
    public const long DefaultMaxBytes = 256L << 20;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (after links) or nothing is there yet; else why it may not
    /// be opened ("it is a FIFO (named pipe), not a regular file").
    /// </summary>
    public static string? Refusal(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a regular file";
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = new byte[256];
            // Absent or unreadable: the open that follows reports it the usual way.
            return statx(AtCurrentFolder, path, 0, TypeMask, buffer) != 0 ? null : KindRefusal(buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Opens a regular file for reading; <see cref="FileRefusedException"/> for anything else.</summary>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Refuse(path);
        if (OperatingSystem.IsLinux() && OpenWithoutBlocking(path) is { } opened) return opened;
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Opens for writing (or any mode) after refusing what is not a regular file.</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        ArgumentNullException.ThrowIfNull(path);
        Refuse(path);
        return new FileStream(path, mode, access, share);
    }

    /// <summary>The whole file, refused when it is not a regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes)
    {
        using var stream = OpenRead(path);
        var length = stream.Length;
        if (length > maxBytes) throw new FileRefusedException(path, $"it holds {length} bytes, more than the {maxBytes} it may");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The whole file as text (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes)
    {
        using var stream = new MemoryStream(ReadAllBytes(path, maxBytes), writable: false);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        using var stream = Open(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    static void Refuse(string path)
    {
        if (Refusal(path) is { } why) throw new FileRefusedException(path, why);
    }

    static FileStream? OpenWithoutBlocking(string path)
    {
        int fd;
        try { fd = open(path, ReadOnly | NonBlocking | CloseOnExec); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        // Absent, no permission and the like: the ordinary open says so in its own words.
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var buffer = new byte[256];
            if (statx(fd, "", EmptyPath, TypeMask, buffer) == 0 && KindRefusal(buffer) is { } why)
                throw new FileRefusedException(path, why);
            return new FileStream(handle, FileAccess.Read, bufferSize: 4096);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static string? KindRefusal(byte[] statxBuffer) => (BitConverter.ToUInt16(statxBuffer, 28) & FileTypeBits) switch
    {
        RegularFile => null,
        Fifo => "it is a FIFO (named pipe), not a regular file",
        CharacterDevice or BlockDevice => "it is a device, not a regular file",
        Folder => "it is a folder, not a regular file",
        Socket => "it is a socket, not a regular file",
        _ => "it is not a regular file",
    };

    const int AtCurrentFolder = -100, EmptyPath = 0x1000;
    const uint TypeMask = 1;
    const int FileTypeBits = 0xF000, Fifo = 0x1000, CharacterDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000,
        RegularFile = 0x8000, Socket = 0xC000;
    // The same values on every Linux architecture .NET runs on.
    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;

    // struct statx has one layout on every Linux architecture; stx_mode is the 16-bit field at offset 28.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] statxbuf);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string pathname, int flags);
}

/// <summary>A path that names something other than a regular file (or one too large to read whole).</summary>
public sealed class FileRefusedException(string path, string reason) : IOException($"'{path}': {reason}")
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}
