using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Scenes;

/// <summary>
/// The files a scene includes, read from the scene folder by a path relative to it. Keeps the chain
/// of files being read, so that a file including itself, directly or not, is an error.
/// </summary>
internal sealed class SceneIncludes(string folder, YamlValues v, string sceneFile)
{
    private readonly List<string> chain = [sceneFile];

    /// <summary>Reads the file and enters it; null (with the fault reported) when it cannot be used.</summary>
    public YamlNode? Enter(string path, YamlNode at, string where)
    {
        if (!IsPlainPath(path))
        {
            v.Error(at, where, $"include '{path}' must be a path inside the scene folder, like \"zhuye/bag.yaml\" (no '..', no absolute path)");
            return null;
        }
        if (chain.Contains(path, StringComparer.Ordinal))
        {
            v.Error(at, where, $"include '{path}' includes itself: {string.Join(" -> ", chain)} -> {path}");
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(folder, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            v.Error(at, where, $"include '{path}' cannot be read from {folder}: {e.Message}");
            return null;
        }
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            v.FileError(path, e.Start.Line, $"not valid YAML: {e.Message}");
            return null;
        }
        if (stream.Documents.Count != 1)
        {
            v.FileError(path, null, $"an included file holds exactly one YAML document, this one has {stream.Documents.Count}");
            return null;
        }
        var root = stream.Documents[0].RootNode;
        v.Register(root, path);
        chain.Add(path);
        return root;
    }

    public void Leave() => chain.RemoveAt(chain.Count - 1);

    private static bool IsPlainPath(string path) =>
        path.EndsWith(".yaml", StringComparison.Ordinal) &&
        path.IndexOfAny(['\\', ':']) < 0 &&
        path.Split('/').All(s => s.Length > 0 && s != "." && s != ".." && s.IndexOfAny(Path.GetInvalidFileNameChars()) < 0);
}
