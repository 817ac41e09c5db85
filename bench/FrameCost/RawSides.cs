/*
 * Draws fixed scenes straight through Raylib to give floor costs. Empty and Labels run the same
 * loop: draw, tell the meter a frame was shown, poll it, and stop once its time is up or the
 * window is closed; their caller then prints the meter's report. FirstFrame takes no meter and
 * ends after one frame. InitWindow has to come before any drawing or font loading, and CloseWindow
 * comes last.
 */
using Raylib_cs;

namespace FrameCost;

/// <summary>The floors our host is compared with: plain Raylib programs at 60 frames a second.</summary>
internal static class RawSides
{
    public static void Empty(Meter m, int w, int h)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "empty");
        Raylib.SetTargetFPS(60);
        while (!m.Done && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            Raylib.EndDrawing();
            // Counted before the poll, so the frame on which the measured window opens belongs to
            // the warm-up.
            m.Frame();
            m.Poll();
        }
        Raylib.CloseWindow();
    }

    /// <summary>Opens the window, draws one frame, writes it to <paramref name="file"/> and closes.</summary>
    public static void FirstFrame(int w, int h, string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "first");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 28, 36, 255));
        Raylib.EndDrawing();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        Raylib.CloseWindow();
    }

    /// <summary>400 short Chinese labels and 300 rectangles every frame, one baked font atlas.</summary>
    public static void Labels(Meter m, int w, int h, string cjkFont)
    {
        const string Words = "攻击防御暴击闪避生命法力金币经验等级装备强化宝石技能宠物坐骑翅膀";
        // The fixed seed gives the same scene on each run, so results can be compared.
        var rng = new Random(7);
        var labels = new (string Text, Vector2 At, Color Colour)[400];
        for (var i = 0; i < labels.Length; i++)
        {
            // Words holds 16 two-character words; doubling the drawn number gives an even index
            // from 0 to 30, so Substring never cuts across two words.
            var a = rng.Next(Words.Length / 2) * 2;
            var b = rng.Next(Words.Length / 2) * 2;
            labels[i] = (Words.Substring(a, 2) + Words.Substring(b, 2), new Vector2(rng.Next(w - 80), rng.Next(h - 24)),
                         new Color(rng.Next(120, 256), rng.Next(120, 256), rng.Next(120, 256), 255));
        }
        var rects = new (Rectangle R, Color C)[300];
        for (var i = 0; i < rects.Length; i++)
            rects[i] = (new Rectangle(rng.Next(w - 60), rng.Next(h - 20), 20 + rng.Next(60), 8 + rng.Next(20)),
                        new Color(rng.Next(256), rng.Next(256), rng.Next(256), 200));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "labels");
        Raylib.SetTargetFPS(60);
        var cps = Words.Distinct().Select(c => (int)c).ToArray();
        // Needs the open window, since the atlas becomes a texture. Just the listed code points
        // are baked, so a label character from outside Words would have no glyph.
        var font = Raylib.LoadFontEx(cjkFont, 20, cps, cps.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        while (!m.Done && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            foreach (var (r, c) in rects) Raylib.DrawRectangleRec(r, c);
            foreach (var (t, at, c) in labels) Raylib.DrawTextEx(font, t, at, 20, 0, c);
            Raylib.EndDrawing();
            m.Frame();
            m.Poll();
        }
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
    }
}
