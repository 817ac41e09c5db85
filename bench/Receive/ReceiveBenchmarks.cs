using System.Text;
using BenchmarkDotNet.Attributes;
using Game;

namespace Receive;

/// <summary>
/// The receive thread's work over a recorded stream: framing and queueing against a bare scan for
/// ';' over the same reads, and the old way (decode the whole read, split the string).
/// </summary>
[MemoryDiagnoser]
public class FramingBenchmarks
{
    private RecordedStream stream = null!;
    private readonly Queue<string> queue = new();
    private readonly Lock queueLock = new();
    private Action<string> enqueue = null!;
    private MessageFramer framer = null!;
    private InboundQueue inbound = null!;

    [Params(300_000)]
    public int Messages { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stream = new RecordedStream(Messages);
        framer = new MessageFramer();
        // Keeps its grown ring between passes: the steady state of a client that has seen a burst.
        // Unbounded, so that a whole recorded stream fits between two drains.
        inbound = new InboundQueue(maxBytes: Array.MaxLength, maxMessages: int.MaxValue, keepCapacity: int.MaxValue);
        enqueue = m =>
        {
            lock (queueLock) queue.Enqueue(m);
        };
    }

    [GlobalCleanup]
    public void Cleanup() => framer.Dispose();

    [Benchmark(Baseline = true, Description = "IndexOf(';') scan")]
    public int Scan()
    {
        var count = 0;
        foreach (var (offset, length) in stream.Reads)
        {
            var span = stream.Bytes.AsSpan(offset, length);
            int i;
            while ((i = span.IndexOf((byte)';')) >= 0)
            {
                count++;
                span = span[(i + 1)..];
            }
        }
        return count;
    }

    // Frame, and append each message under the lock (the first version).
    [Benchmark(Description = "MessageFramer + InboundQueue per message")]
    public int FrameAndQueue()
    {
        framer.Reset();
        MessageSink sink = m => inbound.Append(m);
        foreach (var (offset, length) in stream.Reads) framer.Feed(stream.Bytes.AsSpan(offset, length), sink);
        return inbound.Count;
    }

    // What the receive thread does: frame a read, and hand its whole messages to the queue as runs.
    [Benchmark(Description = "MessageFramer + InboundQueue runs")]
    public int FrameRunsAndQueue()
    {
        framer.Reset();
        var sink = inbound.Sink;
        foreach (var (offset, length) in stream.Reads) framer.Feed(stream.Bytes.AsSpan(offset, length), sink);
        return inbound.Count;
    }

    [IterationCleanup(Target = nameof(FrameRunsAndQueue))]
    public void DrainRuns()
    {
        while (inbound.TryTake(out _)) { }
    }

    // The main thread's side (one decode per message) is measured by DispatchBenchmarks.Take.
    [IterationCleanup(Target = nameof(FrameAndQueue))]
    public void Drain()
    {
        while (inbound.TryTake(out _)) { }
    }

    [Benchmark(Description = "decode read, Split(';'), queue")]
    public int DecodeThenSplit()
    {
        foreach (var (offset, length) in stream.Reads)
        {
            var pieces = Encoding.UTF8.GetString(stream.Bytes, offset, length).Split(';');
            for (var i = 0; i < pieces.Length - 1; i++)
                if (pieces[i].Length > 0) enqueue(pieces[i]);
        }
        var n = queue.Count;
        queue.Clear();
        return n;
    }
}

/// <summary>Cost of handing one message to its kind's handler (split at '|' and table look-up).</summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private const int Batch = 10_000;
    private string[] messages = null!;
    private denglu controller = null!;
    private int handled;

    [GlobalSetup]
    public void Setup()
    {
        messages = new RecordedStream(Batch).Messages;
        controller = new denglu(new GameConfig());
        // As many kinds as the game registers, so the table is its real size.
        for (var i = 0; i < 86; i++) controller.On("kind" + i, _ => handled++);
        foreach (var kind in new[] { "bat_s", "ss_a", "chat", "getwuqi" }) controller.On(kind, f => handled += f.Length);
    }

    private readonly InboundQueue inbound = new();

    [IterationSetup(Target = nameof(Take))]
    public void Fill()
    {
        foreach (var m in messages) inbound.Append(m);
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "take + decode per message")]
    public int Take()
    {
        var n = 0;
        while (inbound.TryTake(out var m)) n += m!.Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "fenxi_get per message")]
    public int Dispatch()
    {
        foreach (var m in messages) controller.fenxi_get(m);
        return handled;
    }
}
