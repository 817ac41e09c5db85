using System.Numerics;
using static SpriteGen.Shapes;

namespace SpriteGen;

/// <summary>What a kind of equipment looks like: its silhouette, its dark details and where gems go.</summary>
internal sealed record Design(Shape Body, Shape Details, Vector2[] Gems, float Turn = 0);

/// <summary>The equipment pictures (five kinds, tiers 1 to 14) and the empty worn-slot icons.</summary>
internal static class Pictures
{
    public const int Size = 96;

    /// <summary>Picture stem of each kind, in kind order (weapon, ring, helmet, armour, boots), and its empty-slot icon.</summary>
    public static readonly (string Stem, string EmptyIcon)[] Kinds =
    [
        ("wuqi_", "equipicon_07"), ("jie_", "equipicon_05"), ("tou_", "equipicon_06"), ("yifu_", "equipicon_02"), ("xie_", "equipicon_03"),
    ];

    public const int Tiers = 14;

    // One metal per tier, from plain iron through precious metals to radiant colours.
    private static readonly string[] Metals =
    [
        "#8A8F98", "#A7773F", "#B8BEC7", "#D9DDE3", "#E0B040", "#5FBF6A", "#3FA9D9",
        "#4C6FE0", "#9257E0", "#D04FC8", "#E0485A", "#F07A2A", "#F2D35A", "#FFF6D8",
    ];

    public static Design DesignOf(int kind) => kind switch
    {
        0 => new Design(
            Union(Poly(48, 4, 55, 15, 55, 60, 41, 60, 41, 15), RoundRect(26, 60, 70, 68, 3), Rect(44, 68, 52, 84), Circle(48, 88, 5.5f)),
            Union(Rect(47, 17, 49, 57), Rect(44, 72, 52, 73.5f), Rect(44, 77, 52, 78.5f)),
            [new(48, 64), new(31, 64), new(65, 64), new(48, 88), new(48, 50)],
            Turn: 45),
        1 => new Design(
            Union(Minus(Circle(48, 60, 28), Circle(48, 60, 18)), Poly(34, 38, 62, 38, 58, 24, 38, 24)),
            Minus(Circle(48, 60, 21.5f), Circle(48, 60, 18)),
            [new(48, 24), new(24, 72), new(72, 72), new(30, 84), new(66, 84)]),
        2 => new Design(
            Minus(Union(Ellipse(48, 48, 31, 34), Rect(17, 48, 79, 78)), Union(Rect(17, 78, 36, 90), Rect(60, 78, 79, 90))),
            Union(Rect(25, 52, 71, 58), Rect(45, 58, 51, 80), Rect(47, 16, 49, 44)),
            [new(48, 36), new(35, 42), new(61, 42), new(27, 66), new(69, 66)]),
        3 => new Design(
            Poly(30, 12, 40, 18, 48, 30, 56, 18, 66, 12, 88, 26, 80, 48, 70, 43, 70, 88, 26, 88, 26, 43, 16, 48, 8, 26),
            Union(Rect(26, 68, 70, 74), Rect(47, 32, 49, 68)),
            [new(48, 71), new(38, 48), new(58, 48), new(20, 30), new(76, 30)]),
        _ => new Design(
            Union(Poly(28, 8, 60, 8, 60, 56, 80, 64, 86, 76, 86, 88, 28, 88), Ellipse(76, 78, 10, 10)),
            Union(Rect(26, 20, 62, 23), Rect(28, 84, 86, 88)),
            [new(44, 14), new(34, 14), new(54, 14), new(56, 66), new(76, 76)]),
    };

