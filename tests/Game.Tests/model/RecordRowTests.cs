/*
 * Checks how server rows become records: each Parse splits a row on the opening bracket and fills
 * fields by position, and RecordRow handles whole messages and bracketed value lists. Malformed
 * input must end in a FormatException.
 */
using Game;

namespace Game.Tests.Model;

public class RecordRowTests
{
    [Fact]
    public void Equipment_row_fills_fields_in_order_and_ignores_extra_values()
    {
        var w = wuqi.Parse("17[25[1[-3[4[2[1[12[extra[99");
        Assert.Equal((17, 25, 1, -3, 4, 2, 1, 12), (w.id, w.level, w.suo, w.shiyong, w.pz, w.wid, w.bangding, w.qianghua));
        // shiyong -(wid+1): worn by the pet in the helmet slot.
        Assert.Equal(w.wid, -w.shiyong - 1);
    }

    [Fact]
    public void Mine_row_carries_the_name_before_the_grade()
    {
        var t = tian.Parse("5[北山铁矿[2");
        Assert.Equal((5, "北山铁矿", 2), (t.id, t.name, t.pz));
    }

    [Fact]
    public void Other_rows()
    {
        // A leading plus sign is accepted, so +15 reads as 15.
        var p = wupin.Parse("3[7[120[1[20[+15");
        Assert.Equal((3, 7, 120, 1, 20, 15), (p.id, p.wid, p.count, p.bangding, p.jcount, p.jiage));
        var j = wupin_jy.Parse("8[1[5[300[44");
        Assert.Equal((8, 1, 5, 300, 44), (j.id, j.wid, j.jcount, j.jiage, j.aid));
        var c = chengc.Parse("2[长安");
        Assert.Equal((2, "长安"), (c.id, c.cname));
        var f = pifu.Parse("9[火龙[2");
        Assert.Equal((9, "火龙", 2), (f.id, f.pname, f.shiyong));
        // An offer row has no wearer value, and shiyong stays 0.
        var o = pifu.ParseOffer("9[火龙");
        Assert.Equal((9, "火龙", 0), (o.id, o.pname, o.shiyong));
    }

    /// <summary>
    /// Signs are allowed, but spaces, decimals, hex and thousands separators are not. A number too
    /// large for int must also give FormatException, not OverflowException.
    /// </summary>
    [Theory]
    [InlineData("1[2[3[4[5[6[7")]        // seven values, a piece needs eight
    [InlineData("1[2[3[4[5[6[7[x")]
    [InlineData("1[2[3[4[5[6[7[ 8")]
    [InlineData("1[2[3[4[5[6[7[1.0")]
    [InlineData("1[2[3[4[5[6[7[0x1")]
    [InlineData("1[2[3[4[5[6[7[1,000")]
    [InlineData("1[2[3[4[5[6[7[")]
    [InlineData("1[2[3[4[5[6[7[99999999999")]
    [InlineData("")]
    public void Malformed_rows_throw(string row)
    {
        Assert.Throws<FormatException>(() => wuqi.Parse(row));
    }

    [Fact]
    public void Records_built_before_a_malformed_row_stay_in_the_list()
    {
        var list = new List<wupin>();
        string[] fields = ["get_wupin", "1[0[5[0[0[0", "2[1[5[0[0[0", "3[oops", "4[2[5[0[0[0"];
        // Starts at 1 to skip the message kind. Rows are added as they are parsed, so 1 and 2 are
        // in the list when the third throws, and 4 is never reached.
        Assert.Throws<FormatException>(() => RecordRow.AddRows(list, fields, 1, wupin.Parse));
        Assert.Equal([1, 2], list.Select(w => w.id));
    }

    [Fact]
    public void A_list_message_with_only_its_kind_adds_nothing()
    {
        var list = new List<wuqi>();
        // Splitting gives one field, so starting at 1 is already past the end and must not throw.
        RecordRow.AddRows(list, "getwuqi".Split('|'), 1, wuqi.Parse);
        Assert.Empty(list);
    }

    [Fact]
    public void Value_lists_split_on_the_closing_bracket()
    {
        Assert.Equal([1, -2, 30], RecordRow.Ints("1]-2]30"));
        // Values keeps an empty entry between two brackets, whereas Ints must reject it as no
        // number.
        Assert.Equal(["a", "", "b"], RecordRow.Values("a]]b"));
        Assert.Throws<FormatException>(() => RecordRow.Ints("1]]2"));
    }
}
