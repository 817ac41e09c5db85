using System.Numerics;
using static SpriteGen.Shapes;

namespace SpriteGen;

/// <summary>The game's icon: the radiant sword of the top tier on a night-blue tile with a moon behind it.</summary>
internal static class Icon
{
    public const int Size = 256;

    public static Canvas Draw()
    {
        var c = new Canvas(Size, Size);
        const float k = Size / (float)Pictures.Size;
        c.Fill(RoundRect(8, 8, Size - 8, Size - 8, 48), p => Rgba.Hex("#24345C").Mix(Rgba.Hex("#0E1424"), p.Y / Size));
        c.Fill(Edge(RoundRect(8, 8, Size - 8, Size - 8, 48), 4), Rgba.Hex("#E3B04B"));
        // The moon, a crescent up and to the left of the blade.
        c.Fill(Minus(Circle(92, 92, 54), Circle(112, 78, 50)), Rgba.Hex("#F5D77A").WithAlpha(0.9f));

        // The tier-14 weapon picture, scaled up from its 96-unit design.
        var sword = Pictures.Piece(0, Pictures.Tiers);
        c.Fill(RoundRect(24, 24, Size - 24, Size - 24, 8), p => sword.At(new Vector2(p.X / k, p.Y / k)));
        return c;
    }
}
