using System.Net;

namespace Sandbox;

/// <summary>Settings of one sandbox server instance. Port 0 asks the system for a free port.</summary>
public sealed class SandboxOptions
{
    public const string MemoryDatabase = ":memory:";

    /// <summary>The three region ports, region 0 first.</summary>
    public IReadOnlyList<int> RegionPorts { get; init; } = [20006, 20005, 20001];

    /// <summary>Port the client's automatic re-login goes to.</summary>
    public int ReconnectPort { get; init; } = 7799;

    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>SQLite file, or <see cref="MemoryDatabase"/> for a throwaway store.</summary>
    public string DbPath { get; init; } = DefaultDbPath();

    /// <summary>Seed of every random choice; null picks one at start (see <see cref="SandboxServer.Seed"/>).</summary>
    public int? Seed { get; init; }

    /// <summary>Receives every message in and out, secrets masked. Null: no trace.</summary>
    public TextWriter? Trace { get; init; }

    /// <summary>Receives internal errors (a failing handler). Null: silent.</summary>
    public TextWriter? Log { get; init; } = Console.Error;

    /// <summary>Time between two battles of one player.</summary>
    public TimeSpan BattleInterval { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The client's fixed step: it takes one message and starts one replayed action per step, and
    /// an action lands ten steps after it starts. A player's next fight waits until the last one
    /// can have been replayed, (messages + 10) steps, when that is longer than the interval.
    /// </summary>
    public TimeSpan ReplayStep { get; init; } = TimeSpan.FromMilliseconds(20);

    /// <summary>The world boss comes every period and can be fought for the open time at its start.</summary>
    public TimeSpan WorldBossPeriod { get; init; } = TimeSpan.FromMinutes(3);

    public TimeSpan WorldBossOpen { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>Dungeon battles a player has each day.</summary>
    public int DungeonBattlesPerDay { get; init; } = 10;

    /// <summary>The clock of the world boss and the dungeon's day.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The level a new account starts at (1 as in the game; higher to try what unlocks later).</summary>
    public int StartLevel { get; init; } = 1;

    /// <summary>PBKDF2 rounds for new password hashes; stored per account, so lowering it never locks anyone out.</summary>
    public int PasswordIterations { get; init; } = 100_000;

    /// <summary>Threads that hash passwords; nothing else hashes, so a flood of logins holds up no one else.</summary>
    public int PasswordWorkers { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Logins, registrations and password changes waiting for a hashing thread; more are refused with a notice.</summary>
    public int PasswordQueue { get; init; } = 64;

    /// <summary>Failed logins of one account within <see cref="LoginFailureWindow"/> before its logins wait out <see cref="LoginBackOff"/>.</summary>
    public int LoginFailuresPerAccount { get; init; } = 5;

    /// <summary>Failed logins from one address within <see cref="LoginFailureWindow"/> before its logins wait out <see cref="LoginBackOff"/>.</summary>
    public int LoginFailuresPerAddress { get; init; } = 20;

    public TimeSpan LoginFailureWindow { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan LoginBackOff { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Messages waiting for one slow reader before its connection is dropped.</summary>
    public int SendQueueLimit { get; init; } = 4096;

    /// <summary>
    /// An unterminated request longer than this is dropped and the stream resynchronised. Requests
    /// are short (the longest is a chat line), so this is far below what the client takes.
    /// </summary>
    public int MaxMessageBytes { get; init; } = 16 << 10;

    /// <summary>Connections open at once, from every address together; one more is refused with a notice.</summary>
    public int MaxConnections { get; init; } = 1024;

    /// <summary>Connections open at once from one address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>A connection that has not logged in is closed after this long without a whole request.</summary>
    public TimeSpan LoginIdleTimeout { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>A request begun but not ended (no ';') this long after its first bytes closes its connection.</summary>
    public TimeSpan RequestReadTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>$XDG_DATA_HOME/idle-sandbox/sandbox.db, else ~/.local/share/idle-sandbox/sandbox.db.</summary>
    public static string DefaultDbPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "idle-sandbox", "sandbox.db");
    }

    internal void Validate()
    {
        if (RegionPorts is not { Count: 3 })
            throw new ArgumentException("exactly three region ports are needed", nameof(RegionPorts));
        foreach (var port in RegionPorts.Append(ReconnectPort))
        {
            if (port is < 0 or > 65535)
                throw new ArgumentOutOfRangeException(nameof(RegionPorts), port, "port out of range");
        }
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(BattleInterval, TimeSpan.Zero, nameof(BattleInterval));
        ArgumentOutOfRangeException.ThrowIfLessThan(PasswordIterations, 1, nameof(PasswordIterations));
        ArgumentOutOfRangeException.ThrowIfLessThan(StartLevel, 1, nameof(StartLevel));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(StartLevel, Features.Battle.Progress.MaxLevel, nameof(StartLevel));
        ArgumentOutOfRangeException.ThrowIfLessThan(SendQueueLimit, 1, nameof(SendQueueLimit));
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxMessageBytes, 16, nameof(MaxMessageBytes));
        ArgumentOutOfRangeException.ThrowIfLessThan(PasswordWorkers, 1, nameof(PasswordWorkers));
        ArgumentOutOfRangeException.ThrowIfLessThan(PasswordQueue, 1, nameof(PasswordQueue));
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailuresPerAccount, 1, nameof(LoginFailuresPerAccount));
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailuresPerAddress, 1, nameof(LoginFailuresPerAddress));
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailureWindow, TimeSpan.Zero, nameof(LoginFailureWindow));
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginBackOff, TimeSpan.Zero, nameof(LoginBackOff));
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxConnections, 1, nameof(MaxConnections));
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxConnectionsPerAddress, 1, nameof(MaxConnectionsPerAddress));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(LoginIdleTimeout, TimeSpan.Zero, nameof(LoginIdleTimeout));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(RequestReadTimeout, TimeSpan.Zero, nameof(RequestReadTimeout));
        ArgumentException.ThrowIfNullOrEmpty(DbPath, nameof(DbPath));
    }
}
