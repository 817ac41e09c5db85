/*
 * Puts the sandbox server under load from many simulated clients on loopback and prints one
 * report. The root action starts a Server, reads its idle memory, logs in a team of LoadPlayer
 * objects, runs them all until one shared token fires, and then subtracts the counters read before
 * the run from those read after it. Server hides whether the sandbox lives in this process or in a
 * child, so the same Memory and Cpu calls serve both. Order matters: the memory baseline precedes
 * the first connection, while the CPU counters start only after the last login.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Abuse;
using Sandbox;
using SandboxLoad;

// Load test of the sandbox server on loopback: many players at once, each logged in, each
// receiving its battle feed while it sends one request a second. In-process by default; with
// --sandbox-dll the server runs as its own process, so its memory is its own and is read from
// the kernel's accounting of that process.
var playersOption = new Option<int>("--players") { Description = "Simulated players", DefaultValueFactory = _ => 200 };
var secondsOption = new Option<int>("--seconds") { Description = "Measured run time", DefaultValueFactory = _ => 30 };
// Used twice: the server fights at this pace, and each player judges the quiet spells of its feed
// against it.
var intervalOption = new Option<int>("--battle-interval-ms") { Description = "Server battle interval", DefaultValueFactory = _ => 3000 };
var iterationsOption = new Option<int>("--password-iterations") { Description = "PBKDF2 rounds (in-process only)", DefaultValueFactory = _ => 100_000 };
var dllOption = new Option<string?>("--sandbox-dll") { Description = "Run this built Sandbox.dll as its own process and measure its memory" };
var root = new RootCommand("Sandbox server load test (loopback only)") { playersOption, secondsOption, intervalOption, iterationsOption, dllOption };
root.SetAction(async (result, cancel) =>
{
    var players = result.GetValue(playersOption);
    var seconds = result.GetValue(secondsOption);
    var interval = TimeSpan.FromMilliseconds(result.GetValue(intervalOption));
    // Later steps divide by the number of players and take the maximum over them, so zero must
    // stop here. Exit code 2 keeps bad arguments apart from a run that failed, which gives 1.
    if (players < 1 || seconds < 1 || interval <= TimeSpan.Zero)
    {
        Console.Error.WriteLine("players, seconds and interval must be positive");
        return 2;
    }
    var inv = CultureInfo.InvariantCulture;

    // Disposal runs on every way out from here, a failed login included.
    await using var server = await Server.StartAsync(result.GetValue(dllOption), interval, result.GetValue(iterationsOption), players, cancel);
    var baseline = server.Memory();

    // Players go round the three regions in turn: 0, 3 and 6 share the first port. ToList matters,
    // as a lazy sequence would build new players, with empty figures, each time it is read below.
    var team = Enumerable.Range(0, players).Select(i => new LoadPlayer(i, players, server.RegionPorts[i % 3], interval)).ToList();
    var setup = Stopwatch.StartNew();
    // The sandbox hashes passwords on a bounded queue and turns the overflow away, as a crowd of
    // real players would be: players join a few at a time, as the set-up is not what is measured.
    using var joining = new SemaphoreSlim(16);
    await Task.WhenAll(team.Select(async p =>
    {
        // The wait stays outside the try: a cancelled wait took no slot, so it must not release
        // one.
        await joining.WaitAsync(cancel);
        try { await p.ConnectAndLoginAsync(cancel); }
        finally { joining.Release(); }
    }));
    Console.WriteLine($"{players} players registered and logged in in {setup.Elapsed.TotalSeconds:F1} s");

    // Ends the run when the time is up or when the user cancels, whichever comes first; players
    // and sampler watch the same token.
    using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
    stop.CancelAfter(TimeSpan.FromSeconds(seconds));
    var cpuBefore = server.Cpu();
    var ownPauseBefore = GC.GetTotalPauseDuration();
    var ownGcBefore = GC.CollectionCount(0);
    var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var run = Stopwatch.StartNew();
    var peak = 0.0;
    // Only this task writes peak until it is awaited below, so the later update needs no lock.
    var sampler = Task.Run(async () =>
    {
        while (!stop.IsCancellationRequested)
        {
            peak = Math.Max(peak, server.Memory().Rss);
            // The cancelled delay is swallowed so that the loop condition ends the task and
            // awaiting it does not throw.
            try { await Task.Delay(250, stop.Token); } catch (OperationCanceledException) { }
        }
    });
    // RunAsync catches the cancellation itself, so reaching the deadline completes this normally.
    await Task.WhenAll(team.Select(p => p.RunAsync(stop.Token)));
    var elapsed = run.Elapsed.TotalSeconds;
    await sampler;
    var cpu = (server.Cpu() - cpuBefore).TotalSeconds;
    var ownPause = (GC.GetTotalPauseDuration() - ownPauseBefore).TotalMilliseconds;
    var ownGcs = GC.CollectionCount(0) - ownGcBefore;
    var ownCpu = (Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore).TotalSeconds;
    // The process's own peak catches a spike that fell between two samples 250 ms apart.
    peak = Math.Max(peak, server.Memory().Peak);

    var latencies = team.SelectMany(p => p.LatenciesMs).Order().ToArray();
    // Nearest rank in the sorted array: with 10 latencies, p50 gives Ceiling(5) - 1 = index 4 and
    // p95 gives Ceiling(9.5) - 1 = index 9, the largest. No replies at all gives NaN instead of an
    // index error.
    double Pct(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)Math.Ceiling(q * latencies.Length) - 1)];
    var messagesIn = team.Sum(p => p.MessagesIn);
    var requests = team.Sum(p => p.RequestsOut);
    var stalled = team.Count(p => p.Stalled);
    var failed = team.Where(p => p.Failure is not null).ToList();
    var whose = server.Own ? "the sandbox's own process" : "server and load clients share this process";

    Console.WriteLine(string.Create(inv, $"""
        players                 {players} (battle interval {interval.TotalSeconds} s, {seconds} s measured, {elapsed:F1} s actual)
        messages server->client {messagesIn} ({messagesIn / elapsed:F0}/s)
        requests client->server {requests} ({requests / elapsed:F0}/s), replies timed {latencies.Length}
        latency ms              p50 {Pct(0.50):F2}  p95 {Pct(0.95):F2}  p99 {Pct(0.99):F2}  max {(latencies.Length == 0 ? double.NaN : latencies[^1]):F2}
        peak memory             {peak:F0} MiB ({whose}); {baseline.Rss:F0} MiB before the players
        memory per player       {(peak - baseline.Rss) * 1024 / players:F0} KiB (peak less the start, over the players)
        cpu                     {cpu:F1} s over {elapsed:F1} s ({whose})
        longest battle gap ms   {team.Max(p => p.LongestBattleGapMs):F0}; worst gap {team.Max(p => p.WorstGapRatio):F2}x the pause promised (stall = over 3x)
        load clients            {ownCpu:F1} s of CPU; {ownGcs} collections, {ownPause:F0} ms paused (counted in the latencies)
        stalled players         {stalled}
        failed players          {failed.Count}{(failed.Count > 0 ? " (" + failed[0].Failure + ")" : "")}
        """));
    if (failed.Count > 0 && server.Log is { Length: > 0 } log) Console.WriteLine("sandbox said:\n" + log);
    return stalled == 0 && failed.Count == 0 ? 0 : 1;
});
return await root.Parse(args).InvokeAsync();

/// <summary>The server under load: in this process, or the built sandbox as a child process.</summary>
internal sealed partial class Server : IAsyncDisposable
{
    private readonly SandboxServer? inProcess;
    private readonly Child? child;

    /// <summary>
    /// StartAsync passes exactly one of the two servers and leaves the other null; the members
    /// below choose their branch by that.
    /// </summary>
    private Server(SandboxServer? inProcess, Child? child, IReadOnlyList<int> regionPorts)
    {
        this.inProcess = inProcess;
        this.child = child;
        RegionPorts = regionPorts;
    }

    public IReadOnlyList<int> RegionPorts { get; }

    /// <summary>What the sandbox process wrote on standard error; empty in process.</summary>
    public string Log => child?.Stderr ?? "";

    /// <summary>True when the figures are the server's alone.</summary>
    public bool Own => child is not null;

    /// <summary>
    /// The iterations reach only the in-process server; the child is given no such argument.
    /// </summary>
    public static async Task<Server> StartAsync(string? dll, TimeSpan interval, int iterations, int players, CancellationToken cancel)
    {
        // Every simulated player comes from loopback: the connection limits must let them all in.
        var connections = players + 16;
        if (dll is null)
        {
            var server = new SandboxServer(new SandboxOptions
            {
                RegionPorts = [0, 0, 0],
                ReconnectPort = 0,
                DbPath = SandboxOptions.MemoryDatabase,
                Seed = 1,
                BattleInterval = interval,
                PasswordIterations = iterations,
                MaxConnections = connections,
                MaxConnectionsPerAddress = connections,
            });
            await server.StartAsync(cancel);
            // Ports were requested as 0, meaning any free one, so the real numbers are read only
            // after the start.
            return new Server(server, null, server.RegionPorts);
        }
        // The interval travels in seconds, with a point whatever the culture: 2500 ms becomes
        // "2.5".
        var c = Child.Start(dll, ["--region-ports", "0,0,0", "--reconnect-port", "0", "--db", ":memory:", "--seed", "1",
                                  "--battle-interval", interval.TotalSeconds.ToString(CultureInfo.InvariantCulture),
                                  "--max-connections", Text(connections), "--max-connections-per-address", Text(connections)], readyLine: "listening on");
        await c.Ready(TimeSpan.FromSeconds(30));
        // "sandbox: listening on 127.0.0.1, regions A,B,C, reconnect R; ..."
        var m = Regions().Match(c.Stderr);
        if (!m.Success) throw new InvalidOperationException("no ports in the sandbox's start line: " + c.Stderr);
        // Group 0 is the whole match, so the ports are groups 1 to 3.
        return new Server(null, c, [.. Enumerable.Range(1, 3).Select(i => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture))]);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Resident and peak resident MiB.</summary>
    public (double Rss, double Peak) Memory()
    {
        if (child is not null) return child.Memory();
        // In process, this figure includes the load clients' memory as well as the server's.
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / 1048576.0, self.PeakWorkingSet64 / 1048576.0);
    }

    public TimeSpan Cpu()
    {
        // A Process object caches what it has read, so each call opens a new one to get a current
        // figure.
        using var p = child is null ? Process.GetCurrentProcess() : Process.GetProcessById(child.Pid);
        return p.TotalProcessorTime;
    }

    public async ValueTask DisposeAsync()
    {
        if (inProcess is not null) await inProcess.DisposeAsync();
        child?.Dispose();
    }

    [GeneratedRegex(@"regions (\d+),(\d+),(\d+)")]
    private static partial Regex Regions();
}
