/*
 * Reads a scene document top down: Read registers the styles, then ReadNode builds each node from
 * its merged keys, adds widgets and behaviours, and goes through ReadChild to its children, which
 * may come from included files. Faults are reported through v and reading goes on where it can, so
 * one pass can report several. Links that need the finished tree are only collected on the way:
 * Read resolves the submit buttons itself at the end, while Behaviours and Binds are left for the
 * caller to use after Read.
 */
using System.Globalization;
using System.Reflection;
using Engine.Nodes;
using Engine.Platform;
using Engine.Widgets;
using YamlDotNet.RepresentationModel;

namespace Engine.Scenes;

/// <summary>A behaviour made by a scene file, with the name the file gave its type.</summary>
internal sealed record SceneBehaviour(Behaviour Behaviour, string TypeName, Node Node);

/// <summary>A <c>bind</c> entry waiting for every behaviour of the scene to exist.</summary>
internal sealed record PendingBind(Node Node, string Text, YamlNode At);

/// <summary>Turns one scene file into a node tree with its widgets and behaviours, and collects its binds.</summary>
internal sealed partial class SceneReader
{
    /// <summary>
    /// Each set lists the keys its part of the file may hold. A new key must be added here as well
    /// as to the method that reads it.
    /// </summary>
    private static readonly HashSet<string> TopKeys = ["scene", "styles", "root"];
    /// <summary>
    /// 'include' is absent because ReadChild deals with include entries before ReadNode sees them.
    /// The root goes straight to ReadNode, so it cannot be an include.
    /// </summary>
    private static readonly HashSet<string> NodeKeys =
    [
        "name", "style", "pos", "size", "scale", "alpha", "interactable", "blocks", "shown", "bind",
        "label", "image", "button", "toggle", "input", "container", "behaviours", "children",
    ];
    private static readonly HashSet<string> LabelKeys = ["text", "size", "colour", "align", "valign", "wrap", "outline", "shadow", "halo"];
    private static readonly HashSet<string> ImageKeys = ["colour", "sprite", "fill", "amount", "radius", "border"];
    private static readonly HashSet<string> ToggleKeys = ["on"];
    private static readonly HashSet<string> InputKeys = ["text", "placeholder", "password", "limit", "size", "colour", "submit"];
    private static readonly HashSet<string> ContainerKeys = ["layout", "spacing", "padding", "cell", "columns", "scroll"];
    private static readonly HashSet<string> BehaviourKeys = ["type", "fields"];

    private readonly YamlValues v;
    private readonly BehaviourRegistry registry;
    private readonly SpriteLibrary? sprites;
    /// <summary>
    /// Shares its chain of open files across the recursion, so each successful Enter needs one
    /// Leave.
    /// </summary>
    private readonly SceneIncludes includes;

    public SceneReader(YamlValues values, BehaviourRegistry registry, SpriteLibrary? sprites, SceneIncludes includes)
    {
        v = values;
        this.registry = registry;
        this.sprites = sprites;
        this.includes = includes;
    }

    /// <summary>
    /// In tree order: a node's behaviours are added before those of its descendants, because
    /// ReadNode reads children last.
    /// </summary>
    public List<SceneBehaviour> Behaviours { get; } = [];

    /// <summary>
    /// Only collected here. Each entry keeps its YAML item, so that a later error can point at the
    /// place in the file.
    /// </summary>
    public List<PendingBind> Binds { get; } = [];

    // Input fields naming the button that Enter presses; resolved once the whole tree exists.
    private readonly List<(InputField Field, string Button, YamlNode At)> submits = [];