    /// <summary>Tier <paramref name="tier"/> (1..14) of a kind: the tier's metal, thicker trim and more gems as tiers rise.</summary>
    public static Canvas Piece(int kind, int tier)
    {
        if (tier is < 1 or > Tiers) throw new ArgumentOutOfRangeException(nameof(tier));
        var d = DesignOf(kind);
        var body = Turned(d.Body, d.Turn);
        var details = Turned(d.Details, d.Turn);
        var metal = Rgba.Hex(Metals[tier - 1]);
        var trim = tier < 4 ? metal.Scale(1.3f) : tier is 5 or 13 or 14 ? Rgba.Hex("#FFF4C2") : Rgba.Hex("#F5C84C");
        var c = new Canvas(Size, Size);

        // The top tiers glow.
        if (tier >= 10)
        {
            c.Fill(Grow(body, 7), metal.WithAlpha(0.18f + 0.04f * (tier - 10)));
            c.Fill(Grow(body, 4), metal.WithAlpha(0.25f));
        }
        c.Fill(Grow(body, 2), metal.Scale(0.28f));
        c.Fill(body, p => metal.Scale(1.3f - 0.6f * (p.X + p.Y) / (2 * Size)));
        // Trim thickens with the tier, and from tier 7 a dark inner line follows it.
        var band = 1.2f + tier / 6f;
        if (tier >= 7) c.Fill(Edge(body, band + 1.2f), metal.Scale(0.45f).WithAlpha(0.8f));
        c.Fill(Edge(body, band), trim.WithAlpha(tier < 4 ? 0.7f : 1f));
        c.Fill(details, metal.Scale(0.42f));

        var gems = Math.Min(d.Gems.Length, (tier + 1) / 3);
        var gem = Rgba.Hex(tier <= 3 ? "#E8334A" : tier <= 6 ? "#3FB6FF" : tier <= 9 ? "#52E07A" : tier <= 12 ? "#FF4FD8" : "#FFFFFF");
        for (var i = 0; i < gems; i++)
        {
            var g = TurnedPoint(d.Gems[i], d.Turn);
            var r = i == 0 ? 5.5f : 4.2f;
            c.Fill(Circle(g.X, g.Y, r + 1.3f), Rgba.Hex("#1A1A1A"));
            c.Fill(Circle(g.X, g.Y, r), p => gem.Scale(1.25f - 0.5f * (p.Y - g.Y + r) / (2 * r)));
            c.Fill(Circle(g.X - r * 0.35f, g.Y - r * 0.35f, r * 0.3f), new Rgba(1, 1, 1, 0.85f));
        }
        return c;
    }

    /// <summary>The grey outline shown in an empty worn slot.</summary>
    public static Canvas EmptyIcon(int kind)
    {
        var d = DesignOf(kind);
        var body = Turned(d.Body, d.Turn);
        var c = new Canvas(Size, Size);
        c.Fill(body, Rgba.Hex("#9A9A9A").WithAlpha(0.14f));
        c.Fill(Edge(body, 3), Rgba.Hex("#A8A8A8"));
        c.Fill(Turned(d.Details, d.Turn), Rgba.Hex("#A8A8A8").WithAlpha(0.6f));
        return c;
    }

    /// <summary>The combatant card of the battle panel: a light plate with a dark groove under the HP bar.</summary>
    public static Canvas CombatantCard()
    {
        const int w = 200, h = 110;
        var c = new Canvas(w, h);
        c.Fill(RoundRect(0, 0, w, h, 12), Rgba.Hex("#7D8799"));
        c.Fill(RoundRect(2, 2, w - 2, h - 2, 10), p => Rgba.Hex("#F1F3F6").Mix(Rgba.Hex("#D3D8E0"), p.Y / h));
        // Node space puts the bar at y -30 (up is +) with a height of 14: rows 78 to 92.
        c.Fill(RoundRect(10, 76, w - 10, 94, 4), Rgba.Hex("#3A3F4A"));
        return c;
    }

    private static Shape Turned(Shape s, float turn) => turn == 0 ? s : Rotate(s, Size / 2f, Size / 2f, turn);

    private static Vector2 TurnedPoint(Vector2 p, float turn)
    {
        if (turn == 0) return p;
        var a = turn * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(a);
        var d = p - new Vector2(Size / 2f, Size / 2f);
        return new Vector2(Size / 2f + d.X * cos - d.Y * sin, Size / 2f + d.X * sin + d.Y * cos);
    }
}
