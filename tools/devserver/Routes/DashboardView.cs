/*
 * Builds the dashboard's HTML as one string. Render calls the sections in page order and each
 * appends to the shared builder b, so the order of calls is the order on the page. The paged
 * sections take their page number from their own query parameter (rp, ep, tp, ap, kp), and Link
 * carries the others along. Stored rows are drawn inside Row, which rolls b back when one throws.
 * Long texts pass through Cut first and H second, because cutting encoded text could split an
 * entity.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>
/// One rendering of the dashboard: requests received (filterable by route), analytics events, tracker batches,
/// archives, rankings and the online game configuration form. Every section is paged in SQL; every stored row is
/// rendered on its own guard, so a row that cannot be shown says so and the page still renders. Every text shown is
/// HTML-encoded; times are local, to the second.
/// </summary>
public sealed class DashboardView(DevServer server, IQueryCollection query)
{
    /// <summary>
    /// Shared by requests, events and tracker batches. The same number must go to the query and to
    /// Pager, or the links would skip or repeat rows.
    /// </summary>
    const int PageRows = 50;
    const int ArchiveRows = 10;
    const int RankingKeys = 10;
    /// <summary>
    /// Each ranking shows its first 20 scores; the section's pager moves between rankings, not
    /// within one.
    /// </summary>
    const int RankingRows = 20;
    /// <summary>
    /// Counted in characters of one text, not bytes, and applied to each entry of an archive
    /// separately.
    /// </summary>
    const int MaxBodyShown = 4000;
    const int MaxRoutesListed = 200;
    /// <summary>
    /// A copy of Envelope.Json, so both forms follow the same settings apart from the indentation
    /// and the shared options stay untouched.
    /// </summary>
    static readonly JsonSerializerOptions Indented = new(Envelope.Json) { WriteIndented = true };
    /// <summary>Members whose Base64 text is shown decoded under the body (rankings, Base64 archives).</summary>
    static readonly string[] Base64Members = ["rankContents", "archivesContent"];

    readonly StringBuilder b = new();
    /// <summary>
    /// Empty when the address has none. Otherwise each link and form must repeat it, or the next
    /// request would arrive without it.
    /// </summary>
    readonly string token = query[DashboardGuard.TokenField].ToString();
    /// <summary>
    /// Empty means no filter. Only the requests section uses it.
    /// </summary>
    readonly string route = query["route"].ToString();

    /// <summary>
    /// Call it once per instance: b is not cleared, so a second call would append another page. The
    /// last line closes the main, body and html elements that Head opens.
    /// </summary>
    public string Render()
    {
        Head();
        Requests();
        Events();
        Tracker();
        Archives();
        Rankings();
        Configuration();
        b.Append("<p><a href=\"").Append(H(Link())).Append("\">Reload</a></p></main></body></html>");
        return b.ToString();
    }

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result also fits inside a
    /// double-quoted attribute. Null becomes an empty text.
    /// </summary>
    static string H(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>The heading of a time column: which local time it is.</summary>
    static string TimeHeading => "Time (UTC" + DateTimeOffset.Now.ToString("zzz", CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// 4000 characters pass unchanged; 5000 become the first 4000 and "… (5000 characters)".
    /// </summary>
    static string Cut(string text) => text.Length <= MaxBodyShown ? text : text[..MaxBodyShown] + $"… ({text.Length} characters)";

    /// <summary>A stored ISO time as local time to the second; the stored text itself in the tooltip.</summary>
    static string Time(string stored) =>
        DateTimeOffset.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            ? $"<time title=\"{H(stored)}\">{t.ToLocalTime():yyyy-MM-dd HH:mm:ss}</time>"
            : H(stored);

    /// <summary>
    /// Only plain digits count, so "", "-1", "+2" and "abc" all mean page 1. The upper bound keeps
    /// the offset within an int: 999,999 × 50 = 49,999,950.
    /// </summary>
    int PageOf(string name) => int.TryParse(query[name], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= 1_000_000 ? p : 1;

    /// <summary>This page's address with one parameter changed (the token and the other sections' pages kept).</summary>
    string Link(string? name = null, string? value = null)
    {
        // The changed parameter is removed here and added anew at the end; the note goes because
        // it concerns one save only. From ?rp=2&ep=3&note=x, Link("rp", "3") gives /?ep=3&rp=3. A
        // name without a value just drops that parameter.
        var pairs = query.Where(q => q.Key != name && q.Key != "note").Select(q => (q.Key, q.Value.ToString())).ToList();
        if (name is not null && !string.IsNullOrEmpty(value)) pairs.Add((name, value));
        // The result is escaped as an address but not as HTML; callers pass it through H because
        // of the & between pairs.
        return "/" + (pairs.Count == 0 ? "" : "?" + string.Join('&', pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Item2))));
    }

    /// <summary>"Newer" and "Older" links of a section, and where this page is.</summary>
    void Pager(string name, string anchor, int page, int pageRows, long total)
    {
        // Rounds up: 100 rows at 50 a page give 149 / 50 = 2 pages, 101 give 150 / 50 = 3. An
        // empty table gives 0, raised to 1 so that it reads "Page 1 of 1".
        var pages = Math.Max(1, (total + pageRows - 1) / pageRows);
        b.Append("<p class=\"pager\" id=\"").Append(anchor).Append("-pages\">Page ").Append(page).Append(" of ").Append(pages).Append(' ');
        // The page asked for may lie past the last one; then only this link appears and leads back
        // step by step.
        if (page > 1) b.Append("<a href=\"").Append(H(Link(name, (page - 1).ToString(CultureInfo.InvariantCulture)))).Append('#').Append(anchor).Append("\">newer</a> ");
        if (page < pages) b.Append("<a class=\"older\" href=\"").Append(H(Link(name, (page + 1).ToString(CultureInfo.InvariantCulture)))).Append('#').Append(anchor).Append("\">older</a>");
        b.Append("</p>");
    }

    /// <summary>One stored row, on its own guard: a row that cannot be shown is named, not a failed page.</summary>
    void Row(int columns, string what, Action render)
    {
        // Remembers where the row starts, so that a failure halfway can be undone.
        var mark = b.Length;
        try { render(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Drops the half-written row. Its open cells or pre would otherwise swallow the
            // message and the rows after it.
            b.Length = mark;
            b.Append("<tr class=\"unreadable\"><td colspan=\"").Append(columns).Append("\">").Append(H(what)).Append(" could not be shown: ").Append(H(e.Message)).Append("</td></tr>");
        }
    }

    void Head()
    {
        // Fixed text with no values in it, so nothing needs encoding. The nav links point at the
        // id of each section and must change with them.
        b.Append("""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Crowdrun local server</title>
            <style>
            body{font:14px/1.4 system-ui,sans-serif;margin:0;background:#f4f5f7;color:#222}
            header{background:#243447;color:#fff;padding:10px 20px}header h1{margin:0;font-size:20px}
            nav a{color:#cfe3ff;margin-right:14px}main{padding:10px 20px}
            section{background:#fff;border-radius:6px;padding:10px 14px;margin:12px 0;box-shadow:0 1px 2px #0002}
            h2{font-size:16px;margin:4px 0 8px}table{border-collapse:collapse;width:100%}
            td,th{border-bottom:1px solid #e3e3e3;padding:3px 6px;text-align:left;vertical-align:top}
            th{background:#f0f2f5}pre{margin:0;white-space:pre-wrap;word-break:break-all;font-size:12px}
            .note{background:#fff7d6;padding:6px 10px;border-radius:4px}.pager{margin:6px 0;color:#555}
            .unreadable td{color:#a33}time,summary{white-space:nowrap}.decoded{color:#235;background:#eef4fb}select#route{width:auto;max-width:100%}
            input[type=text],select{width:100%;box-sizing:border-box}textarea{width:100%;height:4em;font:12px monospace}
            .cfg td:first-child{width:180px;font-family:monospace}.cfg td.meaning{width:42%;color:#444}
            .reads{font-size:12px;padding:1px 6px;border-radius:8px;white-space:nowrap}.reads.yes{background:#dff3e3}.reads.no{background:#eee;color:#666}
            </style></head><body>
            <header><h1>Crowdrun local publisher server</h1>
            <nav><a href="#requests">Requests</a><a href="#events">Analytics</a><a href="#tracker">Tracker</a><a href="#archives">Archives</a><a href="#ranks">Rankings</a><a href="#config">Configuration</a></nav></header><main>
            """);
    }

    void Requests()
    {
        // The log's queries take null, not an empty text, for all routes.
        var filter = route.Length > 0 ? route : null;
        var page = PageOf("rp");
        // Counted under the same filter as the rows, so the number of pages fits. With a filter
        // the heading also gives the full count, as in "(12 to /x, of 340)".
        var total = server.Requests.Count(filter);
        b.Append("<section id=\"requests\"><h2>Requests received (<span id=\"request-count\">").Append(total).Append("</span>")
         .Append(filter is null ? "" : " to " + H(filter) + ", of " + server.Requests.Count()).Append(")</h2>");
        RouteFilter();
        b.Append("<table><tr><th>#</th><th>").Append(TimeHeading).Append("</th><th>Request</th><th>Headers</th><th>Body</th></tr>");
        // Asks for one character more than is shown; at exactly 4000 a longer body would look
        // complete to Cut.
        foreach (var r in server.Requests.Newest(filter, (page - 1) * PageRows, PageRows, MaxBodyShown + 1))
            Row(5, "request #" + r.Id, () => Request(r));
        b.Append("</table>");
        Pager("rp", "requests", page, PageRows, total);
        b.Append("</section>");
    }

    void RouteFilter()
    {
        // Submitting a GET form replaces the whole query, so the token has to travel as a hidden
        // field. The page numbers are left behind and each section starts again at page 1.
        b.Append("<form method=\"get\" action=\"/\">");
        if (token.Length > 0) b.Append("<input type=\"hidden\" name=\"token\" value=\"").Append(H(token)).Append("\">");
        b.Append("<label>Route <select name=\"route\" id=\"route\"><option value=\"\">all routes</option>");
        // The log picks at most 200 routes; sorting by name afterwards only arranges those.
        foreach (var (p, n) in server.Requests.Paths(MaxRoutesListed).OrderBy(p => p.Path, StringComparer.Ordinal))
            b.Append("<option").Append(p == route ? " selected" : "").Append(" value=\"").Append(H(p)).Append("\">").Append(H(p)).Append(" (").Append(n).Append(")</option>");
        b.Append("</select></label> <button type=\"submit\">Filter</button></form>");
    }

    void Request(LoggedRequest r)
    {
        b.Append("<tr><td>").Append(r.Id).Append("</td><td>").Append(Time(r.Time)).Append("</td><td>").Append(H(r.Method)).Append(' ').Append(H(r.Path + r.Query))
         .Append("</td><td><details><summary>").Append(r.Headers.Count).Append(" headers</summary><pre>");
        foreach (var (k, v) in r.Headers) b.Append(H(k)).Append(": ").Append(H(v)).Append('\n');
        // Printable comes before Cut so that the length it gives for binary data is that of the
        // text it received, not of the shortened one.
        b.Append("</pre></details></td><td><pre>").Append(H(Cut(Printable(r.Body))));
        // This is the log entry's own flag, not the Cut method: the body was already shortened
        // when it was logged, and BodyLength still holds the size received.
        if (r.Cut) b.Append("\n(").Append(r.BodyLength).Append(" bytes received, the start kept)");
        b.Append("</pre>");
        Decoded(r.Body);
        b.Append("</td></tr>");
    }

    /// <summary>The Base64 members of a JSON body, decoded to their text.</summary>
    void Decoded(string body)
    {
        // The first character is a cheap test that spares parsing other bodies. A body that yields
        // no object simply gets no decoded block.
        if (!body.StartsWith('{') || Bodies.StoredObject(body) is not { } o) return;
        // A member that is absent, not a string or not Base64 of valid UTF-8 is passed over
        // without a message.
        foreach (var name in Base64Members)
            if (o[name] is JsonValue v && v.TryGetValue<string>(out var text) && Base64Text(text) is { } decoded)
                b.Append("<pre class=\"decoded\">").Append(H(name)).Append(" decoded: ").Append(H(Cut(decoded))).Append("</pre>");
    }

    static string? Base64Text(string text)
    {
        // The second argument makes the decoder throw on invalid UTF-8, so binary content returns
        // null instead of text full of replacement characters.
        try { return new UTF8Encoding(false, true).GetString(Convert.FromBase64String(text)); }
        catch (Exception e) when (e is FormatException or DecoderFallbackException) { return null; }
    }

    // Binary bodies (the gzip archive) are shown as their length, not as mangled text.
    static string Printable(string body) =>
        body.Any(c => c == '\uFFFD' || (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))) ? $"({body.Length} characters of binary data)" : body;

    /// <summary>A stored JSON text, indented when it parses, as stored otherwise.</summary>
    static string Pretty(string stored, bool indented) =>
        Bodies.StoredObject(stored) is { } o ? o.ToJsonString(indented ? Indented : Envelope.Json) : stored;

    /// <summary>
    /// The route filter does not apply here: the total and the rows both cover the whole table.
    /// Records are shown compact, on one line.
    /// </summary>
    void Events()
    {
        var page = PageOf("ep");
        var total = server.Db.Count("analytics_events");
        b.Append("<section id=\"events\"><h2>Analytics events (").Append(total).Append(")</h2><table><tr><th>").Append(TimeHeading).Append("</th><th>Route</th><th>Device</th><th>Record</th></tr>");
        foreach (var e in AnalyticsRoutes.Newest(server, (page - 1) * PageRows, PageRows))
            Row(4, "an event", () => b.Append("<tr><td>").Append(Time(e.Time)).Append("</td><td>").Append(H(e.Route)).Append("</td><td>").Append(H(e.Uuid))
                .Append("</td><td><pre>").Append(H(Cut(Pretty(e.Body, false)))).Append("</pre></td></tr>"));
        b.Append("</table>");
        Pager("ep", "events", page, PageRows, total);
        b.Append("</section>");
    }

    void Tracker()
    {
        var page = PageOf("tp");
        var total = server.Db.Count("tracker_batches");
        b.Append("<section id=\"tracker\"><h2>Tracker batches (").Append(total).Append(")</h2><table><tr><th>").Append(TimeHeading).Append("</th><th>App</th><th>Player</th><th>Events</th></tr>");
        foreach (var t in TrackerRoutes.Newest(server, (page - 1) * PageRows, PageRows))
            Row(4, "a tracker batch", () => Batch(t.App, t.Uid, t.Body, t.Time));
        b.Append("</table>");
        Pager("tp", "tracker", page, PageRows, total);
        b.Append("</section>");
    }

    /// <summary>
    /// The summary lists the actions in brief; the full batch is indented beneath it, so nothing is
    /// lost when the events cannot be listed.
    /// </summary>
    void Batch(string app, string uid, string stored, string time)
    {
        // A batch that does not parse, or has no $events array, counts as 0 events and its stored
        // text is still shown.
        var list = Bodies.StoredObject(stored)?["$events"] as JsonArray ?? [];
        // {"$action":"login","$seq":7} becomes "login #7". An item that is not an object leaves
        // just " #", so the number of items still agrees with the count.
        var actions = string.Join(", ", list.Select(x => (x as JsonObject)?["$action"]?.ToString() + " #" + (x as JsonObject)?["$seq"]?.ToJsonString()));
        b.Append("<tr><td>").Append(Time(time)).Append("</td><td>").Append(H(app)).Append("</td><td>").Append(H(uid)).Append("</td><td><details><summary>")
         .Append(list.Count).Append(": ").Append(H(Cut(actions))).Append("</summary><pre>").Append(H(Cut(Pretty(stored, true)))).Append("</pre></details></td></tr>");
    }

    void Archives()
    {
        var page = PageOf("ap");
        var total = server.Db.Count("archives");
        b.Append("<section id=\"archives\"><h2>Archives (").Append(total).Append(")</h2><table><tr><th>Player</th><th>Version</th><th>Updated</th><th>Document</th></tr>");
        // Newest hands over the document as stored text, so one that cannot be parsed still
        // reaches Archive and can be shown.
        foreach (var a in ArchiveRoutes.Newest(server, (page - 1) * ArchiveRows, ArchiveRows))
            Row(4, "the archive of " + a.Umid + " / " + a.OpenId, () => Archive(a.Umid, a.OpenId, a.Version, a.Document, a.Updated));
        b.Append("</table>");
        Pager("ap", "archives", page, ArchiveRows, total);
        b.Append("</section>");
    }

    void Archive(string umid, string openId, int version, string stored, string updated)
    {
        b.Append("<tr><td>").Append(H(umid)).Append("<br>").Append(H(openId)).Append("</td><td class=\"version\">").Append(version).Append("</td><td>").Append(Time(updated)).Append("</td><td>");
        // Without an object to list, the raw text is shown. This branch closes the cell and the
        // row itself because it returns early.
        if (Bodies.StoredObject(stored) is not { } document)
        {
            b.Append("<pre>").Append(H(Cut(stored))).Append("</pre></td></tr>");
            return;
        }
        b.Append("<table>");
        // ToString gives a string entry without its quotes. Each entry is cut by itself, so a long
        // one does not hide those after it.
        foreach (var (k, v) in document) b.Append("<tr><td><code>").Append(H(k)).Append("</code></td><td><pre>").Append(H(Cut(v?.ToString() ?? ""))).Append("</pre></td></tr>");
        b.Append("</table></td></tr>");
    }

    void Rankings()
    {
        var page = PageOf("kp");
        // Counts rankings, not scores, to match the ten keys listed on a page.
        var total = RankRoutes.KeyCount(server);
        b.Append("<section id=\"ranks\"><h2>Rankings (").Append(total).Append(")</h2>");
        foreach (var (umid, key) in RankRoutes.Keys(server, (page - 1) * RankingKeys, RankingKeys))
        {
            b.Append("<h3>").Append(H(umid)).Append(" · ranking ").Append(H(key)).Append("</h3><table><tr><th>Rank</th><th>Player</th><th>Name</th><th>Score</th><th>Province</th><th>City</th></tr>");
            // The rank is just the position in the order Ranking returns, starting again at 1 for
            // each table. It goes up inside the row, so a row that fails after that has used its
            // number.
            var n = 0;
            foreach (var s in RankRoutes.Ranking(server, umid, key).Take(RankingRows))
                Row(6, "a score", () => b.Append("<tr><td>").Append(++n).Append("</td><td>").Append(H(s.OpenId)).Append("</td><td>").Append(H(s.UserName)).Append("</td><td>")
                    .Append(H(s.Value)).Append("</td><td>").Append(H(s.Province)).Append("</td><td>").Append(H(s.City)).Append("</td></tr>"));
            b.Append("</table>");
        }
        Pager("kp", "ranks", page, RankingKeys, total);
        b.Append("</section>");
    }

    void Configuration()
    {
        b.Append("<section id=\"config\"><h2>Online game configuration</h2>");
        // Comes back in the address after a save, with either the success text or the reason for
        // refusal, and is encoded like any other input.
        var note = query["note"].ToString();
        if (note.Length > 0) b.Append("<p class=\"note\" id=\"note\">").Append(H(note)).Append("</p>");
        // The hidden field carries the guard's form key, which the post must send back.
        b.Append("<p>The sign-in reply carries it: the game follows at its next start. \"Read\" marks the fields this game uses; the others are sent and kept all the same.</p>")
         .Append("<form method=\"post\" action=\"").Append(DashboardRoutes.ConfigEditPath).Append("\" id=\"configForm\">")
         .Append("<input type=\"hidden\" name=\"").Append(DashboardGuard.FormField).Append("\" value=\"").Append(H(server.Guard.FormKey)).Append("\">");
        // The post handler reads the token from the form and puts it into the redirect, so the
        // page opens with it again after saving.
        if (token.Length > 0) b.Append("<input type=\"hidden\" name=\"token\" value=\"").Append(H(token)).Append("\">");
        b.Append("<table class=\"cfg\"><tr><th>Field</th><th>Value</th><th>What it does</th></tr>");
        // If a field's row fails, its input is missing from the form; ApplyConfig skips names that
        // were not posted, so that value is kept.
        foreach (var (name, node) in server.Config.GameConfig)
            Row(3, "field " + name, () => Field(name, node));
        b.Append("</table><button type=\"submit\" id=\"saveConfig\">Save configuration</button></form></section>");
    }

    void Field(string name, JsonNode? node)
    {
        // The prefix sets configuration fields apart from the token and the form key; ApplyConfig
        // looks for the same "f." names.
        var field = H("f." + name);
        b.Append("<tr><td><label for=\"").Append(field).Append("\">").Append(H(name)).Append("</label></td><td>");
        // The kind of input must suit DashboardRoutes.Parse, which reads the posted text by the
        // field's current type: plain text for strings and numbers, true or false for booleans,
        // JSON for the rest.
        switch (node?.GetValueKind())
        {
            case JsonValueKind.String or JsonValueKind.Number:
                b.Append("<input type=\"text\" id=\"").Append(field).Append("\" name=\"").Append(field).Append("\" value=\"").Append(H(node.ToString())).Append("\">");
                break;
            case JsonValueKind.True or JsonValueKind.False:
                var on = node.GetValue<bool>();
                // The options have no value attribute, so the browser posts their text, which is
                // exactly the "true" or "false" that Parse accepts.
                b.Append("<select id=\"").Append(field).Append("\" name=\"").Append(field).Append("\"><option").Append(on ? " selected" : "").Append(">true</option><option")
                 .Append(on ? "" : " selected").Append(">false</option></select>");
                break;
            default:
                // Objects, arrays and null are edited as JSON. A null field has no node, so the
                // word is written out and parses back to null.
                b.Append("<textarea id=\"").Append(field).Append("\" name=\"").Append(field).Append("\">").Append(H(node?.ToJsonString(Envelope.Json) ?? "null")).Append("</textarea>");
                break;
        }
        var about = ConfigFields.Of(name);
        // Each of the two fragments finishes the class attribute, closes the tag and adds the
        // label, so style and wording change together.
        b.Append("</td><td class=\"meaning\"><span class=\"reads ").Append(about.Read ? "yes\">read" : "no\">not read").Append("</span> ").Append(H(about.Meaning)).Append("</td></tr>");
    }
}
