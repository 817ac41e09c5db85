/*
 * Holds the SQL steps that create the tables EquipmentStore uses: wuqi for pieces and recycle for
 * each player's switches.
 */
namespace Sandbox.Features.Equipment;

internal static class EquipmentSchema
{
    /// <summary>
    /// Order matters: the second step alters the table made by the first. The default for tries
    /// covers existing rows and the insert in Add, which omits it. In recycle, the primary key on
    /// account_id is what SetRecycling's upsert conflicts on, and the zero defaults leave the other
    /// two switches off when one is first set.
    /// </summary>
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE wuqi (
            id         INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            level      INTEGER NOT NULL,
            suo        INTEGER NOT NULL DEFAULT 0,
            shiyong    INTEGER NOT NULL DEFAULT 0,
            pz         INTEGER NOT NULL,
            wid        INTEGER NOT NULL,
            bangding   INTEGER NOT NULL DEFAULT 0,
            qianghua   INTEGER NOT NULL DEFAULT 0,
            bianyi     INTEGER NOT NULL DEFAULT 0,
            wuxing     TEXT    NOT NULL DEFAULT ''
        );
        CREATE INDEX wuqi_account ON wuqi(account_id);
        """,
        // Strengthen and reroll attempts per piece (they seed the roll), and the recycle switches.
        """
        ALTER TABLE wuqi ADD COLUMN tries INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE recycle (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            white      INTEGER NOT NULL DEFAULT 0,
            green      INTEGER NOT NULL DEFAULT 0,
            blue       INTEGER NOT NULL DEFAULT 0
        );
        """,
    ];
}
