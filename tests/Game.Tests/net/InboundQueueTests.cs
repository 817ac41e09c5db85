/*
 * Checks that InboundQueue gives back what was put in, whole and in order, under growth, across
 * two threads and behind a MessageFramer. The first test compares it step by step with a plain
 * Queue, the second has one thread append while another takes, and the third feeds a stream cut in
 * two at each possible place.
 */
using System.Text;
using Game;

namespace Game.Tests.Net;

public class InboundQueueTests
{
    [Fact]
    public void Keeps_order_and_content_across_wrap_around_and_growth()
    {
        var queue = new InboundQueue();
        var expected = new Queue<string>();
        // The fixed seed repeats the same sequence of steps on each run, so a failure can be
        // reproduced.
        var rnd = new Random(7);
        for (var step = 0; step < 20_000; step++)
        {
            // Two draws in three append, so the queue tends to fill while takes keep moving its
            // start. An empty queue always appends.
            if (rnd.Next(3) > 0 || expected.Count == 0)
            {
                // Mostly short messages, now and then one far larger than the ring's first size.
                var length = rnd.Next(50) == 0 ? rnd.Next(10_000, 200_000) : rnd.Next(0, 300);
                // The Chinese characters make byte length differ from character length, and the
                // step number makes each text unique, so a swapped or damaged message shows.
                var text = new string((char)('a' + step % 26), length) + "装备" + step;
                queue.Append(text);
                expected.Enqueue(text);
            }
            else
            {
                Assert.True(queue.TryTake(out var got));
                Assert.Equal(expected.Dequeue(), got);
            }
            Assert.Equal(expected.Count, queue.Count);
        }
        while (expected.Count > 0)
        {
            Assert.True(queue.TryTake(out var got));
            Assert.Equal(expected.Dequeue(), got);
        }
        Assert.False(queue.TryTake(out _));
    }

    [Fact]
    public void Appends_from_another_thread_arrive_whole_and_in_order()
    {
        // Unbounded: the writer may run far ahead of the taker.
        var queue = new InboundQueue(maxMessages: int.MaxValue);
        const int n = 50_000;
        var writer = new Thread(() =>
        {
            for (var i = 0; i < n; i++) queue.Append("k|" + i);
        });
        writer.Start();
        var next = 0;
        var deadline = Environment.TickCount64 + 10_000;
        while (next < n && Environment.TickCount64 < deadline)
        {
            // Spins without sleeping. The expected number moves on only after a successful take,
            // and the deadline turns a lost message into a failed count instead of a hang.
            if (queue.TryTake(out var m)) Assert.Equal("k|" + next++, m);
        }
        Assert.True(writer.Join(5000));
        Assert.Equal(n, next);
    }

    [Theory]
    [InlineData(1 << 20)]
    [InlineData(12)]
    public void What_the_receive_thread_queues_comes_out_whole_at_every_cut(int maxMessageBytes)
    {
        var stream = Encoding.UTF8.GetBytes(";;a|1;;装备|2;;;b;" + new string('x', 40) + ";c;");
        // With a limit of 12 the forty x's are dropped, while "装备|2" still fits: two characters of
        // three bytes each plus two more make 8.
        string[] expected = maxMessageBytes > 40 ? ["a|1", "装备|2", "b", new string('x', 40), "c"] : ["a|1", "装备|2", "b", "c"];
        // Both ends are included, so one of the two feeds is empty at the first and last cut.
        for (var cut = 0; cut <= stream.Length; cut++)
        {
            var queue = new InboundQueue();
            using var framer = new MessageFramer(maxMessageBytes);
            framer.Feed(stream.AsSpan(0, cut), queue.Sink);
            framer.Feed(stream.AsSpan(cut), queue.Sink);
            Assert.Equal(expected.Length, queue.Count);
            var got = new List<string>();
            while (queue.TryTake(out var m)) got.Add(m!);
            Assert.Equal(expected, got);
            Assert.Equal(0, queue.Count);
        }
    }
}
