using System.Globalization;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The rankings panel: three boards, one shown at a time, ranked by their order in the message.
/// The opener shows the first board. Names are the players' own and are shown as text. Main
/// thread only.
/// </summary>
internal sealed class RankingsPart : IPart
{
    internal const int FirstBoardSlot = 30;
    internal const int Boards = 3;
    internal const int RowContainer = 4;
    internal const int RowTemplate = 8; // arry_image

    private readonly denglu d;

    public RankingsPart(denglu d)
    {
        this.d = d;
        d.On("get_paihang", OnBoard);
    }

    public List<Image> list_image_paihang = [];

    /// <summary>Board last asked for: 0, 1 or 2.</summary>
    public int int_paihang;

    public void Bind()
    {
        d.arry_button[denglu.RankingsOpenerSlot].AddListener(() => get_paihang(0));
        for (var k = 0; k < Boards; k++)
        {
            var board = k;
            d.arry_button[FirstBoardSlot + k].AddListener(() => get_paihang(board));
        }
    }

    public void get_paihang(int sz)
    {
        int_paihang = sz;
        d.SendRequest("get_paihang", sz.ToString(CultureInfo.InvariantCulture));
    }

    // Entries are "name[value"; each is read before the old rows go.
    private void OnBoard(string[] f)
    {
        var entries = new List<string[]>(f.Length - 1);
        for (var i = 1; i < f.Length; i++) entries.Add(RecordRow.Split(f[i], 2, "ranking entry"));
        list_image_paihang.Clear();
        d.ClearRows(RowContainer);
        for (var i = 0; i < entries.Count; i++)
        {
            var row = d.MakeRow(d.arry_image[RowTemplate], RowContainer, list_image_paihang, null);
            denglu.SetRowText(row, 0, (i + 1).ToString(CultureInfo.InvariantCulture));
            denglu.SetRowText(row, 1, Markup.Escape(entries[i][0]));
            denglu.SetRowText(row, 2, entries[i][1]);
        }
    }
}
