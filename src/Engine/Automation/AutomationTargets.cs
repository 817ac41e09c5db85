/*
 * Translates between the words of a command and the nodes of a scene. Resolve goes from "ARRAY
 * SLOT" or "BEHAVIOUR FIELD" to a node, and Widget, Container, Row and Nth narrow that to a
 * component or a child; Describe goes the other way for answers. Nothing here changes the scene,
 * and a lookup that fails throws a CommandException whose message becomes the client's error
 * answer.
 */
using System.Globalization;
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Automation;

/// <summary>Finds the widgets a command addresses, or fails with a message that says why.</summary>
internal static class AutomationTargets
{
    /// <summary>The controller's arrays, in the order a node bound to several is named by.</summary>
    public static readonly string[] KnownArrays =
        ["arry_text", "arry_button2", "arry_button", "InputField", "arry_image", "arry_toggle", "fuqinC_sz"];

    public static Scene SceneOf(Player player) =>
        player.CurrentScene ?? throw new CommandException("no scene is loaded");

    /// <summary>"ARRAY SLOT" for a slot array, or "BEHAVIOUR FIELD" for a single field ("shouye tongyi").</summary>
    public static Node Resolve(Scene scene, string array, string slot)
    {
        // Slot arrays are tried first, so an array hides a behaviour of the same name. Otherwise
        // "shouye tongyi" is looked up under the key "shouye.tongyi".
        if (scene.Arrays.TryGetValue(array, out var nodes)) return nodes[SlotIndex(array, slot, nodes.Length)];
        if (scene.Fields.TryGetValue(array + "." + slot, out var field)) return field;
        var prefix = array + ".";
        // From here on only the error is chosen, the most exact first: a known behaviour without
        // that field, a known array this scene lacks, then an unknown name.
        if (scene.Fields.Keys.Any(k => k.StartsWith(prefix, StringComparison.Ordinal)))
            throw new CommandException($"{array} has no field {slot}");
        if (KnownArrays.Contains(array))
            throw new CommandException($"{array} is not in scene {scene.Name}");
        throw new CommandException($"unknown array {array}");
    }

    public static T Widget<T>(Scene scene, string array, string slot) where T : Component
    {
        // Looks on the node itself only, whereas Nth searches its whole hierarchy.
        var node = Resolve(scene, array, slot);
        return node.GetComponent<T>() ?? throw new CommandException($"{array} {slot} is not a {WidgetName<T>()}");
    }

    public static Container Container(Scene scene, string slot) => Widget<Container>(scene, "fuqinC_sz", slot);

    public static Node Row(Container container, string slot, string row)
    {
        var kids = container.Node.Children;
        // Rows are the direct children of the container's node, counted from 0.
        var index = Number(row);
        if (index < 0 || index >= kids.Count)
            throw new CommandException($"fuqinC_sz {slot} has {kids.Count} rows; row {row} is out of range");
        return kids[index];
    }

    /// <summary>Component N (0 by default) of type T in the node's hierarchy.</summary>
    public static T Nth<T>(Node node, string? n, string what) where T : class
    {
        var index = n is null ? 0 : Number(n);
        var all = node.GetComponentsInHierarchy<T>();
        // With no such component even the default index 0 fails, as in "has 0 labels; 0 is out of
        // range".
        if (index < 0 || index >= all.Count)
            throw new CommandException($"{what} has {all.Count} {WidgetName<T>()}s; {index} is out of range");
        return all[index];
    }

    public static int Number(string token)
    {
        // "-3" and "+3" parse, while "3.5", "1,000" and values beyond int are malformed. Negative
        // numbers get through, so callers check the range themselves.
        if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new CommandException($"malformed number '{token}'");
        return n;
    }

    /// <summary>How a tap's taker is reported: "ARRAY SLOT", "BEHAVIOUR FIELD", else the node's name.</summary>
    public static string? Describe(Scene scene, Node? node)
    {
        if (node is null) return null;
        // A node may sit in several arrays; the order of KnownArrays decides, so one in both
        // arry_button and arry_image is named by arry_button.
        foreach (var name in KnownArrays)
            if (scene.Arrays.TryGetValue(name, out var nodes) && Array.IndexOf(nodes, node) is var i and >= 0)
                return $"{name} {i}";
        // Sorting by key keeps the answer independent of the dictionary's own order.
        foreach (var (name, nodes) in scene.Arrays.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (Array.IndexOf(nodes, node) is var i and >= 0) return $"{name} {i}";
        // The dot becomes a space, so the answer can be sent back as the two arguments Resolve
        // takes.
        foreach (var (key, n) in scene.Fields.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (n == node) return key.Replace('.', ' ');
        return node.Name;
    }

    private static int SlotIndex(string array, string slot, int length)
    {
        var index = Number(slot);
        if (index < 0 || index >= length)
            throw new CommandException($"{array} slot {index} is out of range (0 to {length - 1})");
        return index;
    }

    /// <summary>
    /// Used only in error messages; a type without a wording here appears under its type name.
    /// </summary>
    private static string WidgetName<T>() => typeof(T).Name switch
    {
        nameof(Label) => "label",
        nameof(Button) => "button",
        nameof(Image) => "image",
        nameof(InputField) => "input field",
        nameof(Toggle) => "toggle",
        nameof(Widgets.Container) => "container",
        var other => other,
    };
}
