using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DevServer.Tests;

/// <summary>Requests written byte for byte on one connection, so paths and headers reach the server as typed.</summary>
public static class RawHttp
{
    /// <summary>Sends the text and reads until the server closes; the status of the first reply and the whole reply text.</summary>
    public static async Task<(int status, string reply)> Send(int port, string text)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.UTF8.GetBytes(text));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var reply = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var status = reply.Length >= 12 && int.TryParse(reply.AsSpan(9, 3), out var s) ? s : 0;
        return (status, reply);
    }

    /// <summary>One request with Connection: close; <paramref name="head"/> is "METHOD TARGET" and extra header lines.</summary>
    public static Task<(int status, string reply)> Request(int port, string method, string target, string body = "", string headers = "", string host = "127.0.0.1")
    {
        var length = Encoding.UTF8.GetByteCount(body);
        return Send(port, $"{method} {target} HTTP/1.1\r\nHost: {host}\r\n{headers}Content-Length: {length}\r\nConnection: close\r\n\r\n{body}");
    }
}
