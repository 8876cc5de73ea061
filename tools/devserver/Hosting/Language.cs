using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Crowdrun.DevServer;

/// <summary>
/// The language of the server's texts (privacy policy, licence line, replies): English when the request's
/// Accept-Language puts an "en" tag first (by quality, then order), Chinese otherwise, so a client that asks for
/// nothing is answered in Chinese as before. The data server's text routes also take "?lang=en|zh".
/// </summary>
public static class Language
{
    public static bool English(HttpRequest request)
    {
        var lang = request.Query["lang"].ToString();
        if (lang.Length > 0) return lang.StartsWith("en", StringComparison.OrdinalIgnoreCase);
        if (!StringWithQualityHeaderValue.TryParseList([.. request.Headers.AcceptLanguage.Select(v => v ?? "")], out var tags)) return false;
        var first = tags.Where(t => t.Value.Value is { } v && v != "*" && (t.Quality ?? 1) > 0)
            .OrderByDescending(t => t.Quality ?? 1).FirstOrDefault();
        return first?.Value.Value?.StartsWith("en", StringComparison.OrdinalIgnoreCase) ?? false;
    }

    /// <summary>The text for the request's language.</summary>
    public static string Pick(HttpRequest request, string chinese, string english) => English(request) ? english : chinese;
}
