using Sandbox.Core;
using Sandbox.Storage;

namespace Sandbox.Features.Bag;

/// <summary>
/// A player's fruits of one kind. Each raise of the attribute eats <see cref="Cost"/> fruits, one
/// more for every five raises bought: <c>Eaten</c> is the attribute's gain from fruit.
/// </summary>
internal sealed record Fruit(int Kind, long Held, long Listed, long Price, long Eaten)
{
    /// <summary>The number the fruit panel is sent: a raise costs it plus one.</summary>
    public long Step => Eaten / 5;

    public long Cost => Step + 1;

    /// <summary>The fruit panel's message.</summary>
    public string Message => $"get_beibao|{Wire.Int(Held)}|{Wire.Int(Listed)}|{Wire.Int(Price)}|{Wire.Int(Eaten)}|{Wire.Int(Step)}";
}

/// <summary>The guoshi table: fruits by player and kind; the market lists from it too.</summary>
internal sealed class FruitStore
{
    /// <summary>Strength, agility, wisdom.</summary>
    public static readonly string[] KindNames = ["力量", "身法", "智慧"];

    public const long DefaultPrice = 10;

    public Fruit Get(DbScope db, long accountId, int kind) =>
        db.Query("SELECT held, listed, price, eaten FROM guoshi WHERE account_id = $a AND kind = $k;",
            r => new Fruit(kind, r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), ("$a", accountId), ("$k", kind))
            .FirstOrDefault() ?? new Fruit(kind, 0, 0, DefaultPrice, 0);

    public void Add(DbScope db, long accountId, int kind, long count) => db.Execute(
        "INSERT INTO guoshi (account_id, kind, held) VALUES ($a, $k, $n) " +
        "ON CONFLICT (account_id, kind) DO UPDATE SET held = min(held + $n, 2000000000);",
        ("$a", accountId), ("$k", kind), ("$n", count));

    /// <summary>Buys one raise of the attribute; the fruit after, or null (nothing eaten) when too few are held.</summary>
    public Fruit? Eat(DbScope db, long accountId, int kind)
    {
        var fruit = Get(db, accountId, kind);
        if (fruit.Held < fruit.Cost)
            return null;
        db.Execute("UPDATE guoshi SET held = held - $c, eaten = eaten + 1 WHERE account_id = $a AND kind = $k;",
            ("$c", fruit.Cost), ("$a", accountId), ("$k", kind));
        return fruit with { Held = fruit.Held - fruit.Cost, Eaten = fruit.Eaten + 1 };
    }

    /// <summary>
    /// Moves <paramref name="count"/> held fruits to the listed ones at a new asking price; the
    /// fruit after, or null (nothing moved) when too few are held.
    /// </summary>
    public Fruit? List(DbScope db, long accountId, int kind, long count, long price)
    {
        var fruit = Get(db, accountId, kind);
        if (count <= 0 || fruit.Held < count)
            return null;
        db.Execute("UPDATE guoshi SET held = held - $n, listed = listed + $n, price = $p WHERE account_id = $a AND kind = $k;",
            ("$n", count), ("$p", price), ("$a", accountId), ("$k", kind));
        return fruit with { Held = fruit.Held - count, Listed = fruit.Listed + count, Price = price };
    }
}
