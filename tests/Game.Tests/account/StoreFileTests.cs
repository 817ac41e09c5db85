/*
 * Checks what a login or a registration leaves on disk when settings and credentials live in real
 * files in one temporary folder. The constructor builds a small scene in code, with the login
 * component and its two input fields, and starts it with both stores. The test sends a request to
 * the scripted server, searches the files for the password in several encodings, and then reads
 * the values back through new store objects.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Engine.Widgets;
using Game;

namespace Game.Tests.Account;

/// <summary>The login's device keys in the stores a run with a settings folder uses: real files.</summary>
[Collection(MainRig.Collection)]
public sealed class StoreFileTests : IDisposable
{
    /// <summary>
    /// The non-ASCII characters matter: they make the UTF-8 bytes differ from the escaped JSON
    /// form, so each search looks for something of its own.
    /// </summary>
    private const string Secret = "Pw-秘密-4711";

    private readonly TempFolder temp = new("account-stores-");
    private readonly ScriptedServer server = new();
    private readonly TestDenglu d;
    private readonly Engine.Player player;

    private string Folder => temp.Path;

    public StoreFileTests()
    {
        d = new TestDenglu(TestHost.Config(region2: server.Port, reconnect: server.Port));
        var root = new Node("zhuye");
        root.AddComponent(d);
        // No scene file fills this array, so it is set by hand before the scene starts: slot 0 is
        // the account, slot 1 the password.
        d.InputField = [Input(root, 0), Input(root, 1)];
        var scenes = new CodeScenes();
        // Returns the same root at each call, so the component held in d is the one that runs.
        // That suits a scene that is started only once.
        scenes.Makers["zhuye"] = () => root;
        player = TestPlayer.Create(scenes, new JsonSettingsStore(Folder), new EncryptedFileStore(Folder));
        player.StartScene("zhuye");
    }

    public void Dispose()
    {
        d.CloseConnection();
        server.Dispose();
        temp.Dispose();
    }

    private static InputField Input(Node root, int slot) => root.AddChild(new Node($"InputField_{slot}")).AddComponent(new InputField());

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_password_reaches_the_disk_only_encrypted(bool login)
    {
        d.ConnectToServer();
        var peer = server.Accept();
        Connects.Settle(player, d);
        d.InputField[0].Text = "zhang";
        d.InputField[1].Text = Secret;

        if (login) d.denglu_an();
        else d.zhuce_an();

        var wire = (login ? "login" : "zhuce") + "|zhang|" + Secret + "|1.2;";
        // Receiving the request proves that the button did its work, so the search below cannot
        // pass merely because nothing was submitted.
        Assert.Equal(wire, peer.ReadText(wire));

        var files = Directory.GetFiles(Folder, "*", SearchOption.AllDirectories);
        // The settings file must exist, or a search through an empty folder would prove nothing.
        Assert.Contains(files, f => Path.GetFileName(f) == JsonSettingsStore.FileName);
        // Raw, as UTF-16, and as JSON writes non-ASCII text (\uXXXX escapes).
        byte[][] forms = [Encoding.UTF8.GetBytes(Secret), Encoding.Unicode.GetBytes(Secret),
            Encoding.UTF8.GetBytes(JsonSerializer.Serialize(Secret).Trim('"'))];
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.DoesNotContain(forms, f => Contains(bytes, f));
        }
        // Searches the decoded strings too, which finds the password however its characters were
        // escaped in the file.
        using (var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, JsonSettingsStore.FileName))))
            Assert.DoesNotContain(Strings(settings.RootElement), v => v.Contains(Secret, StringComparison.Ordinal));

        // What the next start reads back.
        Assert.Equal("zhang", new JsonSettingsStore(Folder).GetString("zhanghao"));
        // New store objects have to load from the folder, so these values do not come from the
        // memory of the stores in use. The password's key is absent from the settings and present
        // only in the encrypted store.
        Assert.False(new JsonSettingsStore(Folder).HasKey("mima"));
        Assert.Equal(Secret, new EncryptedFileStore(Folder).Get("mima"));
    }

    /// <summary>
    /// Walks the document recursively and yields property names as well as values. Numbers,
    /// booleans and nulls yield nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value).Append(p.Name)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        _ => [],
    };

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
