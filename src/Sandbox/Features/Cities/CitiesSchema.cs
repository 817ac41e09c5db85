/*
 * Defines the table behind CityStore, one row per city, with an index for listing a sub-area in id
 * order.
 */
namespace Sandbox.Features.Cities;

internal static class CitiesSchema
{
    /// <summary>
    /// UNIQUE on name and owner_id backs the checks made before founding; the founding insert omits
    /// level, toll and waiting, so they start at 1, 0 and 0.
    /// </summary>
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE cities (
            id         INTEGER PRIMARY KEY,
            area       INTEGER NOT NULL,
            sub        INTEGER NOT NULL,
            name       TEXT    NOT NULL UNIQUE,
            owner_id   INTEGER NOT NULL UNIQUE REFERENCES accounts(id) ON DELETE CASCADE,
            level      INTEGER NOT NULL DEFAULT 1,
            bonus1     INTEGER NOT NULL,
            bonus2     INTEGER NOT NULL,
            bonus3     INTEGER NOT NULL,
            toll       INTEGER NOT NULL DEFAULT 0,
            waiting    INTEGER NOT NULL DEFAULT 0,
            accrued_at INTEGER NOT NULL
        );
        CREATE INDEX cities_place ON cities (area, sub, id);
        """,
    ];
}
