namespace Engine.Scenes;

/// <summary>A scene file that cannot be loaded. Each entry of <see cref="Errors"/> names the file, the node and the slot.</summary>
public sealed class SceneException : Exception
{
    public SceneException() : this("scene", []) { }

    public SceneException(string message) : this("scene", [message]) { }

    public SceneException(string message, Exception inner) : base(message, inner)
    {
        File = "scene";
        Errors = [message];
    }

    public SceneException(string file, IReadOnlyList<string> errors) : base(Format(file, errors))
    {
        File = file;
        Errors = errors;
    }

    /// <summary>The scene file, as named in the messages.</summary>
    public string File { get; }

    public IReadOnlyList<string> Errors { get; }

    private static string Format(string file, IReadOnlyList<string> errors) => errors.Count switch
    {
        0 => $"{file}: the scene cannot be loaded",
        1 => errors[0],
        _ => $"{file}: {errors.Count} errors\n  " + string.Join("\n  ", errors),
    };
}
