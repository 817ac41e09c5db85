using System.Numerics;
namespace Desktop.Render;

/// <summary>
/// The portrait reference canvas (720 x 1280 units, origin at its centre, y up) fitted uniformly
/// into a window of any size, letterboxed. Pure arithmetic, shared by drawing and input.
/// </summary>
public readonly record struct CanvasView(float Scale, float OffsetX, float OffsetY)
{
    public const float Width = 720f;
    public const float Height = 1280f;

    public static CanvasView Fit(int screenWidth, int screenHeight)
    {
        var s = Math.Max(1e-4f, Math.Min(screenWidth / Width, screenHeight / Height));
        return new CanvasView(s, (screenWidth - Width * s) / 2, (screenHeight - Height * s) / 2);
    }

    public Vector2 ToScreen(Vector2 canvas) =>
        new(OffsetX + (canvas.X + Width / 2) * Scale, OffsetY + (Height / 2 - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale - Width / 2, Height / 2 - (screen.Y - OffsetY) / Scale);

    /// <summary>A canvas rectangle (left, bottom, width, height; y up) as a screen one (x, y top-left, width, height).</summary>
    public (float X, float Y, float W, float H) ToScreen((float Left, float Bottom, float Width, float Height) r) =>
        (OffsetX + (r.Left + Width / 2) * Scale, OffsetY + (Height / 2 - r.Bottom - r.Height) * Scale, r.Width * Scale, r.Height * Scale);
}
