namespace Engine.Stores;

/// <summary>Picks the credential store for this machine.</summary>
public static class CredentialStores
{
    /// <summary>How long the keyring may take to answer the start-up probe.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// With a settings folder (tests, portable runs): the encrypted file there, so the user's own
    /// keyring is never touched. Otherwise the Secret Service on Linux when <c>secret-tool</c> and a
    /// session bus answer in time, else the encrypted file in the user's config folder.
    /// </summary>
    public static ICredentialStore Open(string? settingsDir, Action<string>? warn = null)
    {
        if (settingsDir is not null) return new EncryptedFileStore(settingsDir) { Warn = warn };
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (HasSessionBus() && OnPath("secret-tool"))
            {
                var keyring = new SecretServiceStore { Warn = warn };
                if (keyring.Probe(ProbeTimeout)) return keyring;
                warn?.Invoke("the desktop keyring does not answer; keeping credentials in an encrypted file");
            }
        }
        return new EncryptedFileStore(AppFolders.ConfigFolder()) { Warn = warn };
    }

    private static bool HasSessionBus()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    internal static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (Path.IsPathRooted(dir) && File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }
}
