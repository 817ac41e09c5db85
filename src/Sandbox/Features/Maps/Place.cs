namespace Sandbox.Features.Maps;

/// <summary>Where a player fights: a map, or a cave room; and the special fights waiting.</summary>
internal sealed record Place(int Map, bool InCave, int Tier, int Room, bool BossNext, long BossCycle, long DungeonDay, int DungeonUsed, int DungeonNext);

/// <summary>What the next fight is against, as the battle feature builds it.</summary>
internal enum ArenaKind { Map, Cave, Boss, Dungeon }

/// <param name="Level">Level of the monsters.</param>
/// <param name="ElitePercent">Chance of each monster being an elite.</param>
internal readonly record struct Arena(ArenaKind Kind, int Level, int ElitePercent);

/// <summary>The maps and caves as numbers: which map a region gives, and how strong each place is.</summary>
internal static class Places
{
    public const int Maps = 30;
    public const int Regions = 6;
    public const int Tiers = 20;
    public const int RoomsPerTier = 6;
    public const int Seats = 6;

    /// <summary>Lowest level of map <paramref name="index"/>, as its name has it.</summary>
    public static int MapLevel(int index) => index < 6 ? 1 + 5 * index : index == 6 ? 30 : 36 + 5 * (index - 7);

    /// <summary>First and last map of a region: the forest is region 0, the continent regions 1 to 5.</summary>
    public static (int First, int Last) Region(int region) =>
        region == 0 ? (0, 5) : (6 + 5 * (region - 1), Math.Min(Maps - 1, 10 + 5 * (region - 1)));

    /// <summary>The map of the region that suits the level best: the highest one the level has reached, else the first.</summary>
    public static int MapFor(int region, int level)
    {
        var (first, last) = Region(region);
        var map = first;
        for (var i = first; i <= last; i++)
            if (MapLevel(i) <= level) map = i;
        return map;
    }

    /// <summary>Monsters of cave tier t are of level 10 (t + 1); rooms further in hold more elites.</summary>
    public static int CaveLevel(int tier) => 10 * (tier + 1);

    public static int Elites(int tier, int room) => 1 + (tier + room) % 4;
}
