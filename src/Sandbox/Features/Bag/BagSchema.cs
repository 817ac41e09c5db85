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
    ];
}
