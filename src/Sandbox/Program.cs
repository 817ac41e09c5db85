/*
 * Turns the command line into one SandboxOptions and runs one SandboxServer with it until it is
 * cancelled. Main declares the options; the two parse methods check ports and addresses while the
 * arguments are read, so a value they reject is reported and the server action does not run. The
 * action builds the settings, starts the server, prints the ports and seed really in use, and
 * waits. The exit code is 2 for a bad battle interval, 1 when the server cannot start and 0 after
 * an orderly stop.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;

namespace Sandbox;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var regionPorts = new Option<int[]>("--region-ports")
        {
            Description = "The three region ports, comma-separated (0 = any free port)",
            DefaultValueFactory = _ => [20006, 20005, 20001],
            CustomParser = ParsePorts,
        };
        var reconnectPort = new Option<int>("--reconnect-port")
        {
            Description = "Port of the automatic re-login",
            DefaultValueFactory = _ => 7799,
        };
        // Loopback keeps the server reachable from this machine alone unless another address is
        // given.
        var listen = new Option<IPAddress>("--listen")
        {
            Description = "Address to listen on",
            DefaultValueFactory = _ => IPAddress.Loopback,
            CustomParser = ParseAddress,
        };
        var db = new Option<string>("--db")
        {
            Description = "SQLite database file, or :memory:",
            DefaultValueFactory = _ => SandboxOptions.DefaultDbPath(),
        };
        // A nullable int tells an omitted seed (null, so the server picks one) from a given 0.
        var seed = new Option<int?>("--seed") { Description = "Seed of all randomness (default: a fresh one, printed at start)" };
        var interval = new Option<double>("--battle-interval")
        {
            Description = "Seconds between two battles of a player",
            DefaultValueFactory = _ => 3.0,
        };
        // The range is checked later by SandboxOptions.Validate, so 0 ends in "cannot start" and
        // exit code 1.
        var startLevel = new Option<int>("--start-level")
        {
            Description = "Level a new account starts at",
            DefaultValueFactory = _ => 1,
        };
        var trace = new Option<bool>("--trace") { Description = "Write every message in and out to stderr, passwords masked" };

        // Limits that keep a hostile or broken client from costing the server (and other players) much.
        var defaults = new SandboxOptions();
        // The defaults are read from a fresh SandboxOptions, so the two cannot drift apart.
        // Timeouts pass through whole seconds: 2 minutes becomes 120 here and a TimeSpan again in
        // the action.
        Option<int> Limit(string name, string description, int value) =>
            new(name) { Description = description, DefaultValueFactory = _ => value };
        var maxConnections = Limit("--max-connections", "Connections open at once, in all", defaults.MaxConnections);
        var perAddress = Limit("--max-connections-per-address", "Connections open at once from one address", defaults.MaxConnectionsPerAddress);
        var loginIdle = Limit("--login-idle-seconds", "Close a connection that has not logged in after this long without a request",
            (int)defaults.LoginIdleTimeout.TotalSeconds);
        var requestTimeout = Limit("--request-timeout-seconds", "Close a connection whose request has not ended this long after it began",
            (int)defaults.RequestReadTimeout.TotalSeconds);
        var workers = Limit("--password-workers", "Threads that hash passwords", defaults.PasswordWorkers);
        var accountFailures = Limit("--login-failures-per-account", "Failed logins of one account a minute before a back-off",
            defaults.LoginFailuresPerAccount);
        var addressFailures = Limit("--login-failures-per-address", "Failed logins from one address a minute before a back-off",
            defaults.LoginFailuresPerAddress);

        var root = new RootCommand("Local game server for the idle client: accounts, bag, equipment and the battle stream over TCP.")
        {
            regionPorts, reconnectPort, listen, db, seed, interval, startLevel, trace,
            maxConnections, perAddress, loginIdle, requestTimeout, workers, accountFailures, addressFailures,
        };
        root.SetAction(async (result, cancel) =>
        {
            var seconds = result.GetValue(interval);
            // Written as a negation so that NaN is refused too: comparing NaN with 0 gives false,
            // and "seconds <= 0" would let it through.
            if (!(seconds > 0))
            {
                await Console.Error.WriteLineAsync("--battle-interval must be above 0").ConfigureAwait(false);
                return 2;
            }
            // Settings without an option here, such as SendQueueLimit or PasswordIterations, keep
            // their SandboxOptions defaults.
            var options = new SandboxOptions
            {
                RegionPorts = result.GetValue(regionPorts)!,
                ReconnectPort = result.GetValue(reconnectPort),
                ListenAddress = result.GetValue(listen)!,
                DbPath = result.GetValue(db)!,
                Seed = result.GetValue(seed),
                BattleInterval = TimeSpan.FromSeconds(seconds),
                StartLevel = result.GetValue(startLevel),
                Trace = result.GetValue(trace) ? Console.Error : null,
                MaxConnections = result.GetValue(maxConnections),
                MaxConnectionsPerAddress = result.GetValue(perAddress),
                LoginIdleTimeout = TimeSpan.FromSeconds(result.GetValue(loginIdle)),
                RequestReadTimeout = TimeSpan.FromSeconds(result.GetValue(requestTimeout)),
                PasswordWorkers = result.GetValue(workers),
                LoginFailuresPerAccount = result.GetValue(accountFailures),
                LoginFailuresPerAddress = result.GetValue(addressFailures),
            };
            SandboxServer server;
            try
            {
                // The constructor validates the options, and StartAsync opens the database and
                // binds the ports, so both belong inside the try.
                server = new SandboxServer(options);
                await server.StartAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is ArgumentException or System.Net.Sockets.SocketException
                or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Reached for an option out of range, a port in use (IOException from the server's
                // Bind) or a database of a newer sandbox (InvalidOperationException from
                // Migrator), among others.
                await Console.Error.WriteLineAsync("sandbox: cannot start: " + e.Message).ConfigureAwait(false);
                return 1;
            }
            // Stops the server if a step below throws. After the explicit StopAsync it finds the
            // server already stopped and does nothing.
            await using var running = server;
            // Ports and seed come from the server, not the options, because a port 0 or a missing
            // seed gets its real value only during the start.
            await Console.Error.WriteLineAsync(
                $"sandbox: listening on {options.ListenAddress}, regions {string.Join(',', server.RegionPorts)}, " +
                $"reconnect {server.ReconnectPort}; db {options.DbPath}; seed {server.Seed}. Ctrl+C stops.").ConfigureAwait(false);
            try
            {
                // Waits without end; cancellation is the normal way out, so the exception is
                // swallowed and the stop below still runs.
                await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            await server.StopAsync().ConfigureAwait(false);
            return 0;
        });
        return await root.Parse(args).InvokeAsync().ConfigureAwait(false);
    }

    private static int[] ParsePorts(ArgumentResult result)
    {
        // Joining before splitting makes "20006,20005" plus "20001" in separate tokens equal to
        // one token with all three. Blank entries vanish, so "1,,2,3" also gives three ports.
        var parts = string.Join(',', result.Tokens.Select(t => t.Value)).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var ports = new List<int>();
        foreach (var part in parts)
        {
            // NumberStyles.None takes digits only, so "-1" and "+80" fail to parse and just the
            // upper bound is left to test; 0 passes and 65536 does not.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            {
                result.AddError($"'{part}' is not a port");
                return [];
            }
            ports.Add(port);
        }
        // Also catches an empty list, since no tokens leave a count of 0.
        if (ports.Count != 3)
            result.AddError("--region-ports takes exactly three ports, e.g. 20006,20005,20001");
        return [.. ports];
    }

    /// <summary>
    /// Takes a literal IPv4 or IPv6 address; a host name is an error, as nothing is looked up.
    /// </summary>
    private static IPAddress ParseAddress(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (IPAddress.TryParse(text, out var address))
            return address;
        result.AddError($"'{text}' is not an IP address");
        // Only fills the return value; the error added above keeps the action from running with
        // it.
        return IPAddress.Loopback;
    }
}
