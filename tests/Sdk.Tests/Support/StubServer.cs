/*
 * Answers requests on a loopback port with one fixed body. The listener is started before the
 * constructor returns, so BaseUrl can be used at once, and Serve handles one request at a time in
 * the background until Dispose stops it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sdk.Tests.Support;

/// <summary>A loopback server that answers every request with one fixed body (replies the local server never gives).</summary>
public sealed class StubServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly string body;

    public string BaseUrl { get; }

    public StubServer(string body)
    {
        this.body = body;
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener ends a pending wait with one of these exceptions, which is the
            // loop's normal way out.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "application/json";
            // The length counts UTF-8 bytes, which can exceed the number of characters.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    /// <summary>A loopback port nothing listens on (at the moment of asking).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the port is released on return.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
