namespace Sandbox.Features.Attributes;

internal static class AttributesSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        // Points spent by wearer (0 the character, 1 the pet) on strength, agility and intelligence.
        """
        CREATE TABLE shuxing (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            who        INTEGER NOT NULL,
            liliang    INTEGER NOT NULL DEFAULT 0,
            shenfa     INTEGER NOT NULL DEFAULT 0,
            zhihui     INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, who)
        );
        """,
        // The two bonuses on the three attributes and speed, by how often each was raised.
        """
        CREATE TABLE sanwei (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            kind       INTEGER NOT NULL,
            raised     INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, kind)
        );
        """,
    ];
}
