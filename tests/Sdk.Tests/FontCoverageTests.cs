/*
 * Gathers the language files, the privacy policy, the default game configuration and a few fixed
 * messages, and looks up each character in the regular and bold fonts.
 */
using Crowdrun.DevServer;

namespace Sdk.Tests;

/// <summary>Every text the SDK's panels and the local server put on screen has its glyphs in the shipped font.</summary>
public sealed class FontCoverageTests
{
    static IEnumerable<string> Texts()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Resources", "SDKLanguage");
        foreach (var file in Directory.GetFiles(root)) yield return File.ReadAllText(file);
        yield return File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "wwwdata", "privacypolicy.txt"));
        yield return GameConfigStore.Defaults.GameConfig().ToJsonString(Crowdrun.DevServer.Envelope.Json);
        // These messages are literals, so a new wording shown on screen has to be added here to be
        // covered.
        yield return "姓名无效 身份证号码无效 请求格式错误 认证成功";
    }

    [Theory]
    [InlineData(FontStyle.Regular)]
    [InlineData(FontStyle.Bold)]
    public void The_font_has_every_character(FontStyle style)
    {
        var font = FontLibrary.Get(style)!;
        // Runes keep a surrogate pair together as one code point. The comparison with ' ' skips
        // spaces and line breaks, which need no glyph.
        var missing = Texts().SelectMany(t => t.EnumerateRunes()).Select(r => r.Value)
            .Where(c => c > ' ' && !font.Contains(c)).Distinct()
            .Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}").ToList();
        Assert.True(missing.Count == 0, "not in the font: " + string.Join(", ", missing));
    }
}
