/*
 * Measures what a crowd of connections that never log in costs the sandbox process. RunAsync
 * starts the sandbox, samples its memory, opens the connections one after another, and then sends
 * each of them an unterminated block, a slow drip of bytes, or nothing. After that it samples the
 * memory again and asks Closed about each socket. The sockets are held until the finally block, so
 * the second sample and the closed count see the full crowd.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Abuse;

/// <summary>
/// Many connections that never log in: idle, or each holding the start of a request that never
/// ends, or each sending one byte a second. Reports the sandbox's memory and how many it closed.
/// </summary>
internal static class IdleSockets
{
    public static async Task<int> RunAsync(string sandboxDll, int count, int unfinishedKib, int dripSeconds, string[] extra, TextWriter output)
    {
        using var sandbox = await SandboxUnderTest.StartAsync(sandboxDll, extra);
        var before = sandbox.Process.Memory();
        var sockets = new List<Socket>(count);
        var refused = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    await s.ConnectAsync(IPAddress.Loopback, sandbox.Port).WaitAsync(TimeSpan.FromSeconds(10));
                    sockets.Add(s);
                }
                catch (Exception e) when (e is SocketException or TimeoutException)
                {
                    // A failed or timed-out connect is only counted, so the connected and refused
                    // numbers add up to count. The socket is disposed here because it never enters
                    // the list that the finally block cleans up.
                    refused++;
                    s.Dispose();
                }
            }
            if (unfinishedKib > 0)
            {
                // The block holds only 'x' and no ';', so the request it begins stays open. One
                // array serves all the sends, which only read it.
                var junk = new byte[unfinishedKib * 1024];
                Array.Fill(junk, (byte)'x');
                await Task.WhenAll(sockets.Select(async s =>
                {
                    try
                    {
                        // The limit keeps a connection whose data is no longer being read from
                        // holding up the run; such a send is abandoned and the socket still counts
                        // as connected.
                        await s.SendAsync(junk).WaitAsync(TimeSpan.FromSeconds(30));
                    }
                    catch (Exception e) when (e is SocketException or TimeoutException)
                    {
                    }
                }));
            }
            var closedBeforeDrip = 0;
            if (dripSeconds > 0)
            {
                // Taken before the first drip byte, so the report can tell closes that happened
                // earlier from those during the drip.
                closedBeforeDrip = sockets.Count(Closed);
                for (var second = 0; second < dripSeconds; second++)
                {
                    foreach (var s in sockets)
                    {
                        try
                        {
                            s.Send("x"u8);
                        }
                        catch (SocketException)
                        {
                        }
                    }
                    await Task.Delay(1000);
                }
            }
            else
            {
                await Task.Delay(3000);
            }
            var after = sandbox.Process.Memory();
            var closed = sockets.Count(Closed);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                connections            {count} tried, {sockets.Count} connected, {refused} failed to connect
                each sent              {(unfinishedKib > 0 ? $"{unfinishedKib} KiB without ';'" : dripSeconds > 0 ? $"one byte a second for {dripSeconds} s" : "nothing")}
                sandbox memory         {before.Rss:F0} MiB at start, {after.Rss:F0} MiB resident after, {after.Peak:F0} MiB peak
                closed by the sandbox  {closed}{(dripSeconds > 0 ? $" ({closedBeforeDrip} before the drip began)" : "")}
                """));
            return 0;
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    // The sandbox closed it: readable with nothing to read, or reset.
    private static bool Closed(Socket s)
    {
        try
        {
            // A zero timeout makes Poll return at once. Not readable means open with nothing
            // waiting.
            if (!s.Poll(0, SelectMode.SelectRead)) return false;
            var drain = new byte[4096];
            while (s.Available > 0) s.Receive(drain);
            // With pending data drained, a socket that is still readable but has no bytes is at
            // end of stream. One that had merely received an answer is no longer readable here and
            // counts as open.
            return s.Poll(0, SelectMode.SelectRead) && s.Available == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }
}
