using Sandbox.Storage;

namespace Sandbox.Core;

/// <summary>What every feature shares: settings, storage, sessions, the seed and the other features.</summary>
internal sealed class World(SandboxOptions options, Database database, SessionStore sessions, int seed)
{
    public SandboxOptions Options { get; } = options;

    public Database Database { get; } = database;

    public SessionStore Sessions { get; } = sessions;

    public int Seed { get; } = seed;

    /// <summary>All features, set once before the first connection.</summary>
    public IReadOnlyList<IFeature> Features { get; set; } = [];
}
