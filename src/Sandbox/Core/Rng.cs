namespace Sandbox.Core;

/// <summary>
/// Seeded randomness. Each draw site gets its own generator from (seed, account, counter), so a
/// player's battles come out the same for the same seed however the players interleave.
/// </summary>
internal static class Rng
{
    public static Random For(int seed, long account, long counter)
    {
        var x = Mix((ulong)(uint)seed ^ Mix((ulong)account ^ Mix((ulong)counter)));
        return new Random((int)(x ^ (x >> 32)));
    }

    // SplitMix64 finaliser.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
