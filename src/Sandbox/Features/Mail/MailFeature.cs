using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Mail;

/// <summary>
/// The mail list and the claim of one mail's gold and items; a new player finds a welcome mail.
/// After each claim the list comes again, so the client's next claim names the next mail.
/// </summary>
internal sealed class MailFeature(Database database, GrantService grants) : IFeature, IAccountSeed
{
    public const string AlreadyClaimed = "这封邮件已经领取过了";
    public const string WelcomeText = "欢迎来到挂机世界!这是给新玩家的见面礼,点击领取吧.";
    public const long WelcomeGold = 1000;
    public const int WelcomeStones = 10;

    public string Name => "mail";

    public IReadOnlyList<string> SchemaSteps => MailSchema.Steps;

    /// <summary>Every player's mail, for the features that post to it.</summary>
    public MailStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        // The client sends one empty argument.
        dispatcher.Register("youjian_get", 0, r => r.Reply(List(r.AccountId)));
        dispatcher.Register("lingqu_youjian", 1, Claim);
    }

    public void SeedNewAccount(DbScope db, long accountId) =>
        Store.Post(db, accountId, WelcomeText, WelcomeGold, Forge.StoneKind, WelcomeStones);

    private string List(long accountId) => MailStore.ListMessage(database.Run(db => Store.Unclaimed(db, accountId)), BagStore.ItemNames);

    private void Claim(Request r)
    {
        if (r.Integer(0) is not { } id)
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var tell = new List<string>();
        var claimed = database.Run(db =>
        {
            var letter = Store.Claim(db, r.AccountId, id);
            if (letter is null)
                return false;
            var g = grants.In(db, r.AccountId, tell);
            if (letter.Gold > 0)
                g.Gold(letter.Gold);
            if (letter.HasItems)
                g.Items(letter.Wid, 0, letter.Count);
            return true;
        });
        if (!claimed)
        {
            r.Notice(AlreadyClaimed);
            return;
        }
        foreach (var message in tell)
            r.Reply(message);
        r.Reply("lingqu_youjian");
        r.Reply(List(r.AccountId));
    }
}
