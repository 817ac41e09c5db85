/*
 * Checks that a peer which stops reading cannot hold up the code that sends to it. StalledStream
 * supplies a read and a write that stay pending, RunAsync is started over it, and Send is then
 * called in a loop until it refuses. The refusal must leave the connection closed with a reason,
 * and the run task must finish as well.
 */
using Sandbox.Core;

namespace Sandbox.Tests;

public sealed class ConnectionTests
{
    /// <summary>A peer that never reads: reads wait for ever, writes never complete.</summary>
    private sealed class StalledStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // The delay ends by cancellation alone, and then throws, so the 0 that would mean end
            // of stream is not returned.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return 0;
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            await Task.Delay(Timeout.Infinite, cancellationToken);
    }

    [Fact]
    public async Task A_reader_that_falls_behind_is_dropped_without_blocking_the_sender()
    {
        var connection = new Connection(1, new StalledStream(), sendQueueLimit: 8, maxMessageBytes: 1024, trace: null);
        var run = connection.RunAsync((_, _) => ValueTask.CompletedTask);

        var accepted = 0;
        for (var i = 0; i < 100 && connection.Send("bat_s|0|1|5]1]0.5]0]0]"); i++)
            accepted++;

        // Eight messages fit the queue; a ninth gets in if the run loop has already taken one out
        // and is stuck writing it.
        Assert.InRange(accepted, 8, 9);
        Assert.True(connection.IsClosed);
        Assert.Contains("send queue full", connection.CloseReason, StringComparison.Ordinal);
        await run.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
