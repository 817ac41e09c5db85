using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.ExceptionServices;

namespace Game;

/// <summary>
/// One connect in flight. The main thread starts it and returns at once; the system finishes it
/// on a pool thread, which only records the outcome here and touches nothing else. The main
/// thread looks at the outcome on its own time (<see cref="Ended"/>, each tick and before each
/// send) and does all the rest itself: starting the receive thread, the re-login, or reporting
/// the failure. So a server that never answers costs the window nothing, and game state stays
/// the main thread's alone.
/// </summary>
internal sealed class PendingConnect
{
    // Written once by the finishing thread, after outcome; read by the main thread.
    private int ended;
    private SocketError outcome;

    private PendingConnect(Socket socket, bool relogin, string caller)
    {
        Socket = socket;
        Relogin = relogin;
        Caller = caller;
    }

    public Socket Socket { get; }

    /// <summary>The reconnect: once up, the re-login goes first.</summary>
    public bool Relogin { get; }

    // Where the connect was asked for, so a failure reported later reads as the same report a
    // blocking connect would have given (the player's tap, the start-up step, the send).
    private string Caller { get; }

    /// <summary>Starts connecting <paramref name="socket"/>; gives up after <paramref name="timeoutMs"/> (0: the system's own limit).</summary>
    // Never inlined: the caller's stack is taken from the frame above this one.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static PendingConnect Start(Socket socket, IPEndPoint endpoint, int timeoutMs, bool relogin)
    {
        var attempt = new PendingConnect(socket, relogin, new StackTrace(1, false).ToString());
        _ = attempt.RunAsync(endpoint, timeoutMs);
        return attempt;
    }

    /// <summary>True once the connect has ended; <paramref name="result"/> is then Success or why it failed.</summary>
    public bool Ended(out SocketError result)
    {
        var done = Volatile.Read(ref ended) != 0;
        result = done ? outcome : SocketError.IOPending;
        return done;
    }

    /// <summary>The error a blocking connect would have thrown, carrying the stack of the call that asked for it.</summary>
    public SocketException Failure()
    {
        var error = new SocketException((int)outcome);
        ExceptionDispatchInfo.SetRemoteStackTrace(error, Caller);
        return error;
    }

    // Never throws: every way a connect can end becomes an outcome.
    private async Task RunAsync(IPEndPoint endpoint, int timeoutMs)
    {
        SocketError result;
        using var deadline = new CancellationTokenSource(timeoutMs > 0 ? timeoutMs : Timeout.Infinite);
        try
        {
            await Socket.ConnectAsync(endpoint, deadline.Token).ConfigureAwait(false);
            result = SocketError.Success;
        }
        catch (OperationCanceledException)
        {
            result = SocketError.TimedOut;
        }
        catch (SocketException e)
        {
            result = e.SocketErrorCode;
        }
        catch (ObjectDisposedException)
        {
            // Abandoned: the main thread closed the socket for a newer connect.
            result = SocketError.OperationAborted;
        }
        outcome = result;
        Volatile.Write(ref ended, 1);
    }
}
