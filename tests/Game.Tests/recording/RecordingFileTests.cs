/*
 * Checks the two outputs of WireLog: a recording, which Recording.Read turns back into a header
 * and messages, and a plain-text trace. Both hold what was sent and taken with its tick, and
 * secret fields are masked before they are written. The reader accepts a last line that was cut
 * short but refuses other damage with the file name and, where there is one, the line number.
 */
using Game;

namespace Game.Tests.Recording;

public sealed class RecordingFileTests
{
    /// <summary>
    /// Fixed values, so the header that is read back can be compared as a whole.
    /// </summary>
    private static readonly RecordingHeader Header = new() { Client = "1.2.0", TickHz = 50, Seed = 9, Started = DateTimeOffset.UnixEpoch };

    private static string Written(Action<WireLog> write)
    {
        using var record = new StringWriter();
        // The log is disposed before the text is read, so whatever it writes on closing is
        // included.
        using (var log = new WireLog(null, record, Header)) write(log);
        return record.ToString();
    }

    [Fact]
    public void What_the_log_writes_reads_back_masked_with_its_ticks_and_header()
    {
        var text = Written(log =>
        {
            log.Sent(0, "login|张三|pw|1.2");
            log.Taken(1, "login|S1|Z1|阿飞");
            log.Sent(1, "get_wupin|S1|Z1");
            log.Taken(4, "xinxi|第一行\n第二行 \"引号\"");
        });

        // Searches the raw text, so a secret left anywhere in the file would be found, not just in
        // the parsed messages.
        Assert.DoesNotContain("pw", text);
        Assert.DoesNotContain("Z1", text);
        Assert.Contains("阿飞", text); // Chinese stays readable
        var r = Game.Recording.Read(new StringReader(text), "r");
        Assert.Equal(Header, r.Header);
        // The flag is true for messages taken and false for those sent. The password and the
        // second token become "***" while the first token stays, and the line break inside the
        // last message survives.
        Assert.Equal<RecordedMessage>(
            [new(0, false, "login|张三|***|1.2"), new(1, true, "login|S1|***|阿飞"), new(1, false, "get_wupin|S1|***"), new(4, true, "xinxi|第一行\n第二行 \"引号\"")],
            r.Messages);
    }

    [Fact]
    public void A_last_line_cut_short_by_a_crash_is_left_out()
    {
        var text = Written(log =>
        {
            log.Taken(1, "jy|5");
            log.Taken(2, "jb|6");
        });
        // Removes the final newline and the end of the last JSON object, so that line can no
        // longer be parsed.
        var cut = text[..^5];

        Assert.Equal([new RecordedMessage(1, true, "jy|5")], Game.Recording.Read(new StringReader(cut), "r").Messages);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("""{"tick":1,"in":"jy|5"}""", "line 1")]
    [InlineData("""{"recording":2,"client":"","tickHz":50,"seed":1,"started":"1970-01-01T00:00:00Z"}""", "line 1")]
    [InlineData("""{"recording":1,"client":"","tickHz":0,"seed":1,"started":"1970-01-01T00:00:00Z"}""", "line 1")]
    [InlineData("HEADER\nnot json\n{\"tick\":1,\"in\":\"a\"}\n", "line 2")]
    [InlineData("HEADER\n{\"tick\":-1,\"in\":\"a\"}\n", "line 2")]
    [InlineData("HEADER\n{\"tick\":1,\"sideways\":\"a\"}\n", "line 2")]
    [InlineData("HEADER\n{\"tick\":5,\"in\":\"a\"}\n{\"tick\":4,\"in\":\"b\"}\n", "line 3")]
    public void A_file_that_is_not_a_recording_is_refused_with_the_line(string text, string said)
    {
        text = text.Replace("HEADER", Written(_ => { }).TrimEnd('\n'), StringComparison.Ordinal);
        var e = Assert.Throws<FormatException>(() => Game.Recording.Read(new StringReader(text), "bad.jsonl"));
        Assert.Contains("bad.jsonl", e.Message);
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void The_trace_keeps_one_message_a_line_with_direction_and_tick()
    {
        using var trace = new StringWriter();
        // With no record writer the header can be null, and only the trace is produced.
        using (var log = new WireLog(trace, null, null))
        {
            log.Sent(0, "zhuce|张三|pw|1.2");
            log.Taken(3, "xinxi|a\r\nb");
        }

        // '>' marks a sent message and '<' a taken one. CR and LF are written as escapes, so a
        // message with a line break still takes one line.
        Assert.Equal("tick 0 > zhuce|张三|***|1.2\ntick 3 < xinxi|a\\r\\nb\n", trace.ToString());
    }
}
