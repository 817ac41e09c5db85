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

    public long Frames { get; private set; }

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
        framesAtStart = Frames;
    }

    /// <summary>The result line the harness reads from standard error.</summary>
    public string Report()
    {
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        var fps = (Frames - framesAtStart) / seconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"RESULT cpu_pct={100 * cpu / seconds:F2} fps={fps:F1} first_frame_ms={firstFrameMs:F0} peak_mb={PeakMegabytes():F1}");
    }

    private static double PeakMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }
}
