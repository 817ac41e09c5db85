/*
 * Connects scene nodes to behaviour fields in three passes over a shared list of targets.
 * Reflection first finds the bindable fields and each gets a unique-as-possible key; then the
 * binds are resolved one by one and only recorded on their target; last, the recorded nodes are
 * turned into widgets and written into the fields. Writing waits for the end because an array's
 * length and gaps are known only after the last bind. A problem goes to the error collector and
 * skips just that bind or target, so the rest is still checked.
 */
using System.Globalization;
using System.Reflection;
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Scenes;

/// <summary>
/// Fills the behaviours' widget fields and slot arrays from the scene's <c>bind</c> keys and checks
/// that every slot and field is filled exactly once with the right widget.
/// </summary>
internal sealed class SceneBinder(YamlValues v, List<SceneBehaviour> behaviours)
{
    /// <summary>
    /// Matched by exact type, so a field declared as a behaviour, a base class or a subclass of
    /// these is not offered to the scene.
    /// </summary>
    private static readonly Type[] WidgetTypes =
        [typeof(Node), typeof(Label), typeof(Button), typeof(Image), typeof(InputField), typeof(Toggle), typeof(Container)];

    /// <summary>A widget field or slot array of one behaviour of the scene.</summary>
    private sealed class Target(SceneBehaviour owner, FieldInfo field)
    {
        public SceneBehaviour Owner { get; } = owner;
        public FieldInfo Field { get; } = field;
        public bool IsArray => Field.FieldType.IsArray;
        public Type WidgetType => IsArray ? Field.FieldType.GetElementType()! : Field.FieldType;
        /// <summary>
        /// Empty until NameTargets has run, which must come before Resolve: error texts and the
        /// nodes' Bindings use it.
        /// </summary>
        public string Key { get; set; } = "";
        /// <summary>
        /// Keeps the bind's place beside the node, so a second bind of the same slot can point to
        /// the line of the first.
        /// </summary>
        public SortedDictionary<int, (Node Node, YamlDotNet.RepresentationModel.YamlNode At)> Slots { get; } = [];
        public (Node Node, YamlDotNet.RepresentationModel.YamlNode At)? Single { get; set; }
        // Binds already reported as wrong: not reported again as missing.
        public HashSet<int> FailedSlots { get; } = [];
        public bool FailedSingle { get; set; }
        public string OwnerText => $"{Owner.Node.Path} ({Owner.TypeName})";
    }

    /// <summary>
    /// Unwraps one array level: Label and Label[] pass, while List&lt;Label&gt; and Label[][] do
    /// not.
    /// </summary>
    public static bool IsBindable(Type t) =>
        Array.IndexOf(WidgetTypes, t.IsArray ? t.GetElementType() : t) >= 0;

    public (Dictionary<string, Node[]> Arrays, Dictionary<string, Node> Fields) Bind(List<PendingBind> binds)
    {
        var targets = new List<Target>();
        // Without DeclaredOnly, public fields inherited from a base behaviour count as well.
        foreach (var sb in behaviours)
            foreach (var f in sb.Behaviour.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (IsBindable(f.FieldType)) targets.Add(new Target(sb, f));
        NameTargets(targets);

        foreach (var bind in binds) Resolve(bind, targets);

        var arrays = new Dictionary<string, Node[]>(StringComparer.Ordinal);
        var fields = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var t in targets)
        {
            if (t.IsArray) FinishArray(t, arrays);
            else FinishSingle(t, fields);
        }
        return (arrays, fields);
    }

    // An array keeps its bare name ("arry_button") when no other behaviour has one of that name,
    // a single field is always "behaviour.field"; repeated behaviour types add their node path.
    private static void NameTargets(List<Target> targets)
    {
        foreach (var t in targets)
        {
            var sameName = targets.Count(o => o.IsArray == t.IsArray && o.Field.Name == t.Field.Name);
            var sameType = targets.Count(o => o.IsArray == t.IsArray && o.Field.Name == t.Field.Name && o.Owner.TypeName == t.Owner.TypeName);
            t.Key = t.IsArray && sameName == 1 ? t.Field.Name
                : sameType == 1 ? $"{t.Owner.TypeName}.{t.Field.Name}"
                : $"{t.Owner.TypeName}@{t.Owner.Node.Path}.{t.Field.Name}";
        }
    }

