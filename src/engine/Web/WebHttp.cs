using System.Net;

namespace Kiln;

/// <summary>The process-wide HTTP client behind every web request. Replies come as sent; unpacking is the transfer's.</summary>
internal static class WebHttp
{
    public const int MaxRedirects = 10;

    static readonly Lazy<HttpClient> client = new(Create);

    public static HttpClient Client => client.Value;

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            // Device names and player text may be non-ASCII; send them as UTF-8 rather than fail the request.
            RequestHeaderEncodingSelector = static (_, _) => System.Text.Encoding.UTF8,
            // Pick up address changes of long-lived hosts.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Each request carries its own time-out.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", "Kiln/1.0");
        return client;
    }
}
