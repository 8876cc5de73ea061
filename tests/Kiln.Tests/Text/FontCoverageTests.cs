/*
 * Guards the fonts shipped with the game: they must load, hold each character listed in GameTexts
 * and have the metrics that layout relies on. Coverage is checked per style by looking up code
 * points in the parsed font, and damaged data must be refused by the parser.
 */
namespace Kiln.Tests.TextTests;

/// <summary>
/// Every text the game shows must be in the shipped font. Add new texts here; when one fails, add its
/// characters to tools/fonts/extra-chars.txt and run tools/fonts/subset.sh.
/// </summary>
public class FontCoverageTests
{
    public static readonly string[] GameTexts =
    [
        "关卡 12", "关卡 1",
        "温馨提示：随机皮肤的解锁概率为12.5%", "已全部解锁",
        "设置声音：", "Dialog already exists，path:", "not find dialog ",
        "1st 2nd 3rd 4th", "+25 x3 -10 ÷2 ×5 100%",
        "999 1 000 999 999",
        "I hereby consent to Crowd Run's Privacy Policy and I confirm that my age is greater than 13.",
        "TURN OFF", "TURN ON", "GDPR",
        "开始游戏", "重试", "下一关", "继续", "确定", "取消", "返回", "关闭", "设置", "商店", "金币", "免费金币",
        "隐私政策", "用户协议", "同意", "实名认证", "身份证号", "姓名", "请输入", "适龄提示", "加载中…",
        "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。",
        "《》「」（）【】，。、；：？！“”‘’—…·％＋",
        "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789 !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~",
    ];

    public static TheoryData<FontStyle> Styles => [FontStyle.Regular, FontStyle.Bold];

    [Theory]
    [MemberData(nameof(Styles))]
    public void TheShippedFontCoversEveryGameText(FontStyle style)
    {
        // Checked first so that a file missing from the output folder gives a clear message
        // instead of a null font below.
        Assert.True(File.Exists(FontLibrary.PathOf(style)), $"{FontLibrary.PathOf(style)} is not next to the program");
        var font = FontLibrary.Get(style)!;
        // Runes join surrogate pairs into one code point. Spaces and control characters are
        // skipped since they need no glyph, and duplicates are dropped so the message names each
        // gap once.
        var missing = GameTexts
            .SelectMany(t => t.EnumerateRunes())
            .Select(r => r.Value)
            .Where(c => c > ' ' && !font.Contains(c))
            .Distinct()
            .Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}")
            .ToList();
        Assert.True(missing.Count == 0, "not in the font: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheShippedFacesAreCffWithAThousandUnitEmAndOneEmChinese()
    {
        var font = FontLibrary.Get(FontStyle.Regular)!;
        Assert.True(font.IsCff);
        Assert.Equal(".otf", font.FileType);
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.InRange(font.Codepoints.Count, 3500, 20000);
        // One em of advance for a Chinese character, checked to three decimals.
        Assert.Equal(1f, font.AdvanceEm('卡'), 3);
        Assert.InRange(font.TypoAscender, 0.8f, 0.95f);
        Assert.True(font.Ascender > font.TypoAscender);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    public void DamagedFontDataIsRefused(byte[] data)
    {
        // Assert.Throws wants this exact type, so an index error escaping from the parser would
        // fail the test.
        Assert.Throws<InvalidDataException>(() => FontFile.Parse(data));
    }
}
