using System.Diagnostics;
using System.Globalization;

namespace FrameCost;

/// <summary>
/// What one side costs, measured from inside its own process: CPU (user + system, every thread,
/// the GL rasteriser's included) over a steady window after a warm-up, peak resident memory, the
/// frames drawn in that window, and the time from process start to the first frame on screen.
/// </summary>
internal sealed class Meter(double warmup, double seconds)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan cpuAtStart;
    private long framesAtStart;
    private bool started;
    private double firstFrameMs = -1;
    private double rssAtStart;

    private double painted, whole;
    private long checkedFrames, differences;

    public long Frames { get; private set; }

    /// <summary>Takes the host's account of a frame: what share of the picture it painted again, and its check.</summary>
    public void Drawn(Desktop.Window.FrameStats f)
    {
        if (!started) return;
        painted += f.Painted;
        whole += f.Whole;
        if (f.Differences < 0) return;
        checkedFrames++;
        differences += f.Differences;
    }

    public bool Done => clock.Elapsed.TotalSeconds >= warmup + seconds;

    /// <summary>Call once per presented frame.</summary>
    public void Frame()
    {
        Frames++;
        if (firstFrameMs < 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>Call often (each tick or frame): starts the measured window after the warm-up.</summary>
    public void Poll()
    {
        if (started || clock.Elapsed.TotalSeconds < warmup) return;
        started = true;
        cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        rssAtStart = StatusMegabytes("VmRSS:");
        framesAtStart = Frames;
    }

    /// <summary>The result line the harness reads from standard error.</summary>
    public string Report()
    {
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        var fps = (Frames - framesAtStart) / seconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"RESULT cpu_pct={100 * cpu / seconds:F2} fps={fps:F1} first_frame_ms={firstFrameMs:F0} peak_mb={StatusMegabytes("VmHWM:"):F1} rss_start_mb={rssAtStart:F1} rss_end_mb={StatusMegabytes("VmRSS:"):F1} painted_pct={(whole > 0 ? 100 * painted / whole : -1):F1} checked_frames={checkedFrames} differing_px={differences}");
    }

    // A line of /proc/self/status in MB: VmHWM (peak resident) or VmRSS (resident now).
    private static double StatusMegabytes(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }
}
