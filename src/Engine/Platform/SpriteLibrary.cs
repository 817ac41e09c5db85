using Engine.Widgets;

namespace Engine.Platform;

/// <summary>
/// Pictures by resource name: "zb/wuqi_3" is the file "zb/wuqi_3.png" under the root folder. An
/// unknown name gives no sprite, not an error.
/// </summary>
public sealed class SpriteLibrary(string root)
{
    private readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);

    public string Root { get; } = root;

    public Sprite? Load(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (cache.TryGetValue(name, out var s)) return s;
        s = null;
        // Resource names are relative and stay inside the root folder.
        if (!name.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(name))
        {
            var path = Path.Combine(Root, name + ".png");
            if (File.Exists(path)) s = new Sprite(name, path);
        }
        cache[name] = s;
        return s;
    }
}
