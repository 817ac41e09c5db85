using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Cities;

/// <summary>
/// Cities on the sub-areas of map areas 1 to 3. A player founds one city, of building stones, on a
/// sub-area with room; its owner sets a toll, which every other player pays on entering, and
/// which collects over time as well; the owner collects it, rerolls the three bonuses and raises
/// the level, both for gold.
/// </summary>
internal sealed class CitiesFeature(Database database, SandboxOptions options, int seed, AccountStore accounts, GrantService grants) : IFeature
{
    internal const string NoSuchPlace = "这里不能建城";
    internal const string NoSuchCity = "没有这座城池";
    internal const string NotOwner = "这不是你的城池";
    internal const string HasCity = "你已经有一座城池了";
    internal const string Crowded = "这片区域的城池已满";
    internal const string BadName = "城池名字不合适";
    internal const string NameTaken = "城池名字已被占用";
    internal const string TooFewStones = "建造石不足,建城需要5块";
    internal const string TooLittleGold = "金币不足";
    internal const string BadToll = "过路费在0到1000之间";
    internal const string TopLevel = "城池已经满级了";

    private long rolls;

    public string Name => "cities";

    public IReadOnlyList<string> SchemaSteps => CitiesSchema.Steps;

    public CityStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        // The list request carries an empty field after the area and sub-area.
        dispatcher.Register("get_cheng", 2, GetCheng);
        dispatcher.Register("chuangjian_zc", 3, Found);
        dispatcher.Register("zhucheng_xq", 1, Details);
        dispatcher.Register("shezhi_guolufei", 2, SetToll);
        dispatcher.Register("lingqu_guolufei", 1, Collect);
        dispatcher.Register("jiacheng_xilian", 1, Reroll);
        dispatcher.Register("cheng_shengji", 1, LevelUp);
        dispatcher.Register("jinru_cheng", 1, Enter);
    }

    private long Now => options.Time.GetUtcNow().ToUnixTimeSeconds();

    private void GetCheng(Request r)
    {
        // Area 0 is a map without cities: its list is empty.
        if (Place(r, allowBeginners: true) is not (int area, int sub)) return;
        r.Reply(ListMessage(area, sub));
    }

    private string ListMessage(int area, int sub)
    {
        var cities = area == 0 ? [] : database.Run(db => Store.In(db, area, sub));
        return string.Join('|', ["get_cheng", .. cities.Select(c => c.Row)]);
    }

    private void Found(Request r)
    {
        if (Place(r, allowBeginners: false) is not (int area, int sub)) return;
        var name = r.Arguments[2];
        if (!Wire.IsPlainText(name, CityRules.MaxNameLength) || name.Contains('^', StringComparison.Ordinal))
        {
            r.Notice(BadName);
            return;
        }
        var bonuses = CityRules.RollBonuses(Rng.For(seed, r.AccountId, Interlocked.Increment(ref rolls)), 1);
        var now = Now;
        var refusal = grants.Give(r.Connection, r.AccountId, g =>
        {
            var db = g.Scope;
            if (Store.Owned(db, r.AccountId) > 0) return HasCity;
            if (Store.In(db, area, sub).Count >= CityRules.PerSubArea) return Crowded;
            if (Store.NameTaken(db, name)) return NameTaken;
            if (g.TakeItems(CityRules.StoneWid, CityRules.Stones) is null) return TooFewStones;
            Store.Found(db, area, sub, name, r.AccountId, bonuses, now);
            return null;
        });
        if (refusal is not null)
        {
            r.Notice(refusal);
            return;
        }
        r.Reply("chuangjian_zc");
        r.Notice("城池" + name + "建成了");
        // The founder's sub-area list is the one on screen: the new city shows at once.
        r.Reply(ListMessage(area, sub));
    }

    private void Details(Request r)
    {
        if (Find(r) is not { } found) return;
        var (city, owner) = database.Run(db => (Store.Accrue(db, found, Now), accounts.Find(db, found.OwnerId)?.DisplayName ?? ""));
        r.Reply(string.Join('|', ["zhucheng_xq", owner, .. city.Bonuses.Select(b => Wire.Int(b)),
            Wire.Int(city.Level), Wire.Int(city.Toll), Wire.Int(city.Waiting)]));
    }

    private void SetToll(Request r)
    {
        if (Owned(r) is not { } city) return;
        if (r.Integer(1) is not { } toll || toll < 0 || toll > CityRules.MaxToll)
        {
            r.Notice(BadToll);
            return;
        }
        // What the old toll brought so far is counted at the old rate.
        database.Run(db =>
        {
            Store.Accrue(db, city, Now);
            Store.SetToll(db, city.Id, (int)toll);
        });
        r.Reply("shezhi_guolufei|" + Wire.Int(toll));
    }

    private void Collect(Request r)
    {
        if (Owned(r) is not { } city) return;
        // The reply first: the client shows "0" waiting, then the gold arrives.
        r.Reply("lingqu_guolufei");
        grants.Give(r.Connection, r.AccountId, g =>
        {
            var waiting = Store.Accrue(g.Scope, city, Now).Waiting;
            Store.SetWaiting(g.Scope, city.Id, 0);
            return waiting > 0 && g.Gold(waiting);
        });
    }

    private void Reroll(Request r)
    {
        if (Owned(r) is not { } city) return;
        var bonuses = CityRules.RollBonuses(Rng.For(seed, r.AccountId, Interlocked.Increment(ref rolls)), city.Level);
        if (Pay(r, CityRules.RerollCost(city), db => Store.SetBonuses(db, city.Id, bonuses)))
            r.Reply(string.Join('|', ["jiacheng_xilian", .. bonuses.Select(b => Wire.Int(b))]));
    }

    private void LevelUp(Request r)
    {
        if (Owned(r) is not { } city) return;
        if (city.Level >= CityRules.MaxLevel)
        {
            r.Notice(TopLevel);
            return;
        }
        if (Pay(r, CityRules.LevelUpCost(city), db => Store.SetLevel(db, city.Id, city.Level + 1)))
            r.Reply("cheng_shengji");
    }

    // A visitor pays the toll, which waits for the owner; the owner comes in free.
    private void Enter(Request r)
    {
        if (Find(r) is not { } city) return;
        var toll = city.OwnerId == r.AccountId ? 0 : city.Toll;
        var paid = grants.Give(r.Connection, r.AccountId, g =>
        {
            if (toll > 0 && !g.Gold(-toll)) return false;
            var now = Store.Accrue(g.Scope, city, Now);
            Store.SetWaiting(g.Scope, city.Id, Math.Min(1_000_000_000L, now.Waiting + toll));
            return true;
        });
        if (!paid)
        {
            r.Notice(TooLittleGold + ",过路费" + Wire.Int(toll));
            return;
        }
        r.Reply("jinru_cheng");
        r.Notice("进入了" + city.Name + (toll > 0 ? ",缴纳过路费" + Wire.Int(toll) : ""));
    }

    // Takes the gold and applies the change in one transaction; false (and a notice) when the purse is short.
    private bool Pay(Request r, long cost, Action<DbScope> change)
    {
        var paid = grants.Give(r.Connection, r.AccountId, g =>
        {
            if (!g.Gold(-cost)) return false;
            change(g.Scope);
            return true;
        });
        if (!paid) r.Notice(TooLittleGold + ",需要" + Wire.Int(cost));
        return paid;
    }

    private (int Area, int Sub)? Place(Request r, bool allowBeginners)
    {
        if (r.Integer(0) is { } area && area >= (allowBeginners ? 0 : 1) && area < CityRules.Areas
            && r.Integer(1) is { } sub && sub >= 0 && sub < CityRules.SubAreas)
            return ((int)area, (int)sub);
        r.Notice(NoSuchPlace);
        return null;
    }

    private City? Find(Request r)
    {
        var city = r.Integer(0) is { } id ? database.Run(db => Store.Find(db, id)) : null;
        if (city is null) r.Notice(NoSuchCity);
        return city;
    }

    private City? Owned(Request r)
    {
        var city = Find(r);
        if (city is not null && city.OwnerId != r.AccountId)
        {
            r.Notice(NotOwner);
            return null;
        }
        return city;
    }
}