    /// <summary>Reads the document; null when it is too broken to give a tree.</summary>
    public (string? Name, Node? Root) Read(YamlNode document)
    {
        var top = v.Map(document, "", "the scene file");
        if (top is null) return (null, null);
        v.RejectUnknown(top, TopKeys, "", "scene");
        string? name = null;
        if (top.TryGetValue("scene", out var sn)) name = v.Text(sn, "", "scene");
        else v.Error(document, "", "the file has no 'scene' key naming the scene");
        // Must come before ReadNode, which looks style names up while it reads. Sources are stored
        // unread and resolved when a node first names them. Nodes from included files use these
        // same styles.
        if (top.TryGetValue("styles", out var st) && v.Map(st, "styles", "styles") is { } styles)
            foreach (var (k, s) in styles) styleSources[k] = s;
        if (!top.TryGetValue("root", out var rootYaml))
        {
            v.Error(document, "", "the file has no 'root' node");
            return (name, null);
        }
        // A null parent marks the root. The result is null when the root is not a map, and the
        // name is returned all the same.
        var root = ReadNode(rootYaml, null);
        foreach (var (field, button, at) in submits) ResolveSubmit(field, button, at);
        return (name, root);
    }

    /// <summary>The nearest button of that name: in the field's parent's subtree, then its grandparent's, and so on up.</summary>
    private void ResolveSubmit(InputField field, string name, YamlNode at)
    {
        // For a field in form/row and a button 'ok' directly under form, row is searched first
        // without success, then form finds it. A field on the root node has no parent to search,
        // so it ends in the error.
        for (var scope = field.Node.Parent; scope is not null; scope = scope.Parent)
        {
            if (Named(scope) is { } found)
            {
                field.Submit = found;
                return;
            }
        }
        v.Error(at, field.Node.Path, $"input.submit names '{name}', but no button of that name is near the field");

        Button? Named(Node n)
        {
            // The name alone is not enough: a node called 'ok' without a Button is passed over and
            // its children are searched. The search goes depth first, in child order, and takes
            // the first match.
            if (n.Name == name && n.GetComponent<Button>() is { } b) return b;
            foreach (var k in n.Children)
                if (Named(k) is { } inner) return inner;
            return null;
        }
    }

    /// <summary>
    /// Gives null only when the YAML is not a map; other faults are reported and leave the node in
    /// the tree with what could be read.
    /// </summary>
    private Node? ReadNode(YamlNode yaml, Node? parent)
    {
        var where = parent is null ? "root" : $"{parent.Path}/?";
        var own = v.Map(yaml, where, "node");
        if (own is null) return null;
        // Style errors are reported before the node exists, so the path is put together from the
        // node's own name. Without one it stays 'parent/?', since a name from a style is not known
        // yet.
        if (parent is not null && own.TryGetValue("name", out var ownName) && ownName is YamlScalarNode { Value: { Length: > 0 } n })
            where = $"{parent.Path}/{n}";
        // From here on, only the merged keys are read, so anything a style sets works as if it
        // were written on the node, even 'name' or 'children'.
        var keys = Effective(own, where);
        var node = new Node(keys.TryGetValue("name", out var nm) ? v.Text(nm, where, "name") ?? "node" : "node");
        // Attached before the path is taken, so that the messages below name the node by its place
        // in the tree.
        parent?.AddChild(node);
        where = node.Path;
        // Checked after merging, so an unknown key in a style is reported at the nodes that use
        // it.
        v.RejectUnknown(keys, NodeKeys, where, "node");

        // The pattern used for most keys below: a missing or unreadable value leaves the property
        // as the constructor set it.
        if (keys.TryGetValue("pos", out var x) && v.Vec2(x, where, "pos") is { } pos) node.LocalPosition = pos;
        if (keys.TryGetValue("size", out x) && v.Vec2(x, where, "size") is { } size) node.Size = size;
        if (keys.TryGetValue("scale", out x) && v.Scale(x, where, "scale") is { } scale) node.Scale = scale;
        // Out-of-range values are cut, not reported: 1.5 becomes 1 and -0.2 becomes 0.
        if (keys.TryGetValue("alpha", out x) && v.Float(x, where, "alpha") is { } alpha) node.Alpha = Math.Clamp(alpha, 0f, 1f);
        if (keys.TryGetValue("interactable", out x) && v.Bool(x, where, "interactable") is { } inter) node.Interactable = inter;
        if (keys.TryGetValue("blocks", out x) && v.Bool(x, where, "blocks") is { } blocks) node.BlocksInput = blocks;
        if (keys.TryGetValue("shown", out x) && v.Bool(x, where, "shown") == false) node.SetShown(false);

        // Components are added in this fixed order, whatever the order of the keys in the file:
        // image, label, input, toggle, button, container, then behaviours.
        if (keys.TryGetValue("image", out x)) ReadImage(node, x, where);
        if (keys.TryGetValue("label", out x)) ReadLabel(node, x, where);
        if (keys.TryGetValue("input", out x)) ReadInput(node, x, where);
        if (keys.TryGetValue("toggle", out x)) ReadToggle(node, x, where);
        if (keys.TryGetValue("button", out x)) ReadButton(node, x, where);
        if (keys.TryGetValue("container", out x)) ReadContainer(node, x, where);
        if (keys.TryGetValue("behaviours", out x)) ReadBehaviours(node, x, where);
        if (keys.TryGetValue("bind", out x)) ReadBinds(node, x, where);
        if (keys.TryGetValue("children", out x))
        {
            if (x is YamlSequenceNode kids)
                foreach (var k in kids) ReadChild(k, node);
            else if (!YamlValues.IsNull(x)) v.Error(x, where, "'children' must be a list of nodes");
        }
        return node;
    }

