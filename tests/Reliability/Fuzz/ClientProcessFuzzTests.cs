using System.Globalization;
using System.Text;
using CsCheck;
using Reliability.Faults;

namespace Reliability.Fuzz;

/// <summary>
/// The real client, as a player starts it, logged in to a scripted server that then sends a
/// stream of broken messages of every kind and raw bytes: the process lives through all of them, keeps ticking,
/// keeps answering, handles the message after them and quits cleanly.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class ClientProcessFuzzTests
{
    private static readonly int Count = Sizes.Pick(1_500, 15_000);

    // Well under the inbound queue's bounds, which would rightly close a connection that floods.
    private const int Run = 500;

    [Fact]
    public async Task The_client_process_lives_through_a_stream_of_broken_messages()
    {
        var kinds = Messages.Handled(new denglu(new GameConfig()));
        await Messages.OnTheWire(kinds).Array[Count].SampleAsync(async messages =>
        {
            using var server = new FaultServer();
            using var settings = new TempFolder();
            var p = server.RegionPort.ToString(CultureInfo.InvariantCulture);
            using var client = ClientProcess.Start("--headless", "--automation", "--server", "127.0.0.1",
                "--region-ports", $"{p},{p},{p}", "--reconnect-port", server.ReconnectPort.ToString(CultureInfo.InvariantCulture),
                "--settings-dir", settings.Path);
            await client.Ok("press shouye tongyi");
            await client.Ok("tick 2");
            await client.Ok("type 0 " + FaultServer.Account);
            await client.Ok("type 1 " + FaultServer.Password);
            await client.Ok("press arry_button 1");
            await client.TickUntil(() => Task.FromResult(server.Got("get_wuqi|s|z")), "the login");

            // In runs the inbound queue holds whole, each closed by a notice that must show.
            var before = (await client.Ok("tick 1")).GetProperty("tick").GetInt64();
            var ticks = before;
            foreach (var (run, n) in messages.Chunk(Run).Select((r, n) => (r, n)))
            {
                var end = "终" + n.ToString(CultureInfo.InvariantCulture);
                byte[] stream = [.. run.SelectMany(b => b), .. Encoding.UTF8.GetBytes("xinxi|" + end + ";")];
                var feed = new Thread(() => server.Newest.Send(stream));
                feed.Start();
                // The bytes take their time on the wire: bounded in time, not in ticks.
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                while (DateTime.UtcNow < deadline && !(await client.Toasts()).Contains(end))
                    ticks = (await client.Ok("tick 50")).GetProperty("tick").GetInt64();
                feed.Join();
                Assert.Contains(end, await client.Toasts());
            }

            Assert.True(ticks > before + Count, "the loop kept ticking");
            Assert.Equal("zhuye", (await client.Ok("scene")).GetProperty("name").GetString());
            await client.Ok("quit");
            Assert.Equal(0, await client.WaitForExit(TimeSpan.FromSeconds(20)));
        }, seed: Sizes.Seed, iter: 1, threads: 1, print: ms => string.Join("\n", ms.Take(50).Select(b => Messages.Shorten(Encoding.UTF8.GetString(b)))));
    }
}
