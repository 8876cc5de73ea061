/*
 * Checks the game's wording from two sides. One test starts the game under a given system language
 * and reads the labels of its scene; the other compares the packaged JSON tables with the key list
 * in GameTexts.Keys, without starting the game.
 */
using System.Text.Json;
using Crowdrun.Content;
using Kiln;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class LanguageTests
{
    /// <summary>
    /// Inactive objects count too, so text on closed panels is found without opening them.
    /// </summary>
    static string[] Labels(GameHarness game) =>
        [.. game.World.FindComponents<Text>(includeInactive: true).Select(t => t.Value).Where(v => v.Length > 0)];

    /// <summary>
    /// Both Chinese variants expect the simplified text, and French falls back to English.
    /// </summary>
    [Theory]
    [InlineData("ChineseSimplified", "开始", "关卡 3", "设置", "+1 跑者", "继续")]
    [InlineData("ChineseTraditional", "开始", "关卡 3", "设置", "+1 跑者", "继续")]
    [InlineData("English", "START", "Level 3", "SETTINGS", "+1 runner", "RESUME")]
    [InlineData("French", "START", "Level 3", "SETTINGS", "+1 runner", "RESUME")]
    public void The_whole_game_speaks_the_language_of_the_system(string system, string start, string caption, string settings,
        string upgrade, string resume)
    {
        using var game = new GameHarness(load: false, language: system);
        // Set before the scene loads. The caption is the stored level plus one: 2 gives "Level 3".
        game.Store.SetInt("LEVEL", 2);
        game.LoadMain();
        var labels = Labels(game);
        Assert.Contains(start, labels);
        Assert.Contains(settings, labels);
        Assert.Contains(upgrade, labels);
        Assert.Contains(resume, labels);
        game.PressStart();
        Assert.Equal(caption, game.Scene.Hud.Manager.levelText!.Value);
        // No label shows a bare table key.
        Assert.DoesNotContain(Labels(game), v => v.StartsWith("game_", StringComparison.Ordinal));
    }

    [Fact]
    public void Both_tables_hold_every_key_the_game_asks_for()
    {
        // GetValue(null) reads static fields, so a public instance field in Keys would make this
        // throw.
        var keys = typeof(GameTexts.Keys).GetFields().Select(f => (string)f.GetValue(null)!).ToArray();
        foreach (var language in new[] { "ChineseSimplified", "English" })
        {
            var path = Path.Combine(ResourceStore.PackagedRoot, "Language", language + ".json");
            using var table = JsonDocument.Parse(File.ReadAllText(path));
            var names = table.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
            Assert.All(keys, k => Assert.Contains(k, names));
            Assert.All(table.RootElement.EnumerateObject(), p => Assert.False(string.IsNullOrWhiteSpace(p.Value.GetString()), p.Name));
        }
    }
}
