/*
 * Holds the SQL that creates the membership and achievement tables, in two lists because
 * MembershipFeature and AchievementsFeature each hand over their own as SchemaSteps.
 */
namespace Sandbox.Features.Membership;

internal static class MembershipSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE membership (
            account_id   INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            member_until INTEGER NOT NULL DEFAULT 0,
            realm_until  INTEGER NOT NULL DEFAULT 0,
            realm_bought INTEGER NOT NULL DEFAULT 0
        );
        """,
    ];

    /// <summary>
    /// The two-column primary key is what lets Claim's INSERT OR IGNORE tell a first claim from a
    /// repeated one.
    /// </summary>
    public static readonly IReadOnlyList<string> AchievementSteps =
    [
        """
        CREATE TABLE achievements (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            key        TEXT    NOT NULL,
            PRIMARY KEY (account_id, key)
        );
        """,
    ];
}
