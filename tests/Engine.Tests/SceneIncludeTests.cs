/*
 * Checks that a scene file can pull nodes in from other files, and that a fault in such a file is
 * reported where it stands. Build writes the given texts to a temporary folder and loads the scene
 * "main" from it. One test follows a nested include through to tree order, styles and button
 * slots. The theory puts one faulty text at a time in parts/a.yaml and compares the first error
 * with the expected file, line and node path.
 */
using Engine.Nodes;
using Engine.Scenes;
using Engine.Widgets;

namespace Engine.Tests;

public class SceneIncludeTests
{
#pragma warning disable CS0649 // filled by the scene loader through reflection
    private sealed class Board : Behaviour
    {
        public Button[] arry_button = [];
    }
#pragma warning restore CS0649

    /// <summary>
    /// Slots 0 and 3 are bound here and slots 1 and 2 are left to the included files, so the array
    /// has no gaps just when both includes are followed.
    /// </summary>
    private const string Main = """
        scene: main
        styles:
          dark: { size: [100, 40], image: { colour: "#101010" } }
        root:
          name: canvas
          behaviours: [{ type: board }]
          children:
            - { name: first, bind: arry_button 0, button: {} }
            - include: parts/a.yaml
            - { name: last, bind: arry_button 3, button: {} }
        """;

    /// <summary>
    /// The folder is disposed when this returns, so the tests work on a SceneData whose files have
    /// already been read.
    /// </summary>
    private static SceneData Build(params (string File, string Text)[] files)
    {
        using var dir = new TempFolder();
        foreach (var (file, text) in files)
        {
            var path = Path.Combine(dir.Path, file);
            // A name such as parts/a.yaml needs its subfolder first, because WriteAllText does not
            // create one.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        var registry = new BehaviourRegistry();
        registry.Register("board", () => new Board());
        return new YamlSceneLibrary(dir.Path, registry).Build("main");
    }

    [Fact]
    public void Included_nodes_take_the_place_of_the_include_in_order_with_the_scenes_styles()
    {
        var data = Build(
            ("main.yaml", Main),
            ("parts/a.yaml", """
                # a list of nodes; an include may sit among them, and inside a node's children
                - { name: one, style: dark, bind: arry_button 1, button: {} }
                - name: box
                  children:
                    - include: parts/b.yaml
                """),
            ("parts/b.yaml", "{ name: two, bind: arry_button 2, button: {}, label: { text: \"二\" } }"));

        var root = data.Root;
        Assert.Equal(["first", "one", "box", "last"], root.Children.Select(c => c.Name));
        // An included node gets its path from the node that holds the include, not from its file:
        // "two" comes from parts/b.yaml but is canvas/box/two.
        Assert.Equal(["canvas/first", "canvas/one", "canvas/box/two", "canvas/last"], data.Arrays["arry_button"].Select(n => n.Path));
        var one = root.Children[1];
        // The style "dark" is declared in main.yaml and used in parts/a.yaml. Its colour #101010
        // is 16 in each channel, as hex 10 is 16.
        Assert.Equal((new Vector2(100, 40), Colour.FromBytes(16, 16, 16)), (one.Size, one.GetComponent<Image>()!.Colour));
        // Children[2] is "box", whose child "two" asked for slot 2; the field on the root's
        // behaviour must hold that very button.
        Assert.Same(root.Children[2].Children[0].GetComponent<Button>(), root.GetComponent<Board>()!.arry_button[2]);
    }

    public static TheoryData<string, string, string[]> Faults => new()
    {
        // file a.yaml holds, the file the first error must name, what it must say
        { "- include: parts/none.yaml", "parts/a.yaml:1: canvas:", ["include 'parts/none.yaml' cannot be read"] },
        { "- include: parts/a.yaml", "parts/a.yaml:1: canvas:", ["includes itself: main.yaml -> parts/a.yaml -> parts/a.yaml"] },
        { "- include: main.yaml", "parts/a.yaml:1: canvas:", ["includes itself: main.yaml -> parts/a.yaml -> main.yaml"] },
        { "- include: ../main.yaml", "parts/a.yaml:1: canvas:", ["must be a path inside the scene folder"] },
        { "- include: /etc/passwd.yaml", "parts/a.yaml:1: canvas:", ["must be a path inside the scene folder"] },
        { "- include: parts\\b.yaml", "parts/a.yaml:1: canvas:", ["must be a path inside the scene folder"] },
        { "- include: parts/b.txt", "parts/a.yaml:1: canvas:", ["must be a path inside the scene folder"] },
        { "- { include: parts/b.yaml, name: x }", "parts/a.yaml:1: canvas:", ["holds only 'include', not 'name'"] },
        { "just text", "parts/a.yaml:1: canvas:", ["holds a node or a list of nodes"] },
        { "- { name: odd, button: {} }\n- { name: odd2, colour: \"#FFFFFF\" }", "parts/a.yaml:2: canvas/odd2:", ["unknown node key 'colour'"] },
        { "- { name: odd, style: ghost }", "parts/a.yaml:1: canvas/odd:", ["unknown style 'ghost'"] },
        { "- { name: b1, bind: arry_button 1, button: {} }\n- { name: again, bind: arry_button 0, button: {} }", "parts/a.yaml:2: canvas/again:", ["slot 0 is bound twice", "canvas/first"] },
        { "- { name: b1, bind: arry_button 1, label: {} }", "parts/a.yaml:1: canvas/b1:", ["needs a button"] },
        { "- { name: [unclosed", "parts/a.yaml:", ["not valid YAML"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_behind_an_include_names_the_included_file_line_and_node(string included, string at, string[] mentions)
    {
        // The added node b2 takes slot 2, which leaves slot 1 to the included text. Rows that are
        // about something other than slot 1 may therefore cause a further error about it.
        var e = Assert.Throws<SceneException>(() => Build(
            ("main.yaml", Main.Replace("    - { name: last, bind: arry_button 3, button: {} }\n", "", StringComparison.Ordinal)
                .Replace("- include: parts/a.yaml", "- include: parts/a.yaml\n    - { name: b2, bind: arry_button 2, button: {} }", StringComparison.Ordinal)),
            ("parts/a.yaml", included),
            ("parts/b.yaml", "- { name: b1, bind: arry_button 1, button: {} }")));
        // Just the first error is compared, so the fault in the included file has to come before
        // any errors that follow from it.
        Assert.StartsWith(at, e.Errors[0], StringComparison.Ordinal);
        foreach (var m in mentions) Assert.Contains(m, e.Errors[0], StringComparison.Ordinal);
    }
}
