namespace Kiln;

/// <summary>
/// A picture being decoded off the main thread; a routine can <c>yield return</c> it. The result is published on the
/// main thread of the world that started it (through <see cref="World.Post"/>), exactly once: the picture, or a
/// problem when the data is bad, too large or took longer than the time limit.
/// </summary>
public sealed class PictureDecodeOperation : IAsyncWait
{
    // Few decodes at once: each may hold a 64 MB picture while it is made.
    static readonly SemaphoreSlim slots = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 4));

    readonly object gate = new();
    readonly World? owner;
    Timer? watchdog;
    bool counted;
    bool published;
    volatile bool done;

    public bool IsDone => done;

    /// <summary>The decoded picture once done, or null when decoding failed.</summary>
    public Picture? Picture { get; private set; }

    /// <summary>Why decoding failed (null when it did not).</summary>
    public string? Problem { get; private set; }

    PictureDecodeOperation(World? owner) => this.owner = owner;

    internal static PictureDecodeOperation Start(byte[]? data, TimeSpan timeLimit)
    {
        var op = new PictureDecodeOperation(World.CurrentOrNull);
        if (data is not { Length: > 0 })
        {
            op.Finish(null, "no data");
            return op;
        }
        op.counted = op.owner is not null;
        op.owner?.BeginOutsideWork();
        // The limit holds even if the decoder stopped reading: the caller hears at the deadline, whatever the worker does.
        op.watchdog = new Timer(static o => ((PictureDecodeOperation)o!).Finish(null, "decoding took longer than its time limit"),
            op, timeLimit, Timeout.InfiniteTimeSpan);
        _ = Task.Run(async () =>
        {
            await slots.WaitAsync().ConfigureAwait(false);
            try
            {
                var ok = PictureCodec.TryDecode(data, timeLimit, out var picture, out var problem);
                op.Finish(ok ? picture : null, ok ? null : problem);
            }
            finally { slots.Release(); }
        });
        return op;
    }

    void Finish(Picture? picture, string? problem)
    {
        lock (gate)
        {
            if (published) return;
            published = true;
            watchdog?.Dispose();
        }
        void Publish()
        {
            Picture = picture;
            Problem = picture is null ? problem ?? "decoding failed" : null;
            done = true;
        }
        if (owner is null) Publish();
        else if (counted) owner.PostResult(Publish);
        else owner.Post(Publish);
    }
}
