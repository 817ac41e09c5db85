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

    public List<BagStack> List(DbScope db, long accountId) => db.Query(
        "SELECT id, wid, count, bangding, jcount, jiage FROM wupin WHERE account_id = $a ORDER BY id;",
        r => new BagStack(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)),
        ("$a", accountId));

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

    /// <summary>The message that tells the client a stack's new count.</summary>
    public static string CountMessage(BagStack s) => $"wupin_jian|{Wire.Int(s.Wid)}|{Wire.Int(s.Bangding)}|{Wire.Int(s.Count)}";
}
