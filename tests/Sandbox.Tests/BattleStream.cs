/*
 * Takes the messages of one player's battle feed, checks the shape and ranges of each, and keeps
 * tallies for the tests. ReadFightsAsync and DrainAsync differ in when they stop, but both hand
 * each message to Check, which tests can also call directly. Check is stateful: an action names
 * its fighters by position in the latest lineup, so messages must be given in the order they
 * arrived. One instance belongs to one client.
 */
namespace Sandbox.Tests;

/// <summary>Reads a player's battle feed and checks every message as the client parses it.</summary>
internal sealed class BattleStream(WireClient client)
{
    /// <summary>
    /// Stays at -1 until the first lineup, which lets an action that comes too early be reported as
    /// such.
    /// </summary>
    private int _lineupSize = -1;

    public int Lineups { get; private set; }
    public int Actions { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public string? LastExp { get; private set; }
    public string? LastGold { get; private set; }
    /// <summary>
    /// Null until a wq_sl message arrives, so a caller can tell no news from a count.
    /// </summary>
    public int? LastPieceCount { get; private set; }
    public int Drops { get; private set; }
    public List<string> FirstLineupNames { get; } = [];
    public List<string> Log { get; } = [];

    public int Results => Wins + Losses;

    /// <summary>Reads until <paramref name="results"/> fights have ended.</summary>
    public async Task ReadFightsAsync(int results)
    {
        // Stops right at the result line. Whatever else that fight sends after it is left unread,
        // which is what DrainAsync is for.
        while (Results < results)
            Check(await client.ReceiveAsync());
    }

    /// <summary>Reads whatever arrives until the feed is quiet for <paramref name="quiet"/>.</summary>
    public async Task DrainAsync(TimeSpan quiet)
    {
        // The wait starts afresh with each message, so this ends only if the feed pauses for
        // longer than the given time. It has to be shorter than the gap between fights.
        while (true)
        {
            string message;
            try
            {
                message = await client.ReceiveAsync(quiet);
            }
            catch (TimeoutException)
            {
                // Running out of time is the normal way to finish, not a failure.
                return;
            }
            Check(message);
        }
    }

    public void Check(string message)
    {
        // Logged before it is checked, so the log also holds a message that fails.
        Log.Add(message);
        var f = message.Split('|');
        switch (f[0])
        {
            case "ss_a":
                Lineups++;
                _lineupSize = f.Length - 1;
                Assert.InRange(_lineupSize, 2, 8);
                var others = 0;
                var marked = 0;
                foreach (var combatant in f[1..])
                {
                    var c = combatant.Split('[');
                    Assert.True(c.Length >= 4, combatant);
                    // An id of -1 marks the opposing side. One or two others and one to six marked
                    // give the total of 2 to 8 checked above.
                    if (c[0] == "-1") marked++; else others++;
                    Assert.NotEmpty(c[1]);
                    Assert.InRange(Fields.Int(c[2]), 0, 2);
                    Assert.InRange(Fields.Float(c[3]), 0f, 1f);
                    // Names are kept from the first lineup alone, so index 0 remains the first
                    // fighter of the first battle.
                    if (Lineups == 1)
                        FirstLineupNames.Add(c[1]);
                }
                Assert.InRange(others, 1, 2);
                Assert.InRange(marked, 1, 6);
                break;
            case "bat_s":
                Actions++;
                Assert.True(_lineupSize > 0, "an action before any lineup");
                Assert.Equal(4, f.Length);
                Assert.InRange(Fields.Int(f[1]), 0, _lineupSize - 1);
                // Targets are positions in the lineup. The lists in parts 0 and 2 run parallel to
                // them, so two targets need two amounts and two fractions, while the list in part
                // 5 may be shorter or empty.
                var targets = Fields.List(f[2]).Select(Fields.Int).ToArray();
                Assert.NotEmpty(targets);
                Assert.All(targets, t => Assert.InRange(t, 0, _lineupSize - 1));
                var parts = f[3].Split(']');
                Assert.Equal(6, parts.Length);
                Assert.Equal(targets.Length, Fields.List(parts[0]).Length);
                Assert.All(Fields.List(parts[0]), d => Fields.Int(d));
                Assert.InRange(Fields.Float(parts[1]), 0f, 1f);
                var fractions = Fields.List(parts[2]);
                Assert.Equal(targets.Length, fractions.Length);
                Assert.All(fractions, x => Assert.InRange(Fields.Float(x), 0f, 1f));
                // Here and below, a bare Fields.Int call throws its value away: what matters is
                // that the text parses as a number.
                Fields.Int(parts[3]);
                Fields.Int(parts[4]);
                Assert.True(Fields.List(parts[5]).Length <= targets.Length);
                Assert.All(Fields.List(parts[5]), d => Fields.Int(d));
                break;
            case "bat_js_sl":
                Wins++;
                Assert.Equal(4, f.Length);
                Assert.True(Fields.Int(f[1]) > 0);
                Fields.Int(f[2]);
                // A won fight and a jy message report the same running experience, so the later of
                // the two stands.
                LastExp = f[2];
                break;
            case "bat_js_sl2":
                Wins++;
                Assert.Equal(2, f.Length);
                Assert.NotEmpty(f[1]);
                break;
            case "bat_js_sb":
                Losses++;
                break;
            case "shuangbei":
                Assert.Equal(2, f.Length);
                Fields.Int(f[1]);
                break;
            case "jy":
                Assert.Equal(2, f.Length);
                Fields.Int(f[1]);
                LastExp = f[1];
                break;
            case "jb" or "jb_b":
                Assert.Equal(2, f.Length);
                Fields.Int(f[1]);
                LastGold = f[1];
                break;
            case "level":
                Assert.InRange(Fields.Int(f[1]), 1, 200);
                break;
            case "wuqi_add":
                Drops++;
                Assert.Equal(2, f.Length);
                // A dropped piece must arrive as a spare, not already worn.
                Assert.Equal(0, Fields.Piece(f[1])[3]);
                break;
            case "wq_sl":
                LastPieceCount = Fields.Int(f[1]);
                break;
            case "wupin_add2":
                Drops++;
                Assert.Equal(4, f.Length);
                Assert.InRange(Fields.Int(f[1]), 0, 7);
                Fields.Int(f[2]);
                Assert.True(Fields.Int(f[3]) > 0);
                break;
            case "wupin_add":
                Drops++;
                Assert.Equal(2, f.Length);
                Fields.Stack(f[1]);
                break;
            default:
                // An unknown kind fails the test, so a message newly added to the feed needs a
                // case here, and other requests should not be answered while this is reading.
                Assert.Fail("unexpected message in the battle feed: " + message);
                break;
        }
    }
}
