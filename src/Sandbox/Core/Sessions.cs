using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Sandbox.Core;

/// <summary>A logged-in account and its token pair: <c>Sjs</c> names the session, <c>Szzz</c> proves it.</summary>
internal sealed record Session(long AccountId, string Sjs, string Szzz);

/// <summary>
/// Live sessions, in memory: a restart logs everybody out, which the client handles by logging in
/// again. One session per account; a new login replaces the old pair, so a stale device stops
/// being served. Each account also has at most one live connection, the last one its current
/// pair came on: what happens to a player who is not the one asking (a sale, a chat line) is
/// told there, or stored only when there is none.
/// </summary>
internal sealed class SessionStore
{
    private readonly ConcurrentDictionary<string, Session> _bySjs = new(StringComparer.Ordinal);
    private readonly Dictionary<long, Session> _byAccount = [];
    private readonly Dictionary<long, Connection> _live = [];
    private readonly Lock _gate = new();

    public Session Open(long accountId)
    {
        var session = new Session(
            accountId,
            Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)));
        lock (_gate)
        {
            if (_byAccount.Remove(accountId, out var old))
                _bySjs.TryRemove(old.Sjs, out _);
            _byAccount[accountId] = session;
            _bySjs[session.Sjs] = session;
        }
        return session;
    }

    /// <summary>The connection now speaks for the session's account (a login, or a request with its current pair).</summary>
    public void Attach(Connection connection, Session session)
    {
        connection.Session = session;
        lock (_gate)
            _live[session.AccountId] = connection;
    }

    /// <summary>A closed connection stops being its account's live one, unless a newer one took over.</summary>
    public void Detach(Connection connection)
    {
        if (connection.Session is not { } session)
            return;
        lock (_gate)
        {
            if (_live.TryGetValue(session.AccountId, out var live) && live == connection)
                _live.Remove(session.AccountId);
        }
    }

    /// <summary>The account's live connection, or null when the player is not on line.</summary>
    public Connection? ConnectionOf(long accountId)
    {
        lock (_gate)
            return _live.TryGetValue(accountId, out var c) && !c.IsClosed ? c : null;
    }

    /// <summary>Every live connection, one per account on line, as they are now.</summary>
    public List<Connection> LiveConnections()
    {
        lock (_gate)
            return [.. _live.Values.Where(c => !c.IsClosed)];
    }

    public bool TryResolve(string sjs, string szzz, out Session session)
    {
        if (_bySjs.TryGetValue(sjs, out var found)
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(found.Szzz), Encoding.UTF8.GetBytes(szzz)))
        {
            session = found;
            return true;
        }
        session = null!;
        return false;
    }
}
