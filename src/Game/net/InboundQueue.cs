using System.Buffers.Binary;
using System.Text;

namespace Game;

/// <summary>
/// The inbound queue: whole messages, oldest first, shared by the receive thread (appends) and the
/// main thread (takes). Messages wait as their UTF-8 bytes, each behind a 4-byte length, in one
/// growing ring and are decoded when taken, so the receive thread does no decoding and allocates
/// nothing per message, and each message is decoded exactly once. One lock, held for one append
/// (of a message, or of one read's batch, which is one copy) or one take; decoding happens after
/// it is released. One taker only (the main thread): the take scratch buffer is its own.
/// </summary>
public sealed class InboundQueue
{
    private const int InitialCapacity = 1 << 16;
    private const int Prefix = sizeof(int);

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

    public int Count
    {
        get
        {
            lock (gate) return count;
        }
    }

    /// <summary>Queues one message (without its ';'). Any thread.</summary>
    public void Append(ReadOnlySpan<byte> message)
    {
        Span<byte> prefix = stackalloc byte[Prefix];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, message.Length);
        lock (gate)
        {
            Reserve(Prefix + message.Length);
            Write(prefix);
            Write(message);
            count++;
        }
    }

    public void Append(string message) => Append(Encoding.UTF8.GetBytes(message));

    /// <summary>Queues every message of a batch, in order, with one copy under the lock, and empties the batch.</summary>
    public void Append(InboundBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (batch.Count == 0) return;
        var records = batch.Records;
        lock (gate)
        {
            Reserve(records.Length);
            Write(records);
            count += batch.Count;
        }
        batch.Clear();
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
            Span<byte> prefix = stackalloc byte[Prefix];
            Read(prefix);
            length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
            if (scratch.Length < length) scratch = new byte[Math.Max(length, scratch.Length * 2)];
            Read(scratch.AsSpan(0, length));
            count--;
            if (used == 0)
            {
                head = 0;
                if (ring.Length > keepCapacity) ring = new byte[InitialCapacity];
            }
        }
        message = Encoding.UTF8.GetString(scratch, 0, length);
        return true;
    }

    private void Reserve(int bytes)
    {
        if (used + bytes > ring.Length) Grow(used + bytes);
    }

    // Conditional wraps, not '%': a division per message is a visible share of the cost.
    private void Write(ReadOnlySpan<byte> bytes)
    {
        var tail = head + used;
        if (tail >= ring.Length) tail -= ring.Length;
        var first = Math.Min(bytes.Length, ring.Length - tail);
        bytes[..first].CopyTo(ring.AsSpan(tail));
        bytes[first..].CopyTo(ring);
        used += bytes.Length;
    }

    private void Read(Span<byte> into)
    {
        var first = Math.Min(into.Length, ring.Length - head);
        ring.AsSpan(head, first).CopyTo(into);
        ring.AsSpan(0, into.Length - first).CopyTo(into[first..]);
        head += into.Length;
        if (head >= ring.Length) head -= ring.Length;
        used -= into.Length;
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
