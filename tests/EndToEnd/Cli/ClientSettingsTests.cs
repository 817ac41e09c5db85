/*
 * Checks how a run's settings are settled from built-in defaults, the JSON config and the command
 * line, and which inputs end in a UsageException instead. Most tests go through one helper that
 * parses real flags and hands the config over as text, so a row of flags and JSON is enough to
 * describe a case. Tests about replay headers and the config file's own name write real files into
 * a temporary folder. Nothing is started here: the assertions only read the resolved values.
 */
using Desktop.Cli;

namespace EndToEnd.Cli;

public sealed class ClientSettingsTests
{
    /// <summary>
    /// The loader passed in ignores the folder it is asked for and parses the given text, so
    /// "/nowhere" needs no config file. Flags and config are both parsed inside this call, which
    /// lets a test expect the same exception whichever of the two is bad.
    /// </summary>
    private static ClientSettings Resolve(string config, params string[] args) =>
        ClientSettings.Resolve(CommandLine.Parse(args), "/nowhere", _ => ConfigFile.Parse(config));

    [Fact]
    public void With_no_server_anywhere_the_sandbox_runs_on_loopback_with_the_default_ports()
    {
        var s = Resolve("{}");
        Assert.True(s.StartSandbox);
        Assert.Equal("127.0.0.1", s.Game.ServerAddress);
        Assert.Equal([20006, 20005, 20001], s.Game.RegionPorts);
        Assert.Equal(7799, s.Game.ReconnectPort);
        Assert.Equal(50, s.TickHz);
    }

    [Fact]
    public void The_command_line_wins_over_the_config_file_which_wins_over_defaults()
    {
        // The file carries a key the client does not know, so this also shows that such a key is
        // passed over, not refused. The queue size is 8 * 1024 * 1024 bytes.
        const string config = """
            { "server": "10.0.0.5", "regionPorts": [1, 2, 3], "reconnectPort": 4, "authorContact": "QQ 1",
              "privacyPolicyUrl": "https://a.example/p", "unknownKey": { "x": 1 },
              "inboundQueueBytes": 8388608, "inboundQueueMessages": 500 }
            """;
        var fromFile = Resolve(config);
        Assert.False(fromFile.StartSandbox);
        Assert.Equal("10.0.0.5", fromFile.Game.ServerAddress);
        Assert.Equal([1, 2, 3], fromFile.Game.RegionPorts);
        Assert.Equal(4, fromFile.Game.ReconnectPort);
        Assert.Equal("QQ 1", fromFile.Game.AuthorContact);
        Assert.Equal("https://a.example/p", fromFile.Game.PrivacyPolicyUrl);
        Assert.Equal((8388608, 500), (fromFile.Game.InboundQueueBytes, fromFile.Game.InboundQueueMessages));

        // Each flag differs from both the file and the default (port 10 against 4 and 7799), so a
        // value taken from the wrong layer fails the test.
        var overridden = Resolve(config, "--server", "192.168.1.2", "--region-ports", "7,8,9", "--reconnect-port", "10", "--tick-hz", "20");
        Assert.Equal("192.168.1.2", overridden.Game.ServerAddress);
        Assert.Equal([7, 8, 9], overridden.Game.RegionPorts);
        Assert.Equal(10, overridden.Game.ReconnectPort);
        Assert.Equal(20, overridden.TickHz);
    }

    [Fact]
    public void Sandbox_flag_overrides_a_configured_server_and_says_so()
    {
        var s = Resolve("""{ "server": "10.0.0.5" }""", "--sandbox");
        Assert.True(s.StartSandbox);
        Assert.Equal("127.0.0.1", s.Game.ServerAddress);
        // The configured server is dropped in favour of loopback, and exactly one note must tell
        // the user so.
        Assert.Single(s.Notes);
    }

    [Fact]
    public void A_settings_dir_holds_settings_credentials_and_the_sandbox_database()
    {
        var dir = Path.Combine(Path.GetTempPath(), "settings-here");
        // The folder is never created: the database path is only joined from its name, and the
        // loader returns an empty config.
        var s = ClientSettings.Resolve(CommandLine.Parse("--settings-dir", dir), dir, _ => new ConfigFile());
        Assert.True(s.SettingsFolderGiven);
        Assert.Equal(Path.Combine(dir, "sandbox.db"), s.SandboxDbPath);
    }

    /// <summary>
    /// Each field is settled on its own. In the last row the slot flag s2 beats the file's s1, the
    /// app id a1 stays from the file, and the name comes from the flag alone.
    /// </summary>
    [Theory]
    [InlineData("{}", new string[0], "sandbox-reward", "sandbox-app", "挂机传说")]
    [InlineData("""{ "adSlotId": "s1", "adAppId": "a1", "adAppName": "名一" }""", new string[0], "s1", "a1", "名一")]
    [InlineData("""{ "adSlotId": "s1", "adAppId": "a1" }""", new[] { "--ad-slot-id", "s2", "--ad-app-name", "名二" }, "s2", "a1", "名二")]
    public void The_ad_settings_come_from_the_config_and_the_command_line(string config, string[] args, string slot, string app, string name)
    {
        var game = Resolve(config, args).Game;
        Assert.Equal((slot, app, name), (game.AdSlotId, game.AdAppId, game.AdAppName));
    }

