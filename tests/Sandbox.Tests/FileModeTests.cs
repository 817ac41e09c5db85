/*
 * Checks the Unix permissions of the database that a server start leaves behind, both for a new
 * file in a new folder and for an existing file that others could read. On Windows both tests
 * return at once and pass.
 */
namespace Sandbox.Tests;

public sealed class FileModeTests
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task The_database_and_a_folder_made_for_it_are_the_users_alone()
    {
        if (OperatingSystem.IsWindows())
            return; // no Unix modes there
        using var temp = new TempFolder("sandbox-modes-");
        var folder = temp.File("new", "deeper");
        var db = Path.Combine(folder, "sandbox.db");
        await using (var server = await SandboxHarness.StartAsync(db: db))
        {
            await using var client = await SandboxHarness.PlayerAsync(server, "bob");
        }
        // A folder needs the execute bit as well, since without it its owner could not open the
        // files inside.
        Assert.Equal(UserOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        // Goes through the whole folder, so files that SQLite keeps beside the database are held
        // to the same mode.
        foreach (var file in Directory.GetFiles(folder))
            Assert.True(File.GetUnixFileMode(file) == UserOnly, $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
    }

    [Fact]
    public async Task A_database_others_could_read_is_made_the_users_alone()
    {
        if (OperatingSystem.IsWindows())
            return; // no Unix modes there
        using var temp = new TempFolder("sandbox-modes-");
        var db = temp.File("sandbox.db");
        await (await SandboxHarness.StartAsync(db: db)).DisposeAsync();
        // The first start only makes the file; it is opened up here so that the second start has
        // something to tighten.
        File.SetUnixFileMode(db, UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await (await SandboxHarness.StartAsync(db: db)).DisposeAsync();
        Assert.Equal(UserOnly, File.GetUnixFileMode(db));
    }
}
