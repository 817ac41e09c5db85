/*
 * Declares the tables behind MineStore, with foreign keys under which deleting an account removes
 * the mines it found, even those another player holds, while mines it merely owned remain with no
 * owner.
 */
namespace Sandbox.Features.Mines;

internal static class MinesSchema
{
    /// <summary>
    /// The index on (field, id) serves both the filter and the ordering of MineStore.InField.
    /// </summary>
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE mines (
            id             INTEGER PRIMARY KEY,
            field          INTEGER NOT NULL,
            name           TEXT    NOT NULL,
            grade          INTEGER NOT NULL,
            finder_id      INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            owner_id       INTEGER REFERENCES accounts(id) ON DELETE SET NULL,
            ripe_at        INTEGER NOT NULL,
            cooldown_until INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX mines_field ON mines (field, id);
        CREATE TABLE mine_harvests (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            harvested  INTEGER NOT NULL
        );
        """,
    ];
}
