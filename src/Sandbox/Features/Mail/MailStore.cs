using Sandbox.Core;
using Sandbox.Storage;

namespace Sandbox.Features.Mail;

/// <summary>One mail: its text and what it carries (no item when <c>Wid</c> is −1).</summary>
internal sealed record Letter(long Id, string Text, long Gold, int Wid, int Count)
{
    public const int NoItem = -1;

    public bool HasItems => Wid != NoItem && Count > 0;
}

/// <summary>The youjian table: every player's mail. Other features post to it (a sale, a reward).</summary>
internal sealed class MailStore
{
    /// <summary>Posts a mail. The text is the server's own; a '^' would cut it in the list, so it is made full-width.</summary>
    public long Post(DbScope db, long accountId, string text, long gold = 0, int wid = Letter.NoItem, int count = 0) => db.Insert(
        "INSERT INTO youjian (account_id, text, gold, wid, count) VALUES ($a, $t, $g, $w, $n)",
        ("$a", accountId), ("$t", text.Replace('^', '＾').Replace('|', '｜').Replace(';', '；')), ("$g", gold), ("$w", wid), ("$n", count));

    /// <summary>The mail not claimed yet, oldest first.</summary>
    public List<Letter> Unclaimed(DbScope db, long accountId) => db.Query(
        "SELECT id, text, gold, wid, count FROM youjian WHERE account_id = $a AND claimed = 0 ORDER BY id;",
        r => new Letter(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3), r.GetInt32(4)), ("$a", accountId));

    /// <summary>Marks the player's mail claimed; the mail, or null when it is not theirs or was claimed already.</summary>
    public Letter? Claim(DbScope db, long accountId, long id)
    {
        var letter = Unclaimed(db, accountId).Find(l => l.Id == id);
        if (letter is null)
            return null;
        db.Execute("UPDATE youjian SET claimed = 1 WHERE id = $id;", ("$id", id));
        return letter;
    }

    /// <summary>The list message: "id^text" per mail, the text followed by what it carries.</summary>
    public static string ListMessage(List<Letter> letters, IReadOnlyList<string> itemNames) =>
        string.Join('|', ["youjian_get", .. letters.Select(l => Wire.Int(l.Id) + "^" + l.Text + Attachment(l, itemNames))]);

    private static string Attachment(Letter l, IReadOnlyList<string> itemNames)
    {
        var parts = new List<string>();
        if (l.Gold > 0) parts.Add("金币" + Wire.Int(l.Gold));
        if (l.HasItems) parts.Add((uint)l.Wid < (uint)itemNames.Count ? itemNames[l.Wid] + "x" + Wire.Int(l.Count) : "物品x" + Wire.Int(l.Count));
        return parts.Count == 0 ? "" : " 附件:" + string.Join(',', parts);
    }
}
