namespace Game;

/// <summary>What the confirmation dialog shows for one action, and what its confirm button does.</summary>
/// <param name="Title">The dialog's title.</param>
/// <param name="Body">The dialog's body text.</param>
/// <param name="TakesAmount">Whether the amount input is shown.</param>
/// <param name="Confirm">Runs on the confirm button with the amount input's text; the dialog then closes.</param>
internal sealed record DialogAction(string Title, string Body, bool TakesAmount, Action<string> Confirm);

/// <summary>
/// The confirmation dialog that several features share, keyed by <c>xinxi_int</c>: each feature
/// adds its modes with the opener that opens them. A mode is asked for its texts and its confirm
/// action when the dialog opens, so the confirm does what the player read, even when the state
/// that chose the texts changes while the dialog is up.
/// </summary>
internal sealed class ConfirmDialogPart(denglu d) : IPart
{
    internal const int DialogSlot = 41;
    internal const int ConfirmSlot = 42;
    internal const int TitleSlot = 11;
    internal const int BodySlot = 14;
    internal const int AmountSlot = 20;

    private readonly Dictionary<int, (Func<DialogAction> Open, int Opener)> modes = [];

    // What the open dialog stands for; null before the first opening.
    private DialogAction? shown;

    /// <summary>Mode <paramref name="mode"/>, opened by <c>arry_button</c> slot <paramref name="opener"/>.</summary>
    public void Add(int mode, int opener, Func<DialogAction> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        modes.Add(mode, (open, opener));
    }

    public void Bind()
    {
        foreach (var (mode, (_, opener)) in modes)
            d.arry_button[opener].AddListener(() => xinxi_peizhi(mode));
        d.arry_button[ConfirmSlot].AddListener(queding);
    }

    /// <summary>Opens the dialog for action <paramref name="a"/>.</summary>
    public void xinxi_peizhi(int a)
    {
        if (!modes.TryGetValue(a, out var mode)) return;
        var action = mode.Open();
        d.Pane_input_dis(d.InputField[AmountSlot], 0);
        d.xinxi_int = a;
        shown = action;
        if (action.TakesAmount) d.Pane_input_dis(d.InputField[AmountSlot], 1);
        d.arry_text[TitleSlot].Text = action.Title;
        d.arry_text[BodySlot].Text = action.Body;
        d.Pane_dis(d.arry_button[DialogSlot], 1);
    }

    /// <summary>The confirm button: the action the dialog was opened for, then the dialog closes.</summary>
    public void queding()
    {
        // Never opened: the mode as it stands now.
        var action = shown ?? (modes.TryGetValue(d.xinxi_int, out var mode) ? mode.Open() : null);
        try
        {
            action?.Confirm(d.InputField[AmountSlot].Text);
        }
        finally
        {
            d.Pane_dis(d.arry_button[DialogSlot], 0);
        }
    }
}
