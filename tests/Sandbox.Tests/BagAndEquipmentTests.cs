/*
 * Checks what a new player carries: the rows of the bag, the list of equipment, and the details of
 * a single piece. Raw fields are turned into numbers by the Fields helpers, and the tests then
 * check how those numbers relate to each other instead of fixed contents. One get_wuqi request
 * brings three messages, getwuqi, wuxing and wq_sl, in that order.
 */
namespace Sandbox.Tests;

public sealed class BagAndEquipmentTests
{
    [Fact]
    public async Task A_new_player_gets_a_small_bag_of_rows()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        await client.SendAuthedAsync("get_wupin");
        var bag = await client.NextAsync("get_wupin");

        Assert.InRange(bag.Length - 1, 1, 32);
        var stacks = bag.Skip(1).Select(Fields.Stack).ToList();
        // The two values together identify a stack, so a repeated pair would mean the same thing
        // fills two rows.
        Assert.Equal(stacks.Count, stacks.Select(s => (s[1], s[3])).Distinct().Count());
    }

    [Fact]
    public async Task Equipment_list_comes_with_elements_and_count()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        await client.SendAuthedAsync("get_wuqi");
        var list = await client.NextAsync("getwuqi");
        var wuxing = await client.NextAsync("wuxing");
        var count = await client.NextAsync("wq_sl");

        // The slice drops the message kind and one closing field that holds no piece: six fields
        // mean four pieces.
        var pieces = list[1..^1].Select(Fields.Piece).ToList();
        Assert.NotEmpty(pieces);
        // Index 3 is above zero for a piece that is worn and zero for a spare; the starting set
        // must have both.
        Assert.Contains(pieces, p => p[3] > 0);
        Assert.Contains(pieces, p => p[3] == 0);
        Assert.Equal(pieces.Count, Fields.Int(count[1]));
        Assert.Equal(3, wuxing.Length);
        Assert.All(Fields.Elements(wuxing[1]).Concat(Fields.Elements(wuxing[2])), v => Assert.True(v >= 0));
    }

    [Fact]
    public async Task Piece_details_have_the_eight_fields_of_an_unmatched_piece()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");
        await client.SendAuthedAsync("get_wuqi");
        var pieces = (await client.NextAsync("getwuqi"))[1..^1].Select(Fields.Piece).ToList();
        // A worn piece's index 3 is its kind, index 5, plus one. The piece sought is a spare with
        // nothing worn of its kind: with 2 at index 5, no piece may have 3 at index 3.
        var spare = pieces.First(p => p[3] == 0 && !pieces.Any(w => w[3] == p[5] + 1));

        await client.SendAuthedAsync("wuqiXq", spare[0].ToString(System.Globalization.CultureInfo.InvariantCulture), "0");
        // The wuxing and wq_sl messages of the earlier request are still unread, so this call has
        // to get past them.
        var details = await client.ExpectAsync("wuqiXq");

        Assert.Equal(8, details.Length);
        Assert.All(details[1..6], v => Assert.True(Fields.Int(v) >= 0));
        Assert.InRange(Fields.Int(details[6]), 0, 16);
        // Splitting an empty string gives one empty entry, which is no number, so an empty field
        // is taken as no entries.
        Assert.All(details[7].Length == 0 ? [] : details[7].Split(']'), e => Assert.InRange(Fields.Int(e), 0, 4));
    }

    [Theory]
    [InlineData("999999", "0")]
    [InlineData("x", "0")]
    [InlineData("1", "7")]
    public async Task Details_of_a_piece_not_held_are_refused(string id, string style)
    {
        await using var server = await SandboxHarness.StartAsync();
        // Alice has to come in before bob: that order is what makes piece 1 hers.
        await using var alice = await SandboxHarness.PlayerAsync(server, "alice");
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        // Piece 1 is alice's: bob may not look at it either.
        await bob.SendAuthedAsync("wuqiXq", id == "1" ? "1" : id, style);
        await bob.SendAuthedAsync("wuqiXq", "1", "0");

        // Two requests were sent, so two notices are due: one for the row's own case and one for
        // alice's piece.
        await bob.NextAsync("xinxi");
        await bob.NextAsync("xinxi");
    }
}
