/*
 * Checks which language the server answers in, first by calling the header parser on a bare
 * request and then over HTTP. Get fetches a text as a signed-in player with an optional
 * Accept-Language; the tests compare the policy, the licence line and a rejection message. Two
 * things override the header: a licence line that was set by hand, and a lang value in the query.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace DevServer.Tests;

/// <summary>The server's texts in the language a request asks for; Chinese when it asks for none.</summary>
public sealed class LanguageTests : ServerTest
{
    /// <summary>
    /// The tag with the highest weight decides, not the first one written: zh;q=0.5, en;q=0.9 gives
    /// English. English in second place does not count, so fr-FR, en;q=0.5 gives Chinese, and a
    /// weight of 0 rules a language out.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("en", true)]
    [InlineData("EN-gb", true)]
    [InlineData("en-US,en;q=0.9,zh-CN;q=0.8", true)]
    [InlineData("zh-CN,zh;q=0.9,en;q=0.8", false)]
    [InlineData("zh;q=0.5, en;q=0.9", true)]
    [InlineData("fr-FR, en;q=0.5", false)]
    [InlineData("*", false)]
    [InlineData("en;q=0, zh", false)]
    [InlineData(";;;garbage", false)]
    public void An_en_tag_first_means_English_anything_else_Chinese(string? header, bool english)
    {
        var context = new DefaultHttpContext();
        // Null leaves the header out, while the empty string sends it without a value; both must
        // mean Chinese.
        if (header is not null) context.Request.Headers.AcceptLanguage = header;
        Assert.Equal(english, Language.English(context.Request));
    }

    /// <summary>
    /// Always sends the player headers, because sign-in refuses a request without them; the policy
    /// route gets them too.
    /// </summary>
    async Task<string> Get(string url, string? language)
    {
        var r = new HttpRequestMessage(HttpMethod.Get, url);
        foreach (var (k, v) in new[] { ("umid", "m"), ("uuid", "u-1"), ("openid", "o") }) r.Headers.TryAddWithoutValidation(k, v);
        if (language is not null) r.Headers.TryAddWithoutValidation("Accept-Language", language);
        return await (await http.SendAsync(r)).Content.ReadAsStringAsync();
    }

    [Theory]
    [InlineData(null, "隐私政策", "新出审字", "身份证号码无效")]
    [InlineData("zh-CN", "隐私政策", "新出审字", "身份证号码无效")]
    [InlineData("en-US,en;q=0.9", "Privacy policy", "Publication approval", "The ID number is not valid")]
    public async Task The_policy_the_licence_line_and_the_replies_follow_Accept_Language(string? language, string policy, string licence, string rejection)
    {
        var text = await Get(server.DataUrl + "comm/company/zelvo/app/src/main/assets/privacypolicy.txt", language);
        Assert.StartsWith(policy, text);
        // The English text may contain no character from the main CJK block, and the Chinese one
        // must contain some. This catches a translation that is only partly done.
        Assert.Equal(language?.StartsWith("en") == true, !text.Any(c => c >= '\u4e00' && c <= '\u9fff'));
        var isbn = JsonNode.Parse(await Get(server.BaseUrl + "mini/login/login?gameVersion=1", language))!["data"]!["gameConfig"]!["isbn"]!.GetValue<string>();
        Assert.StartsWith(licence, isbn);

        var check = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + RealNameRoutes.Route)
        {
            Content = new StringContent("""{"idNum":"123","realName":"a","uuid":"u"}""", Encoding.UTF8, "application/json"),
        };
        if (language is not null) check.Headers.TryAddWithoutValidation("Accept-Language", language);
        Assert.Equal(rejection, JsonNode.Parse(await (await http.SendAsync(check)).Content.ReadAsStringAsync())!["msg"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_licence_line_the_developer_set_is_sent_as_written_and_lang_picks_the_policy()
    {
        // The value mixes both scripts, so any translation or replacement would show.
        server.Config.SetField("isbn", JsonValue.Create("自定义 line"));
        var isbn = JsonNode.Parse(await Get(server.BaseUrl + "mini/login/login?gameVersion=1", "en"))!["data"]!["gameConfig"]!["isbn"]!.GetValue<string>();
        Assert.Equal("自定义 line", isbn);
        var assets = server.DataUrl + "comm/company/zelvo/app/src/main/assets/privacypolicy.txt";
        // The query and the header disagree on purpose in both lines, and the query has to win.
        Assert.StartsWith("Privacy policy", await Get(assets + "?lang=en", "zh-CN"));
        Assert.StartsWith("隐私政策", await Get(assets + "?lang=zh", "en"));
    }
}