    // ---- includes ----

    private void ReadChild(YamlNode yaml, Node parent)
    {
        // Anything that is not a map with an 'include' key is treated as a node; ReadNode reports
        // it if it is no map at all.
        if (yaml is not YamlMappingNode m || !m.Children.Keys.Any(k => k is YamlScalarNode { Value: "include" }))
        {
            ReadNode(yaml, parent);
            return;
        }
        var where = parent.Path;
        // The check above ensures a map with an 'include' key, which the '!' and the lookups of
        // map["include"] below rely on. Other keys are reported, but the file is still included.
        var map = v.Map(m, where, "include entry")!;
        foreach (var (k, other) in map)
            if (k != "include") v.Error(other, where, $"an include entry holds only 'include', not '{k}'");
        if (v.Text(map["include"], where, "include") is not { Length: > 0 } path) return;
        // On null, Enter has reported the fault and added nothing to the chain, so this return
        // must skip Leave.
        if (includes.Enter(path, map["include"], where) is not { } included) return;
        // The file holds one node or a list of them; each entry may be an include again.
        if (included is YamlSequenceNode list)
            foreach (var item in list) ReadChild(item, parent);
        else if (included is YamlMappingNode) ReadChild(included, parent);
        else v.Error(included, where, "an included file holds a node or a list of nodes");
        // Only after all nested entries are read: the chain then holds just the files around the
        // current one, so a file may be included twice side by side but not inside itself.
        includes.Leave();
    }

    // ---- widgets ----

    private Dictionary<string, YamlNode>? WidgetMap(YamlNode yaml, string where, string key, IReadOnlySet<string> known)
    {
        // A key without a value, such as 'image:', gives an empty map and so a widget with its
        // defaults. Null means the value was of the wrong kind, and the callers then add no
        // widget.
        if (YamlValues.IsNull(yaml)) return [];
        var m = v.Map(yaml, where, key);
        if (m is not null) v.RejectUnknown(m, known, where, key);
        return m;
    }

