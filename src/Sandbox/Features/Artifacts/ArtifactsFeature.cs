using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Grants;
using Sandbox.Features.Maps;
using Sandbox.Storage;

namespace Sandbox.Features.Artifacts;

/// <summary>
/// Artifacts: the counts, each one's recipe, making one from its recipe, and the dungeon fights
/// that win the materials (the maps feature queues them, the battle feed fights them). A new
/// player gets what makes their first artifact of the second tier.
/// </summary>
internal sealed class ArtifactsFeature(Database database, BagStore bag, GrantService grants, MapsFeature maps) : IFeature, IAccountSeed
{
    /// <summary>Dungeon fights: normal, hard, nightmare.</summary>
    public const int Fights = 3;

    public string Name => "artifacts";

    public IReadOnlyList<string> SchemaSteps => ArtifactsSchema.Steps;

    public ArtifactStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_shenqi", 0, r => r.Reply(CountsMessage(database.Run(db => Store.Counts(db, r.AccountId)))));
        dispatcher.Register("get_shenqi_xq", 1, r =>
        {
            if (Artifact(r) is { } i) r.Reply(Recipe.For(i).Details);
        });
        dispatcher.Register("shenqi_hc", 1, Make);
        dispatcher.Register("shenqi_bat", 2, Fight);
    }

    // Artifact 5 needs two of 0, one of 1 and 100 of material 1.
    public void SeedNewAccount(DbScope db, long accountId)
    {
        var first = Recipe.For(Recipe.PerTier);
        foreach (var (index, count) in first.Ingredients)
            Store.Add(db, accountId, index, count);
        bag.Add(db, accountId, first.MaterialWid, bangding: 1, Recipe.MaterialCount);
    }

    private static string CountsMessage(long[] counts) => "get_shenqi|" + string.Join(']', counts.Select(Wire.Int));

    private void Make(Request r)
    {
        if (Artifact(r) is not { } i)
            return;
        var recipe = Recipe.For(i);
        var tell = new List<string>();
        var refusal = database.Run(db =>
        {
            var counts = Store.Counts(db, r.AccountId);
            var missing = recipe.Ingredients.FirstOrDefault(g => counts[g.Index] < g.Count);
            if (missing.Count > 0)
                return $"合成需要{Wire.Int(missing.Count)}个{Wire.Int(missing.Index + 1)}号神器";
            // Taking the material is the last check: a refusal there takes nothing.
            if (grants.In(db, r.AccountId, tell).TakeItems(recipe.MaterialWid, Recipe.MaterialCount) is null)
                return $"神器材料不够,合成需要{Wire.Int(Recipe.MaterialCount)}个";
            foreach (var (index, count) in recipe.Ingredients)
                Store.Add(db, r.AccountId, index, -count);
            Store.Add(db, r.AccountId, i, 1);
            tell.Add(CountsMessage(Store.Counts(db, r.AccountId)));
            return null;
        });
        if (refusal is not null)
        {
            r.Notice(refusal);
            return;
        }
        foreach (var message in tell)
            r.Reply(message);
        r.Notice("合成成功");
    }

    private void Fight(Request r)
    {
        if (Artifact(r) is null)
            return;
        if (r.Integer(1) is not (>= 0 and < Fights))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        if (database.Run(db => maps.QueueDungeon(db, r.AccountId, 1)) == 0)
        {
            r.Notice("今天的副本次数已经用完了");
            return;
        }
        r.Reply("shenqi_bat");
    }

    private static int? Artifact(Request r)
    {
        if (r.Integer(0) is { } i and >= 0 and < Recipe.Artifacts)
            return (int)i;
        r.Notice("没有这个神器");
        return null;
    }
}
