/*
 * Holds the sandbox to a contract table kept outside these tests. The first test compares the
 * operations that Wiring reports with the table in both directions, while the two theories feed
 * the table's framing and masking cases to MessageFramer and ProtocolTrace. A new case in the
 * table therefore runs here without a change to this class.
 */
using Contract;
using Sandbox.Core;
using Sandbox.Features;

namespace Sandbox.Tests;

public sealed class ContractTests
{
    private static readonly IReadOnlyList<ContractFeature> Features = ContractTable.Features();

    public static TheoryData<FramingCase> Framing => [.. ContractTable.FramingCases()];

    public static TheoryData<MaskingCase> Masking => [.. ContractTable.MaskingCases()];

    [Fact]
    public void The_sandbox_answers_every_request_of_its_landed_features_and_no_operation_outside_the_table()
    {
        var answered = Wiring.Operations();

        // Gaps looks at landed features alone, but Strays gets the whole list, so an operation of
        // a feature not yet landed is no stray.
        Assert.Empty(ContractTable.Gaps(Features.Where(f => f.SandboxLanded), f => f.Requests, answered));
        Assert.Empty(ContractTable.Strays(Features, f => f.Requests, answered));
    }

    [Theory]
    [MemberData(nameof(Framing))]
    public void The_sandbox_frames_each_case_of_the_table(FramingCase c)
    {
        // A case without a limit of its own runs at the default of SandboxOptions.
        var framer = new MessageFramer(c.Limit ?? new SandboxOptions().MaxMessageBytes);
        var got = new List<string>();
        foreach (var read in c.Reads())
            framer.Feed(read, got);

        Assert.Equal(c.SandboxMessages, got);
        Assert.Equal(c.Dropped, framer.Dropped);
        Assert.Equal(c.Pending, framer.PendingBytes);
    }

    // The client's --trace and --record run the same table, so a trace from either side hides the same.
    [Theory]
    [MemberData(nameof(Masking))]
    public void The_sandbox_trace_masks_each_case_of_the_table(MaskingCase c) =>
        Assert.Equal(c.Masked, c.Request is { } request ? ProtocolTrace.MaskRequest(request) : ProtocolTrace.MaskReply(c.Reply!));
}
