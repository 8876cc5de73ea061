using System.Collections;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Downloads images, optionally keeping them in a memory cache of the most recent ones and in cache files under
/// "/Caches/Image/" of the persistent data folder, and hands them back through a callback.
/// </summary>
public sealed class ImageLoder
{
    public const string CacheFolder = "/Caches/Image/";

    /// <summary>The memory cache, oldest first.</summary>
    public readonly List<CacheImage> allLoadsTexture = [];
    int _maxCacheCount = 50;

    internal int MaxCacheCount { get => _maxCacheCount; set => _maxCacheCount = value; }

    /// <summary>
    /// Calls back at once from the memory cache, else downloads (from the cache file when <paramref name="cacheToLocal"/>
    /// and it exists). The callback gets the image and the address it was finally loaded from; a failed download calls nothing.
    /// </summary>
    public void GetTexture(string url, Action<Picture, string>? callback, bool cacheToMemory, bool cacheToLocal)
    {
        url ??= "";
        var cached = GetTexture(url);
        if (cached is not null)
        {
            Call(callback, cached, url);
            return;
        }
        var local = GetCahePath(url);
        cached = GetTexture(local);
        if (cached is not null)
        {
            Call(callback, cached, local);
            return;
        }
        var address = cacheToLocal && File.Exists(GetPath(url)) ? local : url;
        RoutineManager.Instance.StartRoutine(DownloadTexture(address, callback, cacheToMemory, cacheToLocal));
    }

    public void GetTexture(string url, Action<Picture>? callback, bool cacheToMemory, bool cacheToLocal) =>
        GetTexture(url, callback is null ? null : (picture, _) => callback(picture), cacheToMemory, cacheToLocal);

    /// <summary>The image cached under exactly this address, or null.</summary>
    public Picture? GetTexture(string url)
    {
        foreach (var c in allLoadsTexture)
            if (c.url == url) return c.texture;
        return null;
    }

    /// <summary>The cache file of an address: the MD5 of the address and the address's extension.</summary>
    public string GetPath(string url) => CacheDirectory() + Utility.Ecryption.MD5HashString(url) + CacheExtension(url);

    public string GetCahePath(string url) => "file://" + GetPath(url);

    /// <summary>
    /// The download routine (not started). The picture is decoded off the main thread; a "file://" address is read
    /// only when it is one of the loader's own cache files, since the addresses come from servers.
    /// </summary>
    public IEnumerator DownloadTexture(string url, Action<Picture, string>? callback, bool cacheToMemory, bool cacheToLocal)
    {
        url ??= "";
        if (IsLocalAddress(url) && CacheFileOf(url) is null)
        {
            Log.Warning("doload image fail url:" + url + " (a local file outside the image cache is not read)");
            yield break;
        }
        var request = WebRequest.Get(url);
        request.Timeout = WebRequest.DefaultTimeoutSeconds;
        PublisherLanguage.AddTo(request, null);
        yield return request.Send();

        var ok = request.Result == WebRequestResult.Success;
        var bytes = request.Bytes;
        request.Dispose();
        if (!ok)
        {
            Log.Warning("doload image fail url:" + url);
            yield break;
        }
        var decoding = Picture.DecodeAsync(bytes);
        yield return decoding;
        if (decoding.Picture is not { } picture)
        {
            Log.Warning("doload image fail url:" + url + " (" + decoding.Problem + ")");
            yield break;
        }

        Call(callback, picture, url);
        if (cacheToMemory) Cache(url, picture);
        if (cacheToLocal) WriteCacheFile(url, picture);
    }

