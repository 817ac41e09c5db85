using Sandbox.Storage;

namespace Sandbox.Features.Equipment;

/// <summary>The wuqi table (every player's pieces) and the recycle switches.</summary>
internal sealed class EquipmentStore
{
    /// <summary>Pieces one player may hold; drops stop at this many.</summary>
    public const int Capacity = 40;

    /// <summary>Qualities that have a recycle switch: white, green, blue.</summary>
    public const int RecycleQualities = 3;

    private const string Columns = "id, level, suo, shiyong, pz, wid, bangding, qianghua, bianyi, wuxing, tries";

    // The switch columns by quality; fixed names, never taken from a request.
    private static readonly string[] SwitchColumns = ["white", "green", "blue"];

    public List<Piece> List(DbScope db, long accountId) =>
        db.Query($"SELECT {Columns} FROM wuqi WHERE account_id = $a ORDER BY id;", Read, ("$a", accountId));

    public Piece? Find(DbScope db, long accountId, long id) =>
        db.Query($"SELECT {Columns} FROM wuqi WHERE account_id = $a AND id = $id;", Read, ("$a", accountId), ("$id", id))
            .FirstOrDefault();

    /// <summary>Every piece a character (not a pet) wears, of every player, with its owner.</summary>
    public List<(long AccountId, Piece Piece)> WornByCharacters(DbScope db) =>
        db.Query($"SELECT account_id, {Columns} FROM wuqi WHERE shiyong > 0;", r => (r.GetInt64(0), Read(r, 1)));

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

    /// <summary>Writes what the operations change: lock, wear, bound, strengthen, mutation, attempts.</summary>
    public void Update(DbScope db, long accountId, Piece piece) => db.Execute(
        "UPDATE wuqi SET suo = $suo, shiyong = $shiyong, bangding = $bangding, qianghua = $qianghua, bianyi = $bianyi, tries = $tries " +
        "WHERE account_id = $a AND id = $id;",
        ("$suo", piece.Suo), ("$shiyong", piece.Shiyong), ("$bangding", piece.Bangding), ("$qianghua", piece.Qianghua),
        ("$bianyi", piece.Bianyi), ("$tries", piece.Tries), ("$a", accountId), ("$id", piece.Id));

    public void Remove(DbScope db, long accountId, long id) =>
        db.Execute("DELETE FROM wuqi WHERE account_id = $a AND id = $id;", ("$a", accountId), ("$id", id));

    /// <summary>The three switches, white first; all off for a player who never set one.</summary>
    public bool[] Recycling(DbScope db, long accountId) =>
        db.Query("SELECT white, green, blue FROM recycle WHERE account_id = $a;",
            r => new[] { r.GetInt32(0) != 0, r.GetInt32(1) != 0, r.GetInt32(2) != 0 }, ("$a", accountId))
            .FirstOrDefault() ?? new bool[RecycleQualities];

    public void SetRecycling(DbScope db, long accountId, int quality, bool on)
    {
        var column = SwitchColumns[quality];
        db.Execute(
            $"INSERT INTO recycle (account_id, {column}) VALUES ($a, $on) ON CONFLICT (account_id) DO UPDATE SET {column} = $on;",
            ("$a", accountId), ("$on", on ? 1 : 0));
    }

    /// <summary>Whether new pieces of this quality are recycled as they drop.</summary>
    public bool Recycles(DbScope db, long accountId, int quality) =>
        (uint)quality < RecycleQualities && Recycling(db, accountId)[quality];

    private static Piece Read(Microsoft.Data.Sqlite.SqliteDataReader r) => Read(r, 0);

    // The columns of a piece from column <paramref name="at"/> on.
    private static Piece Read(Microsoft.Data.Sqlite.SqliteDataReader r, int at) =>
        new(r.GetInt64(at), r.GetInt32(at + 1), r.GetInt32(at + 2), r.GetInt32(at + 3), r.GetInt32(at + 4), r.GetInt32(at + 5),
            r.GetInt32(at + 6), r.GetInt32(at + 7), r.GetInt32(at + 8), r.GetString(at + 9)) { Tries = r.GetInt32(at + 10) };
}
