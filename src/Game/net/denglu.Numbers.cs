using System.Globalization;

namespace Game;

// Numbers as the wire writes them.
public partial class denglu
{
    /// <summary>An integer in invariant decimal text.</summary>
    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    internal static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
