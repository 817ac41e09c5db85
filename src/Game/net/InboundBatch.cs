using System.Buffers.Binary;

namespace Game;

/// <summary>
/// The messages completed by one read, gathered by the receive thread without any lock (each
/// behind its 4-byte length, as the queue keeps them) and then handed to the queue as one copy
/// under one take of its lock. Receive thread only.
/// </summary>
public sealed class InboundBatch
{
    private const int Prefix = sizeof(int);

    private byte[] records = new byte[1 << 16];

    public InboundBatch() => Sink = Add;

    /// <summary>Use as the framer's sink.</summary>
    public MessageSink Sink { get; }

    public int Count { get; private set; }

    private int byteCount;

    internal ReadOnlySpan<byte> Records => records.AsSpan(0, byteCount);

    public void Add(ReadOnlySpan<byte> message)
    {
        var need = byteCount + Prefix + message.Length;
        if (need > records.Length) Array.Resize(ref records, Math.Max(need, records.Length * 2));
        BinaryPrimitives.WriteInt32LittleEndian(records.AsSpan(byteCount), message.Length);
        message.CopyTo(records.AsSpan(byteCount + Prefix));
        byteCount = need;
        Count++;
    }

    public void Clear()
    {
        Count = 0;
        byteCount = 0;
    }
}
