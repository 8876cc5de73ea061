namespace Kiln;

/// <summary>Text packaged with the application, as the resource loader hands it out.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public TextAsset(string name, string text) : this(name, System.Text.Encoding.UTF8.GetBytes(text)) { }
}

/// <summary>
/// Packaged resources by path ("Prefabs/CW_UIMask", "Language/zh"): templates, text, clips, pictures.
/// Entries are registered by the app's content code or found as files under the packaged data folder.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);

    /// <summary>The packaged data folder: "Resources" next to the application.</summary>
    public static readonly string PackagedRoot = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Folder whose files are resources too ("Language/zh" → "Language/zh.txt" or ".csv", …); the packaged folder when it exists.</summary>
    public string? FileRoot { get; set; } = Directory.Exists(PackagedRoot) ? PackagedRoot : null;

    public void Register(string path, object asset) => entries[Normalize(path)] = asset;
    public void RegisterTemplate(string path, Func<Transform?, SceneObject> build) =>
        entries[Normalize(path)] = new Template(LastSegment(path), build);
    /// <summary>Registers an asset made on first load (pictures and clips that cost something to build).</summary>
    public void RegisterLazy(string path, Func<object?> factory) => factories[Normalize(path)] = factory;

    public bool Contains(string path) => entries.ContainsKey(Normalize(path)) || factories.ContainsKey(Normalize(path)) || FindFile(path) is not null;

    /// <summary>The resource at <paramref name="path"/> as <typeparamref name="T"/>, or null when absent or of another kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (entries.TryGetValue(key, out var e)) return e as T;
        if (factories.TryGetValue(key, out var f))
        {
            object? made;
            try { made = f(); }
            catch (Exception ex) { Log.Error($"Resource '{path}' failed to load: {ex.Message}"); return null; }
            if (made is not null) entries[key] = made;
            return made as T;
        }
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(object))
        {
            var file = FindFile(path);
            if (file is not null)
            {
                byte[] bytes;
                try { bytes = GuardedFile.ReadAllBytes(file); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Resource '{path}' cannot be read: {ex.Message}");
                    return null;
                }
                var asset = new TextAsset(LastSegment(path), bytes);
                entries[key] = asset;
                return asset as T;
            }
        }
        return null;
    }

    /// <summary>Every registered resource under a folder path.</summary>
    public IEnumerable<(string path, T asset)> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        foreach (var (k, v) in entries)
            if (k.StartsWith(prefix, StringComparison.Ordinal) && v is T t) yield return (k, t);
    }

    string? FindFile(string path)
    {
        if (FileRoot is null) return null;
        var rel = Normalize(path);
        if (rel.Contains("..", StringComparison.Ordinal)) return null; // resources never reach outside their folder
        var basePath = Path.Combine(FileRoot, rel);
        if (File.Exists(basePath)) return basePath;
        foreach (var ext in new[] { ".txt", ".json", ".csv", ".bytes" })
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
    static string LastSegment(string path) => Normalize(path).Split('/')[^1];
}