    private void Resolve(PendingBind bind, List<Target> targets)
    {
        var where = bind.Node.Path;
        var parts = bind.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int? slot = null;
        // NumberStyles.None takes digits only, so "rows -1", "rows x" and a number too large for
        // an int fall to the error below, as does an empty text with no parts.
        if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s)) slot = s;
        else if (parts.Length != 1)
        {
            v.Error(bind.At, where, $"bind '{bind.Text}' must be \"ARRAY SLOT\", \"FIELD\" or \"behaviour.FIELD\" (a slot is a whole number from 0)");
            return;
        }
        var reference = parts[0];
        string? owner = null;
        var name = reference;
        var dot = reference.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            owner = reference[..dot];
            name = reference[(dot + 1)..];
        }
        var what = slot is { } sl ? $"{name} slot {sl}" : $"field '{name}'";
        // Matched by name first and by shape second, so a name that exists in the other shape gets
        // a message saying how to bind it.
        var named = targets.Where(t => t.Field.Name == name && (owner is null || t.Owner.TypeName == owner)).ToList();
        var candidates = named.Where(t => t.IsArray == slot.HasValue).ToList();
        if (candidates.Count == 0)
        {
            v.Error(bind.At, where, named.Count > 0
                ? slot.HasValue
                    ? $"'{name}' is a single field, not a slot array; bind it as \"{reference}\""
                    : $"'{name}' is a slot array; bind it with a slot, \"{reference} SLOT\""
                : owner is null
                    ? $"bind '{bind.Text}': no behaviour of the scene has a widget field or slot array '{name}'"
                    : $"bind '{bind.Text}': no behaviour '{owner}' of the scene has a widget field or slot array '{name}'");
            return;
        }
        // Position in the tree decides only when the name leaves several candidates.
        var target = candidates.Count == 1 ? candidates[0] : Nearest(bind.Node, candidates);
        if (target is null)
        {
            var owners = string.Join(", ", candidates.Select(c => c.OwnerText));
            v.Error(bind.At, where, $"bind '{bind.Text}' is ambiguous: {what} belongs to {owners}; qualify it as \"behaviour.{name}\" or bind it under the behaviour's node");
            return;
        }
        var widget = WidgetOf(bind.Node, target.WidgetType);
        if (widget is null)
        {
            // Remembered so that the finishing pass does not report the same slot or field again
            // as unbound.
            if (slot is { } failed) target.FailedSlots.Add(failed);
            else target.FailedSingle = true;
            v.Error(bind.At, where, $"{target.Key}{(slot is { } k ? $" slot {k}" : "")} needs a {Describe(target.WidgetType)}, but the node has {Carries(bind.Node)}");
            return;
        }
        if (slot is { } index)
        {
            // The first bind keeps the slot; the later one is only reported.
            if (target.Slots.TryGetValue(index, out var first))
            {
                v.Error(bind.At, where, $"{target.Key} slot {index} is bound twice: here and at {first.Node.Path} (line {first.At.Start.Line})");
                return;
            }
            target.Slots[index] = (bind.Node, bind.At);
            bind.Node.Bindings.Add($"{target.Key} {index}");
        }
        else
        {
            if (target.Single is { } first)
            {
                v.Error(bind.At, where, $"field {target.Key} is bound twice: here and at {first.Node.Path} (line {first.At.Start.Line})");
                return;
            }
            target.Single = (bind.Node, bind.At);
            bind.Node.Bindings.Add(target.Key);
        }
    }

    // Several behaviours share the name: the one on the bound node or its nearest ancestor wins,
    // which lets repeated rows each carry their own behaviour.
    private static Target? Nearest(Node node, List<Target> candidates)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            // Two candidates on the same node end the search as ambiguous, even if an ancestor
            // holds a single one.
            var here = candidates.Where(c => c.Owner.Node == n).ToList();
            if (here.Count == 1) return here[0];
            if (here.Count > 1) return null;
        }
        return null;
    }

    private void FinishArray(Target t, Dictionary<string, Node[]> arrays)
    {
        var minimum = t.Field.GetCustomAttribute<SlotsAttribute>()?.Minimum ?? 0;
        if (t.Slots.Count == 0 && minimum == 0) return; // not a scene array: left to the behaviour
        // The length covers both the minimum and the highest slot: minimum 3 with slots 0 and 4
        // bound gives 5, with 1, 2 and 3 missing.
        var count = Math.Max(minimum, t.Slots.Count == 0 ? 0 : t.Slots.Keys.Max() + 1);
        var missing = Enumerable.Range(0, count).Where(i => !t.Slots.ContainsKey(i)).ToList();
        missing.RemoveAll(t.FailedSlots.Contains);
        // The failed slots are already reported; stopping here leaves the field untouched instead
        // of giving the behaviour an array with a hole.
        if (t.FailedSlots.Count > 0 && missing.Count == 0) return;
        if (missing.Count > 0)
        {
            var highest = t.Slots.Count == 0 ? "none is bound" : $"the highest bound is {t.Slots.Keys.Max()}";
            var need = minimum > 0 ? $"; at least {minimum} slots are needed" : "";
            foreach (var i in missing.Take(20))
                v.Error(null, t.OwnerText, $"{t.Key} slot {i} is not bound ({highest}{need})");
            if (missing.Count > 20) v.Error(null, t.OwnerText, $"{t.Key}: {missing.Count - 20} more slots are not bound");
            return;
        }
        // Past the checks, slots 0 to count - 1 are all bound, so neither array has a null entry.
        var nodes = new Node[count];
        // Created with the field's element type, since SetValue would reject an object[] for a
        // Label[] field.
        var values = Array.CreateInstance(t.WidgetType, count);
        foreach (var (i, (node, _)) in t.Slots)
        {
            nodes[i] = node;
            values.SetValue(WidgetOf(node, t.WidgetType), i);
        }
        t.Field.SetValue(t.Owner.Behaviour, values);
        arrays[t.Key] = nodes;
    }

    private void FinishSingle(Target t, Dictionary<string, Node> fields)
    {
        // An unbound field keeps the value the behaviour gave it; that is an error unless it is
        // marked optional or its bind already failed.
        if (t.Single is not { } bound)
        {
            if (!t.FailedSingle && t.Field.GetCustomAttribute<SceneOptionalAttribute>() is null)
                v.Error(null, t.OwnerText, $"field {t.Key} ({Describe(t.WidgetType)}) is not bound; add \"bind: {t.Field.Name}\" to its node");
            return;
        }
        t.Field.SetValue(t.Owner.Behaviour, WidgetOf(bound.Node, t.WidgetType));
        fields[t.Key] = bound.Node;
    }

    /// <summary>
    /// A Node field takes the node itself; otherwise the first matching component in attachment
    /// order wins, subclasses included, and null means none fits.
    /// </summary>
    private static object? WidgetOf(Node node, Type type) =>
        type == typeof(Node) ? node : node.Components.FirstOrDefault(type.IsInstanceOfType);

    private static string Describe(Type t) => t == typeof(InputField) ? "input" : t.Name.ToLowerInvariant();

    private static string Carries(Node node)
    {
        // Behaviours are left out, so the message names only widgets, each kind once.
        var kinds = node.Components.Where(c => c is not Behaviour).Select(c => Describe(c.GetType())).Distinct().ToList();
        return kinds.Count == 0 ? "no widget" : string.Join(", ", kinds);
    }
}
