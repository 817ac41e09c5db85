using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Engine.Stores;

/// <summary>The outcome of one run of a helper program; <see cref="ExitCode"/> is null when it did not start or timed out.</summary>
internal readonly record struct ToolResult(int? ExitCode, string Output, string Error)
{
    public bool Ran => ExitCode is not null;
}

/// <summary>
/// Runs a helper program directly (never through a shell), arguments one by one, optional input
/// on stdin, bounded by a timeout after which the program is killed.
/// </summary>
internal static class ToolProcess
{
    public static ToolResult Run(string program, IEnumerable<string> args, string? input,
                                 IReadOnlyDictionary<string, string>? environment, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = new UTF8Encoding(false),
            StandardErrorEncoding = new UTF8Encoding(false),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = new Process { StartInfo = psi };
        try
        {
            if (!p.Start()) return new ToolResult(null, "", "did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return new ToolResult(null, "", e.Message);
        }

        // Output is read whole on its own thread so that a chatty program cannot fill the pipe and
        // stall, and so that a secret comes back byte for byte.
        string output = "", error = "";
        var outReader = new Thread(() => output = p.StandardOutput.ReadToEnd()) { IsBackground = true, Name = program + " stdout" };
        var errReader = new Thread(() => error = p.StandardError.ReadToEnd()) { IsBackground = true, Name = program + " stderr" };
        outReader.Start();
        errReader.Start();
        try
        {
            if (input is not null) p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        catch (IOException)
        {
            // The program quit without reading; its exit code says why.
        }

        if (!p.WaitForExit(timeout))
        {
            try
            {
                p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            outReader.Join(TimeSpan.FromSeconds(1));
            errReader.Join(TimeSpan.FromSeconds(1));
            return new ToolResult(null, "", $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        outReader.Join(timeout);
        errReader.Join(timeout);
        return new ToolResult(p.ExitCode, output, error.Trim());
    }
}
