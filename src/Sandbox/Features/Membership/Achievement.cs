/*
 * Defines the achievements as data: each entry pairs a function that picks one number out of Stats
 * with a target and a reward. AchievementsFeature fills one Stats per request and runs a tab's
 * entries against it.
 */
namespace Sandbox.Features.Membership;

/// <summary>What a player has done, as the achievements count it.</summary>
internal sealed record Stats(int Level, long Battles, long Pieces, long Harvested, long Cities, long Ads, long RealmBought);

/// <summary>One achievement: reached when its count hits the target; its reward is gold or days of membership.</summary>
internal sealed record Achievement(string Key, string Name, Func<Stats, long> Count, long Target, long Gold, int MemberDays = 0)
{
    /// <summary>
    /// Days take precedence over gold in the text. No entry in the tabs sets both, so nothing is
    /// hidden; an entry with both would show only its days.
    /// </summary>
    public string RewardText => MemberDays > 0 ? "会员" + MemberDays + "天" : "金币+" + Gold;
}

/// <summary>The twelve achievements of each tab: growing, then collecting.</summary>
internal static class Achievements
{
    /// <summary>
    /// The client's tab number indexes this array, and entries are sent in the order written here.
    /// Keys are stored per account once claimed, so renaming one would let players claim its reward
    /// again, and two entries sharing a key would pay only once.
    /// </summary>
    public static readonly IReadOnlyList<Achievement>[] Tabs =
    [
        [
            Level(5, 200), Level(10, 500), Level(20, 1000), Level(30, 2000), Level(50, 5000), Level(80, 10000), Level(100, 20000),
            new("battles10", "战斗10场", s => s.Battles, 10, 100),
            new("battles100", "战斗100场", s => s.Battles, 100, 500),
            new("battles1000", "战斗1000场", s => s.Battles, 1000, 3000),
            new("battles5000", "战斗5000场", s => s.Battles, 5000, 10000),
            new("pieces10", "拥有10件装备", s => s.Pieces, 10, 300),
        ],
        [
            new("pieces20", "拥有20件装备", s => s.Pieces, 20, 800),
            new("pieces40", "拥有40件装备", s => s.Pieces, 40, 2000),
            new("mines1", "收获1座矿脉", s => s.Harvested, 1, 300),
            new("mines10", "收获10座矿脉", s => s.Harvested, 10, 2000),
            new("mines50", "收获50座矿脉", s => s.Harvested, 50, 8000),
            new("city1", "建造1座城池", s => s.Cities, 1, 1000),
            new("ads1", "观看1次广告", s => s.Ads, 1, 100),
            new("ads10", "观看10次广告", s => s.Ads, 10, 0, MemberDays: 1),
            new("ads50", "观看50次广告", s => s.Ads, 50, 0, MemberDays: 7),
            new("realm10", "购买界域时间10分钟", s => s.RealmBought, 10, 100),
            new("realm100", "购买界域时间100分钟", s => s.RealmBought, 100, 1000),
            new("realm1000", "购买界域时间1000分钟", s => s.RealmBought, 1000, 0, MemberDays: 3),
        ],
    ];

    /// <summary>
    /// Builds key, name and target from one number: Level(5, 200) has the key "level5", is reached
    /// at level 5 and pays 200 gold.
    /// </summary>
    private static Achievement Level(int level, long gold) => new("level" + level, "等级达到" + level, s => s.Level, level, gold);
}
