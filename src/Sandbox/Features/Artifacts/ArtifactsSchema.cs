/*
 * Holds one row per player and artifact; the composite key is the conflict target that lets
 * ArtifactStore.Add insert or add in one statement.
 */
namespace Sandbox.Features.Artifacts;

internal static class ArtifactsSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE shenqi (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            idx        INTEGER NOT NULL,
            count      INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, idx)
        );
        """,
    ];
}
