namespace Sandbox.Features.Battle;

/// <summary>Experience is a running total; each level needs a larger total than the last.</summary>
internal static class Progress
{
    public const int MaxLevel = 200;

    /// <summary>Total experience at which <paramref name="level"/> is reached.</summary>
    public static long ExpFor(int level) => 50L * level * (level - 1);

    public static int LevelFor(long exp, int current)
    {
        var level = Math.Clamp(current, 1, MaxLevel);
        while (level < MaxLevel && exp >= ExpFor(level + 1))
            level++;
        return level;
    }
}
