using System.Text;

namespace Game;

/// <summary>
/// Where one run writes what crossed the wire: a trace (one line a message, both ways) and a
/// recording (see <see cref="Recording"/>), either or both. Secrets are masked before anything is
/// written (<see cref="WireMask"/>). Every line is flushed at once: the file a player hands over
/// after a crash holds everything up to the crash.
/// </summary>
public sealed class WireLog : IDisposable
{
    private readonly Lock gate = new();
    private readonly TextWriter? trace;
    private readonly TextWriter? record;

    public WireLog(TextWriter? trace, TextWriter? record, RecordingHeader? header, string? recordingFile = null)
    {
        if (record is not null && header is null) throw new ArgumentNullException(nameof(header), "a recording starts with its header");
        this.trace = trace;
        this.record = record;
        RecordingFile = record is null ? null : recordingFile;
        if (record is not null) Line(record, Recording.HeaderLine(header!));
    }

    /// <summary>The recording's file, for the error report; null when this run does not record.</summary>
    public string? RecordingFile { get; }

    /// <summary>Opens the files asked for (null: none), readable by this user only where the system allows.</summary>
    public static WireLog Open(string? traceFile, string? recordFile, RecordingHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        TextWriter? trace = null;
        try
        {
            trace = traceFile is null ? null : Create(traceFile);
            var record = recordFile is null ? null : Create(recordFile);
            return new WireLog(trace, record, header, recordFile is null ? null : Path.GetFullPath(recordFile));
        }
        catch
        {
            trace?.Dispose();
            throw;
        }
    }

    /// <summary>A message the pump took on <paramref name="tick"/>, before its handler runs.</summary>
    public void Taken(long tick, string message) => Write(tick, true, WireMask.Reply(message));

    /// <summary>A request the client sends (or, replaying, would send) after <paramref name="tick"/>.</summary>
    public void Sent(long tick, string request) => Write(tick, false, WireMask.Request(request));

    public void Dispose()
    {
        lock (gate)
        {
            trace?.Dispose();
            record?.Dispose();
        }
    }

    private void Write(long tick, bool inbound, string masked)
    {
        lock (gate)
        {
            if (trace is not null) Line(trace, $"tick {tick} {(inbound ? '<' : '>')} {OneLine(masked)}");
            if (record is not null) Line(record, Recording.MessageLine(new RecordedMessage(tick, inbound, masked)));
        }
    }

    private static void Line(TextWriter w, string line)
    {
        w.Write(line);
        w.Write('\n');
        w.Flush();
    }

    // A server text may hold line breaks; the trace keeps one message a line.
    private static string OneLine(string s) =>
        s.AsSpan().IndexOfAny('\n', '\r') < 0 ? s : s.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    private static StreamWriter Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new StreamWriter(new FileStream(path, options), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }
}
