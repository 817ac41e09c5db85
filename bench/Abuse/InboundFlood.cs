/*
 * Measures how far the client's memory grows when messages arrive and it is given no tick. One
 * listener serves as both region and reconnect port, and RunAsync accepts the connection that
 * entering the game opens. It then writes chunk after chunk, samples the memory a second later,
 * and sends a single tick; the exit code is 1 when that tick goes unanswered.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Abuse;

/// <summary>
/// A server that floods the client with small whole messages while the client does not tick, so
/// nothing is taken off its inbound queue. Reports the client's memory and whether it still answers.
/// </summary>
internal static class InboundFlood
{
    public static async Task<int> RunAsync(string clientDll, int mib, TextWriter output)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var client = new ClientUnderTest(clientDll, port, port);
        await client.EnterGameAsync();
        using var peer = await listener.AcceptSocketAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // Send blocks once the client stops reading. After ten seconds it throws a
        // SocketException, which ends the flood and becomes the reported reason.
        peer.SendTimeout = 10_000;
        var before = client.Process.Memory();

        // 64-byte messages, 1 MiB per write.
        var message = Encoding.ASCII.GetBytes("k|" + new string('x', 61) + ";");
        var chunk = new byte[1 << 20];
        // The message length must divide the chunk evenly, or the last CopyTo would overrun: 2 +
        // 61 + 1 = 64 bytes fits 16,384 times into 1,048,576.
        for (var i = 0; i < chunk.Length; i += message.Length) message.CopyTo(chunk, i);
        long sent = 0;
        string end = "all sent";
        try
        {
            for (var i = 0; i < mib; i++)
            {
                // Send may take only part of the chunk, so the loop goes on from where it stopped.
                // A chunk cut off by a failure is not added to sent.
                var at = 0;
                while (at < chunk.Length) at += peer.Send(chunk, at, chunk.Length - at, SocketFlags.None);
                sent += chunk.Length;
            }
        }
        catch (SocketException e)
        {
            end = $"then the send failed: {e.SocketErrorCode}";
        }
        await Task.Delay(1000);
        var after = client.Process.Memory();
        var tick = await client.TimeAsync("tick 1", TimeSpan.FromSeconds(10));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            flood                  {mib} MiB offered, {sent / (1024.0 * 1024.0):F0} MiB sent ({end})
            client memory before   {before.Rss:F0} MiB resident
            client memory after    {after.Rss:F0} MiB resident, {after.Peak:F0} MiB peak
            next tick answered     {(tick is { } ms ? $"in {ms:F0} ms" : "no (frozen)")}
            """));
        return tick is null ? 1 : 0;
    }
}
