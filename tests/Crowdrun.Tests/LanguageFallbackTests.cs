/*
 * Checks the language tables from two sides: the packaged files must agree on their keys, and the
 * screens must still show readable text when those files are broken. For the second part a damaged
 * copy of the resources is made in a temporary folder, a world is pointed at it, and the texts on
 * screen are compared with the keys of the intact tables.
 */
using System.Text.Json;
using Crowdrun.Content;
using Kiln;
using ZelvoFramework;

namespace Crowdrun.Tests;

/// <summary>The game's screens over packaged language tables that are damaged on disk.</summary>
[Collection(AppRunCollection.Name)]
public sealed class LanguageFallbackTests
{
    static readonly string Packaged = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>A copy of the packaged tables with every game and SDK table cut off half way.</summary>
    static TempFolder DamagedResources()
    {
        var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(Packaged, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder.Path, Path.GetRelativePath(Packaged, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            var bytes = File.ReadAllBytes(file);
            // Both folder names have to be tested: the slash before Language keeps /SDKLanguage/
            // from matching the first one.
            var table = file.EndsWith(".json") && (file.Contains("/Language/") || file.Contains("/SDKLanguage/"));
            // A table of 1001 bytes keeps its first 500. The closing brace of the JSON object is
            // lost, so the file no longer parses. Other files are copied whole.
            File.WriteAllBytes(copy, table ? bytes[..(bytes.Length / 2)] : bytes);
        }
        return folder;
    }

    /// <summary>
    /// Reads the intact files, not the damaged copy, since the keys could not be parsed from the
    /// latter.
    /// </summary>
    static HashSet<string> PackagedKeys() =>
    [
        .. Directory.GetFiles(Packaged, "*.json", SearchOption.AllDirectories)
            .Where(f => f.Contains("/Language/") || f.Contains("/SDKLanguage/"))
            .SelectMany(f => JsonDocument.Parse(File.ReadAllBytes(f)).RootElement.EnumerateObject().Select(m => m.Name)),
    ];

    [Theory]
    [InlineData("Language")]
    [InlineData("SDKLanguage")]
    public void Both_languages_have_every_key_and_no_english_text_is_chinese(string folder)
    {
        // A key one language lacks shows the other's text through the fallback: under English that would be Chinese.
        Dictionary<string, string> Table(string language) =>
            JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Packaged, folder, language + ".json"))).RootElement
                .EnumerateObject().ToDictionary(m => m.Name, m => m.Value.GetString()!);
        // Building the dictionary throws on a key that occurs twice in one file, so duplicates
        // fail the test as well.
        var english = Table("English");
        var chinese = Table("ChineseSimplified");
        // Sorted first, because the order of the keys in the two files does not matter.
        Assert.Equal(chinese.Keys.Order(), english.Keys.Order());
        Assert.DoesNotContain(english, e => System.Text.RegularExpressions.Regex.IsMatch(e.Value, @"\p{IsCJKUnifiedIdeographs}"));
    }

    [Theory]
    [InlineData("English", "menu")]
    [InlineData("English", "shop")]
    [InlineData("English", "settings")]
    [InlineData("ChineseSimplified", "menu")]
    [InlineData("ChineseSimplified", "settings")]
    public void No_key_of_a_damaged_table_reaches_the_screen(string language, string screen)
    {
        // Disposal goes in reverse order, so the world is gone before its resource folder is
        // deleted.
        using var resources = DamagedResources();
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        using var log = new LogCapture();
        using var world = new World(new FixedStepClock(1.0 / 60));
        // The root has to change before the scene loads, or the screens could read the intact
        // tables.
        world.Resources.FileRoot = resources.Path;
        world.Device.SystemLanguage = language;
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, StartScreen = screen });
        world.Scenes.LoadNow(GameScenes.MainSceneIndex);
        world.Run(30);

        var keys = PackagedKeys();
        var shown = world.FindComponents<Text>().Select(t => t.Value).Where(v => v.Length > 0).ToArray();
        // Without this, a screen that shows no text at all would pass the next check.
        Assert.NotEmpty(shown);
        Assert.DoesNotContain(shown, keys.Contains);
        // Exactly one warning is allowed: silence would hide the damage, and repeats would flood
        // the log.
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith("LanguageManager:"));
    }
}
