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
    public static ClientComposition Compose(ClientSettings settings, Task<SandboxHost>? sandboxStarting = null, ISettingsStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // The server must be listening before the main scene's start-up connects to it, and the
        // game must know the ports it really took.
        var sandbox = sandboxStarting is not null ? sandboxStarting.GetAwaiter().GetResult()
            : settings.StartSandbox ? SandboxHost.Start(settings) : null;
        if (sandbox is not null)
        {
            settings.Game.RegionPorts = [.. sandbox.RegionPorts];
            settings.Game.ReconnectPort = sandbox.ReconnectPort;
        }
        WireLog? wire;
        try
        {
            wire = OpenWireLog(settings);
        }
        catch
        {
            sandbox?.Stop();
            throw;
        }
        settings.Game.Wire = wire;
        settings.Game.Replay = settings.Replay;
        var content = AppContext.BaseDirectory;
        var sprites = new SpriteLibrary(Path.Combine(content, "sprites"));
        var registry = GameBehaviours.CreateRegistry(settings.Game);
        // Tests and portable runs give a folder: then the saved password stays in it as well,
        // encrypted, and the user's own keyring is never touched.
        var credentials = CredentialStores.Open(settings.SettingsFolderGiven ? settings.SettingsFolder : null, Console.Error.WriteLine);
        var player = new Player(new PlayerOptions
        {
            Scenes = new YamlSceneLibrary(Path.Combine(content, "scenes"), registry, sprites),
            Settings = store ?? new JsonSettingsStore(settings.SettingsFolder),
            Credentials = credentials,
            Platform = new DefaultPlatform(),
            Sprites = sprites,
            TickPeriod = 1.0 / settings.TickHz,
            Seed = settings.Seed,
        });
        // Log lines go to standard error; standard output belongs to automation.
        player.Log.Echo = true;

        var composed = new ClientComposition(player, sandbox, wire);
        try
        {
            player.StartScene(GameBehaviours.FirstScene);
        }
        catch
        {
            composed.Dispose();
            throw;
        }
        return composed;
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
