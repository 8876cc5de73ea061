using System.Net;
using System.Net.NetworkInformation;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>
/// The Host names the server answers: the loopback names, the address it is bound to and, bound to every address,
/// this machine's own addresses and name, plus the names it is told. Any other Host is a page that renamed itself onto this server (DNS
/// rebinding) and gets 400.
/// </summary>
public sealed class HostNames
{
    readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase) { "localhost" };
    readonly bool anyAddress;

    public HostNames(IPAddress bound, IEnumerable<string>? also = null)
    {
        anyAddress = bound.Equals(IPAddress.Any) || bound.Equals(IPAddress.IPv6Any);
        names.Add(bound.ToString());
        foreach (var name in also ?? []) names.Add(name.Trim().TrimEnd('.').Trim('[', ']'));
        if (!anyAddress) return;
        try
        {
            names.Add(Dns.GetHostName());
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    names.Add(a.Address.ToString());
        }
        catch (Exception e) when (e is NetworkInformationException or System.Net.Sockets.SocketException) { }
    }

    public bool Serves(string host)
    {
        host = host.TrimEnd('.');
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        if (names.Contains(host) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (IPAddress.TryParse(host, out var ip)) return IPAddress.IsLoopback(ip) || names.Contains(ip.ToString());
        return false;
    }

    public async Task Check(HttpContext context, RequestDelegate next)
    {
        var host = HostOf(context.Request);
        if (host is not null && Serves(host)) { await next(context); return; }
        context.Response.StatusCode = 400;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(host is null ? "the Host header is not a valid host name"
            : "this server does not serve the host name '" + host + "'");
    }

    // The Host property decodes punycode and throws on a label that does not decode ("xn--").
    static string? HostOf(HttpRequest request)
    {
        try { return request.Host.Host; }
        catch (ArgumentException) { return null; }
    }
}
