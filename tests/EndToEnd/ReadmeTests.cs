/*
 * Runs the progress tool's writer inside the test and requires its summary to stand in README.md,
 * so changing one without the other fails.
 */
namespace EndToEnd;

/// <summary>What the README quotes from the project's own tools is what they print today.</summary>
public sealed class ReadmeTests
{
    [Fact]
    public void The_readme_shows_the_progress_summary_as_the_command_prints_it_now()
    {
        // Both texts use \n, so a checkout with \r\n compares equal.
        using var printed = new StringWriter { NewLine = "\n" };
        Progress.Program.Write(printed, summary: true);
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);

        // The closing fence follows directly, so the output must end its own last line.
        Assert.True(readme.Contains("```\n" + printed + "```\n", StringComparison.Ordinal),
            "The README's progress block is out of date. Paste in the output of\n" +
            "  dotnet run --project tools/Progress -c Release -- --summary\n" + printed);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the nearest folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "IdleClient.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no IdleClient.slnx above " + AppContext.BaseDirectory);
    }
}
