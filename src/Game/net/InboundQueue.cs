using System.Text;

namespace Game;

/// <summary>
/// The inbound queue: whole messages, oldest first, shared by the receive thread (appends) and the
/// main thread (takes). Messages wait as the UTF-8 bytes they arrived in, each still followed by
/// its ';', in one growing ring, and are decoded when taken: the receive thread does no decoding,
/// allocates nothing per message, and hands a read's run of whole messages over as one copy
/// straight from its read buffer. One lock, held for one append (of a message or of a run of them)
/// or one take; decoding happens after it is released. One taker only (the main thread): the take
/// scratch buffer is its own.
/// </summary>
public sealed class InboundQueue
{
    private const int InitialCapacity = 1 << 16;
    private const byte Separator = (byte)';';

    /// <summary>A ring larger than this is let go once it empties; a burst that large is rare.</summary>
    public const int DefaultKeepCapacity = 1 << 22;

    private readonly int keepCapacity;

    private readonly Lock gate = new();
    private byte[] ring = new byte[InitialCapacity];
    private int head;
    private int used;
    private int count;
    private byte[] scratch = new byte[4096];

    public InboundQueue(int keepCapacity = DefaultKeepCapacity) => this.keepCapacity = keepCapacity;

    /// <summary>
    /// The framer's way in: a carried-over message alone, the rest of a read's whole messages as
    /// one run, each under one take of the lock.
    /// </summary>
    public Writer Sink => new(this);

    public readonly struct Writer(InboundQueue queue) : IMessageSink
    {
        public void Add(ReadOnlySpan<byte> message) => queue.Append(message);

        public void AddRun(ReadOnlySpan<byte> run, int messages) => queue.AppendRun(run, messages);
    }

    /// <summary>Whole messages waiting.</summary>
    public int Count
    {
        get
        {
            lock (gate) return count;
        }
    }

    /// <summary>Queues one message (without its ';'; it must not contain one). An empty message is no message. Any thread.</summary>
    public void Append(ReadOnlySpan<byte> message)
    {
        if (message.IsEmpty) return;
        ReadOnlySpan<byte> separator = [Separator];
        lock (gate)
        {
            Reserve(message.Length + 1);
            Write(message);
            Write(separator);
            count++;
        }
    }

    public void Append(string message) => Append(Encoding.UTF8.GetBytes(message));

    /// <summary>
    /// Queues a run of whole messages as it came off the wire: bytes ending with ';', holding
    /// <paramref name="messages"/> non-empty messages (empty pieces in it are skipped when taken).
    /// </summary>
    public void AppendRun(ReadOnlySpan<byte> run, int messages)
    {
        if (messages == 0) return;
        lock (gate)
        {
            Reserve(run.Length);
            Write(run);
            count += messages;
        }
    }

    /// <summary>Takes and decodes the oldest message. Main thread only.</summary>
    public bool TryTake(out string? message)
    {
        int length;
        lock (gate)
        {
            if (count == 0)
            {
                message = null;
                return false;
            }
            // Empty pieces (";;") may sit between messages of a run; step over them.
            while ((length = PieceLength()) == 0) Consume(1);
            if (scratch.Length < length) scratch = new byte[Math.Max(length, scratch.Length * 2)];
            var first = Math.Min(length, ring.Length - head);
            ring.AsSpan(head, first).CopyTo(scratch);
            ring.AsSpan(0, length - first).CopyTo(scratch.AsSpan(first));
            Consume(length + 1);
            count--;
            if (count == 0)
            {
                // What is left can only be empty pieces.
                head = 0;
                used = 0;
                if (ring.Length > keepCapacity) ring = new byte[InitialCapacity];
            }
        }
        message = Encoding.UTF8.GetString(scratch, 0, length);
        return true;
    }

    // Bytes from the head to the next ';' (there is always one: every message keeps its own).
    private int PieceLength()
    {
        var firstPart = Math.Min(used, ring.Length - head);
        var at = ring.AsSpan(head, firstPart).IndexOf(Separator);
        if (at >= 0) return at;
        return firstPart + ring.AsSpan(0, used - firstPart).IndexOf(Separator);
    }

    private void Consume(int bytes)
    {
        head += bytes;
        if (head >= ring.Length) head -= ring.Length;
        used -= bytes;
    }

    private void Reserve(int bytes)
    {
        if (used + bytes > ring.Length) Grow(used + bytes);
    }

    // Conditional wrap, not '%': a division per append is a visible share of the cost.
    private void Write(ReadOnlySpan<byte> bytes)
    {
        var tail = head + used;
        if (tail >= ring.Length) tail -= ring.Length;
        var first = Math.Min(bytes.Length, ring.Length - tail);
        bytes[..first].CopyTo(ring.AsSpan(tail));
        bytes[first..].CopyTo(ring);
        used += bytes.Length;
    }

    // Doubles until the bytes fit, laying the waiting bytes out from 0.
    private void Grow(int need)
    {
        var size = ring.Length;
        while (size < need) size *= 2;
        var bigger = new byte[size];
        var first = Math.Min(used, ring.Length - head);
        ring.AsSpan(head, first).CopyTo(bigger);
        ring.AsSpan(0, used - first).CopyTo(bigger.AsSpan(first));
        ring = bigger;
        head = 0;
    }
}
