namespace Game;

// The shared confirmation dialog, as the facade names it.
public partial class denglu
{
    /// <summary>Which action the confirmation dialog stands for: 0 to 2 add points, 3 reset, 4 one-key sale.</summary>
    public int xinxi_int;

    public void xinxi_peizhi(int a) => Dialog.xinxi_peizhi(a);

    public void queding() => Dialog.queding();
}
