/*
 * Checks how MessageFramer turns reads of arbitrary size into messages ended by ';'. Feed passes
 * finished messages to a sink and returns how many it dropped in that call; Pending gives the
 * bytes kept for the next read and Dropped the running total. The framer carries state from read
 * to read, so the order of the Feed calls within a test matters.
 */
using System.Text;
using Game;

namespace Game.Tests.Net;

public class MessageFramerTests
{
    /// <summary>
    /// Each array stands for one network read, and the framer keeps its unfinished tail between
    /// them.
    /// </summary>
    private static List<string> Frame(MessageFramer framer, params byte[][] reads)
    {
        var got = new List<string>();
        foreach (var r in reads) framer.Feed(r, Decoding(got));
        return got;
    }

    /// <summary>
    /// Decodes inside the callback, so the list holds finished strings and no reference to the
    /// framer's bytes.
    /// </summary>
    private static MessageSink Decoding(List<string> into) => m => into.Add(Encoding.UTF8.GetString(m));

    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [InlineData("a|1;b|2;", new[] { "a|1", "b|2" }, 0)]
    [InlineData("a|1;b|2;c|3", new[] { "a|1", "b|2" }, 3)]
    [InlineData(";;a|1;", new[] { "a|1" }, 0)]
    [InlineData("no separator", new string[0], 12)]
    [InlineData(";", new string[0], 0)]
    public void One_read_queues_only_terminated_non_empty_messages(string read, string[] expected, int pending)
    {
        using var framer = new MessageFramer();
        Assert.Equal(expected, Frame(framer, B(read)));
        Assert.Equal(pending, framer.Pending);
    }

    [Fact]
    public void Tail_of_a_read_is_joined_to_the_next()
    {
        using var framer = new MessageFramer();
        // "c", "d|" and "3;" come from three reads and form the single message "cd|3".
        Assert.Equal(["a|1", "b|2", "cd|3", "e"], Frame(framer, B("a|1;b|2;c"), B("d|"), B("3;e;")));
    }

    [Fact]
    public void Every_byte_split_of_a_chinese_stream_gives_the_same_messages()
    {
        var text = "chat|0|张三|你好，世界;getwuqi|1[25[0[0[1[2[0[5|9;";
        var bytes = B(text);
        // Cuts also fall inside the three-byte characters, so decoding before the message is
        // complete would damage the text.
        for (var cut = 0; cut <= bytes.Length; cut++)
        {
            using var framer = new MessageFramer();
            var got = Frame(framer, bytes[..cut], bytes[cut..]);
            Assert.Equal(["chat|0|张三|你好，世界", "getwuqi|1[25[0[0[1[2[0[5|9"], got);
        }
    }

    [Fact]
    public void Over_long_unterminated_message_is_dropped_and_the_stream_resyncs_at_the_next_separator()
    {
        using var framer = new MessageFramer(maxMessageBytes: 16);
        var got = new List<string>();
        // "ok|1" is delivered and ten bytes stay pending, still under the limit of 16.
        Assert.Equal(0, framer.Feed(B("ok|1;0123456789"), Decoding(got)));
        // Ten pending and ten new bytes make 20, over 16. The message is counted as dropped now,
        // before its end is seen, and its bytes are let go.
        Assert.Equal(1, framer.Feed(B("0123456789"), Decoding(got)));
        Assert.Equal(0, framer.Pending);
        // More of the same message: skipped, not counted again.
        Assert.Equal(0, framer.Feed(B("still the long one"), Decoding(got)));
        // The first ';' closes the dropped message, so "end" is lost with it and "next|2" is the
        // first to come through.
        Assert.Equal(0, framer.Feed(B("end;next|2;"), Decoding(got)));
        Assert.Equal(["ok|1", "next|2"], got);
        Assert.Equal(1, framer.Dropped);
    }

    [Fact]
    public void Over_long_message_inside_one_read_or_finished_by_one_is_dropped()
    {
        using var framer = new MessageFramer(maxMessageBytes: 8);
        var got = new List<string>();
        framer.Feed(B("0123456789;a;0123"), Decoding(got));
        // The four pending bytes and these five make 9, over the limit of 8, so the message is
        // dropped even though its ';' arrives in this read.
        framer.Feed(B("45678;b;"), Decoding(got));
        Assert.Equal(["a", "b"], got);
        Assert.Equal(2, framer.Dropped);
    }

    [Fact]
    public void Invalid_utf8_decodes_to_the_replacement_character()
    {
        using var framer = new MessageFramer();
        // 0xFF cannot occur in valid UTF-8. It costs one replacement character and leaves its
        // neighbours intact.
        Assert.Equal(["a\uFFFDb"], Frame(framer, [(byte)'a', 0xFF, (byte)'b', (byte)';']));
    }
}
