namespace Kiln;

/// <summary>
/// The fonts shipped next to the program (Assets/Fonts): Noto Sans CJK SC, regular and bold, covering
/// Latin and the game's Chinese texts. Files are read once, on first use; a missing or damaged file is
/// logged once and answers null.
/// </summary>
public static class FontLibrary
{
    public const string RegularFileName = "NotoSansCJKsc-Regular.otf";
    public const string BoldFileName = "NotoSansCJKsc-Bold.otf";

    static readonly object gate = new();
    static readonly Dictionary<FontStyle, FontFile?> loaded = [];
    static string directory = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Where the font files are looked for; changing it forgets what was loaded.</summary>
    public static string Directory
    {
        get => directory;
        set
        {
            lock (gate)
            {
                directory = value;
                loaded.Clear();
            }
        }
    }

    public static string PathOf(FontStyle style) => Path.Combine(Directory, style == FontStyle.Bold ? BoldFileName : RegularFileName);

    /// <summary>The face, or the regular face when the bold one is missing, or null when neither can be read.</summary>
    public static FontFile? Get(FontStyle style)
    {
        lock (gate)
        {
            var font = Cached(style);
            if (font is null && style != FontStyle.Regular) font = Cached(FontStyle.Regular);
            return font;
        }
    }

    static FontFile? Cached(FontStyle style)
    {
        if (!loaded.TryGetValue(style, out var font)) loaded[style] = font = TryLoad(PathOf(style));
        return font;
    }

    static FontFile? TryLoad(string path)
    {
        try { return FontFile.Load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"FontLibrary: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
