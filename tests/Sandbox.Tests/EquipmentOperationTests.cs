/*
 * Drives the equipment operations through a running server, with a database file of its own, and a
 * logged-in client, bob. xUnit builds a new instance for each test, so InitializeAsync gives each
 * one a new folder, server and player, and the fixed piece ids hold again. Ask sends a request and
 * takes one reply; messages that follow must be read before the next Ask, which would otherwise
 * take one of them for its answer. PiecesAsync reads the stored state back over the wire.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sandbox.Features.Equipment;

namespace Sandbox.Tests;

/// <summary>
/// Strengthen, reroll, wear, lock, sell, the one-key sale and the recycle switches, over the wire.
/// A new player holds 1 a worn weapon, 2 worn armour, 3 a spare green ring (level 3, element 2) and
/// 4 spare blue boots (level 5, elements 0 and 3), and ten bound strengthening stones.
/// </summary>
public sealed class EquipmentOperationTests : IAsyncLifetime
{
    private const string Ring = "3";
    private const string Boots = "4";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sandbox-equip-" + Guid.NewGuid().ToString("N"));
    private SandboxServer _server = null!;
    private WireClient _bob = null!;

    private string DbPath => Path.Combine(_folder, "sandbox.db");

    public async Task InitializeAsync()
    {
        _server = await SandboxHarness.StartAsync(DbPath);
        _bob = await SandboxHarness.PlayerAsync(_server, "bob");
    }

    public async Task DisposeAsync()
    {
        await _bob.DisposeAsync();
        await _server.DisposeAsync();
        // Pooled SQLite connections can keep the file open after the server is gone, and on some
        // systems an open file cannot be deleted with its folder.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Returns the first message that arrives after the request, split into fields with the tag at
    /// index 0; it does not check that the tag belongs to the request.
    /// </summary>
    private async Task<string[]> Ask(params string[] request)
    {
        await _bob.SendAuthedAsync(request);
        return (await _bob.ReceiveAsync()).Split('|');
    }

    private async Task<Dictionary<int, int[]>> PiecesAsync()
    {
        var list = await Ask("get_wuqi");
        Assert.Equal("getwuqi", list[0]);
        // The list is followed by these two messages; left unread, they would be taken for the
        // reply to a later request.
        await _bob.NextAsync("wuxing");
        await _bob.NextAsync("wq_sl");
        // The slice drops the tag and the last field, which is not a piece row. The key is the
        // piece id, and the values keep the order given at Fields.Piece: 2 suo, 3 shiyong, 6
        // bangding, 7 qianghua.
        return list[1..^1].Select(Fields.Piece).ToDictionary(p => p[0]);
    }

    // A piece put straight into the file, as if it had dropped: id, level, suo, shiyong, pz, wid.
    private long Plant(int level, int pz, int wid)
    {
        // Writes beside the running server through an unpooled connection, which lets go of the
        // file on return. Account 1 is bob, the first player made; columns not named here take
        // their defaults from the schema.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO wuqi (account_id, level, pz, wid) VALUES (1, $l, $p, $w) RETURNING id;";
        command.Parameters.AddWithValue("$l", level);
        command.Parameters.AddWithValue("$p", pz);
        command.Parameters.AddWithValue("$w", wid);
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public async Task Strengthening_costs_more_stones_each_level_and_holds_by_chance()
    {
        var stones = 10;
        var level = 0;
        // An attempt at level n costs n+1 stones, whether it holds or not, so the loop must end.
        // If all hold, 1+2+3+4 uses up the ten stones and the request at level 4 is refused for
        // want of 5. A failure keeps the level, so the next attempt costs the same.
        while (true)
        {
            var first = await Ask("qianghua", Ring);
            if (first[0] == "xinxi")
            {
                Assert.Equal($"强化石不够,需要{level + 1}颗", first[1]);
                break;
            }
            stones -= level + 1;
            // The stones left are told first and the outcome comes as a second message, so both
            // must be read on each round.
            Assert.Equal(["wupin_jian", "7", "1", stones.ToString(CultureInfo.InvariantCulture)], first);
            var outcome = await _bob.ReceiveAsync();
            if (outcome == "qianghua")
                level++;
            else
                Assert.Equal("xinxi|" + EquipmentFeature.StrengthenFailed, outcome);
        }

        Assert.True(level > 0, "the first attempts are near certain");
        Assert.Equal(level, (await PiecesAsync())[3][7]);
    }

    [Fact]
    public async Task A_reroll_costs_two_stones_draws_a_mutation_and_binds_the_piece()
    {
        // Ten stones less two leaves the 8 in the last field.
        Assert.Equal(["wupin_jian", "7", "1", "8"], await Ask("xilian", Ring));
        var reroll = await _bob.NextAsync("xilian");
        var mutation = Fields.Int(reroll[1]);
        Assert.InRange(mutation, 0, 16);
        Assert.Equal("1", reroll[2]);

        Assert.Equal(1, (await PiecesAsync())[3][6]);
        var details = await Ask("wuqiXq", Ring, "0");
        // The mutation drawn must also be the one stored, so it is read back from the piece's
        // details.
        Assert.Equal(mutation, Fields.Int(details[6]));
    }

    [Fact]
    public async Task Wearing_goes_by_slot_for_the_character_and_for_the_pet()
    {
        Assert.Equal(["chuanxie"], await Ask("chuanxie", Ring, "0"));
        // The first group is the character's and the second the pet's, counted per element: the
        // ring's element 2 sets the third place. The boots' elements 0 and 3 then set the first
        // and fourth places of the pet's group.
        Assert.Equal("wuxing|0]0]1]0]0|0]0]0]0]0", string.Join('|', await _bob.NextAsync("wuxing")));
        Assert.Equal(["chuanxie"], await Ask("chuanxie", Boots, "1"));
        Assert.Equal("wuxing|0]0]1]0]0|1]0]0]1]0", string.Join('|', await _bob.NextAsync("wuxing")));

        // Slot 0 is the one the starting weapon fills, so wearing this piece must push piece 1
        // off.
        var second = Plant(level: 9, pz: 3, wid: 0);
        await Ask("chuanxie", second.ToString(CultureInfo.InvariantCulture), "0");
        await _bob.NextAsync("wuxing");
        // The same button takes a worn piece off, whichever wearer wears it.
        await Ask("chuanxie", Boots, "0");
        await _bob.NextAsync("wuxing");

        var pieces = await PiecesAsync();
        // A worn piece holds its wid plus one in shiyong: 1 for the planted piece and 2 for the
        // ring. The old weapon and the boots are back at 0.
        Assert.Equal((0, 1, 2, 0), (pieces[1][3], pieces[(int)second][3], pieces[3][3], pieces[4][3]));
    }

    [Fact]
    public async Task Locks_protect_from_sale_and_a_sale_pays_for_the_piece()
    {
        Assert.Equal(["suoding", "1"], await Ask("suoding", Ring));
        Assert.Equal(["xinxi", EquipmentFeature.LockedNotSold], await Ask("chushou", Ring));
        Assert.Equal(["xinxi", EquipmentFeature.WornNotSold], await Ask("chushou", "1"));
        Assert.Equal(["suoding", "0"], await Ask("suoding", Ring));

        Assert.Equal(["chushou"], await Ask("chushou", Ring));
        Assert.Equal("jb|80", string.Join('|', await _bob.NextAsync("jb")));
        await _bob.NextAsync("jb_b");
        // Four pieces less the ring leaves three.
        Assert.Equal("3", (await _bob.NextAsync("wq_sl"))[1]);
        Assert.Equal(["xinxi", EquipmentFeature.NoSuchPiece], await Ask("chushou", Ring));
    }

    [Fact]
    public async Task Nobody_works_on_another_players_piece()
    {
        await using var eve = await SandboxHarness.PlayerAsync(_server, "eve");
        foreach (var op in (string[])["qianghua", "xilian", "suoding", "chushou"])
        {
            await eve.SendAuthedAsync(op, Ring);
            Assert.Equal("xinxi|" + EquipmentFeature.NoSuchPiece, await eve.ReceiveAsync());
        }
        // Eve's suoding must not have reached bob's ring either: its suo is still 0.
        Assert.Equal(0, (await PiecesAsync())[3][2]);
    }

    [Fact]
    public async Task The_one_key_sale_sells_what_is_neither_worn_nor_locked_and_sends_the_new_list()
    {
        // With the boots locked and pieces 1 and 2 worn, the ring is the one piece left to sell.
        await Ask("suoding", Boots);
        var list = await Ask("yijian");

        Assert.Equal("getwuqi", list[0]);
        Assert.Equal([1, 2, 4], list[1..^1].Select(r => Fields.Piece(r)[0]));
        await _bob.NextAsync("wuxing");
        Assert.Equal("3", (await _bob.NextAsync("wq_sl"))[1]);
        Assert.Equal("80", (await _bob.NextAsync("jb"))[1]);
        await _bob.NextAsync("jb_b");
        Assert.Equal("xinxi|一键出售了1件装备,获得80金币", await _bob.ReceiveAsync());

        Assert.Equal(["xinxi", EquipmentFeature.NothingToSell], await Ask("yijian"));
    }

    [Fact]
    public async Task The_recycle_switches_are_kept_per_player()
    {
        Assert.Equal(["get_huishou", "0", "0", "0"], await Ask("get_huishou"));
        Assert.Equal(["zidong_huishou"], await Ask("zidong_huishou", "0", "True"));
        Assert.Equal(["zidong_huishou"], await Ask("zidong_huishou", "2", "True"));
        // Sent twice on purpose: the operation sets the switch to the given state and does not
        // flip it, so quality 2 stays on.
        Assert.Equal(["zidong_huishou"], await Ask("zidong_huishou", "2", "True"));
        Assert.Equal(["get_huishou", "1", "0", "1"], await Ask("get_huishou"));

        // Refused are qualities outside 0 to 2, a quality that is no number, and states other than
        // the exact spelling "True", such as "true" or nothing. The final read shows that none of
        // them changed a switch.
        foreach (var (quality, state) in (List<(string, string)>)[("3", "True"), ("-1", "True"), ("x", "False"), ("0", "true"), ("1", "")])
            Assert.Equal("xinxi", (await Ask("zidong_huishou", quality, state))[0]);
        Assert.Equal(["get_huishou", "1", "0", "1"], await Ask("get_huishou"));
    }

    [Theory]
    [InlineData("chuanxie", "3", "2")]
    [InlineData("chuanxie", "x", "0")]
    [InlineData("qianghua", "", null)]
    public async Task A_malformed_request_gets_a_notice(string op, string id, string? style)
    {
        string[] request = style is null ? [op, id] : [op, id, style];
        Assert.Equal("xinxi", (await Ask(request))[0]);
    }

    [Fact]
    public async Task Drops_of_a_recycled_quality_turn_into_gold_as_they_arrive()
    {
        // All three switches go on before the battle starts, so no drop can arrive under the old
        // setting.
        foreach (var q in (string[])["0", "1", "2"])
            await Ask("zidong_huishou", q, "True");
        await _bob.SendAuthedAsync("bat_start");

        var recycled = 0;
        // Drops come by chance, so the loop reads on until one is recycled. A piece that is added
        // meanwhile must be of quality 3 or 4.
        while (recycled == 0)
        {
            var fields = (await _bob.ReceiveAsync()).Split('|');
            if (fields[0] == "wuqi_add")
                Assert.InRange(Fields.Piece(fields[1])[4], 3, 4);
            if (fields[0] == "xinxi" && fields[1].StartsWith("自动回收了一件", StringComparison.Ordinal))
                recycled++;
        }
        await _bob.SendAuthedAsync("get_wuqi");
        var list = await _bob.ExpectAsync("getwuqi");
        // Ids 1 to 4 are the starting pieces, which may have a recycled quality; the rule is
        // checked on what came later.
        Assert.DoesNotContain(list[1..^1].Select(Fields.Piece), p => p[0] > 4 && p[4] <= 2);
    }
}
