namespace Sandbox.Core;

/// <summary>Handles one request. Runs on the requesting connection's task.</summary>
internal delegate void OperationHandler(Request request);

/// <summary>Handles one request that waits for something (a password hash); the connection's next request waits for it.</summary>
internal delegate ValueTask AsyncOperationHandler(Request request);

/// <summary>
/// The table of operations. Each feature registers its own; the dispatcher does the parts every
/// request shares: splitting, the token check, the argument count, and turning any fault into a
/// notice for that one player.
/// </summary>
internal sealed class Dispatcher(SessionStore sessions, ProtocolTrace? trace, TextWriter? log)
{
    private const int MaxOperationLength = 40;

    private readonly Dictionary<string, Operation> _operations = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Dictionary<int, OperationHandler>> _layouts = new(StringComparer.Ordinal);

    private sealed record Operation(AsyncOperationHandler Handler, bool NeedsLogin, int MinArguments);

    /// <summary>An operation of the logged-in player: the request ends with the token pair.</summary>
    public void Register(string name, int minArguments, OperationHandler handler) =>
        Register(name, minArguments, Done(handler));

    public void Register(string name, int minArguments, AsyncOperationHandler handler) =>
        _operations.Add(name, new Operation(handler, true, minArguments));

    /// <summary>An operation sent before login (no token pair).</summary>
    public void RegisterPublic(string name, int minArguments, OperationHandler handler) =>
        RegisterPublic(name, minArguments, Done(handler));

    public void RegisterPublic(string name, int minArguments, AsyncOperationHandler handler) =>
        _operations.Add(name, new Operation(handler, false, minArguments));

    private static AsyncOperationHandler Done(OperationHandler handler) => r =>
    {
        handler(r);
        return ValueTask.CompletedTask;
    };

    /// <summary>
    /// One layout of an operation whose requests are told apart by their number of arguments
    /// (features may own different layouts of one name). Any other count is malformed.
    /// </summary>
    public void RegisterLayout(string name, int arguments, OperationHandler handler)
    {
        if (!_layouts.TryGetValue(name, out var byCount))
        {
            byCount = [];
            _operations.Add(name, new Operation(Done(r => ByCount(byCount, r)), true, 0));
            _layouts.Add(name, byCount);
        }
        byCount.Add(arguments, handler);
    }

    public bool Knows(string name) => _operations.ContainsKey(name);

    /// <summary>Every registered operation, for the contract check and the progress command.</summary>
    public IReadOnlyCollection<string> Operations => _operations.Keys;

    private static void ByCount(Dictionary<int, OperationHandler> byCount, Request r)
    {
        if (byCount.TryGetValue(r.Arguments.Count, out var handler))
            handler(r);
        else
            r.Notice(Notices.Malformed);
    }

    public ValueTask Dispatch(Connection connection, string message)
    {
        var fields = message.Split('|');
        trace?.In(connection.Id, message, _operations.ContainsKey(fields[0]));
        var name = fields[0];
        if (!LooksLikeOperation(name))
            return ValueTask.CompletedTask; // junk: nothing sensible to answer

        if (!_operations.TryGetValue(name, out var operation))
        {
            connection.Send(Notices.Of("沙盒服务器不支持这个操作:" + name));
            return ValueTask.CompletedTask;
        }

        string[] arguments;
        Session? session = null;
        if (operation.NeedsLogin)
        {
            if (fields.Length < 3 || !SessionFor(connection, fields[^2], fields[^1], out session))
            {
                connection.Send(Notices.Of(Notices.NotLoggedIn));
                return ValueTask.CompletedTask;
            }
            arguments = fields[1..^2];
        }
        else
        {
            arguments = fields[1..];
        }

        if (arguments.Length < operation.MinArguments)
        {
            connection.Send(Notices.Of(Notices.Malformed));
            return ValueTask.CompletedTask;
        }

        ValueTask pending;
        try
        {
            pending = operation.Handler(new Request(connection, name, arguments, session));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(connection, name, e);
            return ValueTask.CompletedTask;
        }
        return pending.IsCompletedSuccessfully ? ValueTask.CompletedTask : Finish(pending, connection, name);
    }

    private async ValueTask Finish(ValueTask pending, Connection connection, string name)
    {
        try
        {
            await pending.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(connection, name, e);
        }
    }

    // A fault in one handler is that request's problem only.
    private void Failed(Connection connection, string name, Exception e)
    {
        log?.WriteLine($"sandbox: {name} failed for connection #{connection.Id}: {e}");
        connection.Send(Notices.Of(Notices.ServerFault));
    }


    // The pair is checked in full on every request: it may have been replaced by a newer login.
    private bool SessionFor(Connection connection, string sjs, string szzz, out Session? session)
    {
        if (!sessions.TryResolve(sjs, szzz, out var found))
        {
            session = null;
            return false;
        }
        // A reconnecting client goes on with its old pair on a new connection.
        sessions.Attach(connection, found);
        session = found;
        return true;
    }

    private static bool LooksLikeOperation(string name)
    {
        if (name.Length is 0 or > MaxOperationLength)
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }
}
