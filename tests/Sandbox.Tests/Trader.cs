using System.Globalization;

namespace Sandbox.Tests;

/// <summary>A player on the wire with the market's moves: what a test of trading needs, once.</summary>
internal sealed class Trader(WireClient client, string name) : IAsyncDisposable
{
    public WireClient Client { get; } = client;

    public string Name { get; } = name;

    /// <summary>Registers and logs in, then claims the welcome mail so there is gold to spend.</summary>
    public static async Task<Trader> JoinAsync(SandboxServer server, string name)
    {
        var trader = new Trader(await SandboxHarness.PlayerAsync(server, name), name);
        await trader.Client.SendAuthedAsync("youjian_get", "");
        var mail = await trader.Client.ExpectAsync("youjian_get");
        await trader.Client.SendAuthedAsync("lingqu_youjian", mail[1].Split('^')[0]);
        await trader.Client.ExpectAsync("youjian_get");
        return trader;
    }

    public Task SendAsync(params string[] fields) => Client.SendAuthedAsync(fields);

    /// <summary>Sends, then skips what comes (chat lines of others) until one of <paramref name="kind"/>.</summary>
    public async Task<string[]> AskAsync(string kind, params string[] request)
    {
        await Client.SendAuthedAsync(request);
        return await Client.ExpectAsync(kind);
    }

    /// <summary>The next message that is not a chat line.</summary>
    public async Task<string[]> NextAsync()
    {
        while (true)
        {
            var fields = (await Client.ReceiveAsync()).Split('|');
            if (fields[0] != "chat") return fields;
        }
    }

    /// <summary>The pieces held: id to row.</summary>
    public async Task<Dictionary<int, int[]>> PiecesAsync()
    {
        var list = await AskAsync("getwuqi", "get_wuqi");
        await Client.ExpectAsync("wq_sl");
        return list[1..^1].Select(Fields.Piece).ToDictionary(p => p[0]);
    }

    /// <summary>The stacks of the bag: rows id, wid, count, bangding, jcount, jiage (the fruit panel that follows is read too).</summary>
    public async Task<List<int[]>> BagAsync()
    {
        var bag = await AskAsync("get_wupin", "get_wupin");
        await Client.ExpectAsync("get_beibao");
        return [.. bag[1..].Select(Fields.Stack)];
    }

    /// <summary>Gold as the gold board has it.</summary>
    public async Task<long> GoldAsync()
    {
        var board = await AskAsync("get_paihang", "get_paihang", "2");
        var mine = board[1..].Select(e => e.Split('[')).First(e => e[0] == Name);
        return long.Parse(mine[1], CultureInfo.InvariantCulture);
    }

    public ValueTask DisposeAsync() => Client.DisposeAsync();

    public static string Int(long n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A sandbox with alice and bob on line, each with the welcome mail's gold.</summary>
public abstract class TwoTraders : IAsyncLifetime
{
    internal SandboxServer Server { get; private set; } = null!;

    internal Trader Alice { get; private set; } = null!;

    internal Trader Bob { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await SandboxHarness.StartAsync();
        Alice = await Trader.JoinAsync(Server, "alice");
        Bob = await Trader.JoinAsync(Server, "bob");
    }

    public async Task DisposeAsync()
    {
        await Alice.DisposeAsync();
        await Bob.DisposeAsync();
        await Server.DisposeAsync();
    }
}
