using Sandbox.Core;
using Sandbox.Features.Battle;
using Sandbox.Features.Equipment;

namespace Sandbox.Features.Attributes;

/// <summary>
/// The eighteen fields of an attribute reply, for the character (who 0) or the pet (who 1): level
/// and experience, the stats from level, worn gear and points, the three attributes, the free
/// points, and the four mutation lines of the worn pieces.
/// </summary>
internal static class Sheet
{
    /// <summary>Free points a level brings: the character's, the pet's.</summary>
    public static readonly int[] PointsPerLevel = [5, 3];

    // A strength point: 4 attack, 1 crit, 2 crit damage; agility: 100 HP, 2 defence; intelligence: 8 spell damage.
    private const int AtkPerStrength = 4;
    private const int HpPerAgility = 100;
    private const int DefPerAgility = 2;
    private const int MagPerIntelligence = 8;

    // Mutations 1 to 16 come in four kinds (split, spell split, poison, bleeding) of four grades.
    private const int MutationGrades = 4;
    private const int MutationKinds = 4;
    private const int PercentPerGrade = 5;

    public static long FreePoints(int who, int level, Points spent) => PointsPerLevel[who] * (long)(level - 1) - spent.Total;

    /// <summary>
    /// The reply. <paramref name="extra"/> adds to the attributes (fruit eaten, for the character);
    /// <paramref name="bonusPercent"/> raises the attributes and speed.
    /// </summary>
    public static string Reply(int who, string name, int level, long exp, Points spent, Points extra, double bonusPercent, IEnumerable<Piece> pieces)
    {
        var worn = pieces.Where(p => who == 0 ? p.WornByCharacter : p.WornByPet).ToList();
        var gear = worn.Aggregate(default(PieceStats), (sum, p) => sum + p.Stats);
        var k = 1 + bonusPercent / 100;
        long Scaled(long v) => (long)Math.Floor(v * k);
        var str = Scaled(spent.Liliang + extra.Liliang);
        var agi = Scaled(spent.Shenfa + extra.Shenfa);
        var wis = Scaled(spent.Zhihui + extra.Zhihui);
        var l = level;
        var (hp, atk, mag, def, spd) = who == 0
            ? (120 + 25L * l, 14 + 4L * l, 4 + 2L * l, 6 + 2L * l, 12L + l)
            : (60 + 12L * l, 8 + 2L * l, 2L + l, 3L + l, 10L + l);
        hp += gear.Hp + HpPerAgility * agi;
        atk += gear.Atk + AtkPerStrength * str;
        mag += gear.Mag + MagPerIntelligence * wis;
        def += gear.Def + DefPerAgility * agi;
        spd = Scaled(spd + gear.Spd);
        var crit = 5 + str;
        var critDamage = 150 + 2 * str;

        var mutation = new long[MutationKinds];
        foreach (var p in worn.Where(p => p.Bianyi > 0))
            mutation[(p.Bianyi - 1) / MutationGrades % MutationKinds] += PercentPerGrade * (1 + (p.Bianyi - 1) % MutationGrades);

        string[] fields =
        [
            name, Wire.Int(l), Wire.Int(hp), Wire.Int(atk), Wire.Int(def), Wire.Int(mag), Wire.Int(crit), Wire.Int(critDamage) + "%",
            Wire.Int(str), Wire.Int(agi), Wire.Int(wis), Wire.Int(spd),
            "可用点数:" + Wire.Int(FreePoints(who, l, spent)),
            Wire.Int(exp) + "/" + Wire.Int(Progress.ExpFor(Math.Min(l + 1, Progress.MaxLevel))),
            .. mutation.Select(m => Wire.Int(m) + "%"),
        ];
        return (who == 0 ? "get_shuxing|" : "get_chongwu|") + string.Join('|', fields);
    }
}
