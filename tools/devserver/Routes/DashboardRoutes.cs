using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// The developer's page at "/" (<see cref="DashboardView"/>) and its configuration form. Both are control routes:
/// guarded, not logged, never faulted; the form's post must carry the page's anti-forgery field.
/// </summary>
public sealed class DashboardRoutes : IRouteGroup
{
    public const string ConfigEditPath = "/dashboard/config";

    public void Map(IEndpointRouteBuilder routes, DevServer server)
    {
        var app = routes.MapGroup("").WithMetadata(ControlRoute.Instance, DashboardPage.Instance);
        app.MapGet("/", (HttpRequest r) => Results.Content(new DashboardView(server, r.Query).Render(), "text/html; charset=utf-8"));
        app.MapPost(ConfigEditPath, async (HttpRequest r) =>
        {
            var form = await r.ReadFormAsync(r.HttpContext.RequestAborted);
            var token = form[DashboardGuard.TokenField].ToString();
            var error = ApplyConfig(server, form);
            var back = "/?note=" + Uri.EscapeDataString(error ?? "the configuration was saved") + (token.Length > 0 ? "&token=" + Uri.EscapeDataString(token) : "") + "#config";
            return Results.Redirect(back);
        });
    }

    /// <summary>Applies the form's fields to gameConfig by each field's current type; null when saved, else the reason.</summary>
    public static string? ApplyConfig(DevServer server, IFormCollection form)
    {
        var config = server.Config.GameConfig;
        foreach (var (name, node) in config.ToList())
        {
            if (!form.TryGetValue("f." + name, out var values)) continue;
            try { config[name] = Parse(name, node, values.ToString()); }
            catch (Exception e) when (e is FormatException or JsonException)
            {
                return "not saved: " + e.Message;
            }
        }
        server.Config.SetGameConfig(config);
        return null;
    }

    /// <summary>A field's new value from its text, of the type the field has now.</summary>
    static JsonNode? Parse(string name, JsonNode? node, string text) => node?.GetValueKind() switch
    {
        JsonValueKind.String => JsonValue.Create(text),
        JsonValueKind.Number => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? (d == Math.Floor(d) && Math.Abs(d) < 1e15 ? JsonValue.Create((long)d) : JsonValue.Create(d))
            : throw new FormatException($"{name} needs a number"),
        JsonValueKind.True or JsonValueKind.False => text switch
        {
            "true" => JsonValue.Create(true),
            "false" => JsonValue.Create(false),
            _ => throw new FormatException($"{name} needs true or false"),
        },
        _ => Bodies.Json(text),
    };
}
