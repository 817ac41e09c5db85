/*
 * Measures how much a flood of wrong logins delays another player's battle feed. RunAsync
 * registers and logs in a watcher, records the time of each of its battles in a background task,
 * and then lets the flooding connections loose for the given seconds. One token stops both sides,
 * and the report is computed after both have ended. All times come from the same stopwatch, so
 * battle times and flood limits can be compared directly.
 */
using System.Diagnostics;
using System.Globalization;

namespace Abuse;

/// <summary>
/// One player watches his battle feed while many connections send wrong logins as fast as they
/// are answered. Reports the longest gap in the watcher's feed against its interval.
/// </summary>
internal static class PasswordFlood
{
    public static async Task<int> RunAsync(string sandboxDll, int flooders, int pipeline, int seconds, string[] extra, TextWriter output)
    {
        const double IntervalSeconds = 1;
        using var sandbox = await SandboxUnderTest.StartAsync(sandboxDll,
            ["--battle-interval", IntervalSeconds.ToString(CultureInfo.InvariantCulture), .. extra]);
        using var stop = new CancellationTokenSource();
        using var watcher = await WirePeer.ConnectAsync(sandbox.Port);
        await watcher.SendAsync("zhuce|watcher|pw-watcher|1.2");
        await watcher.ExpectAsync("zhuce", stop.Token);
        await watcher.SendAsync("login|watcher|pw-watcher|1.2");
        // The second and third fields of the login answer are what bat_start has to send back, so
        // the whole field array is kept.
        var login = await watcher.ExpectAsync("login", stop.Token);
        await watcher.SendAsync($"bat_start|{login[1]}|{login[2]}");

        var clock = Stopwatch.StartNew();
        var lineups = new List<double>();
        // From here on this task is the watcher's only reader, which WirePeer needs because its
        // buffers have no lock.
        var watch = Task.Run(async () =>
        {
            try
            {
                while (await watcher.NextAsync(stop.Token) is { } m)
                {
                    if (m.StartsWith("ss_a|", StringComparison.Ordinal)) lock (lineups) lineups.Add(clock.Elapsed.TotalSeconds);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
        // Three intervals let the feed get going before the flood starts.
        await Task.Delay(TimeSpan.FromSeconds(3 * IntervalSeconds));

        var floodStart = clock.Elapsed.TotalSeconds;
        var answered = 0L;
        var refusedFast = 0L;
        var flood = Enumerable.Range(0, flooders).Select(i => Task.Run(async () =>
        {
            // The connect stands outside the try, so a failure surfaces at Task.WhenAll instead of
            // quietly thinning the flood. Once connected, a closed connection ends just this
            // flooder.
            using var peer = await WirePeer.ConnectAsync(sandbox.Port);
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // A burst in one write, then its answers: requests queue up at the server.
                    await peer.SendAsync(string.Join(';', Enumerable.Repeat($"login|victim{i % 4}|wrong-{i}|1.2", pipeline)));
                    // Reading exactly as many answers as were sent keeps each connection at no
                    // more than pipeline open logins.
                    for (var k = 0; k < pipeline; k++)
                    {
                        var notice = await peer.ExpectAsync("xinxi", stop.Token);
                        Interlocked.Increment(ref answered);
                        // A notice without this text is taken as a login refused unhashed. It is
                        // counted in answered as well, so refusedFast is a part of that number.
                        if (!notice[1].Contains("错误", StringComparison.Ordinal)) Interlocked.Increment(ref refusedFast);
                    }
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or System.Net.Sockets.SocketException)
            {
            }
        })).ToList();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        var floodEnd = clock.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        await Task.WhenAll(flood).WaitAsync(TimeSpan.FromSeconds(30));
        await watch.WaitAsync(TimeSpan.FromSeconds(30));

        double[] during;
        // The flood's start and end are added as edges, so a feed that falls silent shows up as a
        // gap. With a flood from 3 s to 18 s and battles at 4 s and 6.5 s, the gaps are 1, 2.5 and
        // 11.5 s, and 11.5 is reported. The report subtracts the two edges from the battle count.
        lock (lineups) during = [floodStart, .. lineups.Where(t => t > floodStart && t < floodEnd), floodEnd];
        var gap = during.Zip(during.Skip(1), (a, b) => b - a).Max();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            flood                  {flooders} connections sending {pipeline} at a time, {seconds} s, {answered} wrong logins answered ({answered / (floodEnd - floodStart):F0}/s), {refusedFast} of them refused unhashed
            watcher's battles      {during.Length - 2} during the flood (interval {IntervalSeconds} s)
            longest feed gap       {gap:F2} s = {gap / IntervalSeconds:F2} intervals
            """));
        return 0;
    }
}