    private void ReadImage(Node node, YamlNode yaml, string where)
    {
        if (WidgetMap(yaml, where, "image", ImageKeys) is not { } m) return;
        var img = node.AddComponent(new Image());
        if (m.TryGetValue("colour", out var x) && v.Colour(x, where, "image.colour") is { } c) img.Colour = c;
        // Without a sprite library, Sprite is set to null and the name goes unused.
        if (m.TryGetValue("sprite", out x) && v.Text(x, where, "image.sprite") is { Length: > 0 } sprite)
            img.Sprite = sprites?.Load(sprite);
        if (m.TryGetValue("fill", out x) && v.Enum<FillMode>(x, where, "image.fill") is { } fill) img.Fill = fill;
        if (m.TryGetValue("amount", out x) && v.Float(x, where, "image.amount") is { } amount) img.FillAmount = amount;
        if (m.TryGetValue("radius", out x) && v.Float(x, where, "image.radius") is { } radius) img.CornerRadius = radius;
        if (m.TryGetValue("border", out x) && v.Colour(x, where, "image.border") is { } border) img.Border = border;
    }

    private void ReadLabel(Node node, YamlNode yaml, string where)
    {
        if (WidgetMap(yaml, where, "label", LabelKeys) is not { } m) return;
        var label = node.AddComponent(new Label());
        if (m.TryGetValue("text", out var x) && v.Text(x, where, "label.text") is { } text) label.Text = text;
        if (m.TryGetValue("size", out x) && v.Int(x, where, "label.size") is { } size) label.FontSize = size;
        if (m.TryGetValue("colour", out x) && v.Colour(x, where, "label.colour") is { } c) label.Colour = c;
        if (m.TryGetValue("align", out x) && v.Enum<HAlign>(x, where, "label.align") is { } a) label.Align = a;
        if (m.TryGetValue("valign", out x) && v.Enum<VAlign>(x, where, "label.valign") is { } va) label.VAlign = va;
        if (m.TryGetValue("wrap", out x) && v.Bool(x, where, "label.wrap") is { } wrap) label.Wrap = wrap;
        // halo: true is short for outline: auto.
        var outline = m.TryGetValue("outline", out x) ? Effect(x, where, "label.outline", TextEffectKind.Outline)
            : m.TryGetValue("halo", out x) && v.Bool(x, where, "label.halo") is { } halo ? (halo ? new TextEffect(TextEffectKind.Outline) : TextEffect.None)
            : null;
        // Null means not given or unreadable, which differs from an explicit 'none'. When
        // 'outline' is present, 'halo' is not looked at.
        var shadow = m.TryGetValue("shadow", out var y) ? Effect(y, where, "label.shadow", TextEffectKind.Shadow) : null;
        // A style's 'outline: auto' with a node's 'shadow: auto' is an error and leaves Effect
        // alone; adding 'outline: none' to the node lets the shadow through. A lone 'none' sets
        // TextEffect.None, and with neither key Effect is untouched.
        if (outline is { Kind: not TextEffectKind.None } && shadow is { Kind: not TextEffectKind.None })
            v.Error(y, where, "a label has an outline or a shadow, not both (set the other to none)");
        else if ((shadow is { Kind: not TextEffectKind.None } ? shadow : outline ?? shadow) is { } effect)
            label.Effect = effect;
    }

    /// <summary>"auto" (black or white, whichever stands out from the text), "none" or a colour.</summary>
    private TextEffect? Effect(YamlNode x, string where, string key, TextEffectKind kind)
    {
        if (x is YamlScalarNode { Value: "auto" }) return new TextEffect(kind);
        if (x is YamlScalarNode { Value: "none" }) return TextEffect.None;
        // In YAML an unquoted # after a space starts a comment, which would leave the key without
        // a value; hence the message asks for quotes.
        if (x is YamlScalarNode { Value: { } s } && Colour.TryParseHex(s, out var c)) return new TextEffect(kind, c);
        v.Error(x, where, $"'{key}' must be auto, none or a colour in quotes, \"#RRGGBB\" or \"#RRGGBBAA\"");
        return null;
    }

