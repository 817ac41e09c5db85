/*
 * Drives the client's message dispatcher through a FuzzRig, whose Play hands over one message,
 * ticks once and asserts that a failed or dropped message changed no data and that the list
 * invariants hold. One test ties the seeds to the contract table, and two more prove that the
 * seeds pass and that the checks can fail. The remaining tests generate messages with CsCheck,
 * then tap the rows and buttons and send a last notice to show that the pump still works.
 */
using Contract;
using CsCheck;
using Xunit.Abstractions;

namespace Reliability.Fuzz;

/// <summary>
/// Every kind the client handles, fed messages with fields missing, extra, empty, non-numeric,
/// huge, negative, out of every table, with the sub-list separators misplaced, and random bytes;
/// then plausible messages of every kind in random orders. The kinds come from the client's own
/// table, so a feature that lands later is fuzzed without a change here.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class DispatcherFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Kinds => [.. Messages.Handled(new denglu(new GameConfig()))];

    [Fact]
    public void Every_kind_of_the_contract_table_has_a_well_formed_seed()
    {
        var kinds = ContractTable.Features().SelectMany(f => f.Kinds).Order(StringComparer.Ordinal);
        // Both sides are sorted, so a kind without a seed, a seed without a kind, or a kind listed
        // by two features fails here.
        Assert.Equal(kinds, Messages.Seeds.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_seeds_are_taken_whole_by_the_kinds_that_have_a_handler()
    {
        using var rig = new FuzzRig().Primed();
        // Play records a handler's failure instead of throwing, so priming alone would not reveal
        // a rejected seed.
        Assert.Empty(rig.Failed);
        Assert.Equal(0, rig.Dropped);
        rig.PokeEverything();
        rig.Canary();
    }

    [Fact]
    public void The_checks_catch_a_handler_that_breaks_them()
    {
        using var rig = new FuzzRig().Primed();
        rig.C.On("half_done", f =>
        {
            // Changes data before the parse of "x" throws; this shows only because priming left
            // records to clear.
            rig.C.list_wupin.Clear();
            _ = int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
        });
        rig.C.On("rows_behind", _ => rig.C.list_wuqi.Clear());
        // Sixteen lines are one more than the invariant allows.
        rig.C.On("long_log", _ => globe.rizhi.AddRange(Enumerable.Repeat("行", 16)));

        Assert.ThrowsAny<Exception>(() => rig.Play("half_done|x"));
        Assert.ThrowsAny<Exception>(() => rig.Play("rows_behind"));
        Assert.ThrowsAny<Exception>(() => rig.Play("long_log"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Broken_messages_of_one_kind_are_reported_or_dropped_and_change_nothing(string kind)
    {
        using var rig = new FuzzRig().Primed();
        // About five in six messages are broken ones, the rest bytes. All samples share this rig,
        // so state carries over and they must run on one thread.
        Gen.Frequency((5, Messages.Broken(kind)), (1, Messages.Bytes(kind)))
            .Sample(m => rig.Play(m), seed: Sizes.Seed, iter: Sizes.Pick(60, 3_000), threads: 1, print: Messages.Shorten);
        rig.PokeEverything();
        rig.Canary();
        output.WriteLine($"{kind}: {rig.Played} messages, {rig.Failed.GetValueOrDefault(kind)} reported, {rig.Dropped} dropped");
    }

    [Fact]
    public void Plausible_messages_in_random_orders_keep_the_lists_in_step()
    {
        var kinds = Messages.Handled(new denglu(new GameConfig()));
        Messages.Plausible(kinds).List[5, 80]
            .Sample(PlayOnAFreshRig, seed: Sizes.Seed, iter: Sizes.Pick(25, 1_500), threads: 1, print: Print);
    }

    [Fact]
    public void Broken_and_plausible_messages_mixed_leave_every_row_and_button_working()
    {
        var kinds = Messages.Handled(new denglu(new GameConfig()));
        // About three in four messages are plausible, so the lists keep filling between the broken
        // ones.
        Gen.Frequency((3, Messages.Plausible(kinds)), (1, Messages.AnyBroken(kinds))).List[10, 120]
            .Sample(PlayOnAFreshRig, seed: Sizes.Seed, iter: Sizes.Pick(25, 1_500), threads: 1, print: Print);
    }

    private static void PlayOnAFreshRig(List<string> messages)
    {
        using var rig = new FuzzRig();
        foreach (var m in messages) rig.Play(m);
        rig.PokeEverything();
        rig.Canary();
    }

    private static string Print(List<string> messages) => string.Join("\n", messages.Select(Messages.Shorten));
}
