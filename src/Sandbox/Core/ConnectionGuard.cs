using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sandbox.Core;

/// <summary>
/// Keeps connections within bounds: how many may be open, in all and from one address, and how
/// long one may stall. A connection that has not logged in and sends no whole request for a
/// while is closed, and so is one whose request has begun and does not end: a socket costs the
/// server something for as long as it is open, and only a player's is worth keeping.
/// </summary>
internal sealed class ConnectionGuard(SandboxOptions options)
{
    public const string Full = "服务器连接太多了,请稍后再试";

    private static readonly byte[] FullNotice = Encoding.UTF8.GetBytes(Notices.Of(Full) + ";");

    private readonly Dictionary<IPAddress, int> _byAddress = [];
    private readonly Lock _gate = new();
    private int _open;

    /// <summary>Counts a new connection in, or refuses it (false) when a limit is reached.</summary>
    public bool TryAdmit(IPAddress address)
    {
        lock (_gate)
        {
            _byAddress.TryGetValue(address, out var fromThere);
            if (_open >= options.MaxConnections || fromThere >= options.MaxConnectionsPerAddress)
                return false;
            _byAddress[address] = fromThere + 1;
            _open++;
            return true;
        }
    }

    public void Release(IPAddress address)
    {
        lock (_gate)
        {
            _open--;
            if (_byAddress.TryGetValue(address, out var fromThere) && fromThere > 1)
                _byAddress[address] = fromThere - 1;
            else
                _byAddress.Remove(address);
        }
    }

    /// <summary>Tells a refused client why, if its socket takes it at once, and closes it.</summary>
    public static void Refuse(Socket socket)
    {
        try
        {
            socket.Blocking = false;
            socket.Send(FullNotice);
        }
        catch (SocketException)
        {
            // It would have to wait: the notice is not worth waiting for.
        }
        socket.Dispose();
    }

    /// <summary>Closes, among <paramref name="connections"/>, those that stalled past their time.</summary>
    public void Sweep(IEnumerable<Connection> connections)
    {
        var now = Environment.TickCount64;
        foreach (var c in connections)
        {
            if (c.Session is null && c.IdleMs(now) > options.LoginIdleTimeout.TotalMilliseconds)
                c.Close("no login in time");
            else if (c.UnfinishedMs(now) > options.RequestReadTimeout.TotalMilliseconds)
                c.Close("a request did not end in time");
        }
    }

    /// <summary>How often to sweep: often enough that a stalled connection outlives its time by a quarter of it at most.</summary>
    public TimeSpan SweepPeriod =>
        TimeSpan.FromMilliseconds(Math.Clamp(Math.Min(options.LoginIdleTimeout.TotalMilliseconds, options.RequestReadTimeout.TotalMilliseconds) / 4, 20, 1000));
}
