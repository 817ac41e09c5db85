using Sandbox.Core;

namespace Sandbox.Features.Mines;

/// <summary>A mine of a spirit field. Times are Unix seconds; the owner is null while nobody holds it.</summary>
internal sealed record Mine(long Id, int Field, string Name, int Grade, long FinderId, long? OwnerId, long RipeAt, long CooldownUntil)
{
    /// <summary>The record row: id, name, grade.</summary>
    public string Row => Wire.Int(Id) + "[" + Name + "[" + Wire.Int(Grade);

    /// <summary>Who may search it: its owner, or its finder while nobody holds it.</summary>
    public bool Keeper(long accountId) => OwnerId is { } owner ? owner == accountId : FinderId == accountId;
}

/// <summary>The numbers of the mines: fields, grades and what a mine brings.</summary>
internal static class MineRules
{
    public const int Fields = 20;

    /// <summary>Mines a field holds at most.</summary>
    public const int PerField = 20;

    /// <summary>Seconds a mine takes to ripen, from its opening or its last search.</summary>
    public const long RipeningSeconds = 28800;

    /// <summary>Seconds between two attempts on one mine.</summary>
    public const long CooldownSeconds = 600;

    public const int Grades = 3;

    private static readonly int[] GradeWeights = [60, 30, 10];

    private static readonly string[] Names = ["青石", "赤铜", "玄铁", "紫晶", "寒玉", "流金", "碧水", "雷纹"];

    public static int RollGrade(Random rng)
    {
        var roll = rng.Next(GradeWeights.Sum());
        var grade = 0;
        while (roll >= GradeWeights[grade])
            roll -= GradeWeights[grade++];
        return grade;
    }

    public static string RollName(Random rng) => Names[rng.Next(Names.Length)] + "矿脉";

    /// <summary>Level of a mine's guards: field 0's iron is a beginner's fight, field 19's gold a hard one.</summary>
    public static int GuardLevel(Mine mine) => 1 + 5 * mine.Field + 3 * mine.Grade;

    public static int Guards(Mine mine) => 1 + mine.Grade;

    /// <summary>A harvest: gold, and the artifact material of the grade (云铁, 海魂沙, 熔松), more in higher fields.</summary>
    public static (long Gold, int Wid, int Count) Yield(Mine mine) =>
        (100L * (mine.Grade + 1) * (mine.Field + 1), 1 + mine.Grade, (mine.Grade + 1) * (1 + mine.Field / 5));
}
