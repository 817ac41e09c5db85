using Sandbox.Core;

namespace Sandbox.Features.Cities;

/// <summary>A city on the map; <see cref="AccruedAt"/> (Unix seconds) is how far its tolls are counted.</summary>
internal sealed record City(long Id, int Area, int Sub, string Name, long OwnerId, int Level, int[] Bonuses, int Toll, long Waiting, long AccruedAt)
{
    /// <summary>The record row: id, name.</summary>
    public string Row => Wire.Int(Id) + "[" + Name;
}

/// <summary>The numbers of the cities.</summary>
internal static class CityRules
{
    /// <summary>Areas 1 to 3 hold cities; area 0 is the beginners' land.</summary>
    public const int Areas = 4;

    public const int SubAreas = 6;

    /// <summary>Cities one sub-area holds at most.</summary>
    public const int PerSubArea = 9;

    public const int MaxLevel = 10;

    public const int MaxToll = 1000;

    public const int MaxNameLength = 12;

    /// <summary>A city is built of building stones (建造石).</summary>
    public const int StoneWid = 0;

    public const int Stones = 5;

    /// <summary>Tolls collect each whole minute: a traveller pays the toll times the city's level, a twentieth of it reaching the owner.</summary>
    public static long Accrued(City city, long now)
    {
        var minutes = Math.Max(0, (now - city.AccruedAt) / 60);
        return Math.Min(1_000_000_000L, city.Waiting + minutes * city.Toll * city.Level / 20);
    }

    public static long RerollCost(City city) => 100L * city.Level;

    public static long LevelUpCost(City city) => 500L * city.Level;

    /// <summary>Each bonus rolls from 1 to five percent per level, and five more.</summary>
    public static int[] RollBonuses(Random rng, int level) => [.. Enumerable.Range(0, 3).Select(_ => 1 + rng.Next(5 * level + 5))];
}
