using Sandbox.Core;

namespace Sandbox.Features.Maps;

/// <summary>
/// The world boss: it comes every period and stays open for a while; each coming is a cycle,
/// and each cycle's boss is a little stronger, up to a cap, then starts over.
/// </summary>
internal sealed class WorldBoss(SandboxOptions options)
{
    private const int FirstLevel = 20;
    private const int LevelStep = 5;
    private const int Levels = 20;

    public long Cycle => Elapsed.Ticks / options.WorldBossPeriod.Ticks;

    public bool Open => Into < options.WorldBossOpen;

    public int Level => FirstLevel + LevelStep * (int)(Cycle % Levels);

    /// <summary>"已开启" while open, else the minutes and seconds until it comes.</summary>
    public string Countdown()
    {
        if (Open) return "已开启";
        var left = options.WorldBossPeriod - Into;
        var seconds = (long)Math.Ceiling(left.TotalSeconds);
        return Wire.Int(seconds / 60) + "分" + Wire.Int(seconds % 60) + "秒";
    }

    private TimeSpan Elapsed => options.Time.GetUtcNow() - DateTimeOffset.UnixEpoch;

    private TimeSpan Into => TimeSpan.FromTicks(Elapsed.Ticks % options.WorldBossPeriod.Ticks);
}
