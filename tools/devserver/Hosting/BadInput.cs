using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>
/// The last word on a request that failed: a body the server could not take (bad form, field too long, bad JSON)
/// gets the 400 envelope, any other fault the 500 one, never an empty reply.
/// </summary>
public static class BadInput
{
    public static async Task Middleware(HttpContext context, RequestDelegate next)
    {
        try { await next(context); }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            var (status, msg) = e switch
            {
                BadHttpRequestException b => (b.StatusCode, b.Message),
                InvalidDataException or JsonException or FormatException or IOException => (400, e.Message),
                // JSON text the parser let through but that does not read as a string (a lone surrogate escape).
                InvalidOperationException when e.TargetSite?.DeclaringType?.Namespace == "System.Text.Json" => (400, "the body holds text JSON cannot carry: " + e.Message),
                // Reading a form from a body that is not one.
                InvalidOperationException when context.Request.ContentType is { } type && !context.Request.HasFormContentType
                    => (400, "a form body is needed, not " + type),
                _ => (500, e.GetType().Name + ": " + e.Message),
            };
            if (status == 500) Console.Error.WriteLine($"devserver: {context.Request.Method} {context.Request.Path} failed: {e}");
            context.Response.Clear();
            await Envelope.Refuse(status, msg).ExecuteAsync(context);
        }
    }
}
