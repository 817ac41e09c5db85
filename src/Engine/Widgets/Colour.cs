using System.Globalization;

namespace Engine.Widgets;

/// <summary>An RGBA colour with components as fractions of 255, as the game stores them.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0, 1);
    public static readonly Colour Clear = new(0, 0, 0, 0);

    public static Colour FromBytes(int r, int g, int b, int a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    public int[] ToBytes() => [R8, G8, B8, A8];

    public Colour WithAlpha(float a) => this with { A = a };

    public Colour Multiply(Colour o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false on anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> s, out Colour colour)
    {
        colour = default;
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        // Hex digits only: the number parser would also let blanks through.
        foreach (var ch in s)
            if (!char.IsAsciiHexDigit(ch)) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        colour = FromBytes((int)(v >> 24), (int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
        return true;
    }

    /// <summary>This colour laid over <paramref name="ground"/> (opaque) by its alpha; the result is opaque.</summary>
    public Colour Over(Colour ground) =>
        new(R * A + ground.R * (1 - A), G * A + ground.G * (1 - A), B * A + ground.B * (1 - A), 1f);

    /// <summary>Relative luminance of the colour's red, green and blue (sRGB), 0 for black to 1 for white.</summary>
    public double Luminance => 0.2126 * Linear(R) + 0.7152 * Linear(G) + 0.0722 * Linear(B);

    /// <summary>Contrast ratio of two opaque colours, 1 (none) to 21 (black on white).</summary>
    public static double Contrast(Colour a, Colour b)
    {
        double la = a.Luminance, lb = b.Luminance;
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public string ToHex() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
}
