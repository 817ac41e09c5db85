using Engine.Nodes;

namespace Engine.Scenes;

/// <summary>A scene built from its file, not yet running.</summary>
public sealed record SceneData(string Name, Node Root, IReadOnlyDictionary<string, Node[]> Arrays, IReadOnlyDictionary<string, Node> Fields);

/// <summary>Builds scenes by name.</summary>
public interface ISceneLibrary
{
    /// <summary>Builds a fresh tree for the named scene; a bad or missing file throws a clear error.</summary>
    SceneData Build(string name);
}
