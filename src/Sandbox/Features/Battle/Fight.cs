/*
 * Simulates a battle to its end in memory and keeps each action as a message for the client to
 * replay. Run fixes the turn order, then calls Act for one living fighter at a time until Over
 * reports a fallen side or the rounds run out. Act changes Hp on the shared Fighter objects, so
 * Lineup has to be called before Run if it is to show the starting health. Fighters are named by
 * their index in the list, which must therefore keep the same order in the lineup and the actions.
 */
using Sandbox.Core;

namespace Sandbox.Features.Battle;

/// <summary>
/// Only Hp changes during a fight. The floor of 1 on MaxHp keeps Fraction from dividing by zero,
/// and the same floor on Hp means each fighter starts alive.
/// </summary>
internal sealed class Fighter(string name, bool monster, int colour, int hp, int atk, int mag, int def, int spd)
{
    public string Name { get; } = name;
    public bool Monster { get; } = monster;
    public int Colour { get; } = colour;
    public int MaxHp { get; } = Math.Max(1, hp);
    public int Hp { get; set; } = Math.Max(1, hp);
    public int Atk { get; } = atk;
    public int Mag { get; } = mag;
    public int Def { get; } = def;
    public int Spd { get; } = spd;
    public bool Alive => Hp > 0;
    public double Fraction => (double)Hp / MaxHp;
}

/// <summary>One action of a fight, in the fields of the "bat_s" message.</summary>
internal sealed record FightAction(
    int Subject, int[] Targets, int[] Physical, double SubjectFraction, double[] TargetFractions, bool Critical, int Rehp, int[] Magic)
{
    /// <summary>
    /// Three separators nest here: '|' between message fields, ']' between parts of the last field,
    /// '[' between values per target. Physical hits of 12 and 9 on targets 2 and 3 by fighter 0
    /// start as "bat_s|0|2[3|12[9]".
    /// </summary>
    public string Message =>
        $"bat_s|{Wire.Int(Subject)}|{string.Join('[', Targets)}|" +
        $"{string.Join('[', Physical)}]{Wire.Fraction(SubjectFraction)}]{string.Join('[', TargetFractions.Select(Wire.Fraction))}]" +
        $"{(Critical ? 1 : 0)}]{Wire.Int(Rehp)}]{string.Join('[', Magic)}";
}

/// <summary>
/// A whole fight, decided at once. Fighters act in speed order, round after round, until a side
/// falls or the round limit ends it as a defeat. Indices are lineup order: the player first.
/// </summary>
internal sealed class Fight
{
    /// <summary>Steps of the client's lunge before an action lands.</summary>
    public const int LungeSteps = 10;

    private const int MaxRounds = 12;

    private Fight(IReadOnlyList<Fighter> fighters, List<FightAction> actions, bool won)
    {
        Fighters = fighters;
        Actions = actions;
        Won = won;
    }

    public IReadOnlyList<Fighter> Fighters { get; }

    public IReadOnlyList<FightAction> Actions { get; }

    public bool Won { get; }

    /// <summary>The lineup: the player's side (marker "0") fills the bottom row, monsters ("-1") the others.</summary>
    public static string Lineup(IEnumerable<Fighter> fighters) =>
        string.Join('|', ["ss_a", .. fighters.Select(f => $"{(f.Monster ? "-1" : "0")}[{f.Name}[{Wire.Int(f.Colour)}[{Wire.Fraction(f.Fraction)}")]);

    public static Fight Run(IReadOnlyList<Fighter> fighters, Random rng)
    {
        var actions = new List<FightAction>();
        // The order is set once for the whole fight. The sort is stable, so fighters of equal
        // speed act in lineup order, which favours the player's side.
        var order = Enumerable.Range(0, fighters.Count).OrderByDescending(i => fighters[i].Spd).ToArray();
        for (var round = 0; round < MaxRounds && !Over(fighters); round++)
        {
            foreach (var i in order)
            {
                var actor = fighters[i];
                if (!actor.Alive)
                    continue;
                // Tested before each action because a side may fall mid-round, and Act would then
                // index into an empty foe list.
                if (Over(fighters))
                    break;
                actions.Add(Act(fighters, i, rng));
            }
        }
        // Running out of rounds with a monster standing is a defeat. The pet surviving alone still
        // wins, since any living fighter on the player's side will do.
        var won = fighters.Where(f => f.Monster).All(f => !f.Alive) && fighters.Any(f => !f.Monster && f.Alive);
        return new Fight(fighters, actions, won);
    }

    private static bool Over(IReadOnlyList<Fighter> fighters) =>
        !fighters.Any(f => f.Monster && f.Alive) || !fighters.Any(f => !f.Monster && f.Alive);

    private static FightAction Act(IReadOnlyList<Fighter> fighters, int subject, Random rng)
    {
        var actor = fighters[subject];
        var foes = Enumerable.Range(0, fighters.Count).Where(j => fighters[j].Monster != actor.Monster && fighters[j].Alive).ToList();
        // The player sometimes sweeps two foes at once.
        var sweep = !actor.Monster && foes.Count > 1 && rng.Next(4) == 0;
        // The shuffle picks two different living foes, so no index appears twice in one action.
        var targets = sweep
            ? foes.OrderBy(_ => rng.Next()).Take(2).ToArray()
            : [foes[rng.Next(foes.Count)]];
        // One roll covers the whole action, so both hits of a sweep are critical or neither is;
        // magic damage is not raised by it.
        var critical = rng.Next(100) < 12;
        var physical = new int[targets.Length];
        // Without mag the array stays empty, which also skips the magic draws below.
        var magic = actor.Mag > 0 ? new int[targets.Length] : [];
        for (var k = 0; k < targets.Length; k++)
        {
            var target = fighters[targets[k]];
            // Defence comes off before the critical factor: 54 atk at an even roll against 26 def
            // is 41, or 73 when critical. The floor of 1 below makes each hit cost some hp.
            var hit = actor.Atk * (0.85 + 0.3 * rng.NextDouble()) - target.Def * 0.5;
            if (critical)
                hit *= 1.8;
            physical[k] = Math.Max(1, (int)hit);
            var damage = physical[k];
            if (magic.Length > 0)
            {
                magic[k] = Math.Max(0, (int)(actor.Mag * (0.8 + 0.4 * rng.NextDouble()) - target.Def * 0.2));
                damage += magic[k];
            }
            target.Hp = Math.Max(0, target.Hp - damage);
        }
        var rehp = 0;
        if (!actor.Monster && actor.Hp < actor.MaxHp && rng.Next(5) == 0)
        {
            // Heals a twelfth of MaxHp, at least 1 but no more than is missing: 370 MaxHp gives up
            // to 30.
            rehp = Math.Min(actor.MaxHp - actor.Hp, Math.Max(1, actor.MaxHp / 12));
            actor.Hp += rehp;
        }
        else if (actor.Monster && actor.Colour == 2 && actor.Hp > 1 && rng.Next(6) == 0)
        {
            // An elite's frenzy costs it some of its own blood.
            rehp = -Math.Min(actor.Hp - 1, Math.Max(1, actor.MaxHp / 20));
            actor.Hp += rehp;
        }
        // Fractions are read here, after the damage and the rehp change, so the message carries
        // the health left once the action is over.
        return new FightAction(subject, targets, physical, actor.Fraction,
            targets.Select(t => fighters[t].Fraction).ToArray(), critical, rehp, magic);
    }
}
