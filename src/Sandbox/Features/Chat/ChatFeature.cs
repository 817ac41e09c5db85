using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Features.Market;
using Sandbox.Storage;

namespace Sandbox.Features.Chat;

/// <summary>
/// Chat, broadcast and sharing a piece, relayed to everybody on line as "chat" lines. A broadcast
/// stands out (its own line, the sender's name marked) and costs gold; a share keeps the piece as
/// it is now, so its line opens the same details later, whatever became of the piece.
/// </summary>
internal sealed class ChatFeature(Database database, AccountStore accounts, EquipmentStore pieces, MarketStore market,
    GrantService grants, ChatRelay relay) : IFeature
{
    public const int MaxLength = 60;
    public const long BroadcastCost = 100;
    public const string BadText = "聊天内容要1到60个字";
    public const string BroadcastTooDear = "金币不够,全服广播要100金币";

    // The sharer is told: the line lands in the chat, which the open details panel covers.
    public const string SharedNotice = "装备已分享到聊天";

    public string Name => "chat";

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("fasonglt", 1, Fasonglt);
        dispatcher.Register("fasonglb", 1, Fasonglb);
        dispatcher.Register("fenxiang", 1, Fenxiang);
    }

    /// <summary>Text a player may send: 1 to 60 characters, none of them control characters.</summary>
    public static bool Sayable(string text) =>
        text.Length is > 0 and <= MaxLength && !text.Any(c => char.IsControl(c) || c == '\uFFFD');

    private void Fasonglt(Request r)
    {
        var text = r.Arguments[0];
        if (!Sayable(text))
        {
            r.Notice(BadText);
            return;
        }
        relay.Say(DisplayName(r), text);
    }

    private void Fasonglb(Request r)
    {
        var text = r.Arguments[0];
        if (!Sayable(text))
        {
            r.Notice(BadText);
            return;
        }
        if (!grants.Give(r.Connection, r.AccountId, g => g.Gold(-BroadcastCost)))
        {
            r.Notice(BroadcastTooDear);
            return;
        }
        relay.Announce("【全服广播】" + DisplayName(r), ":" + text);
    }

    private void Fenxiang(Request r)
    {
        if (r.Integer(0) is not { } id)
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var shared = database.Run(db =>
        {
            var piece = pieces.Find(db, r.AccountId, id);
            return piece is null ? null : (Piece?)(piece with { Id = market.Share(db, r.AccountId, piece) });
        });
        if (shared is null)
        {
            r.Notice(EquipmentFeature.NoSuchPiece);
            return;
        }
        relay.Share(DisplayName(r), shared.Id, shared.Level, shared.Wid);
        r.Notice(SharedNotice);
    }

    private string DisplayName(Request r) => database.Run(db => accounts.Find(db, r.AccountId))?.DisplayName ?? "";
}
