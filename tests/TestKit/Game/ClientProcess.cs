using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace TestKit;

/// <summary>
/// The real client as a child process driven through automation: one command line in, one JSON
/// line out. Every wait is bounded, and standard error is kept for failure messages. It never
/// sees the user's keyring or display unless a display is given.
/// </summary>
public sealed class ClientProcess : IDisposable
{
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly List<string> stdoutLines = [];

    private ClientProcess(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
    }

    /// <summary>Every line the client wrote on standard output.</summary>
    public IReadOnlyList<string> StdoutLines => stdoutLines;

    public string Stderr
    {
        get { lock (stderr) return stderr.ToString(); }
    }

    /// <summary>The Desktop program built beside the tests (its project is referenced).</summary>
    public static string DesktopDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
            Assert.True(File.Exists(dll) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Desktop.runtimeconfig.json")),
                $"Desktop.dll and its runtimeconfig are not in {AppContext.BaseDirectory}");
            return dll;
        }
    }

    public static ClientProcess Start(params string[] args) => Launch(null, args);

    /// <summary>The client with its window on <paramref name="display"/>, an X display name.</summary>
    public static ClientProcess StartOn(string display, params string[] args) => Launch(display, args);

    private static ClientProcess Launch(string? display, string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
            // Software rendering: a few threads are plenty for one small window.
            psi.Environment["LP_NUM_THREADS"] = "2";
        }
        return new ClientProcess(Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>Sends one command and parses its one-line answer.</summary>
    public async Task<JsonElement> Ask(string line)
    {
        await process.StandardInput.WriteLineAsync(line);
        await process.StandardInput.FlushAsync();
        string? read;
        try
        {
            read = await process.StandardOutput.ReadLineAsync().WaitAsync(AnswerTimeout);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"no answer to '{line}'\n{Stderr}");
        }
        var answer = read ?? throw new InvalidOperationException($"the client exited on '{line}'\n{Stderr}");
        stdoutLines.Add(answer);
        try
        {
            return JsonDocument.Parse(answer).RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"'{line}' was answered with a line that is not JSON: {answer}", e);
        }
    }

    /// <summary>Asks and requires ok:true.</summary>
    public async Task<JsonElement> Ok(string line)
    {
        var a = await Ask(line);
        Assert.True(a.GetProperty("ok").GetBoolean(), $"{line} -> {a}\n{Stderr}");
        return a;
    }

    /// <summary>
    /// Ticks a few at a time until the condition holds, letting the network run in between: after
    /// each few ticks it waits for the next server message (on at once when one is there, else after
    /// 20 ms). Fails once <paramref name="maxTicks"/> ticks have run and <see cref="AnswerTimeout"/>
    /// has passed: the ticks are what the game needs, the time is what a slow (loaded) machine's
    /// server may take to answer, as for every other answer.
    /// </summary>
    public async Task TickUntil(Func<Task<bool>> condition, string what, int maxTicks = 500)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var patience = Stopwatch.StartNew();
        var ticks = 0;
        while (!await condition())
        {
            if (ticks >= maxTicks && patience.Elapsed >= AnswerTimeout)
                Assert.Fail($"after {ticks} ticks and {patience.Elapsed.TotalSeconds:0} s still not: {what}\n{Stderr}");
            await Ok("tick 5");
            ticks += 5;
            await Ok("wait-message 20");
        }
    }

    /// <summary>Asks again, a tenth of a second apart, until the answer holds; for a window, where time runs on its own.</summary>
    public async Task Eventually(string line, Func<JsonElement, bool> holds)
    {
        ArgumentNullException.ThrowIfNull(holds);
        var deadline = DateTime.UtcNow + AnswerTimeout;
        JsonElement last;
        do
        {
            last = await Ok(line);
            if (holds(last)) return;
            await Task.Delay(100);
        }
        while (DateTime.UtcNow < deadline);
        Assert.Fail($"'{line}' still answers {last}\n{Stderr}");
    }

    public async Task<bool> Shown(string array, string slot) => (await Ok($"visible {array} {slot}")).GetProperty("shown").GetBoolean();

    /// <summary>Label <paramref name="n"/> of the widget's hierarchy.</summary>
    public async Task<string> Text(string widget, int n = 0) => (await Ok($"text {widget} {n}")).GetProperty("text").GetString() ?? "";

    /// <summary>Label <paramref name="n"/> of row <paramref name="row"/> in container <paramref name="container"/>.</summary>
    public async Task<string> RowText(int container, int row, int n = 0) =>
        (await Ok($"row-text {container} {row} {n}")).GetProperty("text").GetString() ?? "";

    public async Task<int> Rows(int container) => (await Ok("rows " + container)).GetProperty("count").GetInt32();

    public async Task<List<string>> Toasts() => [.. (await Ok("toasts")).GetProperty("texts").EnumerateArray().Select(e => e.GetString() ?? "")];

    public void CloseInput() => process.StandardInput.Close();

    /// <summary>Waits for the exit; the rest of standard output is collected into <see cref="StdoutLines"/>.</summary>
    public async Task<int> WaitForExit(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var rest = await process.StandardOutput.ReadToEndAsync(cts.Token);
            stdoutLines.AddRange(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the client did not exit\n{Stderr}");
        }
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
