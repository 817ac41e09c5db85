using System.Text;

namespace Game;

/// <summary>
/// The inbound queue: whole messages, oldest first, shared by the receive thread (appends) and the
/// main thread (takes). Messages wait as their UTF-8 bytes in one growing ring and are decoded when
/// taken, so the receive thread does no decoding and allocates nothing per message, and each
/// message is decoded exactly once. One lock, held for one append or one take; decoding happens
/// after it is released. One taker only (the main thread): the take scratch buffer is its own.
/// </summary>
public sealed class InboundQueue
{
    private const int InitialCapacity = 1 << 16;

    /// <summary>A ring larger than this is let go once it empties; a burst that large is rare.</summary>
    public const int DefaultKeepCapacity = 1 << 22;

    private readonly int keepCapacity;

    private readonly Lock gate = new();
    private readonly Queue<int> lengths = new();
    private byte[] ring = new byte[InitialCapacity];
    private int head;
    private int used;
    private byte[] scratch = new byte[4096];

    public InboundQueue(int keepCapacity = DefaultKeepCapacity) => this.keepCapacity = keepCapacity;

    public int Count
    {
        get
        {
            lock (gate) return lengths.Count;
        }
    }

    /// <summary>Queues one message (without its ';'). Any thread.</summary>
    public void Append(ReadOnlySpan<byte> message)
    {
        lock (gate)
        {
            if (used + message.Length > ring.Length) Grow(used + message.Length);
            // Conditional wrap, not '%': a division per message is a visible share of the cost.
            var tail = head + used;
            if (tail >= ring.Length) tail -= ring.Length;
            var first = Math.Min(message.Length, ring.Length - tail);
            message[..first].CopyTo(ring.AsSpan(tail));
            message[first..].CopyTo(ring);
            used += message.Length;
            lengths.Enqueue(message.Length);
        }
    }

    public void Append(string message) => Append(Encoding.UTF8.GetBytes(message));

    /// <summary>Takes and decodes the oldest message. Main thread only.</summary>
    public bool TryTake(out string? message)
    {
        int length;
        lock (gate)
        {
            if (!lengths.TryDequeue(out length))
            {
                message = null;
                return false;
            }
            if (scratch.Length < length) scratch = new byte[Math.Max(length, scratch.Length * 2)];
            var first = Math.Min(length, ring.Length - head);
            ring.AsSpan(head, first).CopyTo(scratch);
            ring.AsSpan(0, length - first).CopyTo(scratch.AsSpan(first));
            head += length;
            if (head >= ring.Length) head -= ring.Length;
            used -= length;
            if (used == 0)
            {
                head = 0;
                if (ring.Length > keepCapacity) ring = new byte[InitialCapacity];
            }
        }
        message = Encoding.UTF8.GetString(scratch, 0, length);
        return true;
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
