using Engine.Logging;

namespace Engine.Stores;

/// <summary>
/// Secrets in the desktop's Secret Service (GNOME Keyring, KWallet) through the <c>secret-tool</c>
/// program. A secret travels only on the program's stdin and stdout, never on a command line.
/// Each item carries the attributes <c>application=idle-client key=KEY</c>. A keyring that fails
/// is warned about: a read gives no secret and a write is dropped, so the game goes on.
/// </summary>
public sealed class SecretServiceStore : ICredentialStore, IWarningSource
{
    private readonly string tool;
    private readonly string application;
    private readonly IReadOnlyDictionary<string, string>? environment;

    /// <param name="environment">Extra variables for the tool (a test's own D-Bus session, say).</param>
    /// <param name="timeout">How long one call may take; 10 s when null.</param>
    public SecretServiceStore(string application = AppFolders.AppName, IReadOnlyDictionary<string, string>? environment = null,
                              TimeSpan? timeout = null, string tool = "secret-tool")
    {
        this.application = application;
        this.environment = environment;
        this.tool = tool;
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public TimeSpan Timeout { get; }

    public Action<string>? Warn { get; set; }

    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var r = Run(["lookup", .. Attributes(key)], null);
        if (r.ExitCode == 0) return r.Output;
        // secret-tool answers 1 with nothing on stderr for "no such item".
        if (r.ExitCode != 1 || r.Error.Length > 0) WarnFailure("read", key, r);
        return null;
    }

    public void Set(string key, string secret)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(secret);
        var r = Run(["store", $"--label={application} {key}", .. Attributes(key)], secret);
        if (r.ExitCode != 0) WarnFailure("save", key, r);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var r = Run(["clear", .. Attributes(key)], null);
        if (r.ExitCode is not (0 or 1) || (r.ExitCode == 1 && r.Error.Length > 0)) WarnFailure("delete", key, r);
    }

    /// <summary>
    /// Whether the tool is installed and a Secret Service answers within <paramref name="timeout"/>:
    /// a lookup of an item that does not exist must come back promptly without an error.
    /// </summary>
    public bool Probe(TimeSpan timeout)
    {
        var r = ToolProcess.Run(tool, ["lookup", "application", application, "key", "probe"], null, environment, timeout);
        return r.ExitCode is 0 || (r.ExitCode == 1 && r.Error.Length == 0);
    }

    private string[] Attributes(string key) => ["application", application, "key", key];

    private ToolResult Run(string[] args, string? input) => ToolProcess.Run(tool, args, input, environment, Timeout);

    private void WarnFailure(string what, string key, ToolResult r) =>
        Warn?.Invoke($"keyring could not {what} '{key}': {(r.Ran ? $"exit {r.ExitCode}" : "")} {r.Error}".TrimEnd());
}
