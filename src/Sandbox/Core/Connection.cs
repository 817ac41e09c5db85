using System.Buffers;
using System.Text;
using System.Threading.Channels;

namespace Sandbox.Core;

/// <summary>
/// One client. Reading and dispatch run on the connection's own task, so a player's requests are
/// handled in order and never wait on another player. Everything sent goes through a bounded
/// queue drained by a writer task: senders (the battle timer included) never block on a slow
/// socket, and a reader that lets the queue fill up is dropped instead of holding memory.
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

    public Connection(long id, Stream stream, int sendQueueLimit, int maxMessageBytes, ProtocolTrace? trace)
    {
        Id = id;
        _stream = stream;
        _trace = trace;
        _framer = new MessageFramer(maxMessageBytes);
        _outbox = Channel.CreateBounded<string>(new BoundedChannelOptions(sendQueueLimit)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public long Id { get; }

    /// <summary>The session the last accepted token pair (or login) named. Touched by the read task only.</summary>
    public Session? Session { get; set; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Why the connection was closed, for the log.</summary>
    public string? CloseReason { get; private set; }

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

    /// <summary>Reads until the peer goes away or the connection is closed; each whole message goes to <paramref name="onMessage"/>.</summary>
    public async Task RunAsync(Action<Connection, string> onMessage)
    {
        var writer = Task.Run(WriteLoopAsync);
        var buffer = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
        var messages = new List<string>();
        try
        {
            while (!IsClosed)
            {
                var n = await _stream.ReadAsync(buffer.AsMemory(0, ReadBufferBytes), _stop.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    Close("closed by the client");
                    break;
                }
                messages.Clear();
                _framer.Feed(buffer.AsSpan(0, n), messages);
                foreach (var message in messages)
                {
                    if (IsClosed)
                        break;
                    onMessage(this, message);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
        {
            Close(IsClosed ? CloseReason ?? "closed" : "read failed: " + e.Message);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            Close("finished");
            await writer.ConfigureAwait(false);
            // _stop is never disposed: a Close on another thread (the server stopping) may be
            // between marking the connection closed and cancelling it, and it holds no timer.
        }
    }

    private async Task WriteLoopAsync()
    {
        var reader = _outbox.Reader;
        var batch = new ArrayBufferWriter<byte>(WriteBatchBytes);
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                // Coalesce what is queued into one write: a battle is a burst of small messages.
                while (batch.WrittenCount < WriteBatchBytes && reader.TryRead(out var message))
                {
                    var span = batch.GetSpan(Encoding.UTF8.GetMaxByteCount(message.Length) + 1);
                    var written = Encoding.UTF8.GetBytes(message, span);
                    span[written] = (byte)';';
                    batch.Advance(written + 1);
                }
                await _stream.WriteAsync(batch.WrittenMemory, _stop.Token).ConfigureAwait(false);
                batch.ResetWrittenCount();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or ChannelClosedException)
        {
            Close(IsClosed ? CloseReason ?? "closed" : "write failed: " + e.Message);
        }
    }
}
