using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Abuse;

/// <summary>
/// The program under attack, run as a child process from its built dll, so the same driver
/// measures any build (an older one included) as a whole process.
/// </summary>
internal sealed class Child : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Child(Process process, string? readyLine)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (readyLine is not null && e.Data.Contains(readyLine, StringComparison.Ordinal)) ready.TrySetResult();
        };
        process.BeginErrorReadLine();
        if (readyLine is null) ready.TrySetResult();
    }

    public int Pid => process.Id;

    public StreamWriter Input => process.StandardInput;

    public StreamReader Output => process.StandardOutput;

    public string Stderr
    {
        get { lock (stderr) return stderr.ToString(); }
    }

    public bool Exited => process.HasExited;

    /// <summary>Starts <c>dotnet DLL ARGS</c>; when <paramref name="readyLine"/> is given, <see cref="Ready"/> waits for it on standard error.</summary>
    public static Child Start(string dll, IEnumerable<string> args, string? readyLine = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        psi.ArgumentList.Add(Path.GetFullPath(dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        return new Child(Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start"), readyLine);
    }

    public Task Ready(TimeSpan patience) => ready.Task.WaitAsync(patience);

    /// <summary>Resident and peak resident memory in MiB, from the kernel's own accounting.</summary>
    public (double Rss, double Peak) Memory()
    {
        double rss = 0, peak = 0;
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024.0;
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kib(line) / 1024.0;
        }
        return (rss, peak);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static long Kib(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    /// <summary>Ports nobody listens on right now (bound, read back, released).</summary>
    public static int[] FreePorts(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        foreach (var l in listeners) l.Start();
        var ports = listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        foreach (var l in listeners) l.Stop();
        return ports;
    }
}
