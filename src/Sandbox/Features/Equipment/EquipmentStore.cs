using Sandbox.Storage;

namespace Sandbox.Features.Equipment;

/// <summary>The wuqi table: every player's pieces.</summary>
internal sealed class EquipmentStore
{
    /// <summary>Pieces one player may hold; drops stop at this many.</summary>
    public const int Capacity = 40;

    public List<Piece> List(DbScope db, long accountId) => db.Query(
        "SELECT id, level, suo, shiyong, pz, wid, bangding, qianghua, bianyi, wuxing FROM wuqi WHERE account_id = $a ORDER BY id;",
        r => new Piece(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5),
            r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetString(9)),
        ("$a", accountId));

    public long Count(DbScope db, long accountId) =>
        db.Count("SELECT COUNT(*) FROM wuqi WHERE account_id = $a;", ("$a", accountId));

    /// <summary>Stores a piece for the player; the same piece with its new id.</summary>
    public Piece Add(DbScope db, long accountId, Piece piece)
    {
        var id = db.Insert(
            "INSERT INTO wuqi (account_id, level, suo, shiyong, pz, wid, bangding, qianghua, bianyi, wuxing) " +
            "VALUES ($a, $level, $suo, $shiyong, $pz, $wid, $bangding, $qianghua, $bianyi, $wuxing)",
            ("$a", accountId), ("$level", piece.Level), ("$suo", piece.Suo), ("$shiyong", piece.Shiyong), ("$pz", piece.Pz),
            ("$wid", piece.Wid), ("$bangding", piece.Bangding), ("$qianghua", piece.Qianghua), ("$bianyi", piece.Bianyi),
            ("$wuxing", piece.Wuxing));
        return piece with { Id = id };
    }
}
