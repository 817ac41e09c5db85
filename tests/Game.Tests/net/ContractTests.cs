/*
 * Checks the shared contract table against itself and then the client against the table. The table
 * lists features with their message kinds and requests, plus framing cases with expected results.
 * The first test guards the table's own consistency, the second compares its kinds with the
 * handlers a new denglu has, and the third replays the framing cases through MessageFramer and
 * InboundQueue.
 */
using Contract;
using Game;

namespace Game.Tests.Net;

public class ContractTests
{
    private static readonly IReadOnlyList<ContractFeature> Features = ContractTable.Features();

    public static TheoryData<FramingCase> Framing => [.. ContractTable.FramingCases()];

    [Fact]
    public void The_table_holds_every_kind_once_and_every_request_under_its_features()
    {
        // Kinds are flattened with repeats kept, so one listed twice is caught. Requests are made
        // distinct per feature first, so a repeat counts only when two features share it.
        var kinds = Features.SelectMany(f => f.Kinds).ToList();
        var requests = Features.SelectMany(f => f.Requests.Distinct()).ToList();

        // Pinned totals: adding or removing a kind or request in the table means changing these
        // numbers too.
        Assert.Equal(90, kinds.Count);
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        Assert.Equal(86, requests.Distinct().Count());
        // One operation with two layouts, each sent by its own feature.
        Assert.Equal(["shiyong_guoshi"], requests.GroupBy(r => r).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Equal(Features.Count, Features.Select(f => f.Name).Distinct().Count());
        Assert.All(Features, f =>
        {
            Assert.Contains(f.Client, ContractTable.States);
            Assert.Contains(f.Sandbox, ContractTable.States.Append(ContractTable.NoServerSide));
            Assert.Equal(f.Sandbox == ContractTable.NoServerSide, f.SandboxFolder is null);
            if (f.Sandbox == ContractTable.NoServerSide) Assert.Empty(f.Requests);
            Assert.All(f.Kinds.Concat(f.Requests), n => Assert.Matches("^[A-Za-z0-9_]+$", n));
        });
        // Where the framers may differ, the case says why.
        Assert.All(ContractTable.FramingCases().Where(c => c.Client is not null || c.Sandbox is not null), c => Assert.NotNull(c.Why));
    }

    [Fact]
    public void The_client_handles_every_kind_of_its_landed_features_and_no_kind_outside_the_table()
    {
        var handled = new denglu(new GameConfig()).HandledKinds;

        // Gaps looks only at landed features, so an unfinished one may lack handlers. Strays looks
        // at the whole table, so a handler for a feature not yet landed is accepted.
        Assert.Empty(ContractTable.Gaps(Features.Where(f => f.ClientLanded), f => f.Kinds, handled));
        Assert.Empty(ContractTable.Strays(Features, f => f.Kinds, handled));
    }

    [Theory]
    [MemberData(nameof(Framing))]
    public void The_client_frames_each_case_of_the_table(FramingCase c)
    {
        // A case without a limit runs with the framer's default maximum.
        using var framer = c.Limit is { } limit ? new MessageFramer(limit) : new MessageFramer();
        var queue = new InboundQueue();
        var dropped = 0;
        foreach (var read in c.Reads())
            dropped += framer.Feed(read, queue.Sink);

        var got = new List<string>();
        while (queue.TryTake(out var message)) got.Add(message!);
        Assert.Equal(c.ClientMessages, got);
        Assert.Equal(c.Dropped, dropped);
        // The drops returned by the separate Feed calls must add up to the framer's running total.
        Assert.Equal(c.Dropped, framer.Dropped);
        Assert.Equal(c.Pending, framer.Pending);
    }
}
