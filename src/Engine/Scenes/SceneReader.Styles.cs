/*
 * Turns a node's 'style' key into plain keys, so that ReadNode sees one flat map. Read fills
 * styleSources first; ReadNode then passes each node's map through Effective, which resolves the
 * named styles with Style and lays them over one another with MergeInto. Style calls itself for
 * styles that name other styles, and keeps its results in resolvedStyles for the nodes that
 * follow.
 */
using YamlDotNet.RepresentationModel;

namespace Engine.Scenes;

// Styles: a node's own keys over those of the styles it names, each style over the ones it names.
internal sealed partial class SceneReader
{
    // Map-valued keys merge key by key across styles; list-valued keys concatenate, styles first.
    private static readonly HashSet<string> MergedMaps = ["label", "image", "button", "toggle", "input", "container"];
    /// <summary>
    /// A node can add to a style's list but not drop entries from it: an empty 'children' adds
    /// nothing and the style's children stay.
    /// </summary>
    private static readonly HashSet<string> ConcatenatedLists = ["children", "behaviours", "bind"];

    private readonly Dictionary<string, YamlNode> styleSources = new(StringComparer.Ordinal);
    /// <summary>
    /// A null entry is a style that was not a map; keeping it stops the same fault being reported
    /// for each node that uses it.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, YamlNode>?> resolvedStyles = new(StringComparer.Ordinal);

    private Dictionary<string, YamlNode> Effective(Dictionary<string, YamlNode> own, string where)
    {
        if (!own.TryGetValue("style", out var styleYaml)) return own;
        var merged = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        // Later names win, then the node itself: with alpha 0.5 in a and 0.8 in b, 'style: [a, b]'
        // gives 0.8 unless the node sets its own.
        foreach (var name in StyleNames(styleYaml, where))
            if (Style(name, styleYaml, where, []) is { } style) MergeInto(merged, style);
        MergeInto(merged, own);
        merged.Remove("style");
        return merged;
    }

    private List<string> StyleNames(YamlNode yaml, string where)
    {
        var names = new List<string>();
        var items = yaml is YamlSequenceNode seq ? seq.Children : [yaml];
        foreach (var item in items)
            if (v.Text(item, where, "style") is { Length: > 0 } n) names.Add(n);
        return names;
    }

    private Dictionary<string, YamlNode>? Style(string name, YamlNode at, string where, HashSet<string> visiting)
    {
        if (resolvedStyles.TryGetValue(name, out var done)) return done;
        if (!styleSources.TryGetValue(name, out var source))
        {
            v.Error(at, where, $"unknown style '{name}'");
            return null;
        }
        // Holds the styles now being resolved. With a -> b -> a, the inner a reports the error and
        // gives null, and b and a are finished from their other keys.
        if (!visiting.Add(name))
        {
            v.Error(source, $"styles/{name}", "the style includes itself");
            return null;
        }
        Dictionary<string, YamlNode>? result = null;
        if (v.Map(source, $"styles/{name}", "style") is { } own)
        {
            result = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
            if (own.TryGetValue("style", out var inner))
                foreach (var n in StyleNames(inner, $"styles/{name}"))
                    if (Style(n, inner, $"styles/{name}", visiting) is { } s) MergeInto(result, s);
            MergeInto(result, own);
            result.Remove("style");
        }
        visiting.Remove(name);
        resolvedStyles[name] = result;
        return result;
    }

    private static void MergeInto(Dictionary<string, YamlNode> into, Dictionary<string, YamlNode> from)
    {
        foreach (var (k, val) in from)
        {
            if (!into.TryGetValue(k, out var old)) into[k] = val;
            else if (MergedMaps.Contains(k) && old is YamlMappingNode om && val is YamlMappingNode nm)
            {
                // A new map, because the old one may belong to a cached style that other nodes
                // share. Only this one level merges; deeper values are replaced whole.
                var m = new YamlMappingNode();
                foreach (var (kk, vv) in om.Children) m.Children[kk] = vv;
                foreach (var (kk, vv) in nm.Children) m.Children[kk] = vv;
                into[k] = m;
            }
            else if (ConcatenatedLists.Contains(k))
            {
                var seq = new YamlSequenceNode();
                foreach (var e in AsList(old)) seq.Add(e);
                foreach (var e in AsList(val)) seq.Add(e);
                into[k] = seq;
            }
            else into[k] = val;
        }
    }

    /// <summary>
    /// A single value counts as a list of one, and an empty value as no entries.
    /// </summary>
    private static IEnumerable<YamlNode> AsList(YamlNode n) =>
        n is YamlSequenceNode s ? s.Children : YamlValues.IsNull(n) ? [] : [n];
}
