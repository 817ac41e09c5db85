/*
 * Feeds byte chunks to a MessageFramer and compares the messages it adds to the caller's list. The
 * framer keeps unfinished input between calls to Feed, so each test uses its own and the order of
 * the reads matters. The cases cover cutting, empty messages, split characters and the size limit.
 */
using System.Text;
using Sandbox.Core;

namespace Sandbox.Tests;

public sealed class FramingTests
{
    [Theory]
    [InlineData(new[] { "a|1;b|2;" }, new[] { "a|1", "b|2" })]
    [InlineData(new[] { "a;b;c|par" }, new[] { "a", "b" })]
    [InlineData(new[] { ";;one;" }, new[] { "one" })]
    [InlineData(new[] { "no terminator" }, new string[0])]
    [InlineData(new[] { "spl", "it|mess", "age;" }, new[] { "split|message" })]
    [InlineData(new[] { "a;b", "c;" }, new[] { "a", "bc" })]
    public void Messages_are_cut_at_the_terminator_and_kept_across_reads(string[] reads, string[] expected)
    {
        var framer = new MessageFramer(1 << 20);
        var messages = new List<string>();

        foreach (var read in reads)
            framer.Feed(Encoding.UTF8.GetBytes(read), messages);

        Assert.Equal(expected, messages);
    }

    [Fact]
    public void A_character_split_between_reads_decodes_whole()
    {
        var bytes = Encoding.UTF8.GetBytes("战斗;");
        var framer = new MessageFramer(1 << 20);
        var messages = new List<string>();

        // The first character takes three bytes in UTF-8, so the first read ends inside it;
        // decoding each read by itself would spoil it.
        framer.Feed(bytes.AsSpan(0, 2), messages);
        framer.Feed(bytes.AsSpan(2), messages);

        Assert.Equal(["战斗"], messages);
    }

    [Theory]
    [InlineData(17, 1)] // one read, past the limit
    [InlineData(5, 4)]  // growing past the limit over several reads
    public void An_oversized_message_is_dropped_up_to_the_next_terminator(int chunk, int reads)
    {
        // With a limit of 16 bytes, one read of 17 is over at once, while reads of 5 reach 15
        // after three and pass the limit with the fourth, at 20.
        var framer = new MessageFramer(16);
        var messages = new List<string>();

        for (var i = 0; i < reads; i++)
            framer.Feed(Encoding.UTF8.GetBytes(new string('x', chunk)), messages);
        // "tail" still belongs to the oversized message and goes with it; its terminator ends the
        // dropping, so "ok" gets through.
        framer.Feed("tail;ok;"u8, messages);

        Assert.Equal(["ok"], messages);
        Assert.Equal(1, framer.Dropped);
        Assert.Equal(0, framer.PendingBytes);
    }

    [Fact]
    public void A_terminated_message_over_the_limit_is_dropped_too()
    {
        var framer = new MessageFramer(16);
        var messages = new List<string>();

        framer.Feed(Encoding.UTF8.GetBytes(new string('x', 17) + ";ok;"), messages);

        Assert.Equal(["ok"], messages);
    }
}
