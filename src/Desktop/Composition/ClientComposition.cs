using System.Reflection;
using Desktop.Cli;
using Engine;
using Engine.Automation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Game;

namespace Desktop.Composition;

/// <summary>
/// The composition root: the one place that knows which store, platform, scene library and
/// server a run uses. Everything is made with plain constructors.
/// </summary>
internal sealed class ClientComposition : IDisposable
{
    private readonly SandboxHost? sandbox;
    private readonly WireLog? wire;
    private bool shutDown;

    private ClientComposition(Player player, SandboxHost? sandbox, WireLog? wire)
    {
        Player = player;
        this.sandbox = sandbox;
        this.wire = wire;
    }

    public Player Player { get; }

    /// <summary>
    /// Starts the in-process sandbox on a pool thread when the settings ask for it, so that it
    /// comes up while the window opens; null when there is none to start.
    /// </summary>
    public static Task<SandboxHost>? StartSandbox(ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.StartSandbox ? Task.Run(() => SandboxHost.Start(settings)) : null;
    }

    /// <summary>
    /// Makes the player and, when asked, the in-process sandbox (or takes the one
    /// <paramref name="sandboxStarting"/> brings up), then starts the first scene.
    /// </summary>
    public static ClientComposition Compose(ClientSettings settings, Task<SandboxHost>? sandboxStarting = null, ISettingsStore? store = null) =>
        Compose(Prepare(settings, sandboxStarting, store));

    /// <summary>
    /// What the player is made of, with the first scene already read. Needs neither the window
    /// nor the loop's thread, so a window run prepares on a worker thread while the window opens.
    /// </summary>
    public static ClientParts Prepare(ClientSettings settings, Task<SandboxHost>? sandboxStarting = null, ISettingsStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var content = AppContext.BaseDirectory;
        var sprites = new SpriteLibrary(Path.Combine(content, "sprites"));
        var scenes = new YamlSceneLibrary(Path.Combine(content, "scenes"), GameBehaviours.CreateRegistry(settings.Game), sprites);
        // Tests and portable runs give a folder: then the saved password stays in it as well,
        // encrypted, and the user's own keyring is never touched. The keyring's probe (a child
        // process) runs meanwhile.
        var credentials = Task.Run(() => CredentialStores.Open(settings.SettingsFolderGiven ? settings.SettingsFolder : null, Console.Error.WriteLine));
        SandboxHost? sandbox = null;
        WireLog? wire = null;
        try
        {
            // Read while the sandbox comes up: the first scene's behaviours keep the configuration
            // and read the server's ports only once they run, after the ports are set below.
            var first = scenes.Build(GameBehaviours.FirstScene);
            StartupTrace.Mark("first scene read");
            // The server must be listening before the main scene's start-up connects to it, and the
            // game must know the ports it really took.
            sandbox = sandboxStarting is not null ? sandboxStarting.GetAwaiter().GetResult()
                : settings.StartSandbox ? SandboxHost.Start(settings) : null;
            StartupTrace.Mark("sandbox ready");
            if (sandbox is not null)
            {
                settings.Game.RegionPorts = [.. sandbox.RegionPorts];
                settings.Game.ReconnectPort = sandbox.ReconnectPort;
            }
            wire = OpenWireLog(settings);
            settings.Game.Wire = wire;
            settings.Game.Replay = settings.Replay;
            return new ClientParts(settings, new PrefetchedScenes(scenes, first), sprites, store ?? new JsonSettingsStore(settings.SettingsFolder),
                credentials.GetAwaiter().GetResult(), sandbox, wire);
        }
        catch
        {
            wire?.Dispose();
            if (sandbox is not null) sandbox.Stop();
            else if (sandboxStarting is not null) StopWhenUp(sandboxStarting);
            throw;
        }
    }

    /// <summary>Makes the player from prepared parts and starts the first scene; on the loop's thread.</summary>
    public static ClientComposition Compose(ClientParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        Player player;
        try
        {
            player = new Player(new PlayerOptions
            {
                Scenes = parts.Scenes,
                Settings = parts.Settings,
                Credentials = parts.Credentials,
                Platform = new DefaultPlatform(),
                Sprites = parts.Sprites,
                TickPeriod = 1.0 / parts.Client.TickHz,
                Seed = parts.Client.Seed,
            });
        }
        catch
        {
            parts.Discard();
            throw;
        }
        // Log lines go to standard error; standard output belongs to automation.
        player.Log.Echo = true;

        var composed = new ClientComposition(player, parts.Sandbox, parts.Wire);
        try
        {
            player.StartScene(GameBehaviours.FirstScene);
            StartupTrace.Mark("first scene started");
        }
        catch
        {
            composed.Dispose();
            throw;
        }
        return composed;
    }

    /// <summary>A sandbox that was starting when the start failed is stopped once it is up; one that failed to start needs nothing.</summary>
    internal static void StopWhenUp(Task<SandboxHost> sandbox)
    {
        try
        {
            sandbox.GetAwaiter().GetResult().Stop();
        }
#pragma warning disable CA1031 // it failed to start: nothing to stop, and the run's own error is said already
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    public AutomationSession CreateAutomation() => new(Player, new GameAutomationExtras());

    /// <summary>Closes the game's connection, then stops the sandbox. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (shutDown) return;
        shutDown = true;
        if (Player.CurrentScene?.FindBehaviour<denglu>() is { } controller)
        {
            try
            {
                controller.CloseConnection();
            }
#pragma warning disable CA1031 // shutting down: report and carry on stopping the rest
            catch (Exception e)
#pragma warning restore CA1031
            {
                Console.Error.WriteLine($"closing the connection failed: {e.Message}");
            }
        }
        sandbox?.Stop();
        // Last: the connection's final requests and the sandbox's last replies are written by now.
        wire?.Dispose();
    }

    private static WireLog? OpenWireLog(ClientSettings settings)
    {
        if (settings.TraceFile is null && settings.RecordFile is null) return null;
        var version = typeof(ClientComposition).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        return WireLog.Open(settings.TraceFile, settings.RecordFile, new RecordingHeader
        {
            Client = version,
            TickHz = settings.TickHz,
            Seed = settings.Seed ?? 0,
            Started = DateTimeOffset.UtcNow,
        });
    }
}