    private void ReadInput(Node node, YamlNode yaml, string where)
    {
        if (WidgetMap(yaml, where, "input", InputKeys) is not { } m) return;
        // A negative limit is raised to 0 below.
        var input = node.AddComponent(new InputField());
        // The limit first, so that a text longer than it is cut as typing would.
        if (m.TryGetValue("limit", out var x) && v.Int(x, where, "input.limit") is { } limit) input.CharacterLimit = Math.Max(0, limit);
        if (m.TryGetValue("text", out x) && v.Text(x, where, "input.text") is { } text) input.Text = text;
        if (m.TryGetValue("placeholder", out x) && v.Text(x, where, "input.placeholder") is { } ph) input.Placeholder = ph;
        if (m.TryGetValue("password", out x) && v.Bool(x, where, "input.password") is { } pw) input.Password = pw;
        if (m.TryGetValue("size", out x) && v.Int(x, where, "input.size") is { } size) input.FontSize = size;
        if (m.TryGetValue("colour", out x) && v.Colour(x, where, "input.colour") is { } c) input.TextColour = c;
        // Only noted here, as the button may come later in the file; Read resolves it once the
        // tree is complete.
        if (m.TryGetValue("submit", out x) && v.Text(x, where, "input.submit") is { Length: > 0 } submit) submits.Add((input, submit, x));
    }

    private void ReadToggle(Node node, YamlNode yaml, string where)
    {
        // 'toggle: false' adds nothing, which lets a node switch off a toggle from its style: a
        // scalar replaces the style's map in MergeInto. An empty 'toggle:' goes on to WidgetMap
        // and adds one with defaults.
        if (yaml is YamlScalarNode && !YamlValues.IsNull(yaml))
        {
            if (v.Bool(yaml, where, "toggle") == true) node.AddComponent(new Toggle());
            return;
        }
        if (WidgetMap(yaml, where, "toggle", ToggleKeys) is not { } m) return;
        var toggle = node.AddComponent(new Toggle());
        if (m.TryGetValue("on", out var x) && v.Bool(x, where, "toggle.on") is { } on) toggle.SetWithoutNotify(on);
    }

    private void ReadButton(Node node, YamlNode yaml, string where)
    {
        if (yaml is YamlScalarNode && !YamlValues.IsNull(yaml))
        {
            if (v.Bool(yaml, where, "button") == true) node.AddComponent(new Button());
            return;
        }
        // The empty set means a button map has no known keys; one that holds any is reported, yet
        // the button is still added.
        if (WidgetMap(yaml, where, "button", new HashSet<string>()) is not null) node.AddComponent(new Button());
    }

    private void ReadContainer(Node node, YamlNode yaml, string where)
    {
        if (WidgetMap(yaml, where, "container", ContainerKeys) is not { } m) return;
        var box = node.AddComponent(new Container());
        if (m.TryGetValue("layout", out var x) && v.Enum<ContainerLayout>(x, where, "container.layout") is { } layout) box.Layout = layout;
        if (m.TryGetValue("spacing", out x) && v.Float(x, where, "container.spacing") is { } spacing) box.Spacing = spacing;
        if (m.TryGetValue("padding", out x) && v.Float(x, where, "container.padding") is { } padding) box.Padding = padding;
        if (m.TryGetValue("cell", out x) && v.Vec2(x, where, "container.cell") is { } cell) box.CellSize = cell;
        // Zero or less is reported, and Columns keeps its default.
        if (m.TryGetValue("columns", out x) && v.Int(x, where, "container.columns") is { } cols)
        {
            if (cols < 1) v.Error(x, where, "'container.columns' must be at least 1");
            else box.Columns = cols;
        }
        if (m.TryGetValue("scroll", out x) && v.Bool(x, where, "container.scroll") is { } scroll) box.Scrollable = scroll;
    }

    // ---- behaviours and binds ----

