/*
 * Keeps one row per account: AdStore restarts used at 1 when the day changes, while total keeps
 * growing.
 */
namespace Sandbox.Features.Ads;

internal static class AdsSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE ad_views (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            day        INTEGER NOT NULL,
            used       INTEGER NOT NULL,
            total      INTEGER NOT NULL
        );
        """,
    ];
}
