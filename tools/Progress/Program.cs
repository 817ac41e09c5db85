using System.Globalization;
using Contract;
using Game;
using Sandbox.Features;

namespace Progress;

/// <summary>
/// What of the protocol is still missing, feature by feature: kinds the client has no handler for,
/// requests the sandbox does not answer. Ends with the one-line figure the README quotes.
/// With --summary, one line per feature and the figure, without the names of what is missing.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var summary = args is ["--summary"];
        if (!summary && args.Length > 0)
        {
            Console.Error.WriteLine("usage: Progress [--summary]");
            return 2;
        }
        Write(Console.Out, summary);
        return 0;
    }

    /// <summary>The report; with <paramref name="summary"/> exactly the block the README quotes.</summary>
    internal static void Write(TextWriter output, bool summary)
    {
        var features = ContractTable.Features();
        var handled = new denglu(new GameConfig()).HandledKinds;
        var answered = Wiring.Operations();

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"feature",-22}{"client",-10}{"kinds",7}   {"sandbox",-10}{"requests",8}"));
        foreach (var f in features)
        {
            var unhandled = f.Kinds.Where(k => !handled.Contains(k)).ToList();
            var unanswered = f.Requests.Where(r => !answered.Contains(r)).ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f.Name,-22}{f.Client,-10}{Ratio(f.Kinds.Length - unhandled.Count, f.Kinds.Length),7}   {f.Sandbox,-10}{Ratio(f.Requests.Length - unanswered.Count, f.Requests.Length),8}"));
            if (summary)
                continue;
            if (unhandled.Count > 0)
                output.WriteLine("    kinds without a client handler: " + string.Join(' ', unhandled));
            if (unanswered.Count > 0)
                output.WriteLine("    requests the sandbox does not answer: " + string.Join(' ', unanswered));
            if (Complete(f.Client, f.Kinds.Length, unhandled.Count))
                output.WriteLine("    the client handles all its kinds: mark the client landed once its panels are in");
            if (Complete(f.Sandbox, f.Requests.Length, unanswered.Count))
                output.WriteLine("    the sandbox answers all its requests: mark the sandbox landed once its replies are in");
            if (f.Note is not null)
                output.WriteLine("    note: " + f.Note);
        }

        var kinds = features.SelectMany(f => f.Kinds).Distinct().ToList();
        var requests = features.SelectMany(f => f.Requests).Distinct().ToList();
        var landed = features.Count(f => f.ClientLanded && (f.SandboxLanded || f.Sandbox == ContractTable.NoServerSide));
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Progress: {landed} of {features.Count} features landed; the client handles {kinds.Count(handled.Contains)} of {kinds.Count} kinds, " +
            $"the sandbox answers {requests.Count(answered.Contains)} of {requests.Count} requests."));
    }

    private static string Ratio(int done, int all) => all == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{done}/{all}");

    // All there but not marked: worth a look.
    private static bool Complete(string state, int all, int missing) => all > 0 && missing == 0 && state != ContractTable.Landed;
}
