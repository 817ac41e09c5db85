/*
 * Keeps one row per player with the chosen map, the cave room and the waiting boss and dungeon
 * fights. The defaults equal the Place that MapStore.Find returns without a row, so a freshly
 * inserted row changes nothing.
 */
namespace Sandbox.Features.Maps;

internal static class MapSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE map_place (
            account_id   INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            map          INTEGER NOT NULL DEFAULT 0,
            in_cave      INTEGER NOT NULL DEFAULT 0,
            tier         INTEGER NOT NULL DEFAULT 0,
            room         INTEGER NOT NULL DEFAULT 0,
            boss_next    INTEGER NOT NULL DEFAULT 0,
            boss_cycle   INTEGER NOT NULL DEFAULT -1,
            dungeon_day  INTEGER NOT NULL DEFAULT -1,
            dungeon_used INTEGER NOT NULL DEFAULT 0,
            dungeon_next INTEGER NOT NULL DEFAULT 0
        );
        """,
    ];
}
