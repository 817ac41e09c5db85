using System.Collections.Concurrent;

namespace Desktop.Window;

/// <summary>
/// Reads automation commands on a background thread so the window never blocks on standard
/// input; the main thread takes them from the queue between frames. Wakes the main loop when a
/// line arrives or the input closes.
/// </summary>
internal sealed class AutomationPump
{
    private readonly ConcurrentQueue<string> lines = new();
    private readonly Action wake;
    private volatile bool closed;

    public AutomationPump(TextReader input, Action wake)
    {
        this.wake = wake;
        var thread = new Thread(() => Read(input)) { IsBackground = true, Name = "automation input" };
        thread.Start();
    }

    /// <summary>Standard input has ended and every line was taken.</summary>
    public bool Finished => closed && lines.IsEmpty;

    public bool TryTake(out string line) => lines.TryDequeue(out line!);

    private void Read(TextReader input)
    {
        try
        {
            while (input.ReadLine() is { } line)
            {
                lines.Enqueue(line);
                wake();
            }
        }
        catch (IOException)
        {
            // A broken pipe is the end of the session, like a closed one.
        }
        catch (ObjectDisposedException)
        {
        }
        closed = true;
        wake();
    }
}
