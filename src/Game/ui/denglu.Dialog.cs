namespace Game;

// The shared confirmation dialog, as the facade names it.
public partial class denglu
{
    /// <summary>Which action the confirmation dialog stands for; kept until another dialog opens.</summary>
    public int xinxi_int;

    public void xinxi_peizhi(int a) => Dialog.xinxi_peizhi(a);

    public void xinxi_queren() => Dialog.xinxi_queren();
}
