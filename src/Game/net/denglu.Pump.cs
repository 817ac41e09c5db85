namespace Game;

// The fixed-rate step and the dispatcher. Main thread only.
public partial class denglu
{
    // Ticks between two heartbeats.
    private const int HeartbeatTicks = 150;

    private readonly Dictionary<string, Action<string[]>> handlers = new(StringComparer.Ordinal);

    /// <summary>The kinds that have a handler, for the contract check and the progress command.</summary>
    internal IReadOnlyCollection<string> HandledKinds => handlers.Keys;

    /// <summary>Heartbeat tick counter.</summary>
    public int jc;

    /// <summary>Set by the login reply, never cleared; gates the heartbeat.</summary>
    public bool login;

    /// <summary>
    /// One tick: count, heartbeat every 150 ticks once logged in, finish a connect that has ended,
    /// then at most one message. The message is off the queue before its handler runs, so a
    /// handler that throws (the engine reports it) cannot make it come round again. A failed
    /// connect throws from here (the engine reports it) and its tick's message waits one tick.
    /// </summary>
    internal void Pump()
    {
        pumpTick++;
        jc++;
        if (jc >= HeartbeatTicks)
        {
            jc = 0;
            if (login) SendMessage("xintiao|" + globe.sjs + "|" + globe.szzz);
        }
        PollConnect();
        if (TakeNext(out var next)) fenxi_get(next!);
    }

    /// <summary>Runs the handler of one message's kind; a kind with no handler is ignored.</summary>
    public void fenxi_get(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var fields = str.Split('|');
        if (handlers.TryGetValue(fields[0], out var handler)) handler(fields);
    }
}
