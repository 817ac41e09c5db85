using Sandbox.Core;

namespace Sandbox.Features.Maps;

/// <summary>
/// Who sits in which cave room, and the entry code each player was last shown. Both live only
/// while the players are on line; a player sits in at most one room.
/// </summary>
internal sealed class Caves(int seed)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<(int Tier, int Room), List<(long Account, string Name)>> _rooms = [];
    private readonly Dictionary<long, (int Tier, int Room, string Code)> _codes = [];
    private readonly Dictionary<Connection, long> _online = [];
    private long _codesShown;

    public int Players(int tier, int room)
    {
        lock (_gate) return _rooms.TryGetValue((tier, room), out var list) ? list.Count : 0;
    }

    /// <summary>A fresh four-digit code for that room, the only one this player can enter with.</summary>
    public string NewCode(long account, int tier, int room)
    {
        lock (_gate)
        {
            var code = Wire.Int(Rng.For(seed, account, ++_codesShown).Next(1000, 10000));
            _codes[account] = (tier, room, code);
            return code;
        }
    }

    /// <summary>Seats the player if the code is the one shown for this room and a seat is free; the occupants after.</summary>
    public EntryResult Enter(Connection connection, long account, string name, int tier, int room, string code)
    {
        lock (_gate)
        {
            if (!_codes.TryGetValue(account, out var shown) || shown != (tier, room, code))
                return new EntryResult(EntryOutcome.WrongCode, []);
            if (!_rooms.TryGetValue((tier, room), out var seats))
                _rooms[(tier, room)] = seats = [];
            if (!seats.Exists(s => s.Account == account))
            {
                if (seats.Count >= Places.Seats)
                    return new EntryResult(EntryOutcome.Full, []);
                LeaveLocked(account);
                seats.Add((account, name));
            }
            _codes.Remove(account);
            _online[connection] = account;
            return new EntryResult(EntryOutcome.Entered, [.. seats.Select(s => s.Name)]);
        }
    }

    /// <summary>The player's seat goes when they choose a map or leave the server.</summary>
    public void Leave(long account)
    {
        lock (_gate) LeaveLocked(account);
    }

    public void Disconnected(Connection connection)
    {
        lock (_gate)
        {
            if (!_online.Remove(connection, out var account)) return;
            LeaveLocked(account);
            _codes.Remove(account);
        }
    }

    private void LeaveLocked(long account)
    {
        foreach (var seats in _rooms.Values) seats.RemoveAll(s => s.Account == account);
    }
}

internal enum EntryOutcome { Entered, WrongCode, Full }

internal sealed record EntryResult(EntryOutcome Outcome, IReadOnlyList<string> Occupants);
