using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Sandbox;
using SandboxLoad;

// Load test of the sandbox server on loopback: many players at once, each logged in, each
// receiving its battle feed while it sends one request a second.
var playersOption = new Option<int>("--players") { Description = "Simulated players", DefaultValueFactory = _ => 200 };
var secondsOption = new Option<int>("--seconds") { Description = "Measured run time", DefaultValueFactory = _ => 30 };
var intervalOption = new Option<int>("--battle-interval-ms") { Description = "Server battle interval", DefaultValueFactory = _ => 3000 };
var iterationsOption = new Option<int>("--password-iterations") { Description = "PBKDF2 rounds", DefaultValueFactory = _ => 100_000 };
var root = new RootCommand("Sandbox server load test (loopback only)") { playersOption, secondsOption, intervalOption, iterationsOption };
root.SetAction(async (result, cancel) =>
{
    var players = result.GetValue(playersOption);
    var seconds = result.GetValue(secondsOption);
    var interval = TimeSpan.FromMilliseconds(result.GetValue(intervalOption));
    if (players < 1 || seconds < 1 || interval <= TimeSpan.Zero)
    {
        Console.Error.WriteLine("players, seconds and interval must be positive");
        return 2;
    }

    await using var server = new SandboxServer(new SandboxOptions
    {
        RegionPorts = [0, 0, 0],
        ReconnectPort = 0,
        DbPath = SandboxOptions.MemoryDatabase,
        Seed = 1,
        BattleInterval = interval,
        PasswordIterations = result.GetValue(iterationsOption),
        // Every simulated player comes from loopback.
        MaxConnectionsPerAddress = players + 16,
        MaxConnections = players + 16,
    });
    await server.StartAsync(cancel);

    var team = Enumerable.Range(0, players).Select(i => new LoadPlayer(i, server.RegionPorts[i % 3], interval)).ToList();
    var setup = Stopwatch.StartNew();
    await Task.WhenAll(team.Select(p => p.ConnectAndLoginAsync(cancel)));
    Console.WriteLine($"{players} players registered and logged in in {setup.Elapsed.TotalSeconds:F1} s");

    using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
    stop.CancelAfter(TimeSpan.FromSeconds(seconds));
    var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var run = Stopwatch.StartNew();
    var peak = 0L;
    var sampler = Task.Run(async () =>
    {
        while (!stop.IsCancellationRequested)
        {
            using var self = Process.GetCurrentProcess();
            peak = Math.Max(peak, self.WorkingSet64);
            try { await Task.Delay(250, stop.Token); } catch (OperationCanceledException) { }
        }
    });
    await Task.WhenAll(team.Select(p => p.RunAsync(stop.Token)));
    var elapsed = run.Elapsed.TotalSeconds;
    await sampler;
    using var me = Process.GetCurrentProcess();
    var cpu = (me.TotalProcessorTime - cpuBefore).TotalSeconds;
    peak = Math.Max(peak, me.PeakWorkingSet64);

    var latencies = team.SelectMany(p => p.LatenciesMs).Order().ToArray();
    double Pct(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)Math.Ceiling(q * latencies.Length) - 1)];
    var messagesIn = team.Sum(p => p.MessagesIn);
    var requests = team.Sum(p => p.RequestsOut);
    var stalled = team.Count(p => p.Stalled);
    var failed = team.Where(p => p.Failure is not null).ToList();
    var inv = CultureInfo.InvariantCulture;

    Console.WriteLine(string.Create(inv, $"""
        players                 {players} (battle interval {interval.TotalSeconds} s, {seconds} s measured, {elapsed:F1} s actual)
        messages server->client {messagesIn} ({messagesIn / elapsed:F0}/s)
        requests client->server {requests} ({requests / elapsed:F0}/s), replies timed {latencies.Length}
        latency ms              p50 {Pct(0.50):F2}  p95 {Pct(0.95):F2}  p99 {Pct(0.99):F2}  max {(latencies.Length == 0 ? double.NaN : latencies[^1]):F2}
        peak working set        {peak / (1024.0 * 1024.0):F0} MiB (server and load clients share this process)
        cpu                     {cpu:F1} s over {elapsed:F1} s
        longest battle gap ms   {team.Max(p => p.LongestBattleGapMs):F0} (stall = over {3 * interval.TotalMilliseconds:F0})
        stalled players         {stalled}
        failed players          {failed.Count}{(failed.Count > 0 ? " (" + failed[0].Failure + ")" : "")}
        """));
    return stalled == 0 && failed.Count == 0 ? 0 : 1;
});
return await root.Parse(args).InvokeAsync();
