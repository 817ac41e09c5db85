namespace Game;

/// <summary>
/// One action the confirmation dialog can stand for. <paramref name="Opening"/> runs first when the
/// dialog opens (to capture what the action will need at confirm time); the texts are read then too.
/// </summary>
internal sealed record DialogMode(Func<string> Title, Func<string> Body, Action Confirm, bool Amount = false, Action? Opening = null);

/// <summary>
/// The confirmation dialog shared by several features, keyed by <c>xinxi_int</c>. Each feature adds
/// its own actions to the mode table; the dialog only opens, confirms and closes. Main thread only.
/// </summary>
internal sealed class ConfirmDialogPart(denglu d) : IPart
{
    internal const int PanelSlot = 41;
    internal const int ConfirmSlot = 42;
    internal const int TitleSlot = 11;
    internal const int BodySlot = 14;
    internal const int AmountSlot = 20;

    private readonly Dictionary<int, DialogMode> modes = [];

    /// <summary>Adds action <paramref name="a"/> to the table; each action has one owner.</summary>
    public void AddMode(int a, DialogMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        if (!modes.TryAdd(a, mode))
            throw new InvalidOperationException($"dialog action {a} already has an owner");
    }

    public void Bind() => d.arry_button[ConfirmSlot].AddListener(xinxi_queren);

    /// <summary>Opens the dialog for action <paramref name="a"/>: its texts, and the amount input only if it asks for one.</summary>
    public void xinxi_peizhi(int a)
    {
        var mode = Mode(a);
        d.Pane_input_dis(d.InputField[AmountSlot], 0);
        d.xinxi_int = a;
        mode.Opening?.Invoke();
        if (mode.Amount) d.Pane_input_dis(d.InputField[AmountSlot], 1);
        d.arry_text[TitleSlot].Text = mode.Title();
        d.arry_text[BodySlot].Text = mode.Body();
        d.Pane_dis(d.arry_button[PanelSlot], 1);
    }

    /// <summary>The confirm button: the current action, then the dialog closes whatever the action did.</summary>
    public void xinxi_queren()
    {
        try
        {
            if (modes.TryGetValue(d.xinxi_int, out var mode)) mode.Confirm();
        }
        finally
        {
            d.Pane_dis(d.arry_button[PanelSlot], 0);
        }
    }

    private DialogMode Mode(int a) =>
        modes.TryGetValue(a, out var mode) ? mode : throw new InvalidOperationException($"dialog action {a} has no owner");
}
