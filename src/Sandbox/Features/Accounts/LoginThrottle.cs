namespace Sandbox.Features.Accounts;

/// <summary>
/// Failed logins, counted per account and per address. Past the limit within the window, logins
/// for that account or from that address are refused for a short back-off without hashing
/// anything, with a notice that says how long. A good login clears its account's count.
/// </summary>
internal sealed class LoginThrottle(SandboxOptions options)
{
    // Past this many tracked names and addresses, those whose window and back-off are over go.
    private const int PruneAbove = 10_000;

    private sealed class Record
    {
        public long WindowStart;
        public int Failures;
        public long BlockedUntil;
    }

    private readonly Dictionary<string, Record> _records = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>Seconds to wait before trying again, or null when the login may be tried.</summary>
    public int? Refusal(string account, string address)
    {
        var now = Environment.TickCount64;
        lock (_gate)
        {
            var until = Math.Max(BlockedUntil(AccountKey(account)), BlockedUntil(AddressKey(address)));
            return until > now ? (int)Math.Ceiling((until - now) / 1000.0) : null;
        }
    }

    public void Failed(string account, string address)
    {
        var now = Environment.TickCount64;
        lock (_gate)
        {
            if (_records.Count > PruneAbove)
                Prune(now);
            Count(AccountKey(account), options.LoginFailuresPerAccount, now);
            Count(AddressKey(address), options.LoginFailuresPerAddress, now);
        }
    }

    public void Succeeded(string account)
    {
        lock (_gate)
            _records.Remove(AccountKey(account));
    }

    private static string AccountKey(string account) => "a " + account;

    private static string AddressKey(string address) => "@ " + address;

    private long BlockedUntil(string key) => _records.TryGetValue(key, out var r) ? r.BlockedUntil : 0;

    private void Count(string key, int limit, long now)
    {
        if (!_records.TryGetValue(key, out var r))
            _records[key] = r = new Record { WindowStart = now };
        if (now - r.WindowStart > options.LoginFailureWindow.TotalMilliseconds)
            (r.WindowStart, r.Failures) = (now, 0);
        if (++r.Failures >= limit)
            r.BlockedUntil = now + (long)options.LoginBackOff.TotalMilliseconds;
    }

    private void Prune(long now)
    {
        foreach (var (key, r) in _records.ToList())
        {
            if (r.BlockedUntil <= now && now - r.WindowStart > options.LoginFailureWindow.TotalMilliseconds)
                _records.Remove(key);
        }
    }
}
