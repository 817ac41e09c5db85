using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Abuse;

/// <summary>
/// A server that logs the client in, drops it, and then accepts no connection at all (its listen
/// queue is full, so a connect gets no answer). The client keeps ticking at 50 Hz through
/// automation; every tick's answer time is a frame the player would see frozen.
/// </summary>
internal static class HangingServer
{
    public static async Task<int> RunAsync(string clientDll, int seconds, TextWriter output)
    {
        using var region = new TcpListener(IPAddress.Loopback, 0);
        region.Start();
        using var stuck = new TcpListener(IPAddress.Loopback, 0);
        stuck.Start(0);
        var fillers = FillQueue(((IPEndPoint)stuck.LocalEndpoint).Port);
        try
        {
            using var client = new ClientUnderTest(clientDll, ((IPEndPoint)region.LocalEndpoint).Port, ((IPEndPoint)stuck.LocalEndpoint).Port);
            await client.EnterGameAsync();
            using var first = await region.AcceptSocketAsync().WaitAsync(TimeSpan.FromSeconds(30));
            await client.AskAsync("type 0 abuse", TimeSpan.FromSeconds(10));
            await client.AskAsync("type 1 pw", TimeSpan.FromSeconds(10));
            await client.AskAsync("press arry_button 1", TimeSpan.FromSeconds(10));
            await ReadUntilAsync(first, "login|");
            first.Send(Encoding.UTF8.GetBytes("login|s|z|名字;"));
            // Once the client has taken the reply (it asks for its battles), the connection goes.
            var drop = Task.Run(async () =>
            {
                await ReadUntilAsync(first, "bat_start|");
                first.Shutdown(SocketShutdown.Both);
            });

            var times = new List<double>();
            var unanswered = 0;
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < end)
            {
                var started = DateTime.UtcNow;
                if (await client.TimeAsync("tick 1", TimeSpan.FromSeconds(30)) is { } ms) times.Add(ms);
                else unanswered++;
                var rest = TimeSpan.FromMilliseconds(20) - (DateTime.UtcNow - started);
                if (rest > TimeSpan.Zero) await Task.Delay(rest);
            }
            await drop.WaitAsync(TimeSpan.FromSeconds(5));
            var report = await client.AskAsync("report", TimeSpan.FromSeconds(30)) ?? "";
            times.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                ticks                  {times.Count} answered, {unanswered} not, over {seconds} s (paced at 50 Hz)
                tick answer ms         median {times[times.Count / 2]:F1}  p99 {times[(int)(times.Count * 0.99)]:F1}  max {times[^1]:F0}
                ticks over 100 ms      {times.Count(t => t > 100)}
                report shown           {report.Contains("\"shown\":true", StringComparison.Ordinal)}
                """));
            return 0;
        }
        finally
        {
            foreach (var s in fillers) s.Dispose();
        }
    }

    // Connects until one gets no answer: from then on the listener answers nobody.
    private static List<Socket> FillQueue(int port)
    {
        var fillers = new List<Socket>();
        for (var i = 0; i < 64; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            fillers.Add(s);
            var pending = s.BeginConnect(IPAddress.Loopback, port, null, null);
            if (!pending.AsyncWaitHandle.WaitOne(300)) return fillers;
        }
        throw new InvalidOperationException("the listen queue never filled");
    }

    private static async Task ReadUntilAsync(Socket socket, string text)
    {
        var seen = new StringBuilder();
        var buffer = new byte[4096];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!seen.ToString().Contains(text, StringComparison.Ordinal))
        {
            var n = await socket.ReceiveAsync(buffer, patience.Token);
            if (n == 0) throw new IOException("the client closed the connection");
            seen.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }
    }
}
