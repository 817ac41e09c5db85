using Desktop.Cli;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Game;

namespace Desktop.Composition;

/// <summary>What <see cref="ClientComposition.Prepare"/> made for the player; owns the sandbox and the wire log until a composition takes them.</summary>
internal sealed record ClientParts(
    ClientSettings Client,
    ISceneLibrary Scenes,
    SpriteLibrary Sprites,
    ISettingsStore Settings,
    ICredentialStore Credentials,
    SandboxHost? Sandbox,
    WireLog? Wire)
{
    /// <summary>For parts no player was made of (the window never opened): stops the sandbox, closes the log.</summary>
    public void Discard()
    {
        Sandbox?.Stop();
        Wire?.Dispose();
    }
}

/// <summary>
/// Scenes from <paramref name="inner"/>, except that the first request for <paramref name="ready"/>'s
/// scene gets that tree, read in advance on another thread. Every later request reads afresh.
/// </summary>
internal sealed class PrefetchedScenes(ISceneLibrary inner, SceneData ready) : ISceneLibrary
{
    private SceneData? ready = ready;

    public SceneData Build(string name)
    {
        if (ready is { } data && data.Name == name)
        {
            ready = null;
            return data;
        }
        return inner.Build(name);
    }
}
