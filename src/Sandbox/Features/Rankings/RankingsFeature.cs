using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Equipment;
using Sandbox.Storage;

namespace Sandbox.Features.Rankings;

/// <summary>
/// Three boards computed from the stored players whenever asked: 0 level (experience breaks a
/// tie), 1 power (level and what the character wears), 2 gold. Top 20, each row "name[value".
/// </summary>
internal sealed class RankingsFeature(Database database, AccountStore accounts, EquipmentStore pieces) : IFeature
{
    public const int Rows = 20;

    public string Name => "rankings";

    public void Register(Dispatcher dispatcher) => dispatcher.Register("get_paihang", 1, GetPaihang);

    /// <summary>What a character is worth in a fight: ten per level and the stats it wears, defence and speed doubled.</summary>
    public static long Power(int level, IEnumerable<Piece> worn)
    {
        long power = 10L * level;
        foreach (var s in worn.Select(p => p.Stats))
            power += s.Hp / 4 + s.Atk + s.Mag + 2L * (s.Def + s.Spd);
        return power;
    }

    private void GetPaihang(Request r)
    {
        var board = r.Integer(0);
        if (board is not (0 or 1 or 2))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var rows = database.Run(db => Board((int)board, db));
        r.Reply(string.Join('|', ["get_paihang", .. rows.Select(x => x.Name + "[" + Wire.Int(x.Value))]));
    }

    private List<(string Name, long Value)> Board(int board, DbScope db)
    {
        var all = accounts.All(db);
        IEnumerable<(Account Who, long Value, long Tie)> ranked = board switch
        {
            0 => all.Select(a => (a, (long)a.Level, a.Exp)),
            1 => Powers(db, all),
            _ => all.Select(a => (a, a.Gold, 0L)),
        };
        return [.. ranked.OrderByDescending(x => x.Value).ThenByDescending(x => x.Tie).ThenBy(x => x.Who.Id)
            .Take(Rows).Select(x => (x.Who.DisplayName, x.Value))];
    }

    private IEnumerable<(Account, long, long)> Powers(DbScope db, List<Account> all)
    {
        var worn = pieces.WornByCharacters(db).ToLookup(x => x.AccountId, x => x.Piece);
        return all.Select(a => (a, Power(a.Level, worn[a.Id]), 0L));
    }
}
