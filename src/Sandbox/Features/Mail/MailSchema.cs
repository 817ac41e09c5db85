namespace Sandbox.Features.Mail;

internal static class MailSchema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        // A mail may carry gold and items of one kind (wid -1: none); claiming takes them and
        // marks it, so a claim sent twice pays once.
        """
        CREATE TABLE youjian (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            text       TEXT    NOT NULL,
            gold       INTEGER NOT NULL DEFAULT 0,
            wid        INTEGER NOT NULL DEFAULT -1,
            count      INTEGER NOT NULL DEFAULT 0,
            claimed    INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX youjian_account ON youjian(account_id, claimed);
        """,
    ];
}
