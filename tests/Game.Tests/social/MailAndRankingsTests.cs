/*
 * Delivers mail and ranking replies to the client through an EquipmentRig and checks the rows,
 * requests and toasts that follow. Mail tests begin with OpenMail, which consumes the opening
 * request so that later checks see only their own traffic. Mail rows sit in container 3 and
 * ranking rows in container 4.
 */
using Game.Tests.Equipment;

namespace Game.Tests.Social;

[Collection(MainRig.Collection)]
public sealed class MailAndRankingsTests : IDisposable
{
    private readonly EquipmentRig rig = new();

    public void Dispose() => rig.Dispose();

    private void OpenMail()
    {
        rig.Tap("arry_button 25");
        rig.Expect("youjian_get||s|z;");
        Assert.True(rig.Shown("arry_button 26"));
    }

    [Fact]
    public void No_mail_leaves_the_panel_empty_and_a_claim_says_so()
    {
        OpenMail();
        rig.Deliver("youjian_get|1^旧邮件");
        // A reply without fields is a valid empty list, so it removes the row made by the message
        // before it.
        rig.Deliver("youjian_get");

        Assert.Equal(0, rig.Rows(3));
        rig.Tap("arry_button 27");
        Assert.Equal(["没有要领取的邮件"], rig.Toasts);
        Assert.True(rig.Silent());
    }

    [Fact]
    public void Two_claims_before_a_new_list_name_the_first_mail_twice()
    {
        OpenMail();
        rig.Deliver("youjian_get|7^欢迎|9^补偿");

        rig.Tap("arry_button 27");
        rig.Tap("arry_button 27");
        // A claim takes the first id in the list and does not remove it, so both taps name 7; even
        // the success reply leaves 7 and 9 in place.
        rig.Expect("lingqu_youjian|7|s|z;lingqu_youjian|7|s|z;");
        rig.Deliver("lingqu_youjian");

        Assert.Equal(["邮件领取成功."], rig.Toasts);
        Assert.Equal([7, 9], rig.C.Mail.list_youjian_id);
    }

    [Fact]
    public void Mail_is_split_on_the_caret_only()
    {
        OpenMail();
        // Square brackets are plain text here, and a third part after a second caret is dropped:
        // "2^前半^后半" shows only "前半".
        rig.Deliver("youjian_get|1^金币[100]已到账|2^前半^后半");

        Assert.Equal(("金币[100]已到账", "前半"), (rig.RowText(3, 0, 0), rig.RowText(3, 1, 0)));
    }

    /// <summary>
    /// Both messages open with a good entry, 3, so the old ids 1 and 2 survive only if nothing is
    /// applied before the whole message has been read.
    /// </summary>
    [Theory]
    [InlineData("youjian_get|3^新|x^坏")]
    [InlineData("youjian_get|3^新|没有分隔")]
    public void A_bad_mail_keeps_the_old_rows_and_ids(string message)
    {
        OpenMail();
        rig.Deliver("youjian_get|1^一|2^二");
        rig.Deliver(message);

        Assert.True(rig.Reported);
        Assert.Equal(2, rig.Rows(3));
        Assert.Equal([1, 2], rig.C.Mail.list_youjian_id);
    }

    [Fact]
    public void The_rankings_opener_shows_board_0_and_ranks_follow_message_order()
    {
        rig.Tap("arry_button 113");
        rig.Expect("get_paihang|0|s|z;");
        Assert.True(rig.Shown("arry_button 29"));

        rig.Tap("arry_button 32");
        rig.Expect("get_paihang|2|s|z;");
        Assert.Equal(2, rig.C.Rankings.int_paihang);
        rig.Deliver("get_paihang|丙[900|<color=#FF0000>甲</color>[50|乙[7");

        Assert.Equal(3, rig.Rows(4));
        // The message carries only name and value; the rank in label 0 is the entry's position
        // counted from 1.
        Assert.Equal(["1", "丙", "900"], Enumerable.Range(0, 3).Select(n => rig.RowText(4, 0, n)));
        Assert.Equal(["2", "＜color=#FF0000>甲＜/color>", "50"], Enumerable.Range(0, 3).Select(n => rig.RowText(4, 1, n)));
        Assert.Equal("3", rig.RowText(4, 2, 0));

        rig.Deliver("get_paihang|丁");
        Assert.True(rig.Reported);
        Assert.Equal(3, rig.Rows(4));
    }
}
