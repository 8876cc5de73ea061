using System.Threading.Channels;

namespace Crowdrun.DevServer;

/// <summary>
/// One writer for items queued by many requests: it takes what has queued (up to a batch) and stores it at once,
/// so a request never waits on the database. The queue is bounded, so a writer that falls behind slows its callers
/// instead of growing memory. <see cref="FlushAsync"/> waits for everything queued before it.
/// </summary>
public sealed class Batcher<T> : IAsyncDisposable where T : class
{
    readonly Channel<object> queue;
    readonly Action<List<T>> store;
    readonly int batchSize;
    readonly string what;
    readonly Task writer;

    sealed class Flush
    {
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public Batcher(string what, int capacity, int batchSize, Action<List<T>> store)
    {
        this.what = what;
        this.store = store;
        this.batchSize = batchSize;
        queue = Channel.CreateBounded<object>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        writer = Task.Run(Write);
    }

    public ValueTask Add(T item, CancellationToken cancel = default) => queue.Writer.WriteAsync(item, cancel);

    async Task Write()
    {
        var batch = new List<T>(batchSize);
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            Flush? flush = null;
            while (batch.Count < batchSize && flush is null && reader.TryRead(out var item))
                if (item is T t) batch.Add(t);
                else flush = (Flush)item;
            try { if (batch.Count > 0) store(batch); }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"devserver: {batch.Count} {what} could not be stored ({e.Message})");
            }
            batch.Clear();
            flush?.Done.TrySetResult();
        }
    }

    /// <summary>Waits until every item queued so far is stored.</summary>
    public async Task FlushAsync()
    {
        var flush = new Flush();
        try { await queue.Writer.WriteAsync(flush); }
        catch (ChannelClosedException) { return; }
        await flush.Done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>Stores what is queued, then stops the writer.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        try { await writer.WaitAsync(TimeSpan.FromSeconds(10)); }
        catch (TimeoutException) { Console.Error.WriteLine($"devserver: the writer of {what} did not finish"); }
    }
}
