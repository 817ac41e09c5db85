namespace Sandbox.Core;

/// <summary>
/// A game feature: its tables, its operations, and what it does when a player leaves. What it
/// needs from other features comes through its constructor (see Features/README.md).
/// </summary>
internal interface IFeature
{
    /// <summary>The name its schema is versioned under. Never renamed: stored files know it.</summary>
    string Name { get; }

    /// <summary>Its schema, in steps applied in order. A shipped step is never edited; new ones are appended.</summary>
    IReadOnlyList<string> SchemaSteps => [];

    void Register(Dispatcher dispatcher);

    void OnDisconnected(Connection connection)
    {
    }

    /// <summary>Called once when the server stops; ends background work.</summary>
    Task StopAsync() => Task.CompletedTask;
}
