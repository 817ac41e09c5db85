namespace Engine.Logging;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>(message, stack trace, type), as the game's error reporter expects them.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);

/// <summary>
/// Fans log entries out to the registered callbacks. Every exception that escapes an engine
/// callback arrives here as an Exception entry. A callback that throws is not called again for
/// that entry and does not stop the others.
/// </summary>
public sealed class Log
{
    // Other threads may log too (a store's warning, a worker's error); the list is guarded and
    // callbacks run on the logging thread.
    private readonly List<LogCallback> callbacks = [];
    private readonly Lock gate = new();

    /// <summary>Also writes every entry to standard error (never standard output: automation owns it).</summary>
    public bool Echo { get; set; }

    public void Register(LogCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate) callbacks.Add(callback);
    }

    public void Unregister(LogCallback callback)
    {
        lock (gate) callbacks.Remove(callback);
    }

    public void Info(string message) => Write(message, "", LogType.Log);

    public void Warning(string message) => Write(message, "", LogType.Warning);

    public void Error(string message) => Write(message, "", LogType.Error);

    public void Exception(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        // As the game's reporter expects: the message line apart, the stack trace on its own.
        Write($"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "", LogType.Exception);
    }

    public void Write(string message, string stackTrace, LogType type)
    {
        if (Echo) Console.Error.WriteLine($"[{type}] {message}{(stackTrace.Length > 0 ? "\n" + stackTrace : "")}");
        LogCallback[] snapshot;
        lock (gate) snapshot = [.. callbacks];
        foreach (var cb in snapshot)
        {
            try
            {
                cb(message, stackTrace, type);
            }
#pragma warning disable CA1031 // a broken log callback must not take the loop down with it
            catch (Exception inner)
#pragma warning restore CA1031
            {
                Console.Error.WriteLine($"log callback failed: {inner}");
            }
        }
    }
}
