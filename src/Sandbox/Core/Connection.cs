using System.Buffers;
using System.Net;
using System.Text;
using System.Threading.Channels;

namespace Sandbox.Core;

/// <summary>
/// One client. Reading and dispatch run on the connection's own task, so a player's requests are
/// handled in order and never wait on another player. Everything sent goes through a bounded
/// queue drained by a writer task: senders (the battle timer included) never block on a slow
/// socket, and a reader that lets the queue fill up is dropped instead of holding memory.
/// Buffers are borrowed from the shared pool only while there is something to read or write, so
/// a connection that sits idle holds none.
/// </summary>
internal sealed class Connection
{
    private const int ReadBufferBytes = 64 * 1024;
    private const int WriteBatchBytes = 64 * 1024;

    private readonly Stream _stream;
    private readonly Channel<string> _outbox;
    private readonly CancellationTokenSource _stop = new();
    private readonly ProtocolTrace? _trace;
    private readonly MessageFramer _framer;
    private int _closed;

    // Milliseconds (Environment.TickCount64) of the last whole request (or of the accept), and of
    // the first bytes of the request not ended yet (0: none). Written by the read task, read by
    // the server's sweep.
    private long _lastRequestAt;
    private long _unfinishedSince;

    public Connection(long id, Stream stream, int sendQueueLimit, int maxMessageBytes, ProtocolTrace? trace, IPAddress? address = null)
    {
        Id = id;
        Address = address ?? IPAddress.None;
        _stream = stream;
        _trace = trace;
        _framer = new MessageFramer(maxMessageBytes);
        _lastRequestAt = Environment.TickCount64;
        _outbox = Channel.CreateBounded<string>(new BoundedChannelOptions(sendQueueLimit)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public long Id { get; }

    /// <summary>The client's address, which its share of the connection limit is counted under.</summary>
    public IPAddress Address { get; }

    /// <summary>The session the last accepted token pair (or login) named. Touched by the read task only.</summary>
    public Session? Session { get; set; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Why the connection was closed, for the log.</summary>
    public string? CloseReason { get; private set; }

    /// <summary>Milliseconds since the last whole request, or since the accept.</summary>
    public long IdleMs(long now) => now - Volatile.Read(ref _lastRequestAt);

    /// <summary>Milliseconds since a request that has not ended began; 0 when there is none.</summary>
    public long UnfinishedMs(long now) => Volatile.Read(ref _unfinishedSince) is var since and > 0 ? now - since : 0;

    /// <summary>Queues one message (without its ';'). False when the connection is closed or was just dropped as too slow.</summary>
    public bool Send(string message)
    {
        if (IsClosed)
            return false;
        _trace?.Out(Id, message);
        if (_outbox.Writer.TryWrite(message))
            return true;
        Close("send queue full: the client stopped reading");
        return false;
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        CloseReason = reason;
        _outbox.Writer.TryComplete();
        _stop.Cancel();
        // Disposing the stream unblocks a pending read or write at once.
        _stream.Dispose();
    }

    /// <summary>
    /// Reads until the peer goes away or the connection is closed; each whole message goes to
    /// <paramref name="onMessage"/>, and the next waits until it is done (a login waits for its hash).
    /// </summary>
    public async Task RunAsync(Func<Connection, string, ValueTask> onMessage)
    {
        var writer = Task.Run(WriteLoopAsync);
        var messages = new List<string>();
        try
        {
            while (!IsClosed)
            {
                // Wait for bytes without a buffer; the read after it returns at once.
                await _stream.ReadAsync(Memory<byte>.Empty, _stop.Token).ConfigureAwait(false);
                messages.Clear();
                if (!await ReadSomeAsync(messages).ConfigureAwait(false))
                {
                    Close("closed by the client");
                    break;
                }
                foreach (var message in messages)
                {
                    if (IsClosed)
                        break;
                    await onMessage(this, message).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
        {
            Close(IsClosed ? CloseReason ?? "closed" : "read failed: " + e.Message);
        }
        finally
        {
            Close("finished");
            await writer.ConfigureAwait(false);
            // _stop is never disposed: a Close on another thread (the server stopping) may be
            // between marking the connection closed and cancelling it, and it holds no timer.
        }
    }

    // One read into a borrowed buffer, cut into messages; false at the end of the stream.
    private async ValueTask<bool> ReadSomeAsync(List<string> messages)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
        try
        {
            var n = await _stream.ReadAsync(buffer.AsMemory(0, ReadBufferBytes), _stop.Token).ConfigureAwait(false);
            if (n == 0)
                return false;
            _framer.Feed(buffer.AsSpan(0, n), messages);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        var now = Environment.TickCount64;
        if (messages.Count > 0)
            Volatile.Write(ref _lastRequestAt, now);
        // A request's clock starts with its first bytes: with those of a new one after whole
        // messages, and not again while the same one keeps trickling in.
        if (!_framer.Unfinished)
            Volatile.Write(ref _unfinishedSince, 0);
        else if (messages.Count > 0 || Volatile.Read(ref _unfinishedSince) == 0)
            Volatile.Write(ref _unfinishedSince, now);
        return true;
    }

    private async Task WriteLoopAsync()
    {
        var reader = _outbox.Reader;
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                var buffer = ArrayPool<byte>.Shared.Rent(WriteBatchBytes);
                try
                {
                    var used = Batch(reader, ref buffer);
                    await _stream.WriteAsync(buffer.AsMemory(0, used), _stop.Token).ConfigureAwait(false);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or ChannelClosedException)
        {
            Close(IsClosed ? CloseReason ?? "closed" : "write failed: " + e.Message);
        }
    }

    // Coalesces what is queued into one write (a battle is a burst of small messages), up to the
    // batch size; a message too large for the buffer gets a larger one of its own.
    private static int Batch(ChannelReader<string> reader, ref byte[] buffer)
    {
        var used = 0;
        while (used < WriteBatchBytes && reader.TryPeek(out var message))
        {
            var need = Encoding.UTF8.GetMaxByteCount(message.Length) + 1;
            if (used + need > buffer.Length)
            {
                if (used > 0)
                    break;
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = ArrayPool<byte>.Shared.Rent(need);
            }
            reader.TryRead(out _);
            used += Encoding.UTF8.GetBytes(message, buffer.AsSpan(used));
            buffer[used++] = (byte)';';
        }
        return used;
    }
}
