using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Ads;
using Sandbox.Features.Artifacts;
using Sandbox.Features.Attributes;
using Sandbox.Features.Bag;
using Sandbox.Features.Battle;
using Sandbox.Features.Chat;
using Sandbox.Features.Cities;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Features.Mail;
using Sandbox.Features.Maps;
using Sandbox.Features.Market;
using Sandbox.Features.Membership;
using Sandbox.Features.Mines;
using Sandbox.Features.Rankings;
using Sandbox.Features.Skins;
using Sandbox.Storage;

namespace Sandbox.Features;

/// <summary>
/// The one place features are built, each given what it needs. Order matters twice: a feature is
/// built after those it receives, and schemas are brought up to date in list order.
/// </summary>
internal static class Wiring
{
    public static IReadOnlyList<IFeature> Build(Database database, SessionStore sessions, SandboxOptions options, int seed)
    {
        var features = new List<IFeature>();
        T Add<T>(T feature) where T : IFeature
        {
            features.Add(feature);
            return feature;
        }

        // The accounts table holds the counters (level, experience, gold) that other features change.
        var players = new AccountStore();
        var bag = Add(new BagFeature(database));
        var pieces = new EquipmentStore();
        var grants = new GrantService(database, players, pieces, bag.Store);
        var equipment = Add(new EquipmentFeature(database, pieces, bag.Store, grants, seed));
        var maps = Add(new MapsFeature(database, options, seed, players));
        var mines = Add(new MinesFeature(database, options, seed, players, equipment.Store, grants));
        Add(new BattleFeature(database, options, seed, players, equipment.Store, grants, maps, [mines]));
        Add(new AttributesFeature(database, options, players, equipment.Store, bag, grants));
        Add(new SkinsFeature(database, grants, seed));
        Add(new ArtifactsFeature(database, bag.Store, grants, maps));
        var relay = new ChatRelay(sessions);
        var mail = Add(new MailFeature(database, grants));
        var market = Add(new MarketFeature(database, sessions, players, equipment.Store, bag, grants, mail.Store, relay));
        Add(new ChatFeature(database, players, equipment.Store, market.Store, grants, relay));
        Add(new RankingsFeature(database, players, equipment.Store));
        var cities = Add(new CitiesFeature(database, options, seed, players, grants));
        var membership = new MembershipStore();
        Add(new MembershipFeature(database, options, membership, grants));
        var ads = Add(new AdsFeature(database, options, players, membership, grants));
        Add(new AchievementsFeature(options, players, equipment.Store, mines.Store, cities.Store, ads.Store, membership, grants));

        // Registration is built last, so that it can seed a new account with the share of every
        // feature above, and goes first, as the table the others refer to.
        features.Insert(0, new AccountFeature(database, sessions, options, players, [.. features.OfType<IAccountSeed>()]));
        return features;
    }

    /// <summary>The operations the features answer, for the contract check and the progress command.</summary>
    public static IReadOnlyCollection<string> Operations()
    {
        using var database = Database.Open(SandboxOptions.MemoryDatabase);
        var sessions = new SessionStore();
        var dispatcher = new Dispatcher(sessions, null, null);
        foreach (var feature in Build(database, sessions, new SandboxOptions { PasswordIterations = 1 }, seed: 0))
            feature.Register(dispatcher);
        return dispatcher.Operations;
    }
}
