using Contract;
using Game;

namespace Game.Tests.Recording;

public sealed class WireMaskTests
{
    public static TheoryData<MaskingCase> Cases => [.. ContractTable.MaskingCases()];

    // The sandbox's trace runs the same table (Sandbox.Tests), so both mask alike.
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_client_masks_each_case_of_the_table(MaskingCase c) =>
        Assert.Equal(c.Masked, c.Request is { } request ? WireMask.Request(request) : WireMask.Reply(c.Reply!));
}
