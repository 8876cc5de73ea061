/*
 * Checks that GuardedFile opens regular files only and refuses pipes, folders, sockets and devices
 * with a stated reason instead of blocking on them. Make creates one of each kind in a temporary
 * folder, and the theory tries every opening method on it, directly and through a symbolic link.
 * The last test takes the same refusal through the resource loader, where it turns into a null
 * asset and a logged error.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Kiln.Tests.Core;

public sealed class GuardedFileTests : IDisposable
{
    readonly TempFolder folder = new();
    Socket? listening;

    /// <summary>
    /// The socket goes first: closing it removes its file before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        listening?.Dispose();
        folder.Dispose();
    }

    /// <summary>A path of the given kind: "fifo", "folder", "socket", or a device's own path.</summary>
    string Make(string kind)
    {
        // Devices exist already, so their path is used as it is and nothing is created.
        if (kind.StartsWith('/')) return kind;
        var path = folder.File(kind);
        switch (kind)
        {
            case "fifo": Process.Start("mkfifo", path).WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "socket":
                // Bound for the test's length: closing the socket removes its file.
                listening = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                listening.Bind(new UnixDomainSocketEndPoint(path));
                break;
        }
        return path;
    }

    public static TheoryData<string, string> NotFiles => new()
    {
        { "fifo", "it is a FIFO (named pipe), not a regular file" },
        { "folder", "it is a folder, not a regular file" },
        { "socket", "it is a socket, not a regular file" },
        { "/dev/zero", "it is a device, not a regular file" },
        { "/dev/null", "it is a device, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Reads_and_writes_of_anything_but_a_regular_file_are_refused_at_once(string kind, string reason)
    {
        // On other systems the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = Make(kind);
        var link = folder.File("link-to-" + Path.GetFileName(path));
        File.CreateSymbolicLink(link, path);
        foreach (var target in new[] { path, link })
        {
            // The link must give the same reason as its target, so the check has to follow links.
            Assert.Equal(reason, GuardedFile.Refusal(target));
            Action[] opens =
            [
                () => GuardedFile.OpenRead(target).Dispose(),
                () => GuardedFile.ReadAllBytes(target),
                () => GuardedFile.ReadAllText(target),
                () => GuardedFile.Open(target, FileMode.Append, FileAccess.Write).Dispose(),
                () => GuardedFile.WriteAllBytes(target, [1]),
            ];
            foreach (var open in opens)
            {
                // A hang shows as a time-out here instead of a test run that never ends.
                var refused = await Assert.ThrowsAsync<FileRefusedException>(() => Task.Run(open).WaitAsync(TimeSpan.FromSeconds(30)));
                // The message names the path as the caller gave it: for the link, the link's own
                // path.
                Assert.Equal($"'{target}': {reason}", refused.Message);
            }
        }
    }

    [Fact]
    public void Regular_files_read_and_write_as_usual_within_the_size_limit()
    {
        var path = folder.File("table.json");
        GuardedFile.WriteAllText(path, "{\"k\":\"值\"}");
        Assert.Null(GuardedFile.Refusal(path));
        Assert.Equal("{\"k\":\"值\"}", GuardedFile.ReadAllText(path));
        // The text has 9 characters but 11 bytes, as 值 takes three in UTF-8. The exact length also
        // shows that no byte order mark is written.
        using (var s = GuardedFile.OpenRead(path)) Assert.Equal(11, s.Length);
        // A limit of 10 is one byte short of the file's 11.
        Assert.Contains("more than the 10", Assert.Throws<FileRefusedException>(() => GuardedFile.ReadAllBytes(path, 10)).Message);

        // An absent file is no refusal; opening it fails with the usual exception.
        Assert.Null(GuardedFile.Refusal(folder.File("absent")));
        Assert.Throws<FileNotFoundException>(() => GuardedFile.OpenRead(folder.File("absent")));
    }

    [Fact]
    public async Task A_resource_file_that_is_a_fifo_loads_as_nothing_with_one_error_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(folder.File("Language"));
        // The pipe stands where the loader looks for "Language/English" once FileRoot points at
        // this folder.
        Process.Start("mkfifo", folder.File("Language/English.json")).WaitForExit();
        using var t = new TestWorld();
        t.World.Resources.FileRoot = folder.Path;
        using var log = new LogCapture();

        // Reading a pipe that nobody writes to would block, so the load runs on a task with a time
        // limit.
        var asset = await Task.Run(() => t.World.Resources.Load<TextAsset>("Language/English")).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(asset);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains("it is a FIFO", line.text);
    }
}
