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
/// The queue is bounded in bytes and in messages: a server that sends faster than one message a
/// tick cannot make the client hold more than that. An append that would pass either bound is
/// refused whole, and from then on every append is refused until <see cref="Reopen"/> (the next
/// connection), so what was queued is never followed by messages that came after a lost one.
/// </summary>
public sealed class InboundQueue
{
    private const int InitialCapacity = 1 << 16;
    private const byte Separator = (byte)';';

    /// <summary>A ring larger than this is let go once it empties; a burst that large is rare.</summary>
    public const int DefaultKeepCapacity = 1 << 22;

    /// <summary>Bytes waiting, separators included: 32 full-size messages.</summary>
    public const int DefaultMaxBytes = 32 << 20;

    /// <summary>Messages waiting: 200 s of ticks at 50 a second.</summary>
    public const int DefaultMaxMessages = 10_000;

    private readonly int keepCapacity;
    private readonly int maxBytes;
    private readonly int maxMessages;

    private readonly Lock gate = new();
    private byte[] ring = new byte[InitialCapacity];
    private int head;
    private int used;
    private int count;
    private byte[] scratch = new byte[4096];
    private bool refusing;

    public InboundQueue(int maxBytes = DefaultMaxBytes, int maxMessages = DefaultMaxMessages, int keepCapacity = DefaultKeepCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessages, 1);
        this.maxBytes = maxBytes;
        this.maxMessages = maxMessages;
        this.keepCapacity = keepCapacity;
    }

    public int MaxBytes => maxBytes;

    public int MaxMessages => maxMessages;

    /// <summary>An append was refused for passing a bound; every append is refused until <see cref="Reopen"/>.</summary>
    public bool Overflowed
    {
        get
        {
            lock (gate) return refusing;
        }
    }

    /// <summary>Takes appends again (a new connection starts); what is queued stays.</summary>
    public void Reopen()
    {
        lock (gate) refusing = false;
    }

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

    /// <summary>
    /// Queues one message (without its ';'; it must not contain one). An empty message is no
    /// message. False when a bound refused it. Any thread.
    /// </summary>
    public bool Append(ReadOnlySpan<byte> message)
    {
        if (message.IsEmpty) return true;
        ReadOnlySpan<byte> separator = [Separator];
        lock (gate)
        {
            if (!Admit(message.Length + 1L, 1)) return false;
            Write(message);
            Write(separator);
            count++;
        }
        return true;
    }

    public bool Append(string message) => Append(Encoding.UTF8.GetBytes(message));

    /// <summary>
    /// Queues a run of whole messages as it came off the wire: bytes ending with ';', holding
    /// <paramref name="messages"/> non-empty messages (empty pieces in it are skipped when taken).
    /// False when a bound refused the run (all of it).
    /// </summary>
    public bool AppendRun(ReadOnlySpan<byte> run, int messages)
    {
        if (messages == 0) return true;
        lock (gate)
        {
            if (!Admit(run.Length, messages)) return false;
            Write(run);
            count += messages;
        }
        return true;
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

    // Under the lock. Sums are taken in long: near the bounds an int would wrap.
    private bool Admit(long bytes, int messages)
    {
        if (refusing || used + bytes > maxBytes || (long)count + messages > maxMessages)
        {
            refusing = true;
            return false;
        }
        if (used + bytes > ring.Length) Grow((int)(used + bytes));
        return true;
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

    // Doubles until the bytes fit (never past the bound), laying the waiting bytes out from 0.
    private void Grow(int need)
    {
        var bigger = new byte[GrownSize(ring.Length, need, maxBytes)];
        var first = Math.Min(used, ring.Length - head);
        ring.AsSpan(head, first).CopyTo(bigger);
        ring.AsSpan(0, used - first).CopyTo(bigger.AsSpan(first));
        ring = bigger;
        head = 0;
    }

    /// <summary>The size to grow a ring of <paramref name="current"/> bytes to so that <paramref name="need"/> fit: doubled, capped at <paramref name="max"/>.</summary>
    internal static int GrownSize(int current, int need, int max)
    {
        long size = Math.Max(current, 1);
        while (size < need) size *= 2;
        return (int)Math.Min(size, max);
    }
}
