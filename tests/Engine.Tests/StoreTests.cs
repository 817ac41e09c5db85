/*
 * Checks the two stores that keep data in files: JsonSettingsStore for plain settings and
 * EncryptedFileStore for credentials. The tests work in temporary folders, apart from the one that
 * looks at the default folder, and often open a second store on the same folder to prove that a
 * value came from disk. They also look at the files themselves, for permissions, leftovers and
 * readable passwords. Damaged files must read as empty, warn without showing their contents, and
 * be usable again after the next write.
 */
using System.Text;
using Engine.Stores;

namespace Engine.Tests;

public class StoreTests
{
    [Fact]
    public void Settings_survive_a_save_and_a_reload_and_leave_no_temporary_file()
    {
        using var dir = new TempFolder();
        // Neither level exists yet, so the store has to create both.
        var folder = Path.Combine(dir.Path, "nested", "config");
        var store = new JsonSettingsStore(folder);
        store.SetString("zhanghao", "玩家一\"quoted\"");
        store.SetInt("xuanqu", 1);
        // An empty text is still a stored value, so HasKey must be true for it after the reload.
        store.SetString("yinsi2", "");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();
        // Set after Save, so it stays in memory and the second store must not find it.
        store.SetString("unsaved", "x");

        var again = new JsonSettingsStore(folder);
        Assert.Equal("玩家一\"quoted\"", again.GetString("zhanghao"));
        Assert.Equal(1, again.GetInt("xuanqu", 2));
        Assert.True(again.HasKey("yinsi2"));
        Assert.False(again.HasKey("gone"));
        Assert.False(again.HasKey("unsaved"));
        Assert.Equal(2, again.GetInt("missing", 2));
        // The key exists but its text is not a number, so the default 7 comes back, as it does for
        // a missing key.
        Assert.Equal(7, again.GetInt("zhanghao", 7));
        Assert.Equal([JsonSettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_settings_file_and_a_folder_made_for_it_are_the_users_alone()
    {
        if (OperatingSystem.IsWindows()) return; // no Unix modes there
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "nested", "config");
        var store = new JsonSettingsStore(folder);
        store.SetString("zhanghao", "玩家一");
        store.Save();
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(userOnly, File.GetUnixFileMode(store.FilePath));
        // A folder also needs the execute bit to be entered, so it is 0700 where the file is 0600.
        Assert.Equal(userOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));

        // A file others could read is replaced by one they cannot at the next save.
        File.SetUnixFileMode(store.FilePath, userOnly | UnixFileMode.OtherRead);
        store.Save();
        Assert.Equal(userOnly, File.GetUnixFileMode(store.FilePath));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_each_time()
    {
        using var dir = new TempFolder();
        var store = new JsonSettingsStore(dir.Path);
        // Writing the short file over the long one without cutting it would leave a tail of x
        // behind.
        store.SetString("long", new string('x', 10_000));
        store.Save();
        store.DeleteKey("long");
        store.SetInt("short", 1);
        store.Save();
        var text = File.ReadAllText(Path.Combine(dir.Path, JsonSettingsStore.FileName));
        Assert.DoesNotContain("xxx", text, StringComparison.Ordinal);
        Assert.Equal(1, new JsonSettingsStore(dir.Path).GetInt("short", 0));
    }

    /// <summary>
    /// Valid JSON is not enough: a list and a bare string count as corrupt too, because settings
    /// need an object with keys.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("\"secret-looking\"")]
    public void A_corrupt_settings_file_starts_empty_with_a_warning_that_does_not_echo_it(string contents)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, JsonSettingsStore.FileName), contents);
        var warnings = new List<string>();
        // The initialiser sets Warn after the constructor has run, so a warning raised inside the
        // constructor would miss this list.
        var store = new JsonSettingsStore(dir.Path) { Warn = warnings.Add };
        Assert.False(store.HasKey("zhanghao"));
        var warning = Assert.Single(warnings);
        Assert.DoesNotContain("secret-looking", warning, StringComparison.Ordinal);
        store.SetInt("xuanqu", 0);
        store.Save();
        // The default is 2, so reading 0 proves that the value was saved and not made up.
        Assert.Equal(0, new JsonSettingsStore(dir.Path).GetInt("xuanqu", 2));
    }

    [Fact]
    public void The_default_settings_folder_is_the_users_config_folder()
    {
        var folder = new JsonSettingsStore().Folder;
        Assert.Equal(AppFolders.AppName, Path.GetFileName(folder));
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            // The XDG rules say to ignore a relative path, so an unset, empty or relative variable
            // falls back to .config in the home folder.
            var expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            Assert.Equal(Path.Combine(expected, AppFolders.AppName), folder);
        }
    }

    /// <summary>
    /// The non-ASCII letters give different bytes in UTF-8 and UTF-16, so both forms have to be
    /// searched for.
    /// </summary>
    private const string Password = "pässwörd-密码-42";

    [Fact]
    public void Encrypted_file_store_round_trips_and_the_password_is_in_clear_in_no_file()
    {
        using var dir = new TempFolder();
        var store = new EncryptedFileStore(dir.Path);
        Assert.Null(store.Get("mima"));
        store.Set("mima", Password);
        store.Set("other", "second");
        Assert.Equal(Password, store.Get("mima"));
        Assert.Equal(Password, new EncryptedFileStore(dir.Path).Get("mima"));

        // The third needle is just the start of the password, to catch a file that holds part of
        // it. The Base64 form is searched for below.
        var needles = new[] { Encoding.UTF8.GetBytes(Password), Encoding.Unicode.GetBytes(Password), Encoding.UTF8.GetBytes("pässw") };
        foreach (var file in Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var n in needles) Assert.True(bytes.AsSpan().IndexOf(n) < 0, $"{Path.GetFileName(file)} holds the password in clear");
            var b64 = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(Password)));
            Assert.True(bytes.AsSpan().IndexOf(b64) < 0);
        }

        store.Delete("mima");
        Assert.Null(new EncryptedFileStore(dir.Path).Get("mima"));
        // Deleting one entry must leave the others readable.
        Assert.Equal("second", store.Get("other"));
    }

    [Fact]
    public void Encrypted_files_are_the_users_alone_and_each_write_uses_a_new_nonce()
    {
        using var dir = new TempFolder();
        var store = new EncryptedFileStore(dir.Path);
        store.Set("mima", Password);
        var first = File.ReadAllBytes(store.DataPath);
        store.Set("mima", Password);
        var second = File.ReadAllBytes(store.DataPath);
        // Key and password are the same in both writes, so equal bytes would mean that the nonce
        // was used twice.
        Assert.NotEqual(first, second);
        // 32 bytes are a 256-bit key.
        Assert.Equal(32, File.ReadAllBytes(store.KeyPath).Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.DataPath));
        }
        // One key file and one data file; a temporary file left by either write would make it
        // three.
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("new-key")]
    public void A_damaged_credential_file_reads_as_empty_and_is_replaced_on_the_next_save(string damage)
    {
        using var dir = new TempFolder();
        var store = new EncryptedFileStore(dir.Path);
        store.Set("mima", Password);
        var blob = File.ReadAllBytes(store.DataPath);
        // "flip" changes one bit of the last byte, "truncate" keeps the first 10 bytes, and
        // "new-key" leaves the data whole but swaps the key it was written with.
        switch (damage)
        {
            case "flip": blob[^1] ^= 0x01; File.WriteAllBytes(store.DataPath, blob); break;
            case "truncate": File.WriteAllBytes(store.DataPath, blob[..10]); break;
            case "new-key": File.WriteAllBytes(store.KeyPath, new byte[32]); break;
        }
        var warnings = new List<string>();
        // A new store is opened so that the answer comes from the damaged files and not from what
        // the first store may still hold.
        var damaged = new EncryptedFileStore(dir.Path) { Warn = warnings.Add };
        Assert.Null(damaged.Get("mima"));
        Assert.NotEmpty(warnings);
        Assert.All(warnings, w => Assert.DoesNotContain(Password, w, StringComparison.Ordinal));
        // Damage must not block later writes: a third store has to read the new value back.
        damaged.Set("mima", "fresh");
        Assert.Equal("fresh", new EncryptedFileStore(dir.Path).Get("mima"));
    }

    [Fact]
    public void With_a_settings_folder_the_factory_gives_the_encrypted_file_there()
    {
        using var dir = new TempFolder();
        // IsType asks for this exact class, so with a folder given the result must be the file
        // store even on a machine that has a keyring.
        var store = Assert.IsType<EncryptedFileStore>(CredentialStores.Open(dir.Path));
        Assert.Equal(dir.Path, store.Folder);
    }
}
