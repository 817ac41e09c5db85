using Raylib_cs;

namespace Desktop.Render;

/// <summary>Sprite pictures loaded on first use and kept; a file that fails to load is remembered as missing.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> cache = new(StringComparer.Ordinal);

    public Texture2D? Get(string path)
    {
        if (cache.TryGetValue(path, out var t)) return t;
        t = null;
        if (File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                t = tex;
            }
        }
        cache[path] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in cache.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        cache.Clear();
    }
}
