using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Kiln;

/// <summary>One piece of work split into numbered parts; the caller keeps one instance and reuses it every call.</summary>
internal interface IGangJob
{
    void Run(int part);
}

/// <summary>
/// A few long-lived threads that run the parts of a job together with the calling thread. A call allocates
/// nothing: the job is an object the caller keeps, the parts are handed out by one counter, and the workers
/// spin a little after a job before they sleep, so the next call of the same frame finds them awake.
/// One call at a time: a call made while another runs (from a part, or from a second world on another
/// thread) runs its parts itself, in order, so nothing ever waits on the gang.
/// </summary>
internal sealed class WorkerGang : IDisposable
{
    /// <summary>The engine's gang: one thread per core, at most eight counting the caller's.</summary>
    public static WorkerGang Shared { get; } = new(Math.Min(Environment.ProcessorCount, 8));

    // How long a worker keeps looking for the next job before it sleeps: the calls of one frame come closer than this.
    static readonly long SpinTicks = Stopwatch.Frequency / 20_000; // 50 µs

    /// <summary>Threads working on one call, the caller's included.</summary>
    public int Width { get; }

    readonly object gate = new();
    readonly ManualResetEventSlim finished = new(false);
    Thread[]? threads;
    int busy;
    int sleepers;
    volatile bool stopping;

    // The call under way in one word: its number (high half), its count of parts and the next part to hand out
    // (a quarter each). A worker takes a part only by moving this word on, so one that comes late, or read
    // the job of the next call, finds the word changed and takes nothing.
    long state;
    volatile IGangJob? job;
    int unfinished;
    Exception? failure;

    public WorkerGang(int width) => Width = Math.Max(1, width);

    /// <summary>
    /// Runs <c>job.Run(0)</c> to <c>job.Run(parts - 1)</c>, each once, on the gang and this thread, and returns
    /// when all are done. An exception out of a part is thrown here after every other part has run.
    /// </summary>
    public void Run(IGangJob job, int parts)
    {
        if (parts <= 0) return;
        if (Width == 1 || parts == 1 || parts > 0xFFFF || stopping || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
        {
            RunInline(job, parts);
            return;
        }
        try
        {
            threads ??= Start();
            this.job = job;
            Volatile.Write(ref unfinished, parts);
            finished.Reset();
            var call = Volatile.Read(ref state) >> 32;
            call = call % int.MaxValue + 1;
            Interlocked.Exchange(ref state, call << 32 | (long)parts << 16);
            if (Volatile.Read(ref sleepers) > 0)
                lock (gate) Monitor.PulseAll(gate);
            Work(call, job);
            finished.Wait();
            this.job = null; // the gang holds no world between calls
            var e = failure;
            failure = null;
            if (e is not null) ExceptionDispatchInfo.Throw(e);
        }
        finally { Volatile.Write(ref busy, 0); }
    }

    static void RunInline(IGangJob job, int parts)
    {
        Exception? first = null;
        for (var k = 0; k < parts; k++)
        {
            try { job.Run(k); }
            catch (Exception e) { first ??= e; }
        }
        if (first is not null) ExceptionDispatchInfo.Throw(first);
    }

    /// <summary>Takes and runs parts of the given call until none is left or the call is over.</summary>
    void Work(long call, IGangJob job)
    {
        while (true)
        {
            var s = Volatile.Read(ref state);
            if (s >> 32 != call) return;
            var k = (int)(s & 0xFFFF);
            if (k >= (int)(s >> 16 & 0xFFFF)) return;
            if (Interlocked.CompareExchange(ref state, s + 1, s) != s) continue;
            try { job.Run(k); }
            catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
            if (Interlocked.Decrement(ref unfinished) == 0) finished.Set();
        }
    }

    Thread[] Start()
    {
        var started = new Thread[Width - 1];
        for (var i = 0; i < started.Length; i++)
        {
            // Fewer threads than asked only make calls slower: the caller runs whatever parts no worker takes.
            try
            {
                started[i] = new Thread(Loop) { IsBackground = true, Name = $"Kiln worker {i + 1}" };
                started[i].Start();
            }
            catch (Exception e) when (e is OutOfMemoryException or ThreadStartException) { break; }
        }
        return started;
    }

    void Loop()
    {
        var seen = 0L;
        while (true)
        {
            var call = WaitForCall(seen);
            if (call < 0) return;
            seen = call;
            // Null once the call is over: a worker that woke too late finds nothing to do.
            if (job is { } j) Work(call, j);
        }
    }

    /// <summary>The number of the next call after <paramref name="seen"/>, or -1 once the gang is disposed.</summary>
    long WaitForCall(long seen)
    {
        var until = Stopwatch.GetTimestamp() + SpinTicks;
        var spins = 0;
        while (true)
        {
            if (stopping) return -1;
            var call = Volatile.Read(ref state) >> 32;
            if (call != seen) return call;
            if (Stopwatch.GetTimestamp() > until) break;
            Thread.SpinWait(1 << Math.Min(spins++, 6));
        }
        lock (gate)
        {
            Interlocked.Increment(ref sleepers);
            try
            {
                while (true)
                {
                    if (stopping) return -1;
                    var call = Volatile.Read(ref state) >> 32;
                    if (call != seen) return call;
                    Monitor.Wait(gate);
                }
            }
            finally { Interlocked.Decrement(ref sleepers); }
        }
    }

    /// <summary>Lets the threads end; later calls run on the caller's thread alone.</summary>
    public void Dispose()
    {
        stopping = true;
        lock (gate) Monitor.PulseAll(gate);
    }
}
