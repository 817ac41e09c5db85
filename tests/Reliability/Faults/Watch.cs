namespace Reliability.Faults;

/// <summary>
/// Ticks a rig until something holds, letting the network run in between, and watches on the way
/// that never more than one receive thread is alive: counted in the system's own thread list, so
/// a thread that leaked from anywhere is seen too. Bounded in ticks and in time.
/// </summary>
internal sealed class Watch(MainRig rig, Func<string>? context = null)
{
    /// <summary>The most receive threads seen alive at once.</summary>
    public int MostReceivers { get; private set; }

    public void Until(Func<bool> condition, string what, int maxTicks = 20_000)
    {
        var deadline = Environment.TickCount64 + 30_000;
        for (var t = 0; t < maxTicks && Environment.TickCount64 < deadline; t++)
        {
            Look();
            if (condition()) return;
            rig.Ticks(1);
            if (t % 8 == 7) Thread.Sleep(1);
        }
        Look();
        Assert.True(condition(), $"never: {what}; {context?.Invoke()}");
    }

    /// <summary>Threads named as the client names its receive thread, as the system lists them.</summary>
    public static int ReceiveThreads()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return 0;
        var n = 0;
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == "receive") n++;
            }
            catch (IOException)
            {
                // The thread ended while we looked.
            }
        }
        return n;
    }

    private void Look() => MostReceivers = Math.Max(MostReceivers, ReceiveThreads());
}
