/*
 * Builds middleware that passes a guarded path on only when the request carries the token, and
 * answers 401 otherwise. The token is encoded once, when the middleware is built; each request
 * then runs against those bytes.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>The dashboard ("/", "dashboard/") and the control routes ("dev/") answer only requests carrying the token.</summary>
public static class DashboardGuard
{
    public const string HeaderName = "X-Dev-Token";

    public static bool IsDashboard(string path) =>
        path is "/" or "/favicon.ico" || path.StartsWith("/dashboard/", StringComparison.Ordinal);

    /// <summary>
    /// Unlike `IsDashboard`, this leaves out "/favicon.ico", so the icon loads without a token.
    /// </summary>
    public static bool Guarded(string path) =>
        path == "/" || path.StartsWith("/dashboard/", StringComparison.Ordinal) || path.StartsWith("/dev/", StringComparison.Ordinal);

    public static Func<HttpContext, RequestDelegate, Task> Require(string token)
    {
        var expected = Encoding.UTF8.GetBytes(token);
        return async (context, next) =>
        {
            var request = context.Request;
            if (!Guarded(request.Path.Value ?? "")) { await next(context); return; }
            string given = request.Headers[HeaderName].ToString();
            // The first non-empty source wins: a wrong header value is not rescued by a correct
            // query or form token.
            if (given.Length == 0) given = request.Query["token"].ToString();
            if (given.Length == 0 && request.HasFormContentType)
            {
                // Buffering must come before the form read: it makes the body seekable, so the
                // rewind below lets a later handler read it again.
                request.EnableBuffering();
                given = (await request.ReadFormAsync(context.RequestAborted))["token"].ToString();
                request.Body.Position = 0;
            }
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected))
            {
                context.Response.StatusCode = 401;
                await context.Response.WriteAsync("a token is needed (?token=, form field token or header " + HeaderName + ")");
                return;
            }
            await next(context);
        };
    }
}
