namespace Sandbox.Features.Market;

internal static class MarketSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        // A listed piece leaves its seller's equipment and lives here until it is bought or
        // withdrawn; ids are never reused, so a chat line or a search never finds another piece.
        // Items on sale stay in the seller's bag (its listed count and price). Shares are the
        // piece as it was when shared, for the chat line that shows it.
        """
        CREATE TABLE market_wuqi (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            seller_id  INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            price      INTEGER NOT NULL,
            level      INTEGER NOT NULL,
            pz         INTEGER NOT NULL,
            wid        INTEGER NOT NULL,
            qianghua   INTEGER NOT NULL,
            bianyi     INTEGER NOT NULL,
            wuxing     TEXT    NOT NULL,
            tries      INTEGER NOT NULL
        );
        CREATE INDEX market_wuqi_kind ON market_wuqi(wid, level);
        CREATE INDEX market_wuqi_seller ON market_wuqi(seller_id);
        CREATE TABLE market_guoshi (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            seller_id  INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            kind       INTEGER NOT NULL,
            count      INTEGER NOT NULL,
            price      INTEGER NOT NULL
        );
        CREATE INDEX market_guoshi_kind ON market_guoshi(kind, price);
        CREATE TABLE shares (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            level      INTEGER NOT NULL,
            pz         INTEGER NOT NULL,
            wid        INTEGER NOT NULL,
            qianghua   INTEGER NOT NULL,
            bianyi     INTEGER NOT NULL,
            wuxing     TEXT    NOT NULL
        );
        """,
    ];
}
