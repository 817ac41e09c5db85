using Sandbox.Core;
using Sandbox.Storage;

namespace Sandbox.Features.Bag;

/// <summary>One bag stack; (Wid, Bangding) names it within a bag.</summary>
internal sealed record BagStack(long Id, int Wid, int Count, int Bangding, int Jcount, int Jiage)
{
    /// <summary>The record row: id, wid, count, bangding, jcount, jiage.</summary>
    public string Row => string.Join('[', Wire.Int(Id), Wire.Int(Wid), Wire.Int(Count), Wire.Int(Bangding), Wire.Int(Jcount), Wire.Int(Jiage));
}

/// <summary>The wupin table: every player's bag.</summary>
internal sealed class BagStore
{
    /// <summary>Item kinds 0 to 7.</summary>
    public const int Kinds = 8;

    /// <summary>Item names by kind, as the client shows them; the market searches them.</summary>
    public static readonly IReadOnlyList<string> ItemNames = ["建造石", "云铁", "海魂沙", "熔松", "永生浆果", "化骨石", "勾玉", "强化石"];

    public List<BagStack> List(DbScope db, long accountId) => db.Query(
        "SELECT id, wid, count, bangding, jcount, jiage FROM wupin WHERE account_id = $a ORDER BY id;",
        r => ReadStack(r, 0), ("$a", accountId));

    /// <summary>Adds items to the stack of that kind, making it if needed; the stack after, and whether it is new.</summary>
    public (BagStack Stack, bool Created) Add(DbScope db, long accountId, int wid, int bangding, int count)
    {
        var changed = db.Execute(
            "UPDATE wupin SET count = min(count + $n, 2000000000) WHERE account_id = $a AND wid = $w AND bangding = $b;",
            ("$n", count), ("$a", accountId), ("$w", wid), ("$b", bangding));
        if (changed == 0)
        {
            db.Execute("INSERT INTO wupin (account_id, wid, count, bangding) VALUES ($a, $w, $n, $b);",
                ("$a", accountId), ("$w", wid), ("$n", count), ("$b", bangding));
        }
        var stack = List(db, accountId).First(s => s.Wid == wid && s.Bangding == bangding);
        return (stack, changed == 0);
    }

    /// <summary>
    /// Takes <paramref name="count"/> items of a kind, bound ones first; the stacks it changed, or
    /// null (and nothing taken) when the bag holds too few.
    /// </summary>
    public List<BagStack>? Take(DbScope db, long accountId, int wid, int count)
    {
        var stacks = List(db, accountId).Where(s => s.Wid == wid && s.Count > 0).OrderByDescending(s => s.Bangding).ToList();
        if (stacks.Sum(s => (long)s.Count) < count)
            return null;
        var changed = new List<BagStack>();
        var left = count;
        foreach (var stack in stacks)
        {
            if (left == 0)
                break;
            var n = Math.Min(left, stack.Count);
            db.Execute("UPDATE wupin SET count = count - $n WHERE id = $id;", ("$n", n), ("$id", stack.Id));
            changed.Add(stack with { Count = stack.Count - n });
            left -= n;
        }
        return changed;
    }

    /// <summary>A stack by its id, with its owner; null when there is none.</summary>
    public (long AccountId, BagStack Stack)? Find(DbScope db, long id) => db.Query(
        "SELECT account_id, id, wid, count, bangding, jcount, jiage FROM wupin WHERE id = $id;",
        r => ((long AccountId, BagStack Stack)?)(r.GetInt64(0), ReadStack(r, 1)), ("$id", id)).FirstOrDefault();

    /// <summary>Stacks with items on sale, of one kind, cheapest first; at most <paramref name="limit"/>.</summary>
    public List<(long AccountId, BagStack Stack)> Listed(DbScope db, int wid, int limit) => db.Query(
        "SELECT account_id, id, wid, count, bangding, jcount, jiage FROM wupin WHERE wid = $w AND jcount > 0 ORDER BY jiage, id LIMIT $n;",
        r => (r.GetInt64(0), ReadStack(r, 1)), ("$w", wid), ("$n", limit));

    /// <summary>Sets what a stack holds and has on sale, and its unit price.</summary>
    public void SetSale(DbScope db, long id, int count, int jcount, int jiage) => db.Execute(
        "UPDATE wupin SET count = $c, jcount = $j, jiage = $p WHERE id = $id;", ("$c", count), ("$j", jcount), ("$p", jiage), ("$id", id));

    /// <summary>The message that tells the client a stack's held and listed counts.</summary>
    public static string SaleMessage(BagStack s) =>
        $"wupin_jian2|{Wire.Int(s.Wid)}|{Wire.Int(s.Bangding)}|{Wire.Int(s.Count)}|{Wire.Int(s.Jcount)}";

    private static BagStack ReadStack(Microsoft.Data.Sqlite.SqliteDataReader r, int at) =>
        new(r.GetInt64(at), r.GetInt32(at + 1), r.GetInt32(at + 2), r.GetInt32(at + 3), r.GetInt32(at + 4), r.GetInt32(at + 5));

    /// <summary>The message that tells the client a stack's new count.</summary>
    public static string CountMessage(BagStack s) => $"wupin_jian|{Wire.Int(s.Wid)}|{Wire.Int(s.Bangding)}|{Wire.Int(s.Count)}";
}
