using System.Buffers;

namespace Game;

/// <summary>Receives one whole message, without its ';'. The span is valid only during the call.</summary>
public delegate void MessageSink(ReadOnlySpan<byte> message);

/// <summary>Where the framer puts whole messages; a struct sink lets the calls be made directly.</summary>
public interface IMessageSink
{
    /// <summary>One whole message, without its ';'.</summary>
    void Add(ReadOnlySpan<byte> message);

    /// <summary>
    /// A run of whole messages straight from the read: bytes ending with ';' that hold
    /// <paramref name="messages"/> non-empty messages, possibly with empty pieces between them.
    /// </summary>
    void AddRun(ReadOnlySpan<byte> run, int messages);
}

/// <summary>
/// Cuts the server's byte stream into whole messages at the byte ';'. Bytes after the last ';' of
/// a read are carried over and joined to the next read, so a message (or a multi-byte character)
/// split across reads arrives whole. Splitting happens on bytes, before decoding: ';' is ASCII and
/// never occurs inside a UTF-8 multi-byte sequence, so a message's bytes are handed on whole and
/// decoded once, later, by whoever takes it.
/// One framer per connection; not thread-safe (only the receive thread uses it).
/// </summary>
public sealed class MessageFramer : IDisposable
{
    /// <summary>An unterminated message longer than this is dropped; the stream resumes after its ';'.</summary>
    public const int DefaultMaxMessageBytes = 1 << 20;

    private const byte Separator = (byte)';';

    private readonly int maxMessageBytes;
    private byte[] carry;
    private int carryLength;

    // True while skipping the rest of an over-long message, up to its ';'.
    private bool discarding;

    public MessageFramer(int maxMessageBytes = DefaultMaxMessageBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessageBytes, 1);
        this.maxMessageBytes = maxMessageBytes;
        carry = ArrayPool<byte>.Shared.Rent(4096);
    }

    /// <summary>Over-long messages dropped so far.</summary>
    public int Dropped { get; private set; }

    /// <summary>Bytes held back waiting for their ';'.</summary>
    public int Pending => carryLength;

    /// <summary>
    /// Feeds one read. <paramref name="emit"/> gets every message completed by it, in order, without
    /// its ';'; empty pieces are skipped. Returns the number of over-long messages dropped by this read.
    /// </summary>
    public int Feed(ReadOnlySpan<byte> data, MessageSink emit)
    {
        ArgumentNullException.ThrowIfNull(emit);
        return Feed(data, new DelegateSink(emit));
    }

    /// <summary>
    /// As <see cref="Feed(ReadOnlySpan{byte}, MessageSink)"/>, but the whole messages inside the
    /// read reach the sink as runs, so the receive thread hands them to the queue as one copy
    /// instead of one call per message.
    /// </summary>
    public int Feed<TSink>(ReadOnlySpan<byte> data, TSink emit) where TSink : struct, IMessageSink
    {
        var droppedBefore = Dropped;

        // Finish the message carried over from earlier reads (or the one being skipped).
        if (discarding || carryLength > 0)
        {
            var end = data.IndexOf(Separator);
            if (end < 0)
            {
                Hold(data);
                return Dropped - droppedBefore;
            }
            if (discarding)
            {
                discarding = false;
            }
            else if (carryLength + end > maxMessageBytes)
            {
                Drop();
                discarding = false;
            }
            else
            {
                Append(data[..end]);
                emit.Add(carry.AsSpan(0, carryLength));
                carryLength = 0;
            }
            data = data[(end + 1)..];
        }

        // Whole messages inside this read go on as runs, straight from the read buffer; an
        // over-long one ends a run and is left out.
        var runStart = 0;
        var pos = 0;
        var messages = 0;
        while (true)
        {
            var end = data[pos..].IndexOf(Separator);
            if (end < 0) break;
            if (end > maxMessageBytes)
            {
                if (messages > 0) emit.AddRun(data[runStart..pos], messages);
                Dropped++;
                messages = 0;
                runStart = pos + end + 1;
            }
            else if (end > 0)
            {
                messages++;
            }
            pos += end + 1;
        }
        if (messages > 0) emit.AddRun(data[runStart..pos], messages);
        data = data[pos..];

        Hold(data);
        return Dropped - droppedBefore;
    }

    private readonly struct DelegateSink(MessageSink emit) : IMessageSink
    {
        public void Add(ReadOnlySpan<byte> message) => emit(message);

        public void AddRun(ReadOnlySpan<byte> run, int messages)
        {
            while (!run.IsEmpty)
            {
                var end = run.IndexOf(Separator);
                if (end > 0) emit(run[..end]);
                run = run[(end + 1)..];
            }
        }
    }

    /// <summary>Forgets any partial message (a new connection starts clean).</summary>
    public void Reset()
    {
        carryLength = 0;
        discarding = false;
    }

    public void Dispose()
    {
        if (carry.Length == 0) return;
        ArrayPool<byte>.Shared.Return(carry);
        carry = [];
        carryLength = 0;
    }

    // Keeps an unterminated tail, or drops it once the message it belongs to is too long.
    private void Hold(ReadOnlySpan<byte> tail)
    {
        if (tail.IsEmpty || discarding) return;
        if (carryLength + tail.Length > maxMessageBytes)
        {
            Drop();
            discarding = true;
            return;
        }
        Append(tail);
    }

    private void Drop()
    {
        Dropped++;
        carryLength = 0;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        var need = carryLength + bytes.Length;
        if (need > carry.Length)
        {
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(need, carry.Length * 2));
            carry.AsSpan(0, carryLength).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(carry);
            carry = bigger;
        }
        bytes.CopyTo(carry.AsSpan(carryLength));
        carryLength = need;
    }
}
