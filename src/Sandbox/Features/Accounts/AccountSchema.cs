/*
 * Creates the accounts table; its UNIQUE login name backs up the checks AccountStore makes first,
 * and its defaults give a row inserted with only names and password level 1 and zero exp, gold and
 * battles.
 */
namespace Sandbox.Features.Accounts;

internal static class AccountSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE accounts (
            id            INTEGER PRIMARY KEY,
            zhanghao      TEXT    NOT NULL UNIQUE,
            display_name  TEXT    NOT NULL,
            pw_salt       BLOB    NOT NULL,
            pw_hash       BLOB    NOT NULL,
            pw_iterations INTEGER NOT NULL,
            level         INTEGER NOT NULL DEFAULT 1,
            exp           INTEGER NOT NULL DEFAULT 0,
            gold          INTEGER NOT NULL DEFAULT 0,
            battles       INTEGER NOT NULL DEFAULT 0
        );
        """,
    ];
}
