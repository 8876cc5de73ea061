using System.Reflection;

namespace ZelvoFramework;

/// <summary>
/// The English texts built into the program: every assembly may carry its English table as an embedded resource
/// named "BuiltInText/…English.json" (the SDK's and the game's do), the last resort when the packaged tables fail.
/// </summary>
internal static class BuiltInEnglish
{
    public const string ResourcePrefix = "BuiltInText/";

    static readonly object gate = new();
    static Dictionary<string, string> texts = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> read = [];

    public static bool TryGet(string key, out string text)
    {
        lock (gate)
        {
            if (texts.TryGetValue(key, out text!)) return true;
            // An assembly loaded since the last look may bring its table.
            if (!ReadNewAssemblies()) return false;
            return texts.TryGetValue(key, out text!);
        }
    }

    static bool ReadNewAssemblies()
    {
        var added = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !read.Add(assembly)) continue;
            foreach (var name in assembly.GetManifestResourceNames())
            {
                if (!name.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !name.EndsWith("English.json", StringComparison.Ordinal)) continue;
                using var stream = assembly.GetManifestResourceStream(name);
                if (stream is null || stream.Length > LanguageManager.MaxTableBytes) continue;
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                var merged = new Dictionary<string, string>(texts, StringComparer.Ordinal);
                LanguageManager.ReadTable(bytes, merged, skipped: null);
                texts = merged;
                added = true;
            }
        }
        return added;
    }
}
