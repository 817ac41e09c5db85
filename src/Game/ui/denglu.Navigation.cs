using Engine.Widgets;

namespace Game;

// Buttons whose job is to open or close a panel or switch a view. What an opener also asks of
// the server is bound by the feature's own part, as a second listener on the same button.
public partial class denglu
{
    internal const string NotDoneText = "此功能还未做";

    /// <summary>The unused slot that opens the rankings panel.</summary>
    internal const int RankingsOpenerSlot = 113;

    private void BindNavigation()
    {
        var b2 = arry_button2;
        var b = arry_button;

        // Panels whose root is tapped to close them.
        foreach (var slot in (int[])[2, 3, 7, 12, 15, 22, 23, 33, 38, 47, 49, 53, 57, 63, 69, 81])
            ClosesOnTap(b2[slot]);
        foreach (var slot in (int[])[2, 12, 24, 26, 29, 41, 44, 54, 62, 66, 70, 78, 86, 96, 99, 106])
            ClosesOnTap(b[slot]);

        // First bank openers.
        Opens(b2[0], b2[2]);
        Opens(b2[6], b2[7]);
        Opens(b2[11], b2[12]);
        Opens(b2[32], b2[33]);
        Opens(b2[39], b2[38]);
        Opens(b2[46], b2[47]);
        Opens(b2[54], b2[53]);
        Opens(b2[78], b2[81], () =>
        {
            heibai(b2[79], 0);
            heibai(b2[80], 1);
        });
        b2[5].AddListener(() => text_dis_f(NotDoneText));

        // Second bank openers.
        Opens(b[13], b[12], () =>
        {
            heibai(b[88], 0);
            heibai(b[89], 1);
        });
        Opens(b[23], b[24]);
        Opens(b[25], b[26]);
        Opens(b[RankingsOpenerSlot], b[29]);
        Opens(b[43], b[44]);
        Opens(b[65], b[66]);
        Opens(b[39], b[70]);
        b[91].AddListener(() => Pane_dis(b[70], 0));
        Opens(b[79], b[78]);
        Opens(b[87], b[86]);
        Opens(b[95], b[96]);
        Opens(b[98], b[99]);
        Opens(b[28], b[106]);

        // Leaving the room view; nothing shows this button again.
        b[11].AddListener(() =>
        {
            Pane_dis(b[11], 0);
            Pane_image_dis(arry_image[4], 1);
            Pane_image_dis(arry_image[3], 0);
        });
    }

    private void Opens(Button opener, Button panel, Action? also = null)
    {
        opener.AddListener(() =>
        {
            Pane_dis(panel, 1);
            also?.Invoke();
        });
    }

    private void ClosesOnTap(Button panel) => panel.AddListener(() => Pane_dis(panel, 0));
}
