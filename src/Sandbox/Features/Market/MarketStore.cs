using Microsoft.Data.Sqlite;
using Sandbox.Features.Equipment;
using Sandbox.Storage;

namespace Sandbox.Features.Market;

/// <summary>The market's tables: pieces on sale, fruits on sale, and shared pieces.</summary>
internal sealed class MarketStore
{
    /// <summary>Rows a page holds at the most.</summary>
    public const int PageRows = 40;

    private const string PieceColumns = "id, seller_id, price, level, pz, wid, qianghua, bianyi, wuxing, tries";

    /// <summary>Lists a piece; the listing, with the market's new id.</summary>
    public PieceListing ListPiece(DbScope db, long sellerId, Piece piece, long price)
    {
        var id = db.Insert(
            "INSERT INTO market_wuqi (seller_id, price, level, pz, wid, qianghua, bianyi, wuxing, tries) " +
            "VALUES ($s, $price, $level, $pz, $wid, $qianghua, $bianyi, $wuxing, $tries)",
            ("$s", sellerId), ("$price", price), ("$level", piece.Level), ("$pz", piece.Pz), ("$wid", piece.Wid),
            ("$qianghua", piece.Qianghua), ("$bianyi", piece.Bianyi), ("$wuxing", piece.Wuxing), ("$tries", piece.Tries));
        return new PieceListing(id, sellerId, price, Unworn(piece));
    }

    public PieceListing? FindPiece(DbScope db, long id) =>
        db.Query($"SELECT {PieceColumns} FROM market_wuqi WHERE id = $id;", ReadPiece, ("$id", id)).FirstOrDefault();

    /// <summary>Takes a listing off the market; false when it was already gone (bought by someone else).</summary>
    public bool RemovePiece(DbScope db, long id) =>
        db.Execute("DELETE FROM market_wuqi WHERE id = $id;", ("$id", id)) == 1;

    /// <summary>A page of one kind within one level range, newest first.</summary>
    public List<PieceListing> Pieces(DbScope db, int wid, int minLevel, int maxLevel) => db.Query(
        $"SELECT {PieceColumns} FROM market_wuqi WHERE wid = $w AND level BETWEEN $lo AND $hi ORDER BY id DESC LIMIT $n;",
        ReadPiece, ("$w", wid), ("$lo", minLevel), ("$hi", maxLevel), ("$n", PageRows));

    public List<PieceListing> PiecesOf(DbScope db, long sellerId) => db.Query(
        $"SELECT {PieceColumns} FROM market_wuqi WHERE seller_id = $s ORDER BY id DESC;", ReadPiece, ("$s", sellerId));

    public long CountOf(DbScope db, long sellerId) =>
        db.Count("SELECT COUNT(*) FROM market_wuqi WHERE seller_id = $s;", ("$s", sellerId));

    public void ListFruit(DbScope db, long sellerId, int kind, long count, long price) => db.Execute(
        "INSERT INTO market_guoshi (seller_id, kind, count, price) VALUES ($s, $k, $n, $p);",
        ("$s", sellerId), ("$k", kind), ("$n", count), ("$p", price));

    /// <summary>Fruits of one kind on sale, cheapest first.</summary>
    public List<FruitListing> Fruits(DbScope db, int kind) => db.Query(
        "SELECT id, count, price FROM market_guoshi WHERE kind = $k ORDER BY price, id LIMIT $n;",
        r => new FruitListing(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("$k", kind), ("$n", PageRows));

    /// <summary>Keeps the piece as it is now for a chat line; the share's id.</summary>
    public long Share(DbScope db, long accountId, Piece piece) => db.Insert(
        "INSERT INTO shares (account_id, level, pz, wid, qianghua, bianyi, wuxing) VALUES ($a, $level, $pz, $wid, $qianghua, $bianyi, $wuxing)",
        ("$a", accountId), ("$level", piece.Level), ("$pz", piece.Pz), ("$wid", piece.Wid), ("$qianghua", piece.Qianghua),
        ("$bianyi", piece.Bianyi), ("$wuxing", piece.Wuxing));

    public Piece? Shared(DbScope db, long id) => db.Query(
        "SELECT id, level, pz, wid, qianghua, bianyi, wuxing FROM shares WHERE id = $id;",
        r => new Piece(r.GetInt64(0), r.GetInt32(1), 0, 0, r.GetInt32(2), r.GetInt32(3), 0, r.GetInt32(4), r.GetInt32(5), r.GetString(6)),
        ("$id", id)).FirstOrDefault();

    // A piece changes hands unlocked, unworn and unbound.
    private static Piece Unworn(Piece p) => p with { Id = 0, Suo = 0, Shiyong = 0, Bangding = 0 };

    private static PieceListing ReadPiece(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetInt64(2),
        new Piece(0, r.GetInt32(3), 0, 0, r.GetInt32(4), r.GetInt32(5), 0, r.GetInt32(6), r.GetInt32(7), r.GetString(8)) { Tries = r.GetInt32(9) });
}
