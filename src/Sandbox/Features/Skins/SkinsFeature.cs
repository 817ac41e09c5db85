using Sandbox.Core;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Skins;

/// <summary>
/// Skins: made from jade (bag item 6), renamed, worn by the character or the pet, their values
/// rerolled for gold, one devoured by another (which inherits a share of its attributes), and
/// single attribute entries given up. Rolls are seeded by the skin and its tries.
/// </summary>
internal sealed class SkinsFeature(Database database, GrantService grants, int seed) : IFeature
{
    /// <summary>Skins a player can hold: the client shows twenty.</summary>
    public const int Capacity = 20;

    public const int JadeWid = 6;
    public const int RefreshGold = 100;
    public const int MaxNameLength = 12;

    // Keeps the skins' rolls apart from the battles' and the forge's.
    private const long RollSalt = 3L << 40;

    private const string NoSuchSkin = "没有这个皮肤";

    internal const string NothingToDevour = "没有可以吞噬的皮肤,先制作一个吧";

    public string Name => "skins";

    public IReadOnlyList<string> SchemaSteps => SkinsSchema.Steps;

    public SkinStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_pifu", 0, r => r.Reply(ListMessage(r.AccountId)));
        dispatcher.Register("pifu_zhizuo", 0, Make);
        dispatcher.Register("pifu_dianji", 1, r => WithSkin(r, s => r.Reply("pifu_dianji|" + s.Values)));
        dispatcher.Register("pifu_cname", 2, Rename);
        dispatcher.Register("pifu_chuanxie", 2, Wear);
        dispatcher.Register("pifu_shuaxin", 1, Refresh);
        dispatcher.Register("pifu_tunshi", 1, Offer);
        dispatcher.Register("tunshi_send", 2, Devour);
        dispatcher.Register("fangqi_get", 2, r => WithAttribute(r, (s, a) => r.Reply("fangqi_get|" + Skin.Join(s.Entries[a]))));
        dispatcher.Register("fangqi_send", 3, GiveUp);
    }

    private string ListMessage(long accountId)
    {
        var skins = database.Run(db => Store.List(db, accountId));
        // No skins is the kind alone: an empty field would not parse as a row.
        return skins.Count == 0 ? "get_pifu" : "get_pifu|" + string.Join('|', skins.Select(s => s.Row));
    }

    private void Make(Request r)
    {
        var tell = new List<string>();
        var (made, refusal) = database.Run(db =>
        {
            var count = Store.List(db, r.AccountId).Count;
            if (count >= Capacity)
                return (null, "皮肤已经满了");
            if (grants.In(db, r.AccountId, tell).TakeItems(JadeWid, 1) is null)
                return ((Skin?)null, "勾玉不够,制作皮肤需要1个");
            var id = Store.Add(db, r.AccountId, "皮肤" + Wire.Int(count + 1));
            var skin = Store.Find(db, r.AccountId, id)! with { Entries = Skin.Roll(Rng.For(seed, r.AccountId, RollSalt + id * 1000)) };
            Store.Update(db, r.AccountId, skin);
            return (skin, (string?)null);
        });
        foreach (var message in tell)
            r.Reply(message);
        if (made is null)
        {
            r.Notice(refusal!);
            return;
        }
        r.Reply("pifu_add|" + Wire.Int(made.Id) + "|" + made.Pname);
    }

    // The name comes back inside '['-joined rows, so their separators are refused with the wire's.
    private void Rename(Request r)
    {
        var name = r.Arguments[1];
        if (!Wire.IsPlainText(name, MaxNameLength) || name.Contains('^', StringComparison.Ordinal))
        {
            r.Notice($"皮肤名字不能为空,不能含有竖线、分号、方括号或^,最多{Wire.Int(MaxNameLength)}个字");
            return;
        }
        WithSkin(r, s =>
        {
            database.Run(db => Store.Update(db, r.AccountId, s with { Pname = name }));
            r.Reply("pifu_cname");
        });
    }

    // 0 the character, 1 the pet: a skin the wearer already has comes off, another replaces theirs.
    private void Wear(Request r)
    {
        if (r.Integer(1) is not ({ } n and (0 or 1)))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var wearer = (int)n + 1;
        WithSkin(r, s =>
        {
            database.Run(db =>
            {
                Store.TakeOff(db, r.AccountId, wearer);
                if (s.Shiyong != wearer)
                    Store.Update(db, r.AccountId, s with { Shiyong = wearer });
            });
            r.Reply("pifu_chuanxie");
            r.Reply(ListMessage(r.AccountId));
        });
    }

    private void Refresh(Request r) => WithSkin(r, s =>
    {
        var tell = new List<string>();
        var rolled = database.Run(db =>
        {
            if (!grants.In(db, r.AccountId, tell).Gold(-RefreshGold))
                return null;
            var tries = s.Tries + 1;
            var fresh = s with { Entries = Skin.Roll(Rng.For(seed, r.AccountId, RollSalt + s.Id * 1000 + tries)), Tries = tries };
            Store.Update(db, r.AccountId, fresh);
            return fresh;
        });
        foreach (var message in tell)
            r.Reply(message);
        if (rolled is null)
            r.Notice($"金币不够,刷新需要{Wire.Int(RefreshGold)}金币");
        else
            r.Reply("pifu_shuaxin|" + rolled.Values);
    });

    // Worn skins are not offered: devouring takes the skin away.
    private void Offer(Request r) => WithSkin(r, s =>
    {
        var offers = database.Run(db => Store.List(db, r.AccountId)).Where(o => o.Id != s.Id && o.Shiyong == 0).ToList();
        r.Reply(offers.Count == 0 ? "pifu_tunshi" : "pifu_tunshi|" + string.Join('|', offers.Select(o => o.OfferRow)));
        // An empty list alone would look like a panel that failed to load.
        if (offers.Count == 0)
            r.Notice(NothingToDevour);
    });


    private void Devour(Request r) => WithSkin(r, s =>
    {
        var other = r.Integer(1) is { } otherId ? database.Run(db => Store.Find(db, r.AccountId, otherId)) : null;
        if (other is null || other.Id == s.Id || other.Shiyong != 0)
        {
            r.Notice("不能吞噬这个皮肤");
            return;
        }
        var percent = 20 + Rng.For(seed, r.AccountId, RollSalt + s.Id * 1000 + other.Id).Next(21);
        var entries = s.Entries.Zip(other.Entries, (mine, theirs) =>
        {
            var inherited = theirs.Sum() * percent / 100;
            return inherited > 0 ? (IReadOnlyList<long>)[.. mine, inherited] : mine;
        }).ToList();
        database.Run(db =>
        {
            Store.Update(db, r.AccountId, s with { Entries = entries });
            Store.Remove(db, r.AccountId, other.Id);
        });
        r.Reply("tunshi_send|" + Wire.Int(percent));
        r.Reply(ListMessage(r.AccountId));
    });

    private void GiveUp(Request r) => WithAttribute(r, (s, a) =>
    {
        var list = s.Entries[a];
        if (r.Integer(2) is not ({ } k and >= 0) || k >= list.Count)
        {
            r.Notice("没有这一条属性");
            return;
        }
        var entries = s.Entries.Select((e, i) => i == a ? [.. e.Where((_, j) => j != k)] : e).ToList();
        database.Run(db => Store.Update(db, r.AccountId, s with { Entries = entries }));
        r.Reply("fangqi_send");
    });

    // Argument 0 names one of the player's own skins; anything else gets a notice.
    private void WithSkin(Request r, Action<Skin> act)
    {
        var skin = r.Integer(0) is { } id ? database.Run(db => Store.Find(db, r.AccountId, id)) : null;
        if (skin is null)
            r.Notice(NoSuchSkin);
        else
            act(skin);
    }

    private void WithAttribute(Request r, Action<Skin, int> act) => WithSkin(r, s =>
    {
        if (r.Integer(1) is { } a and >= 0 and < Skin.Attributes)
            act(s, (int)a);
        else
            r.Notice(Notices.Malformed);
    });
}
