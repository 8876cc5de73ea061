using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>Marks the dashboard and the "dev/" routes: guarded by the token, checked against forgery, never faulted.</summary>
public sealed class ControlRoute
{
    public static readonly ControlRoute Instance = new();
}

/// <summary>Marks the dashboard's own pages: they are not the game's requests (and may carry the token), so not logged.</summary>
public sealed class DashboardPage
{
    public static readonly DashboardPage Instance = new();
}

/// <summary>Marks a route whose body is stored in the request log as <see cref="Redact"/> returns it.</summary>
public sealed record RedactedBody(Func<string, string> Redact);

/// <summary>
/// Who may use the control routes. The routes are found by their endpoint's mark, after routing, so every spelling
/// routing accepts (letter case, escapes, dot segments) is guarded alike. With a token every control request must
/// carry it; without one (loopback) a change must come from the dashboard's own page: no other Origin, and for a
/// dashboard form the page's anti-forgery field.
/// </summary>
public sealed class DashboardGuard(string? token)
{
    public const string HeaderName = "X-Dev-Token";
    public const string TokenField = "token";
    public const string FormField = "form-key";

    readonly byte[]? expected = string.IsNullOrEmpty(token) ? null : Encoding.UTF8.GetBytes(token);
    readonly byte[] formKey = RandomNumberGenerator.GetBytes(24);

    /// <summary>The anti-forgery value the dashboard's forms carry; new at each start.</summary>
    public string FormKey => Convert.ToHexStringLower(formKey);

    public async Task Check(HttpContext context, RequestDelegate next)
    {
        var endpoint = context.GetEndpoint();
        if (endpoint?.Metadata.GetMetadata<ControlRoute>() is null) { await next(context); return; }
        var request = context.Request;
        var form = request.HasFormContentType && !HttpMethods.IsGet(request.Method) ? await ReadForm(context) : null;
        var tokenGiven = false;
        if (expected is not null)
        {
            string given = request.Headers[HeaderName].ToString();
            if (given.Length == 0) given = request.Query[TokenField].ToString();
            if (given.Length == 0 && form is not null) given = form[TokenField].ToString();
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected))
            {
                await Refuse(context, 401, $"a token is needed (?{TokenField}=, form field {TokenField} or header {HeaderName})");
                return;
            }
            tokenGiven = true;
        }
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            if (CrossSite(request) is { } why) { await Refuse(context, 403, why); return; }
            if (form is null && endpoint.Metadata.GetMetadata<DashboardPage>() is not null)
            {
                await Envelope.Refuse(400, "a form body is needed, not " + (request.ContentType ?? "none")).ExecuteAsync(context);
                return;
            }
            // The token is as unguessable as the form key, so a request that carries it needs no other.
            if (!tokenGiven && endpoint.Metadata.GetMetadata<DashboardPage>() is not null
                && !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(form?[FormField].ToString() ?? ""), Encoding.UTF8.GetBytes(FormKey)))
            {
                await Refuse(context, 403, "the form is not from this server's dashboard (or from before its restart): reload the page");
                return;
            }
        }
        await next(context);
    }

    static async Task<IFormCollection> ReadForm(HttpContext context)
    {
        context.Request.EnableBuffering();
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        context.Request.Body.Position = 0;
        return form;
    }

    /// <summary>Why a browser's request came from another site, or null: a page's own Origin is its scheme and Host.</summary>
    static string? CrossSite(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        if (origin.Length > 0 && !string.Equals(origin, $"{request.Scheme}://{request.Host.Value}", StringComparison.OrdinalIgnoreCase))
            return "a change must come from this server's own page (Origin " + origin + ")";
        var site = request.Headers["Sec-Fetch-Site"].ToString();
        if (site.Length > 0 && site is not ("same-origin" or "none"))
            return "a change must come from this server's own page (Sec-Fetch-Site " + site + ")";
        return null;
    }

    static async Task Refuse(HttpContext context, int status, string why)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(why);
    }
}
