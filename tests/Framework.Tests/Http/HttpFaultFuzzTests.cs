using ZelvoFramework;

namespace Framework.Tests.Http;

/// <summary>Seeded requests against a loopback server that misbehaves in every way it knows, all in flight at once.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class HttpFaultFuzzTests : FrameworkTest
{
    [Fact]
    public void Every_fault_ends_in_exactly_one_callback_within_the_time_out_and_nothing_escapes()
    {
        var limit = WebRequest.DefaultMaxReplyBytes;
        WebRequest.DefaultMaxReplyBytes = 4 << 20;
        try
        {
            var random = new Random(9_091);
            var kinds = Enum.GetValues<Fault>();
            var faults = Enumerable.Range(0, kinds.Length * 30).Select(i => kinds[i % kinds.Length]).OrderBy(_ => random.Next()).ToArray();
            LoopbackServer? server = null;
            server = new LoopbackServer((r, _) =>
            {
                var path = r.Target.Split('?')[0];
                if (path == "/loop") return FaultReplies.For(Fault.RedirectLoop, random, p => server!.Url(p));
                var i = int.Parse(path["/f/".Length..]);
                return FaultReplies.For(faults[i], new Random(i), p => server!.Url(p));
            });
            using (server)
            {
                var successes = new int[faults.Length];
                var failures = new int[faults.Length];
                for (var i = 0; i < faults.Length; i++)
                {
                    var n = i;
                    // Replies that should arrive get time enough on a loaded machine; the faults keep a short time-out.
                    var timeout = faults[n] is Fault.Fine or Fault.GzipBomb ? 20 : 1;
                    // Both overloads: the byte one must end the same way.
                    if (n % 3 == 0) GI.Http.Get(server.Url($"f/{n}"), (byte[] _) => successes[n]++, _ => failures[n]++, null, loop: 1 + n % 2, timeout: timeout);
                    else GI.Http.Get(server.Url($"f/{n}"), _ => successes[n]++, _ => failures[n]++, null, loop: 1 + n % 2, timeout: timeout);
                }
                StepUntil(() => Enumerable.Range(0, faults.Length).All(i => successes[i] + failures[i] > 0), "every callback");
                Test.Settle(30);

                for (var i = 0; i < faults.Length; i++)
                {
                    Assert.True(successes[i] + failures[i] == 1, $"{faults[i]} #{i}: {successes[i]} successes, {failures[i]} failures");
                    // Without asking for unpacking, a bomb is just its few hundred KB of bytes.
                    var expectSuccess = faults[i] is Fault.Fine or Fault.GzipBomb;
                    Assert.True(expectSuccess == (successes[i] == 1), $"{faults[i]} #{i} ended {(successes[i] == 1 ? "well" : "badly")}");
                }
                Assert.DoesNotContain(Logs.Lines, l => l.level == LogLevel.Error);
            }
        }
        finally { WebRequest.DefaultMaxReplyBytes = limit; }
    }
}