    private void ReadBehaviours(Node node, YamlNode yaml, string where)
    {
        foreach (var item in AsList(yaml))
        {
            // A bad entry is skipped on its own; the entries after it are still read.
            if (v.Map(item, where, "behaviours entry") is not { } m) continue;
            v.RejectUnknown(m, BehaviourKeys, where, "behaviour");
            if (!m.TryGetValue("type", out var t) || v.Text(t, where, "type") is not { Length: > 0 } typeName)
            {
                v.Error(item, where, "a behaviour needs a 'type'");
                continue;
            }
            if (!registry.TryGet(typeName, out var type, out var make))
            {
                v.Error(t, where, $"unknown behaviour type '{typeName}'");
                continue;
            }
            var b = make();
            // Checks the made object against the registered type; an instance of a derived type
            // passes.
            if (!type.IsInstanceOfType(b))
            {
                v.Error(t, where, $"the factory of behaviour '{typeName}' made a {b.GetType().Name}, not a {type.Name}");
                continue;
            }
            // Fields are set before AddComponent, so the behaviour already has its values when it
            // is attached. A field that fails is reported and keeps its initial value, and the
            // behaviour is still added.
            if (m.TryGetValue("fields", out var f) && !YamlValues.IsNull(f) && v.Map(f, where, "fields") is { } fields)
                foreach (var (name, value) in fields) SetPlainField(b, typeName, name, value, where);
            node.AddComponent(b);
            Behaviours.Add(new SceneBehaviour(b, typeName, node));
        }
    }

    private void SetPlainField(Behaviour b, string typeName, string name, YamlNode value, string where)
    {
        // Finds inherited public fields too, but no properties or static fields, and the name must
        // match in case. Readonly fields are refused below.
        var field = b.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field is null || field.IsInitOnly)
        {
            v.Error(value, where, $"behaviour '{typeName}' has no settable public field '{name}'");
            return;
        }
        var key = $"{typeName}.{name}";
        var t = field.FieldType;
        // Stays null when the value could not be read, and the field is then left as it is.
        object? parsed = null;
        if (t == typeof(string)) parsed = v.Text(value, where, key);
        else if (t == typeof(int)) parsed = v.Int(value, where, key);
        else if (t == typeof(float)) parsed = v.Float(value, where, key);
        else if (t == typeof(bool)) parsed = v.Bool(value, where, key);
        else if (t == typeof(Colour)) parsed = v.Colour(value, where, key);
        else if (t == typeof(double) || t == typeof(long))
        {
            // Parsed with '.' as the decimal point in every locale; NaN and infinities are
            // refused. A long must also be whole and below 9e15 in size, where a double still
            // holds each whole number exactly: '1e3' gives 1000, '1.5' is an error.
            if (value is YamlScalarNode { Value: { } s } &&
                double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) &&
                (t == typeof(double) || (d == Math.Floor(d) && Math.Abs(d) < 9e15)))
                parsed = t == typeof(double) ? d : (long)d;
            else v.Error(value, where, $"'{key}' must be a number");
        }
        else if (t.IsEnum)
        {
            // TryParse also accepts bare numbers and comma-separated names; IsDefined turns away
            // results that are not a declared value, such as 7 in an enum of three values numbered
            // 0 to 2.
            if (value is YamlScalarNode { Value: { } s } && Enum.TryParse(t, s, ignoreCase: true, out var e) && Enum.IsDefined(t, e!)) parsed = e;
            else v.Error(value, where, $"'{key}' must be one of {string.Join("/", Enum.GetNames(t))}");
        }
        else
        {
            // Widget fields get a message of their own, since they are filled through 'bind' once
            // the scene's behaviours exist.
            v.Error(value, where, SceneBinder.IsBindable(t)
                ? $"'{key}' is a widget field: fill it with a 'bind' key on its node, not in 'fields'"
                : $"'{key}' is a {t.Name}; 'fields' sets only text, number, bool, colour and enum fields");
            return;
        }
        if (parsed is not null) field.SetValue(b, parsed);
    }

    /// <summary>
    /// Takes one text or a list of them and skips empty ones. The text is not interpreted here,
    /// because it may refer to behaviours not made yet.
    /// </summary>
    private void ReadBinds(Node node, YamlNode yaml, string where)
    {
        foreach (var item in AsList(yaml))
            if (v.Text(item, where, "bind") is { Length: > 0 } text) Binds.Add(new PendingBind(node, text, item));
    }
}
