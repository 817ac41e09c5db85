namespace Sandbox.Features.Bag;

internal static class BagSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE wupin (
            id         INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            wid        INTEGER NOT NULL,
            count      INTEGER NOT NULL,
            bangding   INTEGER NOT NULL DEFAULT 0,
            jcount     INTEGER NOT NULL DEFAULT 0,
            jiage      INTEGER NOT NULL DEFAULT 0,
            UNIQUE (account_id, wid, bangding)
        );
        """,
        // Attribute fruits by kind (strength, agility, wisdom): held, listed on the market, the
        // price last asked, and how many raises they already bought.
        """
        CREATE TABLE guoshi (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            kind       INTEGER NOT NULL,
            held       INTEGER NOT NULL DEFAULT 0,
            listed     INTEGER NOT NULL DEFAULT 0,
            price      INTEGER NOT NULL DEFAULT 10,
            eaten      INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, kind)
        );
        """,
    ];
}
