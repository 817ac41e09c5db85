using System.Diagnostics;

namespace Abuse;

/// <summary>The headless client with automation, pointed at one address and port for every region and the reconnect.</summary>
internal sealed class ClientUnderTest : IDisposable
{
    private readonly Child child;
    private readonly string settings = Directory.CreateTempSubdirectory("abuse-client-").FullName;

    public ClientUnderTest(string dll, int regionPort, int reconnectPort)
    {
        child = Child.Start(dll,
        [
            "--headless", "--automation", "--server", "127.0.0.1",
            "--region-ports", $"{regionPort},{regionPort},{regionPort}", "--reconnect-port", reconnectPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--settings-dir", settings,
        ]);
    }

    public Child Process => child;

    /// <summary>Agrees to the consent and loads the main scene, whose start-up connects.</summary>
    public async Task EnterGameAsync()
    {
        await AskAsync("press shouye tongyi", TimeSpan.FromSeconds(30));
        await AskAsync("tick 2", TimeSpan.FromSeconds(30));
    }

    /// <summary>One command; its answer line, or null when none came in time (the client is frozen).</summary>
    public async Task<string?> AskAsync(string line, TimeSpan patience)
    {
        await child.Input.WriteLineAsync(line);
        await child.Input.FlushAsync();
        try
        {
            return await child.Output.ReadLineAsync().WaitAsync(patience);
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    /// <summary>Milliseconds one command took to be answered, or null when it was not answered in time.</summary>
    public async Task<double?> TimeAsync(string line, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        return await AskAsync(line, patience) is null ? null : clock.Elapsed.TotalMilliseconds;
    }

    public void Dispose()
    {
        child.Dispose();
        try
        {
            Directory.Delete(settings, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
