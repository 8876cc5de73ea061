using System.Net;

namespace Kiln;

/// <summary>A byte body that counts what has been written to the connection.</summary>
internal sealed class ProgressContent(byte[] body, Action<long> sent) : HttpContent
{
    const int Chunk = 16 * 1024;

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken ct)
    {
        // A redirect that keeps the body (307/308) sends it again from the start.
        sent(0);
        for (var offset = 0; offset < body.Length; offset += Chunk)
        {
            var n = Math.Min(Chunk, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, n), ct).ConfigureAwait(false);
            sent(offset + n);
        }
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override bool TryComputeLength(out long length)
    {
        length = body.Length;
        return true;
    }
}
