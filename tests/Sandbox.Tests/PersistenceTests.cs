/*
 * Checks what the server leaves in its SQLite file: player progress, schema versions, an upgraded
 * older file and password hashes. Each test starts a server on DbPath, drives it through a
 * WireClient and closes it at the end of an await using block. Only then is the file reopened, by
 * a second server or by direct SQL. Rows turns query results into comparable strings, and
 * OldPlayer builds on it to snapshot one account before and after an upgrade.
 */
using Microsoft.Data.Sqlite;

namespace Sandbox.Tests;

public sealed class PersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the database of
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new("sandbox-tests-");

    private string DbPath => _folder.File("nested", "sandbox.db");

    [Fact]
    public async Task Players_and_their_progress_survive_a_restart()
    {
        BattleStream before;
        // The braces matter: the first server must be disposed before the second one opens the
        // same file, or this would not be a restart.
        await using (var server = await SandboxHarness.StartAsync(DbPath, battleMs: 1000))
        {
            before = await BattleTests.FightAndLeaveAsync(server, fights: 2);
            await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
            await client.LoginAsync("bob", "pw");
            await client.SendAuthedAsync("change_name", "老兵");
            // Waiting for the answer makes sure the rename was handled before the client and the
            // server go down.
            await client.NextAsync("change_name");
        }

        await using (var server = await SandboxHarness.StartAsync(DbPath))
        {
            // The return goes through another region port than the first visit, so the account
            // must be found whatever port it comes in by.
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
            // Two fields of the list are not pieces, the operation name in front and one field at
            // the end. If the stream noted no piece count, the 4 pieces of a new account are
            // expected.
            Assert.Equal(before.LastPieceCount ?? 4, list.Length - 2);
        }
    }

    [Fact]
    public async Task A_fresh_file_gets_the_current_schema_version()
    {
        // The empty body is enough, because starting the server is what creates the file and its
        // tables.
        await using (await SandboxHarness.StartAsync(DbPath))
        {
        }
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the folder is deleted.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";

        // SQLite integers come back as a boxed long, so the expected value has to be 1L; a boxed
        // int would not be equal.
        Assert.Equal(1L, command.ExecuteScalar());
        // Rows joins the two columns, so feature bag at version 2 reads "bag=2". A new feature or
        // a raised version must be entered here and in the upgrade test below.
        Assert.Equal(["accounts=1", "achievements=1", "ads=1", "artifacts=1", "attributes=2", "bag=2", "cities=1", "equipment=2", "mail=1", "maps=1", "market=1", "membership=1", "mines=1", "skins=1"], Rows("SELECT feature, version FROM schema_versions ORDER BY feature;"));
    }

    [Fact]
    public async Task A_file_of_the_first_generation_upgrades_in_place_and_keeps_its_player()
    {
        // File.Copy does not create directories, so the nested one has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "first-generation.db"), DbPath);
        // The snapshot is taken before any server has opened the copy; the check at the end
        // compares against it.
        var before = OldPlayer();
        Assert.Equal(15, before.Count); // one account, nine pieces, five stacks

        await using (var server = await SandboxHarness.StartAsync(DbPath))
        {
            await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
            // Logging in with the old password shows that the stored credentials still verify
            // after the upgrade.
            var login = await client.LoginAsync("laowanjia", "旧密码1");
            await client.SendAuthedAsync("get_wupin");
            var bag = await client.NextAsync("get_wupin");
            // One get_wupin request is answered by two messages; the second is read here so that
            // it is not in the way of getwuqi.
            await client.NextAsync("get_beibao");
            await client.SendAuthedAsync("get_wuqi");
            var list = await client.NextAsync("getwuqi");

            Assert.Equal("老玩家", login[3]);
            Assert.Equal(5, bag.Length - 1);
            Assert.Equal(9, list.Length - 2);
            // A new player is seeded into the old tables.
            await using var newcomer = await SandboxHarness.PlayerAsync(server, "xinren");
        }
        await using (await SandboxHarness.StartAsync(DbPath))
        {
            // A second start finds nothing left to do.
        }

        // The lists are compared row by row. The newcomer does not disturb this, since OldPlayer
        // filters on account 1.
        Assert.Equal(before, OldPlayer());
        Assert.Equal(["1"], Rows("PRAGMA user_version;"));
        Assert.Equal(["accounts=1", "achievements=1", "ads=1", "artifacts=1", "attributes=2", "bag=2", "cities=1", "equipment=2", "mail=1", "maps=1", "market=1", "membership=1", "mines=1", "skins=1"], Rows("SELECT feature, version FROM schema_versions ORDER BY feature;"));
        // Two counts in one row give "4=4": the newcomer, account 2, holds four pieces and four
        // stacks.
        Assert.Equal(["4=4"], Rows("SELECT (SELECT COUNT(*) FROM wuqi WHERE account_id = 2), (SELECT COUNT(*) FROM wupin WHERE account_id = 2);"));
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_salted_hashes()
    {
        await using (var server = await SandboxHarness.StartAsync(DbPath))
        {
            // Both accounts use the same password, so only a salt of their own can make their
            // hashes differ.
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
        // The file is binary, but an ASCII password would come through UTF-8 decoding unchanged
        // and be found.
        Assert.DoesNotContain("same-password", File.ReadAllText(DbPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows come in a fixed order: the account, its pieces by id, its stacks by id. Accounts and
    /// wupin are read with SELECT *, so a column added to either changes the snapshot and fails the
    /// upgrade test; the wuqi columns are named to allow for that.
    /// </summary>
    private List<string> OldPlayer() =>
    [
        .. Rows("SELECT * FROM accounts WHERE id = 1;"),
        // The columns of the first generation; later steps may add more.
        .. Rows("SELECT id, account_id, level, suo, shiyong, pz, wid, bangding, qianghua, bianyi, wuxing FROM wuqi WHERE account_id = 1 ORDER BY id;"),
        .. Rows("SELECT * FROM wupin WHERE account_id = 1 ORDER BY id;"),
    ];

    /// <summary>Each row as its values joined by "=", blobs in hex.</summary>
    private List<string> Rows(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            // A byte array would otherwise print as its type name and make different blobs look
            // equal. NULL becomes an empty string. The query is lazy and runs inside string.Join,
            // while the reader still stands on this row.
            var values = Enumerable.Range(0, reader.FieldCount)
                .Select(i => reader.GetValue(i) is byte[] blob ? Convert.ToHexString(blob) : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture));
            rows.Add(string.Join('=', values));
        }
        return rows;
    }

    public void Dispose()
    {
        // Connections kept in a pool hold the file open, which can stop the folder from being
        // deleted, so the pools are emptied first. This acts on the whole process.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
