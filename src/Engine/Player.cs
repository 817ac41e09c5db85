using Engine.Logging;
using Engine.Loop;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Engine.Widgets;

namespace Engine;

/// <summary>What a <see cref="Player"/> is made of; hosts and tests fill it.</summary>
public sealed class PlayerOptions
{
    public required ISceneLibrary Scenes { get; init; }

    public required ISettingsStore Settings { get; init; }

    public required ICredentialStore Credentials { get; init; }

    public required IPlatform Platform { get; init; }

    public required SpriteLibrary Sprites { get; init; }

    public double TickPeriod { get; init; } = 0.02;

    /// <summary>Seed of <see cref="Player.Random"/>; null for a time-based seed.</summary>
    public int? Seed { get; init; }
}

/// <summary>
/// The engine: one scene at a time, the loop, the log and the platform services behaviours use.
/// Main thread only, except <see cref="Post"/>.
/// </summary>
public sealed class Player
{
    private readonly ISceneLibrary scenes;
    private readonly Queue<Action> posted = new();
    private readonly object postedLock = new();
    private string? pendingScene;

    public Player(PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        scenes = options.Scenes;
        Settings = options.Settings;
        Credentials = options.Credentials;
        Platform = options.Platform;
        Sprites = options.Sprites;
        Random = options.Seed is int seed ? new Random(seed) : new Random();
        Loop = new GameLoop(this, options.TickPeriod);
        MainThreadId = Environment.CurrentManagedThreadId;
        foreach (var service in new object[] { Settings, Credentials, Platform })
            if (service is IWarningSource { Warn: null } source) source.Warn = Log.Warning;
    }

    public Log Log { get; } = new();

    public GameLoop Loop { get; }

    public ISettingsStore Settings { get; }

    public ICredentialStore Credentials { get; }

    public IPlatform Platform { get; }

    public SpriteLibrary Sprites { get; }

    public Random Random { get; }

    /// <summary>The thread that created the player: the one that runs the loop.</summary>
    public int MainThreadId { get; }

    public Scene? CurrentScene { get; private set; }

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Loads and starts a scene now, replacing the current one.</summary>
    public void StartScene(string name)
    {
        pendingScene = null;
        var data = scenes.Build(name);
        CurrentScene?.Deactivate();
        var scene = new Scene(data.Name, data.Root, this, data.Arrays, data.Fields);
        CurrentScene = scene;
        scene.Activate();
        // Start runs right after every Awake, before the first tick and before any input or
        // automation command can reach the scene's buttons.
        Loop.StartAll(scene);
    }

    /// <summary>Loads a scene once the current tick or frame is over.</summary>
    public void LoadScene(string name) => pendingScene = name;

    internal void ApplyPendingSceneLoad()
    {
        if (pendingScene is { } name) Guard(() => StartScene(name));
    }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Queues work for the main thread; it runs at the start of the next tick. Any thread.</summary>
    public void Post(Action action)
    {
        lock (postedLock) posted.Enqueue(action);
    }

    internal void RunPosted()
    {
        while (true)
        {
            Action? next;
            lock (postedLock)
            {
                if (!posted.TryDequeue(out next)) return;
            }
            Guard(next);
        }
    }

    /// <summary>A tap on a button as the host delivers it: a failing callback is logged, not thrown.</summary>
    public void Tap(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Guard(button.Tap);
    }

    /// <summary>Sets a toggle as a tap would; a failing value-changed callback is logged, not thrown.</summary>
    public void SetToggle(Toggle toggle, bool on)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        Guard(() => toggle.IsOn = on);
    }

    /// <summary>
    /// Runs an engine callback. An exception that escapes it is handed to the log as an exception
    /// entry and goes no further: the failed callback is not resumed and the loop goes on.
    /// </summary>
    public void Guard(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        try
        {
            callback();
        }
#pragma warning disable CA1031 // this is the one place every escaping error is meant to land
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex);
        }
    }
}
