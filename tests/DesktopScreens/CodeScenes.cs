using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;

namespace DesktopScreens;

/// <summary>A player whose only scene is a tree built in code, with stores that stay in memory.</summary>
public static class CodeScenes
{
    public static Player Start(string name, Func<Node> build, double tickPeriod = 0.02)
    {
        var player = new Player(new PlayerOptions
        {
            Scenes = new Library(name, build),
            Settings = new MemorySettings(),
            Credentials = new MemoryCredentials(),
            Platform = new NoPlatform(),
            Sprites = new SpriteLibrary(AppContext.BaseDirectory),
            TickPeriod = tickPeriod,
            Seed = 1,
        });
        player.StartScene(name);
        return player;
    }

    /// <summary>A full-canvas root node, as scene files make it.</summary>
    public static Node Canvas() => new("canvas") { Size = new Vector2(720, 1280) };

    private sealed class Library(string name, Func<Node> build) : ISceneLibrary
    {
        public SceneData Build(string n) => n == name
            ? new SceneData(name, build(), new Dictionary<string, Node[]>(), new Dictionary<string, Node>())
            : throw new InvalidOperationException($"no scene '{n}'");
    }

    private sealed class MemorySettings : ISettingsStore
    {
        private readonly Dictionary<string, string> values = [];
        public bool HasKey(string key) => values.ContainsKey(key);
        public string? GetString(string key) => values.GetValueOrDefault(key);
        public void SetString(string key, string value) => values[key] = value;
        public int GetInt(string key, int fallback) => int.TryParse(values.GetValueOrDefault(key), out var v) ? v : fallback;
        public void SetInt(string key, int value) => values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public void DeleteKey(string key) => values.Remove(key);
        public void Save() { }
    }

    private sealed class MemoryCredentials : ICredentialStore
    {
        private readonly Dictionary<string, string> values = [];
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string secret) => values[key] = secret;
        public void Delete(string key) => values.Remove(key);
    }

    private sealed class NoPlatform : IPlatform
    {
        public void OpenUrl(string url) { }
        public bool KeepScreenOn { get; set; }
        public bool RunInBackground { get; set; }
    }
}
