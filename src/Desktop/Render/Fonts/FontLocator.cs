using System.Diagnostics;

namespace Desktop.Render.Fonts;

/// <summary>Finds the Latin and CJK font files on this machine.</summary>
public static class FontLocator
{
    /// <summary>A common Chinese character: a font that lacks it is no CJK font.</summary>
    private const int ProbeCharacter = 0x7684; // 的

    private static readonly string[] LatinCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] CjkCandidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\msyh.ttf",
        @"C:\Windows\Fonts\simhei.ttf",
        @"C:\Windows\Fonts\simsun.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>
    /// The font chain: the Latin font first (digits and punctuation look right), then the CJK
    /// font. Null when no font with Chinese characters can be found.
    /// </summary>
    public static FontChain? Find(string? cjkSetting, string? latinSetting, Action<string>? warn = null)
    {
        var cjk = FirstUsable(Candidates(cjkSetting, FontConfig(":lang=zh", listOnly: false), FontConfig(":lang=zh", listOnly: true), CjkCandidates), requireCjk: true, warn);
        if (cjk is null) return null;
        var latin = FirstUsable(Candidates(latinSetting, FontConfig("DejaVu Sans", listOnly: false), null, LatinCandidates), requireCjk: false, warn);
        var fonts = new List<FontFile>();
        if (latin is not null && latin.Path != cjk.Path) fonts.Add(latin);
        fonts.Add(cjk);
        return new FontChain(fonts);
    }

    private static IEnumerable<string> Candidates(string? setting, string? fc1, string? fc2, string[] known)
    {
        if (!string.IsNullOrWhiteSpace(setting)) yield return setting;
        if (fc1 is not null) yield return fc1;
        if (fc2 is not null) yield return fc2;
        foreach (var k in known) yield return k;
    }

    private static FontFile? FirstUsable(IEnumerable<string> paths, bool requireCjk, Action<string>? warn)
    {
        foreach (var p in paths)
        {
            if (!File.Exists(p)) continue;
            try
            {
                var f = FontFile.Load(p);
                if (requireCjk && !f.Has(ProbeCharacter)) continue;
                if (!requireCjk && !f.Has('0')) continue;
                return f;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                warn?.Invoke($"font '{p}' skipped: {ex.Message}");
            }
        }
        return null;
    }

    /// <summary>
    /// Asks fontconfig. fc-match always answers something (often a Latin font), so its answer is
    /// checked for Chinese coverage by the caller; fc-list only lists fonts that cover the language.
    /// </summary>
    private static string? FontConfig(string pattern, bool listOnly)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo(listOnly ? "fc-list" : "fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Arguments go as a list, never through a shell.
            if (listOnly) { psi.ArgumentList.Add(pattern); psi.ArgumentList.Add("-f"); psi.ArgumentList.Add("%{file}\n"); }
            else { psi.ArgumentList.Add("-f"); psi.ArgumentList.Add("%{file}"); psi.ArgumentList.Add(pattern); }
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                              .Where(l => !l.EndsWith(".pcf.gz", StringComparison.Ordinal)).Order(StringComparer.Ordinal).FirstOrDefault();
            return string.IsNullOrEmpty(first) ? null : first;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
