using System.Globalization;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The mail panel: one row per mail, and the claim of the first mail listed. The rows have no
/// tap; the claim always names the first mail of the last list the server sent. Main thread only.
/// </summary>
internal sealed class MailPart : IPart
{
    internal const int OpenerSlot = 25;
    internal const int ClaimSlot = 27;
    internal const int RowContainer = 3;
    internal const int RowTemplate = 7; // arry_image

    internal const string NoMailText = "没有要领取的邮件";
    internal const string ClaimedText = "邮件领取成功.";

    private readonly denglu d;

    public MailPart(denglu d)
    {
        this.d = d;
        d.On("youjian_get", OnMail);
        d.On("lingqu_youjian", _ => d.text_dis_f(ClaimedText));
    }

    public List<Image> list_image_youjian = [];

    /// <summary>Mail id of each row, in message order.</summary>
    public List<int> list_youjian_id = [];

    // The navigation shows the panel; the opener also asks for the mail.
    public void Bind()
    {
        d.arry_button[OpenerSlot].AddListener(get_youjian);
        d.arry_button[ClaimSlot].AddListener(lingqu_youjian);
    }

    /// <summary>Asks for the mail; the request carries one empty argument.</summary>
    public void get_youjian() => d.SendRequest("youjian_get", "");

    public void lingqu_youjian()
    {
        if (list_youjian_id.Count == 0)
        {
            d.text_dis_f(NoMailText);
            return;
        }
        d.SendRequest("lingqu_youjian", list_youjian_id[0].ToString(CultureInfo.InvariantCulture));
    }

    // Each mail is "id^text", split on "^" only: a text holding "[" is whole, one holding "^" ends
    // there. Every mail is read before the old rows go.
    private void OnMail(string[] f)
    {
        var mails = new List<(int Id, string Text)>(f.Length - 1);
        for (var i = 1; i < f.Length; i++)
        {
            var parts = f[i].Split('^');
            if (parts.Length < 2) throw new FormatException($"mail '{f[i]}' has no '^'");
            mails.Add((RecordRow.Int(parts[0]), parts[1]));
        }
        list_image_youjian.Clear();
        list_youjian_id.Clear();
        d.ClearRows(RowContainer);
        foreach (var (id, text) in mails)
        {
            denglu.SetRowText(d.MakeRow(d.arry_image[RowTemplate], RowContainer, list_image_youjian, null), 0, text);
            list_youjian_id.Add(id);
        }
    }
}
