/*
 * Covers chat, broadcasts, shared pieces, the welcome mail and the ranking boards. TwoTraders
 * gives each test its own server with Alice and Bob logged in and 1000 gold each from the mail. A
 * chat line goes to all players on line, so the tests use AskAsync or ExpectAsync to skip messages
 * they do not want. To show that something was not sent, they trigger a later message and check
 * that it comes first.
 */
using Sandbox.Features.Chat;
using Sandbox.Features.Mail;
using static Sandbox.Tests.Trader;

namespace Sandbox.Tests;

/// <summary>Chat relayed to everybody on line, shares, the welcome mail and the three boards.</summary>
public sealed class SocialTests : TwoTraders
{
    [Fact]
    public async Task A_chat_line_reaches_every_player_on_line_and_nobody_who_is_not_logged_in()
    {
        await using var stranger = await WireClient.ConnectAsync(Server.RegionPorts[1]);
        await Alice.SendAsync("fasonglt", "大家好 [组队]");

        // The sender gets the line as well. The brackets in the text pass through unchanged.
        foreach (var t in new[] { Alice, Bob })
            Assert.Equal(["chat", "alice", "0", "大家好 [组队]", "-1"], await t.Client.NextAsync("chat"));
        // The stranger has no valid tokens, so this request earns a notice. Had the chat line
        // reached this connection, it would have been read first.
        await stranger.SendAsync("xintiao|x|y");
        Assert.Equal("xinxi", (await stranger.ReceiveAsync()).Split('|')[0]);
    }

    [Theory]
    [InlineData("fasonglt")]
    [InlineData("fasonglb")]
    public async Task Text_too_long_or_with_control_characters_is_refused(string op)
    {
        Assert.Equal(["xinxi", ChatFeature.BadText], await Alice.AskAsync("xinxi", op, new string('长', 61)));
        Assert.Equal(["xinxi", ChatFeature.BadText], await Alice.AskAsync("xinxi", op, "a\u0001b"));
        // The gold is unchanged, so a refused broadcast is not charged either.
        Assert.Equal(1000, await Alice.GoldAsync());
    }

    [Fact]
    public async Task A_broadcast_costs_gold_and_stands_out_and_without_the_gold_nothing_is_said()
    {
        await Alice.SendAsync("fasonglb", "喜报");
        // A broadcast costs 100: 1000 - 100 = 900.
        Assert.Equal(["jb", "900"], await Alice.Client.NextAsync("jb"));
        Assert.Equal(["chat", "【全服广播】alice", "2", ":喜报"], await Bob.Client.ExpectAsync("chat"));

        // PlayerAsync is used instead of JoinAsync, which would claim the welcome mail and so
        // provide the gold.
        await using var poor = new Trader(await SandboxHarness.PlayerAsync(Server, "poor"), "poor");
        Assert.Equal(["xinxi", ChatFeature.BroadcastTooDear], await poor.AskAsync("xinxi", "fasonglb", "喜报"));
        // This line is a marker: if the refused broadcast had gone out, Bob would read it before
        // "next".
        await Bob.SendAsync("fasonglt", "next");
        Assert.Equal("next", (await Bob.Client.ExpectAsync("chat"))[3]);
    }

    [Fact]
    public async Task A_shared_piece_is_a_line_whose_details_anyone_can_open_as_it_was()
    {
        var boots = (await Alice.PiecesAsync()).Values.First(p => p[5] == 4);
        await Alice.SendAsync("fenxiang", Int(boots[0]));
        Assert.Equal(["xinxi", ChatFeature.SharedNotice], await Alice.Client.ExpectAsync("xinxi"));
        var line = await Bob.Client.ExpectAsync("chat");
        // Field 2 tells the kinds of line apart: 0 for chat, 1 for a share, 2 for a broadcast.
        // Field 3 of a share is the key that opens its details.
        Assert.Equal(["alice", "1"], line[1..3]);
        Assert.Equal([Int(boots[1]), "4"], line[4..]);

        // Sold since: the share still shows it.
        await Alice.AskAsync("chushou", "chushou", Int(boots[0]));
        var details = await Bob.AskAsync("wuqiXq_jiaoyi", "wuqiXq_jiaoyi_fx", line[3]);
        Assert.Equal(["0", "0]3"], details[7..]);
        // The sold piece can no longer be shared anew, although the earlier share still opens.
        Assert.Equal(["xinxi", "没有这件装备"], await Bob.AskAsync("xinxi", "fenxiang", Int(boots[0])));
        Assert.Equal(["xinxi", "分享的装备找不到了"], await Bob.AskAsync("xinxi", "wuqiXq_jiaoyi_fx", "987654"));
    }

    [Fact]
    public async Task The_welcome_mail_pays_once_and_the_list_comes_again_after_a_claim()
    {
        // Carol does not go through JoinAsync, since that would already claim the mail under test.
        await using var carol = new Trader(await SandboxHarness.PlayerAsync(Server, "carol"), "carol");
        var mail = await carol.AskAsync("youjian_get", "youjian_get", "");
        // A mail is one field of the form id^text.
        var (id, text) = (mail[1].Split('^')[0], mail[1].Split('^')[1]);
        Assert.Equal(2, mail.Length);
        Assert.StartsWith(MailFeature.WelcomeText, text, StringComparison.Ordinal);
        Assert.Contains("金币1000,强化石x10", text, StringComparison.Ordinal);

        await carol.SendAsync("lingqu_youjian", id);
        // NextAsync skips only chat lines, so these five reads fix the order of the messages. The
        // last is the list sent again, now empty.
        Assert.Equal(["jb", "1000"], await carol.NextAsync());
        Assert.Equal(["jb_b", "1000"], await carol.NextAsync());
        Assert.Equal(["wupin_add"], (await carol.NextAsync())[..1]);
        Assert.Equal(["lingqu_youjian"], await carol.NextAsync());
        Assert.Equal(["youjian_get"], await carol.NextAsync());

        Assert.Equal(["xinxi", MailFeature.AlreadyClaimed], await carol.AskAsync("xinxi", "lingqu_youjian", id));
        // Bob, using the id of Carol's mail, gets the same notice and no payment.
        Assert.Equal(["xinxi", MailFeature.AlreadyClaimed], await Bob.AskAsync("xinxi", "lingqu_youjian", id));
        Assert.Equal(1000, await carol.GoldAsync());
    }

    [Fact]
    public async Task Boards_rank_the_stored_players_and_a_bad_board_is_refused()
    {
        await Bob.SendAsync("fasonglb", "花钱");
        // Alice asks over another connection, so the charge must be confirmed before she reads the
        // board.
        await Bob.Client.ExpectAsync("jb");

        var gold = await Alice.AskAsync("get_paihang", "get_paihang", "2");
        Assert.Equal(["alice[1000", "bob[900"], gold[1..]);
        var level = await Alice.AskAsync("get_paihang", "get_paihang", "0");
        // Both are at level 1, and alice is expected first on the tie.
        Assert.Equal(["alice[1", "bob[1"], level[1..]);
        var power = await Alice.AskAsync("get_paihang", "get_paihang", "1");
        Assert.Equal(2, power.Length - 1);
        Assert.All(power[1..], e => Assert.True(Fields.Int(e.Split('[')[1]) > 10));
        // The boards are numbered 0 to 2, so 3 is the first number out of range.
        Assert.Equal(["xinxi", "请求格式不对"], await Alice.AskAsync("xinxi", "get_paihang", "3"));
    }
}
