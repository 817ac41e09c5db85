using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Sandbox.Core;

/// <summary>A logged-in account and its token pair: <c>Sjs</c> names the session, <c>Szzz</c> proves it.</summary>
internal sealed record Session(long AccountId, string Sjs, string Szzz);

/// <summary>
/// Live sessions, in memory: a restart logs everybody out, which the client handles by logging in
/// again. One session per account; a new login replaces the old pair, so a stale device stops
/// being served.
/// </summary>
internal sealed class SessionStore
{
    private readonly ConcurrentDictionary<string, Session> _bySjs = new(StringComparer.Ordinal);
    private readonly Dictionary<long, Session> _byAccount = [];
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