    /// <summary>
    /// The flag takes no value and can only switch the openers on, so in the last row it wins over
    /// an explicit false in the file.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{ "showHiddenOpeners": false }""", false)]
    [InlineData("""{ "showHiddenOpeners": true }""", true)]
    [InlineData("{}", true, "--show-hidden-openers")]
    [InlineData("""{ "showHiddenOpeners": false }""", true, "--show-hidden-openers")]
    public void Hidden_openers_stay_hidden_unless_the_config_or_the_command_line_shows_them(string config, bool shown, params string[] args) =>
        Assert.Equal(shown, Resolve(config, args).Game.ShowHiddenOpeners);

    /// <summary>
    /// Rows cover wrong JSON types, a list of two ports where three are needed, a port above 65535,
    /// tick rates out of range and flags that do not go together. Port 0 is refused here beside a
    /// given server.
    /// </summary>
    [Theory]
    [InlineData("{}", "--server", "example.com")]
    [InlineData("{}", "--server", "10.0.0.1", "--region-ports", "0,1,2")]
    [InlineData("{}", "--tick-hz", "0")]
    [InlineData("{}", "--tick-hz", "5000")]
    [InlineData("{}", "--headless", "--screenshot", "a.png")]
    [InlineData("{}", "--after-ticks", "5")]
    [InlineData("{}", "--font", "/no/such/font.ttf")]
    [InlineData("""{ "server": 5 }""")]
    [InlineData("""{ "regionPorts": [1, 2] }""")]
    [InlineData("""{ "regionPorts": [1, 2, 70000] }""")]
    [InlineData("""{ "reconnectPort": "7799" }""")]
    [InlineData("""{ "showHiddenOpeners": "yes" }""")]
    [InlineData("""{ "userAgreementUrl": "file:///etc/passwd" }""")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "inboundQueueBytes": 1000 }""")]
    [InlineData("""{ "inboundQueueMessages": 0 }""")]
    public void Bad_values_stop_the_run_with_a_message(string config, params string[] args) =>
        Assert.Throws<UsageException>(() => Resolve(config, args));

    /// <summary>
    /// These fail in the parser itself, before any config is looked at: a wrong number of ports, or
    /// text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("--region-ports", "1,2")]
    [InlineData("--region-ports", "1,2,x")]
    [InlineData("--seed", "abc")]
    public void Malformed_flags_are_refused_by_the_parser(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void Malformed_json_names_the_file()
    {
        using var dir = new TempFolder("cfg-");
        File.WriteAllText(dir.File(ConfigFile.FileName), "{ not json");
        // This goes through the real loader, as only that knows which file it read and can name it
        // in the message.
        var e = Assert.Throws<UsageException>(() => ConfigFile.Load(dir.Path));
        Assert.Contains(ConfigFile.FileName, e.Message);
    }

    [Fact]
    public void A_replay_talks_to_no_server_and_runs_at_the_pace_and_seed_it_was_recorded_with()
    {
        using var dir = new TempFolder("replay-");
        var file = dir.File("run.jsonl");
        // A recording opens with a header line, which is where the replay finds its pace and seed.
        File.WriteAllText(file, """{"recording":1,"client":"1.2.0","tickHz":25,"seed":77,"started":"2025-01-01T00:00:00Z"}""" + "\n");

        var s = Resolve("""{ "server": "10.0.0.5" }""", "--replay", file);
        Assert.False(s.StartSandbox);
        Assert.Equal((25, 77), (s.TickHz, s.Seed));
        Assert.NotNull(s.Replay);
        // Explicit flags still win over the header: 10 ticks instead of 25, seed 5 instead of 77.
        var given = Resolve("{}", "--replay", file, "--tick-hz", "10", "--seed", "5");
        Assert.Equal((10, (int?)5), (given.TickHz, given.Seed));
    }

    [Fact]
    public void A_recording_run_always_knows_its_seed()
    {
        // A replay takes its seed from the recording, so a recording run without --seed must be
        // given one. A trace alone leaves the seed null.
        Assert.NotNull(Resolve("{}", "--record", "/tmp/r.jsonl").Seed);
        Assert.Equal(4, Resolve("{}", "--record", "/tmp/r.jsonl", "--seed", "4").Seed);
        Assert.Null(Resolve("{}", "--trace", "/tmp/t.txt").Seed);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {dir} stands for the temporary folder until the
    /// test fills it in. The last two rows would have two uses share one file: a trace written over
    /// the replayed recording, and a recording and a trace at the same path.
    /// </summary>
    [Theory]
    [InlineData("--replay", "{dir}/missing.jsonl")]
    [InlineData("--replay", "{dir}/not-a-recording.txt")]
    [InlineData("--replay", "{dir}/ok.jsonl", "--server", "10.0.0.1")]
    [InlineData("--replay", "{dir}/ok.jsonl", "--sandbox")]
    [InlineData("--replay", "{dir}/ok.jsonl", "--record", "{dir}/again.jsonl")]
    [InlineData("--replay", "{dir}/ok.jsonl", "--trace", "{dir}/ok.jsonl")]
    [InlineData("--record", "{dir}/same", "--trace", "{dir}/same")]
    public void Wire_files_that_cannot_work_stop_the_run_with_a_message(params string[] args)
    {
        using var dir = new TempFolder("replay-");
        File.WriteAllText(dir.File("not-a-recording.txt"), "hello\n");
        File.WriteAllText(dir.File("ok.jsonl"), """{"recording":1,"client":"","tickHz":50,"seed":1,"started":"2025-01-01T00:00:00Z"}""" + "\n");
        var e = Assert.Throws<UsageException>(() => Resolve("{}", [.. args.Select(a => a.Replace("{dir}", dir.Path, StringComparison.Ordinal))]));
        Assert.Contains("--", e.Message);
    }
}
