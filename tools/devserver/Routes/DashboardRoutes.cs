/*
 * Renders the server's recorded data as one HTML page and saves edits to the online game
 * configuration. Page reads the request log, the tables of the other route groups and the current
 * configuration afresh on each GET, and appends one section after another to a single string. The
 * configuration form posts to ApplyConfig, whose outcome travels back to the page as a note in a
 * redirect. Page and ApplyConfig depend on each other: field names and the control for each type
 * must match what ApplyConfig reads. A token given in the query is carried through the forms and
 * links.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// The developer's page at "/": requests received (filterable by route, with headers and bodies), analytics events,
/// tracker batches, archives, rankings and the online game configuration, editable in a form. Plain server-rendered
/// HTML; every text shown is HTML-encoded.
/// </summary>
public sealed class DashboardRoutes : IRouteGroup
{
    public const string ConfigEditPath = "/dashboard/config";
    /// <summary>
    /// Caps the requests, analytics events and tracker batches shown, and the rows of each ranking.
    /// Section headings still count everything, and archives are listed in full.
    /// </summary>
    const int MaxRows = 200;
    /// <summary>
    /// Counted in characters of the text before HTML encoding, for each body or entry by itself.
    /// </summary>
    const int MaxBodyShown = 4000;

    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        // Absent query values read as empty text, which means no filter, no token and no note.
        app.MapGet("/", (HttpRequest r) => Results.Content(Page(server, r.Query["route"].ToString(), r.Query["token"].ToString(), r.Query["note"].ToString()), "text/html; charset=utf-8"));
        app.MapPost(ConfigEditPath, async (HttpRequest r) =>
        {
            var form = await r.ReadFormAsync();
            var token = form["token"].ToString();
            var error = ApplyConfig(server, form);
            // Redirecting after the post means that reloading the page repeats a GET and not the
            // save. The note and the token are escaped because they become query values.
            var back = "/?note=" + Uri.EscapeDataString(error ?? "the configuration was saved") + (token.Length > 0 ? "&token=" + Uri.EscapeDataString(token) : "");
            return Results.Redirect(back);
        });
    }

    /// <summary>
    /// Used for element text and for attribute values in double quotes, so it must be applied to
    /// the final text. Null becomes empty.
    /// </summary>
    static string H(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>
    /// Call it before H: cutting encoded text could split an entity such as &amp;amp; in the
    /// middle. A text of 4,001 characters shows its first 4,000 and then the full length.
    /// </summary>
    static string Cut(string text) => text.Length <= MaxBodyShown ? text : text[..MaxBodyShown] + $"… ({text.Length} characters)";

    /// <summary>Applies the form's fields to gameConfig by each field's current type; null when saved, else the reason.</summary>
    public static string? ApplyConfig(DevServer server, IFormCollection form)
    {
        var config = server.Config.GameConfig;
        // The loop assigns to config, and changing a JsonObject while enumerating it would throw,
        // hence the copy of its entries.
        foreach (var (name, node) in config.ToList())
        {
            // Driven by the configuration, not by the form: entries the form lacks are left alone,
            // and form fields without a matching entry are ignored.
            if (!form.TryGetValue("f." + name, out var values)) continue;
            var text = values.ToString();
            try
            {
                // The present value decides how the text is read, so a string entry holding "5"
                // stays a string. For numbers, "5" and "5.0" become the integer 5, while "2.5"
                // stays a double. Whole numbers below 1e15 fit a double exactly, so the cast to
                // long loses nothing. Objects, arrays and null take the last case and are parsed
                // as JSON.
                JsonNode? value = node?.GetValueKind() switch
                {
                    JsonValueKind.String => JsonValue.Create(text),
                    JsonValueKind.Number => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                        ? (d == Math.Floor(d) && Math.Abs(d) < 1e15 ? JsonValue.Create((long)d) : JsonValue.Create(d))
                        : throw new FormatException($"{name} needs a number"),
                    JsonValueKind.True or JsonValueKind.False => text switch
                    {
                        "true" => JsonValue.Create(true),
                        "false" => JsonValue.Create(false),
                        _ => throw new FormatException($"{name} needs true or false"),
                    },
                    _ => JsonNode.Parse(text),
                };
                config[name] = value;
            }
            catch (Exception e) when (e is FormatException or JsonException)
            {
                // The first field that cannot be converted ends the loop, so SetGameConfig is not
                // reached. The message names the field for numbers and booleans; for other JSON it
                // is the parser's own.
                return "not saved: " + e.Message;
            }
        }
        // Called once, after every submitted field has been converted.
        server.Config.SetGameConfig(config);
        return null;
    }

    /// <summary>
    /// Builds the whole page in memory. Texts that come from requests, the database or the
    /// configuration pass through H on the way; counts, ids and versions are appended as they are.
    /// </summary>
    static string Page(DevServer server, string route, string token, string note)
    {
        var b = new StringBuilder();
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
            .note{background:#fff7d6;padding:6px 10px;border-radius:4px}
            input[type=text],select{width:100%;box-sizing:border-box}textarea{width:100%;height:4em;font:12px monospace}
            .cfg td:first-child{width:200px;font-family:monospace}
            </style></head><body>
            <header><h1>Crowdrun local publisher server</h1>
            <nav><a href="#requests">Requests</a><a href="#events">Analytics</a><a href="#tracker">Tracker</a><a href="#archives">Archives</a><a href="#ranks">Rankings</a><a href="#config">Configuration</a></nav></header><main>
            """);
        // Starts with & because it is appended to a link that already has a query.
        var tq = token.Length > 0 ? "&token=" + Uri.EscapeDataString(token) : "";
        if (note.Length > 0) b.Append("<p class=\"note\" id=\"note\">").Append(H(note)).Append("</p>");

        // Requests
        var all = server.Requests.Read();
        // Taken from all requests and not from the filtered ones, so the list still offers the
        // other routes while a filter is active.
        var routes = all.Select(r => r.Path).Distinct().Order(StringComparer.Ordinal).ToList();
        // The filter needs the exact path. Reversing before Take keeps the end of the log, last
        // entry first.
        var shown = (route.Length > 0 ? all.Where(r => r.Path == route) : all).Reverse().Take(MaxRows).ToList();
        b.Append("<section id=\"requests\"><h2>Requests received (").Append(all.Count).Append(")</h2><form method=\"get\" action=\"/\">");
        // Submitting a GET form replaces the query of its address with the form's fields, so the
        // token has to be a field to survive filtering.
        if (token.Length > 0) b.Append("<input type=\"hidden\" name=\"token\" value=\"").Append(H(token)).Append("\">");
        b.Append("<label>Route <select name=\"route\" id=\"route\"><option value=\"\">all routes</option>");
        foreach (var p in routes) b.Append("<option").Append(p == route ? " selected" : "").Append(" value=\"").Append(H(p)).Append("\">").Append(H(p)).Append("</option>");
        b.Append("</select></label> <button type=\"submit\">Filter</button></form><table><tr><th>#</th><th>Time</th><th>Request</th><th>Headers</th><th>Body</th></tr>");
        foreach (var r in shown)
        {
            b.Append("<tr><td>").Append(r.Id).Append("</td><td>").Append(H(r.Time)).Append("</td><td>").Append(H(r.Method)).Append(' ').Append(H(r.Path + r.Query))
             .Append("</td><td><details><summary>").Append(r.Headers.Count).Append(" headers</summary><pre>");
            foreach (var (k, v) in r.Headers) b.Append(H(k)).Append(": ").Append(H(v)).Append('\n');
            // Printable looks at the whole body before Cut shortens it, so a control character
            // beyond the shown part still marks the body as binary, and the length given is the
            // full one.
            b.Append("</pre></details></td><td><pre>").Append(H(Cut(Printable(r.Body)))).Append("</pre></td></tr>");
        }
        b.Append("</table></section>");

        // Analytics
        var events = AnalyticsRoutes.Read(server);
        b.Append("<section id=\"events\"><h2>Analytics events (").Append(events.Count).Append(")</h2><table><tr><th>Time</th><th>Route</th><th>Device</th><th>Record</th></tr>");
        // Read returns the oldest first. The static call is deliberate: events.Reverse() could
        // bind to the List method, which reverses in place and returns nothing to chain on.
        foreach (var e in Enumerable.Reverse(events).Take(MaxRows))
            b.Append("<tr><td>").Append(H(e.Time)).Append("</td><td>").Append(H(e.Route)).Append("</td><td>").Append(H(e.Uuid)).Append("</td><td><pre>").Append(H(Cut(e.Body.ToJsonString(Envelope.Json)))).Append("</pre></td></tr>");
        b.Append("</table></section>");

        // Tracker
        var batches = TrackerRoutes.Read(server);
        b.Append("<section id=\"tracker\"><h2>Tracker batches (").Append(batches.Count).Append(")</h2><table><tr><th>Time</th><th>App</th><th>Player</th><th>Events</th></tr>");
        foreach (var t in Enumerable.Reverse(batches).Take(MaxRows))
        {
            // A batch whose $events is missing or not an array is shown with a count of 0.
            var list = t.Body["$events"] as JsonArray ?? [];
            // The summary line: an event with $action "start" and $seq 3 appears as "start #3".
            // Missing members leave their part blank.
            var actions = string.Join(", ", list.Select(x => x?["$action"]?.ToString() + " #" + x?["$seq"]));
            // Indentation is switched on in a copy of the options, so the shared Envelope.Json is
            // not altered. The added whitespace counts towards the cut.
            b.Append("<tr><td>").Append(H(t.Time)).Append("</td><td>").Append(H(t.App)).Append("</td><td>").Append(H(t.Uid)).Append("</td><td><details><summary>")
             .Append(list.Count).Append(": ").Append(H(Cut(actions))).Append("</summary><pre>").Append(H(Cut(t.Body.ToJsonString(new JsonSerializerOptions(Envelope.Json) { WriteIndented = true })))).Append("</pre></details></td></tr>");
        }
        b.Append("</table></section>");

        // Archives
        var archives = ArchiveRoutes.All(server);
        b.Append("<section id=\"archives\"><h2>Archives (").Append(archives.Count).Append(")</h2><table><tr><th>Player</th><th>Version</th><th>Updated</th><th>Document</th></tr>");
        // The query already sorts by update time, latest first, so nothing is reversed here.
        foreach (var a in archives)
        {
            b.Append("<tr><td>").Append(H(a.Umid)).Append("<br>").Append(H(a.OpenId)).Append("</td><td class=\"version\">").Append(a.Version).Append("</td><td>").Append(H(a.Updated)).Append("</td><td><table>");
            // Each stored key gets its own row in a nested table, and the cut applies to each
            // entry separately.
            foreach (var (k, v) in a.Document) b.Append("<tr><td><code>").Append(H(k)).Append("</code></td><td><pre>").Append(H(Cut(v?.ToString() ?? ""))).Append("</pre></td></tr>");
            b.Append("</table></td></tr>");
        }
        b.Append("</table></section>");

        // Rankings
        var keys = RankRoutes.Keys(server);
        b.Append("<section id=\"ranks\"><h2>Rankings (").Append(keys.Count).Append(")</h2>");
        foreach (var (umid, key) in keys)
        {
            b.Append("<h3>").Append(H(umid)).Append(" · ranking ").Append(H(key)).Append("</h3><table><tr><th>Rank</th><th>Player</th><th>Name</th><th>Score</th><th>Province</th><th>City</th></tr>");
            // The rank is simply the position in the order that Ranking returns, starting again at
            // 1 for each ranking.
            var n = 0;
            foreach (var s in RankRoutes.Ranking(server, umid, key).Take(MaxRows))
                b.Append("<tr><td>").Append(++n).Append("</td><td>").Append(H(s.OpenId)).Append("</td><td>").Append(H(s.UserName)).Append("</td><td>").Append(H(s.Value))
                 .Append("</td><td>").Append(H(s.Province)).Append("</td><td>").Append(H(s.City)).Append("</td></tr>");
            b.Append("</table>");
        }
        b.Append("</section>");

        // Configuration
        b.Append("<section id=\"config\"><h2>Online game configuration</h2><p>The sign-in reply carries it: the game follows at its next start.</p><form method=\"post\" action=\"")
         .Append(ConfigEditPath).Append("\" id=\"configForm\">");
        // The post handler reads this field and puts the token into its redirect.
        if (token.Length > 0) b.Append("<input type=\"hidden\" name=\"token\" value=\"").Append(H(token)).Append("\">");
        b.Append("<table class=\"cfg\">");
        // Each entry gets a control whose submitted text ApplyConfig can read back for the same
        // kind of value. A new kind needs a case in both places.
        foreach (var (name, node) in server.Config.GameConfig)
        {
            // The f. prefix keeps configuration names apart from the form's own token field. The
            // browser decodes the encoded name, so the server receives it unencoded.
            var field = H("f." + name);
            b.Append("<tr><td><label for=\"").Append(field).Append("\">").Append(H(name)).Append("</label></td><td>");
            switch (node?.GetValueKind())
            {
                case JsonValueKind.String or JsonValueKind.Number:
                    b.Append("<input type=\"text\" id=\"").Append(field).Append("\" name=\"").Append(field).Append("\" value=\"").Append(H(node.ToString())).Append("\">");
                    break;
                case JsonValueKind.True or JsonValueKind.False:
                    // The options have no value attribute, so the browser submits their text,
                    // exactly the "true" or "false" that ApplyConfig accepts.
                    var on = node.GetValue<bool>();
                    b.Append("<select id=\"").Append(field).Append("\" name=\"").Append(field).Append("\"><option").Append(on ? " selected" : "").Append(">true</option><option")
                     .Append(on ? "" : " selected").Append(">false</option></select>");
                    break;
                default:
                    // Objects and arrays are edited as JSON text. A null entry shows the word
                    // null, which parses back to null when submitted unchanged.
                    b.Append("<textarea id=\"").Append(field).Append("\" name=\"").Append(field).Append("\">").Append(H(node?.ToJsonString(Envelope.Json) ?? "null")).Append("</textarea>");
                    break;
            }
            b.Append("</td></tr>");
        }
        b.Append("</table><button type=\"submit\" id=\"saveConfig\">Save configuration</button></form></section>");
        // The link has an empty route and no note, so following it clears the filter and the
        // message but keeps the token.
        b.Append("<p><a href=\"/?route=").Append(tq).Append("\">Reload</a></p></main></body></html>");
        return b.ToString();
    }

    // Binary bodies (the gzip archive) are shown as their length, not as mangled text.
    static string Printable(string body) =>
        body.Any(c => c == '\uFFFD' || (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))) ? $"({body.Length} characters of binary data)" : body;
}
