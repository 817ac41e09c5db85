using Engine.Platform;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Scenes;

/// <summary>
/// Scenes from <c>NAME.yaml</c> files in one folder, in the format of FORMAT.md beside this file.
/// Every build reads the file afresh and gives a new tree.
/// </summary>
public sealed class YamlSceneLibrary : ISceneLibrary
{
    private readonly BehaviourRegistry registry;
    private readonly SpriteLibrary? sprites;

    /// <param name="folder">The folder holding the scene files.</param>
    /// <param name="registry">The behaviour types the files may name.</param>
    /// <param name="sprites">Where <c>image.sprite</c> names are looked up; without it images get no sprite.</param>
    public YamlSceneLibrary(string folder, BehaviourRegistry registry, SpriteLibrary? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(registry);
        Folder = folder;
        this.registry = registry;
        this.sprites = sprites;
    }

    public string Folder { get; }

    /// <summary>Names of the scene files in the folder, sorted.</summary>
    public IReadOnlyList<string> SceneNames() =>
        Directory.Exists(Folder)
            ? [.. Directory.EnumerateFiles(Folder, "*.yaml").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)]
            : [];

    public SceneData Build(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var file = name + ".yaml";
        // A scene name is a plain file name: nothing that could reach outside the folder.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.StartsWith('.') ||
            name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new SceneException(file, [$"'{name}' is not a scene name"]);
        var path = Path.Combine(Folder, file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneException(file, [$"{file}: scene '{name}' cannot be read from {Folder}: {e.Message}"]);
        }
        return Parse(text, file, name);
    }

    /// <summary>
    /// Builds a scene from YAML text; <paramref name="source"/> names it in error messages. Its
    /// includes are read from the folder.
    /// </summary>
    public SceneData BuildFromText(string yaml, string source = "scene.yaml")
    {
        ArgumentNullException.ThrowIfNull(yaml);
        return Parse(yaml, source, expectedName: null);
    }

    private SceneData Parse(string text, string file, string? expectedName)
    {
        var errors = new List<string>();
        var values = new YamlValues(file, errors);
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new SceneException(file, [$"{file}:{e.Start.Line}: not valid YAML: {e.Message}"]);
        }
        if (stream.Documents.Count != 1)
            throw new SceneException(file, [$"{file}: a scene file holds exactly one YAML document, this one has {stream.Documents.Count}"]);

        var reader = new SceneReader(values, registry, sprites, new SceneIncludes(Folder, values, file));
        var (name, root) = reader.Read(stream.Documents[0].RootNode);
        if (expectedName is not null && name is not null && name != expectedName)
            values.Error(null, "", $"the file says 'scene: {name}' but is named for scene '{expectedName}'");
        if (root is null || name is null || errors.Count > 0) throw new SceneException(file, errors);

        var (arrays, fields) = new SceneBinder(values, reader.Behaviours).Bind(reader.Binds);
        if (errors.Count > 0) throw new SceneException(file, errors);
        return new SceneData(name, root, arrays, fields);
    }
}
