namespace Engine.Stores;

/// <summary>
/// Replaces a file in one step: the bytes go to a temporary file in the same folder, are flushed
/// to disk, and the temporary file is renamed over the target. A crash leaves the old file or the
/// new one, never half of either.
/// </summary>
internal static class AtomicFile
{
    /// <param name="userOnly">On Unix, create the file readable and writable by the user alone, and a missing folder for the user alone.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool userOnly = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        if (userOnly && !OperatingSystem.IsWindows() && !Directory.Exists(folder))
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        else
            Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (userOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
