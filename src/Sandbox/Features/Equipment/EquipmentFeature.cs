using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Equipment;

/// <summary>
/// The equipment list with its element values and count, a piece's details, and the operations
/// on pieces (EquipmentFeature.Operations.cs) and the recycle switches (EquipmentFeature.Recycling.cs).
/// </summary>
internal sealed partial class EquipmentFeature(Database database, EquipmentStore store, BagStore bag, GrantService grants, int seed)
    : IFeature, IAccountSeed
{
    public const string NoSuchPiece = "没有这件装备";

    public string Name => "equipment";

    public IReadOnlyList<string> SchemaSteps => EquipmentSchema.Steps;

    /// <summary>The pieces of every player, for the features that read or change them.</summary>
    public EquipmentStore Store => store;

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_wuqi", 0, GetWuqi);
        dispatcher.Register("wuqiXq", 2, WuqiXq);
        RegisterOperations(dispatcher);
        RegisterRecycling(dispatcher);
    }

    public void SeedNewAccount(DbScope db, long accountId)
    {
        Store.Add(db, accountId, new Piece(0, 0, 0, 1, 0, 0, 1, 0, 0, ""));   // worn weapon
        Store.Add(db, accountId, new Piece(0, 0, 0, 4, 0, 3, 1, 0, 0, ""));   // worn armour
        Store.Add(db, accountId, new Piece(0, 3, 0, 0, 1, 1, 0, 0, 0, "2"));  // a spare ring
        Store.Add(db, accountId, new Piece(0, 5, 0, 0, 2, 4, 0, 1, 5, "0]3")); // spare boots
    }

    /// <summary>The full list with its trailer, then the element values and the count.</summary>
    public static IEnumerable<string> ListMessages(List<Piece> pieces) =>
    [
        // The last field of the list is not a row; it carries the count.
        string.Join('|', ["getwuqi", .. pieces.Select(p => p.Row), Wire.Int(pieces.Count)]),
        Elements(pieces),
        CountMessage(pieces.Count),
    ];

    private void GetWuqi(Request r)
    {
        var pieces = database.Run(db => Store.List(db, r.AccountId));
        foreach (var message in ListMessages(pieces))
            r.Reply(message);
    }

    private void WuqiXq(Request r)
    {
        var id = r.Integer(0);
        var style = r.Integer(1);
        if (id is null || style is not (0 or 1))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var pieces = database.Run(db => Store.List(db, r.AccountId));
        var piece = pieces.Find(p => p.Id == id);
        if (piece is null)
        {
            r.Notice(NoSuchPiece);
            return;
        }
        var slot = style == 0 ? piece.Wid + 1 : -(piece.Wid + 1);
        var worn = pieces.Find(p => p.Shiyong == slot && p.Id != piece.Id);
        var fields = new List<string> { "wuqiXq" };
        fields.AddRange(Details(piece));
        fields.Add(piece.Wuxing);
        if (worn is not null)
            fields.AddRange(Details(worn));
        r.Reply(string.Join('|', fields));
    }

    /// <summary>The element values of the character and the pet: one point per element on each worn piece.</summary>
    public static string Elements(IEnumerable<Piece> pieces)
    {
        var values = new int[2 * Piece.Elements];
        foreach (var piece in pieces.Where(p => p.Shiyong != 0))
        {
            foreach (var e in piece.ElementIndices)
                values[(piece.WornByPet ? Piece.Elements : 0) + e]++;
        }
        return "wuxing|" + string.Join(']', values[..Piece.Elements]) + "|" + string.Join(']', values[Piece.Elements..]);
    }

    public static string CountMessage(long count) => "wq_sl|" + Wire.Int(count);

    /// <summary>The six detail values of a piece: its five stats and its mutation.</summary>
    internal static IEnumerable<string> Details(Piece piece)
    {
        var s = piece.Stats;
        return [Wire.Int(s.Hp), Wire.Int(s.Atk), Wire.Int(s.Mag), Wire.Int(s.Def), Wire.Int(s.Spd), Wire.Int(piece.Bianyi)];
    }
}
