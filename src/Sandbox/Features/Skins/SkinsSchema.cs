namespace Sandbox.Features.Skins;

internal static class SkinsSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        // Each of the five attributes (speed, HP, attack, spell damage, defence) is a list of
        // entries joined by "]"; its value is their sum. shiyong: 1 worn by the character, 2 by the pet.
        """
        CREATE TABLE pifu (
            id         INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            pname      TEXT    NOT NULL,
            shiyong    INTEGER NOT NULL DEFAULT 0,
            sudu       TEXT    NOT NULL DEFAULT '',
            xueliang   TEXT    NOT NULL DEFAULT '',
            gongji     TEXT    NOT NULL DEFAULT '',
            fashang    TEXT    NOT NULL DEFAULT '',
            fangyu     TEXT    NOT NULL DEFAULT '',
            tries      INTEGER NOT NULL DEFAULT 0
        );
        """,
    ];
}