    /// <summary>True for an address the web request would read from the disk.</summary>
    static bool IsLocalAddress(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile;

    /// <summary>Bytes of pixels the memory cache may hold (as well as at most 51 entries).</summary>
    internal long MaxCacheBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Pixel bytes held by the memory cache now.</summary>
    internal long CachedBytes { get; private set; }

    /// <summary>Adds to the memory cache; past the limits (51 entries, <see cref="MaxCacheBytes"/>) the oldest go first.</summary>
    public void Cache(string url, Picture texture)
    {
        if (allLoadsTexture.Count > _maxCacheCount) RemoveOldest();
        allLoadsTexture.Add(new CacheImage(url, texture));
        CachedBytes += SizeOf(texture);
        // The newest entry always stays: it is what the caller just asked for.
        while (CachedBytes > MaxCacheBytes && allLoadsTexture.Count > 1) RemoveOldest();
    }

    void RemoveOldest()
    {
        CachedBytes -= SizeOf(allLoadsTexture[0].texture);
        allLoadsTexture.RemoveAt(0);
    }

    static long SizeOf(Picture? p) => p?.Pixels.LongLength ?? 0;

    /// <summary>Empties the memory cache (cache files stay).</summary>
    public void Clear()
    {
        allLoadsTexture.Clear();
        CachedBytes = 0;
    }

    /// <summary>Encodes and writes the cache file on a worker: a large picture takes a while to encode.</summary>
    void WriteCacheFile(string address, Picture picture)
    {
        // An image read from its own cache file is written back to that file, not to a file named after "file://…".
        var path = CacheFileOf(address) ?? GetPath(address);
        var jpeg = CacheExtension(address) == ".jpg";
        var directory = CacheDirectory();
        var writing = Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(directory);
                var data = jpeg ? picture.EncodeJpeg() : picture.EncodePng();
                var temp = $"{path}.{Guid.NewGuid():N}.part";
                GuardedFile.WriteAllBytes(temp, data);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e)
            {
                Log.Warning("ImageLoder: cannot write the cache file " + path + " (" + e.Message + ")");
            }
        });
        lock (pendingWrites)
        {
            pendingWrites.RemoveAll(static t => t.IsCompleted);
            pendingWrites.Add(writing);
        }
    }

    readonly List<Task> pendingWrites = [];

    /// <summary>Waits for the cache files being written (tests, and a clean shutdown).</summary>
    internal void WaitForCacheFiles()
    {
        Task[] all;
        lock (pendingWrites)
        {
            all = [.. pendingWrites];
            pendingWrites.Clear();
        }
        Task.WaitAll(all);
    }

    /// <summary>The cache file an address names when it is a "file://" address inside the cache folder; else null.</summary>
    static string? CacheFileOf(string address)
    {
        if (!address.StartsWith("file://", StringComparison.Ordinal)) return null;
        try
        {
            var full = Path.GetFullPath(address["file://".Length..]);
            var dir = Path.GetFullPath(CacheDirectory());
            return string.Equals(Path.GetDirectoryName(full) + Path.DirectorySeparatorChar, dir, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    static string CacheDirectory() => AppPaths.PersistentDataPath.TrimEnd('/', '\\') + CacheFolder;

    /// <summary>
    /// The address's extension from its last "." on, when that is a plain file extension: a query or fragment is
    /// left out, and a "." that belongs to a host or a folder (so the rest holds a "/") gives no extension.
    /// The server controls the address; this keeps every cache file a plain name inside the cache folder.
    /// </summary>
    internal static string CacheExtension(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        var path = end >= 0 ? url[..end] : url;
        var dot = path.LastIndexOf('.');
        if (dot < 0 || dot == path.Length - 1) return "";
        var ext = path[dot..];
        if (ext.Length > 16) return "";
        for (var i = 1; i < ext.Length; i++)
            if (!char.IsAsciiLetterOrDigit(ext[i])) return "";
        return ext;
    }

    static void Call(Action<Picture, string>? callback, Picture picture, string address)
    {
        if (callback is null) return;
        try { callback(picture, address); }
        catch (Exception e) { Log.Error("ZVFM.ImageLoder.callback.error " + address + " " + e.GetType().Name + ": " + e.Message); }
    }
}
