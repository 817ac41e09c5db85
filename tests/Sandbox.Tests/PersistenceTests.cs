using Microsoft.Data.Sqlite;

namespace Sandbox.Tests;

public sealed class PersistenceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sandbox-tests-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(_folder, "nested", "sandbox.db");

    [Fact]
    public async Task Players_and_their_progress_survive_a_restart()
    {
        BattleStream before;
        await using (var server = await SandboxHarness.StartAsync(DbPath, battleMs: 1000))
        {
            before = await BattleTests.FightAndLeaveAsync(server, fights: 2);
            await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
            await client.LoginAsync("bob", "pw");
            await client.SendAuthedAsync("change_name", "老兵");
            await client.NextAsync("change_name");
        }

        await using (var server = await SandboxHarness.StartAsync(DbPath))
        {
            await using var client = await WireClient.ConnectAsync(server.RegionPorts[1]);
            var login = await client.LoginAsync("bob", "pw");
            await client.SendAuthedAsync("get_wuqi");
            var list = await client.NextAsync("getwuqi");
            await client.SendAuthedAsync("bat_start");
            var jy = await client.ExpectAsync("jy");
            var jb = await client.NextAsync("jb");

            Assert.Equal("老兵", login[3]);
            Assert.Equal(before.LastExp, jy[1]);
            Assert.Equal(before.LastGold, jb[1]);
            Assert.Equal(before.LastPieceCount ?? 4, list.Length - 2);
        }
    }

    [Fact]
    public async Task A_fresh_file_gets_the_current_schema_version()
    {
        await using (await SandboxHarness.StartAsync(DbPath))
        {
        }
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";

        Assert.Equal(1L, command.ExecuteScalar());
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_salted_hashes()
    {
        await using (var server = await SandboxHarness.StartAsync(DbPath))
        {
            await using var a = await SandboxHarness.PlayerAsync(server, "alice", "same-password");
            await using var b = await SandboxHarness.PlayerAsync(server, "bob", "same-password");
        }
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT pw_hash FROM accounts ORDER BY id;";
        using var reader = command.ExecuteReader();
        var hashes = new List<byte[]>();
        while (reader.Read())
            hashes.Add((byte[])reader[0]);

        Assert.Equal(2, hashes.Count);
        Assert.NotEqual(hashes[0], hashes[1]);
        Assert.DoesNotContain("same-password", File.ReadAllText(DbPath), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
