namespace Game;

// The wire trace, the recorder and the replay meet the game here, on the main thread, where the
// pump takes a message: what is recorded is exactly what the dispatcher was handed, and on which
// tick. A replay stands in for the connection: nothing connects, nothing is sent.
public partial class denglu
{
    // Ticks this controller's pump has run; what a recording's ticks count, so a replay lines
    // up however long the consent screen took.
    internal long pumpTick;

    private ReplayCursor? replay;

    /// <summary>True while this controller plays a recording instead of talking to a server.</summary>
    internal bool Replaying => replay is not null;

    private void InitRecording()
    {
        if (Config.Replay is { } recording) replay = new ReplayCursor(recording);
    }

    // The next message for the dispatcher: from the recording when replaying, else from the
    // inbound queue. Recorded before it is handled, so a handler that brings the process down
    // still leaves its message in the file.
    private bool TakeNext(out string? next)
    {
        var taken = replay is not null ? TakeReplayed(out next) : TryTakeMessage(out next);
        if (taken) Config.Wire?.Taken(pumpTick, next!);
        return taken;
    }

    private bool TakeReplayed(out string? next)
    {
        var taken = replay!.TryTake(pumpTick, out next);
        if (taken && replay.Finished) Player.Log.Info($"replay: the recording's last message was played on tick {pumpTick}");
        return taken;
    }

    private void Traced(string request) => Config.Wire?.Sent(pumpTick, request);

    // Follows the report text, so the player knows which file to send with the screenshot.
    private string RecordingNote => Config.Wire?.RecordingFile is { } file ? "\n 本局已录像,请把录像文件一并发给作者: " + file : "";
}
