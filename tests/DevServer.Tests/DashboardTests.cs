/*
 * Checks the development server's dashboard and routes, partly over plain HTTP and partly in a
 * headless Chromium. Tests put requests or rows into the server that the base class provides, then
 * read back the page, the JSON reply or the stored rows. SignIn fetches the configuration a game
 * would receive, which shows whether an edit made in the browser took effect. StoreHostileRows
 * writes malformed data straight into the database, which the page must still render. The token
 * test starts a second server with a database of its own.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace DevServer.Tests;

/// <summary>The dashboard in a real headless Chromium (Debian's chromium and chromium-driver), and its token guard.</summary>
public sealed class DashboardTests : ServerTest
{
    const string ChromiumPath = "/usr/bin/chromium";
    const string DriverPath = "/usr/bin/chromedriver";

    /// <summary>
    /// Returns the data.gameConfig object of the login reply. The call also leaves a login request
    /// in the server's request list, which the dashboard tests look for.
    /// </summary>
    async Task<JsonObject> SignIn()
    {
        var r = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "mini/login/login?dataVersion=0&gameVersion=1");
        foreach (var (k, v) in new[] { ("umid", "m"), ("uuid", "u-1"), ("openid", "o") }) r.Headers.TryAddWithoutValidation(k, v);
        return (JsonObject)JsonNode.Parse(await (await http.SendAsync(r)).Content.ReadAsStringAsync())!["data"]!["gameConfig"]!;
    }

    ChromeDriver Browser()
    {
        Assert.True(File.Exists(DriverPath) && File.Exists(ChromiumPath), "the dashboard test needs Debian's chromium and chromium-driver (.ci/run installs them)");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = ChromiumPath };
        // The browser profile lies in the test's own folder, so no cookies or settings pass
        // between tests. Chromium refuses to run as root without --no-sandbox, and
        // --disable-dev-shm-usage keeps it from failing where /dev/shm is small, as in containers.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,1600",
            "--user-data-dir=" + folder.File("chromium-profile"));
        var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        // A click that submits a form returns before the next page is there: lookups wait for it.
        driver.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(15);
        return driver;
    }

    [Fact]
    public async Task A_configuration_field_changed_in_the_browser_comes_back_in_the_sign_in_reply()
    {
        // Signing in before the page is opened gives the request list the login entry asserted
        // below.
        await SignIn();
        using var browser = Browser();
        browser.Navigate().GoToUrl(server.BaseUrl);
        Assert.Equal("Crowdrun local server", browser.Title);
        Assert.Contains("/mini/login/login", browser.FindElement(By.Id("requests")).Text);

        var isbn = browser.FindElement(By.Id("f.isbn"));
        isbn.Clear();
        isbn.SendKeys("ISBN 978-7-1234-5678-9 <b>edited</b>");
        browser.FindElement(By.XPath("//select[@id='f.isVerified']/option[text()='false']")).Click();
        browser.FindElement(By.Id("saveConfig")).Click();
        Assert.Equal("the configuration was saved", browser.FindElement(By.Id("note")).Text);

        var config = await SignIn();
        Assert.Equal("ISBN 978-7-1234-5678-9 <b>edited</b>", config["isbn"]!.GetValue<string>());
        Assert.False(config["isVerified"]!.GetValue<bool>());
        // Shown as text, never as markup.
        browser.Manage().Timeouts().ImplicitWait = TimeSpan.Zero;
        // A lookup that should find nothing uses up the whole implicit wait, 15 s here, unless
        // that is set to zero first. A b element in the section would mean the saved value had
        // been written into the page unescaped.
        Assert.Empty(browser.FindElements(By.CssSelector("section#config b")));
    }

    [Fact]
    public async Task A_field_of_the_wrong_type_is_refused_and_the_filter_shows_one_route()
    {
        await SignIn();
        // A second route besides the login gives the filter one request to show and one to hide.
        await http.GetAsync(server.BaseUrl + "tool/time");
        using var browser = Browser();
        browser.Navigate().GoToUrl(server.BaseUrl + "?route=" + Uri.EscapeDataString("/tool/time"));
        var requests = browser.FindElement(By.Id("requests")).Text;
        Assert.Contains("/tool/time", requests);
        Assert.DoesNotContain("GET /mini/login/login", requests);

        var refresh = browser.FindElement(By.Id("f.refreshBannerTime"));
        refresh.Clear();
        refresh.SendKeys("soon");
        browser.FindElement(By.Id("saveConfig")).Click();
        Assert.StartsWith("not saved: refreshBannerTime needs a number", browser.FindElement(By.Id("note")).Text);
        // A fresh sign-in still carries 30, so the refused form changed nothing that the game
        // receives.
        Assert.Equal(30, (await SignIn())["refreshBannerTime"]!.GetValue<int>());
    }

    [Fact]
    public async Task Bound_beyond_loopback_it_needs_a_token_for_every_page_and_edit()
    {
        Assert.Null(DevServerOptions.Parse(["--host", "0.0.0.0"], out var error));
        Assert.Contains("--token", error);
        // StartAsync makes the same check as the option parser, so code that builds its options
        // directly cannot start such a server either.
        await Assert.ThrowsAsync<ArgumentException>(() => Crowdrun.DevServer.DevServer.StartAsync(new DevServerOptions { Port = 0, DbPath = folder.File("o.db"), Host = IPAddress.Any }));

        // Port 0 lets the system choose a free port, so the address has to be read from BaseUrl
        // after the start.
        await using var open = await Crowdrun.DevServer.DevServer.StartAsync(new DevServerOptions { Port = 0, DbPath = folder.File("t.db"), Host = IPAddress.Any, Token = "s3cret-token" });
        var url = open.BaseUrl;
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(url + "dev/config")).StatusCode);
        var edit = new FormUrlEncodedContent([new("f.isbn", "x")]);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.PostAsync(url + "dashboard/config", edit)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(url + "?token=wrong")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url + "?token=s3cret-token")).StatusCode);
        var signed = new FormUrlEncodedContent([new("token", "s3cret-token"), new("f.isbn", "with token")]);
        // HttpClient follows redirects by default and would report the status of the page behind
        // them; this client stops at the redirect that answers an accepted edit.
        Assert.Equal(HttpStatusCode.Redirect, (await new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }).PostAsync(url + "dashboard/config", signed)).StatusCode);
        Assert.Equal("with token", open.Config.GameConfig["isbn"]!.GetValue<string>());
        // The game's own routes stay open.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url + "tool/time")).StatusCode);
    }

    /// <summary>Rows no route accepts today, as an older server or a hand edit may have left them.</summary>
    void StoreHostileRows()
    {
        const string now = "2027-01-04T10:00:00.0000000+00:00";
        // The body names k twice. JsonNode.Parse accepts such text, but the JsonObject throws once
        // its properties are looked up, so a reader can fail well after parsing.
        server.Db.Execute("INSERT INTO analytics_events (time, route, uuid, body) VALUES ($t, 'mini/events/levelRecord', 'u', $b)", ("$t", now), ("$b", """{"k":1,"k":2}"""));
        server.Db.Execute("INSERT INTO analytics_events (time, route, uuid, body) VALUES ('not a time', 'x', '<b>u</b>', 'not json')");
        // Three shapes a reader may trip over: a key repeated inside an event, an array where an
        // object belongs, and an event list holding a number, a string, a null and an object as
        // $seq.
        foreach (var body in new[] { """{"$uid":"u","$timezone":"x","$events":[{"$action":"a","$seq":1,"k":1,"k":2}]}""", "[1,2]", """{"$events":[1,"x",null,{"$seq":{"a":1}}]}""" })
            server.Db.Execute("INSERT INTO tracker_batches (time, app, uid, events, body) VALUES ($t, 'crowdrun', 'u', 1, $b)", ("$t", now), ("$b", body));
        server.Db.Execute("INSERT INTO archives (umid, openid, version, document, updated) VALUES ('m', 'o1', 1, $d, $t)", ("$d", """{"a":"1","a":"2"}"""), ("$t", now));
        server.Db.Execute("INSERT INTO archives (umid, openid, version, document, updated) VALUES ('m', 'o2', 2, 'garbage', 'never')");
        // Without a column list the ten values must match the table's columns in number and order,
        // so a change to rank_scores has to be repeated here.
        server.Db.Execute("INSERT INTO rank_scores VALUES ('m', 'o', '1', 'NaN', '<script>alert(1)</script>', '', '', '', '', $t)", ("$t", now));
        server.Db.Execute("INSERT INTO requests (time, method, path, query, headers, body) VALUES ('?', 'GET', '/x', '', 'not json', '<script>alert(2)</script>')");
        // The headers are valid JSON, but the entries have one and three elements instead of a
        // name and a value. The body starts with the control character U+0001.
        server.Db.Execute("INSERT INTO requests (time, method, path, query, headers, body) VALUES ($t, 'GET', '/y', '', '[[\"a\"],[1,2,3]]', $b)", ("$t", now), ("$b", "\u0001binary"));
    }

    /// <summary>
    /// The sign header is the lowercase hex MD5 of the body followed by the key. Body and signature
    /// come from the same string, so a refusal in these tests is due to the batch's content and not
    /// to its signature.
    /// </summary>
    Task<HttpResponseMessage> PostSignedBatch(string batch)
    {
        var post = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "v1/track/" + TrackerRoutes.DefaultAppId) { Content = new StringContent(batch, Encoding.UTF8, "application/json") };
        post.Headers.TryAddWithoutValidation("sign", Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(batch + TrackerRoutes.DefaultKey))));
        return http.SendAsync(post);
    }

    [Fact]
    public async Task A_batch_with_a_lone_surrogate_is_refused_for_what_it_is()
    {
        var reply = await PostSignedBatch("""{"$uid":"\ud800","$timezone":"x","$events":[{"$action":"a","$seq":1}]}""");
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        var msg = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["msg"]!.GetValue<string>();
        Assert.StartsWith("the body holds text JSON cannot carry", msg);
        Assert.Empty(TrackerRoutes.Read(server));
    }

    [Fact]
    public async Task A_duplicate_key_batch_is_refused_and_hostile_rows_still_render()
    {
        var reply = await PostSignedBatch("""{"$uid":"u","$timezone":"x","$events":[{"$action":"a","$seq":1,"k":1,"k":2}]}""");
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(400, JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["code"]!.GetValue<int>());

        // The rows go in after the refused post and directly into the database, since the route
        // has just turned down a batch of this kind.
        StoreHostileRows();
        var page = await http.GetAsync(server.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var html = await page.Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script>", html);
        // Both k entries appear, HTML-encoded: the body is shown as it was stored and not rebuilt
        // from parsed JSON, which would lose one or fail.
        Assert.Contains("{&quot;k&quot;:1,&quot;k&quot;:2}", html);
        Assert.Contains("garbage", html);
        // The readers the SDK's tests use keep going too.
        Assert.Equal(2, AnalyticsRoutes.Read(server).Count);
        // Three batches were planted, so this count shows that the unreadable ones are not skipped
        // and that the batch refused above was not stored.
        Assert.Equal(3, TrackerRoutes.Read(server).Count);
    }

    [Fact]
    public async Task Every_page_of_every_section_loads_in_the_browser_with_hostile_rows_among_them()
    {
        StoreHostileRows();
        // The query differs from call to call but the path does not, so the 120 requests fall
        // under one route and fill several pages.
        for (var i = 0; i < 120; i++) await http.GetAsync(server.BaseUrl + "tool/time?i=" + i);
        await SignIn();
        using var browser = Browser();
        // GoToUrl waits for the page to load, so no further wait is needed, and the check for
        // script elements, which expects none, would otherwise take 15 s on each page.
        browser.Manage().Timeouts().ImplicitWait = TimeSpan.Zero;
        var visited = new HashSet<string>();
        var queue = new Queue<string>([server.BaseUrl, server.BaseUrl + "?route=" + Uri.EscapeDataString("/tool/time")]);
        // Walks the pager links breadth first from the unfiltered and the filtered page. Pages
        // link back to each other, so an address already in visited is skipped; without that the
        // loop would not end.
        while (queue.TryDequeue(out var url))
        {
            if (!visited.Add(url)) continue;
            browser.Navigate().GoToUrl(url);
            Assert.Equal("Crowdrun local server", browser.Title);
            foreach (var id in new[] { "requests", "events", "tracker", "archives", "ranks", "config" }) Assert.Single(browser.FindElements(By.Id(id)));
            Assert.Empty(browser.FindElements(By.CssSelector("script")));
            // The part after # is cut off, so links that differ only in their anchor count as one
            // page.
            foreach (var link in browser.FindElements(By.CssSelector(".pager a")))
                queue.Enqueue(link.GetAttribute("href")!.Split('#')[0]);
        }
        // Three pages of all requests, three of the filtered ones (each reached twice over: once forward, once back).
        Assert.True(visited.Count >= 6, string.Join("\n", visited));
        browser.Navigate().GoToUrl(server.BaseUrl + "?route=" + Uri.EscapeDataString("/tool/time"));
        // The sign-in and the planted /x and /y requests are in the list too, so exactly 120 shows
        // that the count follows the route filter and is not limited to the rows on the current
        // page.
        Assert.Equal("120", browser.FindElement(By.Id("request-count")).Text);
    }
}
