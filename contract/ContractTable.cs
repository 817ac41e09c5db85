using System.Text.Json;

namespace Contract;

/// <summary>One feature of the protocol: the kinds its client handles and the requests its sandbox answers.</summary>
public sealed record ContractFeature(
    string Name, string ClientFolder, string Client, string? SandboxFolder, string Sandbox, string[] Kinds, string[] Requests, string? Note)
{
    public bool ClientLanded => Client == ContractTable.Landed;

    public bool SandboxLanded => Sandbox == ContractTable.Landed;
}

/// <summary>One case of the framing table: bytes cut into reads, and the messages each framer makes of them.</summary>
public sealed record FramingCase(
    string Name, string? Input, string? Hex, int[]? Cuts, bool EveryByte, int? Limit, string[] Messages, int Dropped, int Pending,
    string[]? Client, string[]? Sandbox, string? Why)
{
    public byte[] Bytes => Hex is null ? System.Text.Encoding.UTF8.GetBytes(Input ?? "") : Convert.FromHexString(Hex);

    /// <summary>The reads, in order: the input cut at each offset (or at every byte).</summary>
    public List<byte[]> Reads()
    {
        var bytes = Bytes;
        var cuts = EveryByte ? Enumerable.Range(1, Math.Max(0, bytes.Length - 1)).ToArray() : Cuts ?? [];
        var reads = new List<byte[]>();
        var start = 0;
        foreach (var cut in cuts.Append(bytes.Length))
        {
            reads.Add(bytes[start..cut]);
            start = cut;
        }
        return reads;
    }

    public string[] ClientMessages => Client ?? Messages;

    public string[] SandboxMessages => Sandbox ?? Messages;

    public override string ToString() => Name;
}

/// <summary>One case of the masking table: a request or a server message, and what a trace may show of it.</summary>
public sealed record MaskingCase(string Name, string? Request, string? Reply, string Masked)
{
    public override string ToString() => Name;
}

/// <summary>Reads contract.json, framing.json and masking.json, copied beside the assembly that uses them.</summary>
public static class ContractTable
{
    public const string Landed = "landed";

    public static readonly string[] States = [Landed, "partial", "missing"];

    /// <summary>A sandbox state only: the feature has no server side.</summary>
    public const string NoServerSide = "none";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private sealed record FeatureFile(ContractFeature[] Features);

    public static IReadOnlyList<ContractFeature> Features(string? folder = null) =>
        Read<FeatureFile>(folder, "contract.json").Features;

    /// <summary>"feature: name" for every name of these features (kinds or requests) that <paramref name="have"/> lacks.</summary>
    public static List<string> Gaps(IEnumerable<ContractFeature> features, Func<ContractFeature, string[]> names, IReadOnlyCollection<string> have) =>
        [.. features.SelectMany(f => names(f).Where(n => !have.Contains(n)).Select(n => f.Name + ": " + n))];

    /// <summary>The names in <paramref name="have"/> that no feature of the table lists.</summary>
    public static List<string> Strays(IEnumerable<ContractFeature> features, Func<ContractFeature, string[]> names, IEnumerable<string> have) =>
        [.. have.Except(features.SelectMany(names))];

    public static IReadOnlyList<FramingCase> FramingCases(string? folder = null) =>
        Read<FramingCase[]>(folder, "framing.json");

    public static IReadOnlyList<MaskingCase> MaskingCases(string? folder = null) =>
        Read<MaskingCase[]>(folder, "masking.json");

    private static T Read<T>(string? folder, string file)
    {
        var path = Path.Combine(folder ?? Path.Combine(AppContext.BaseDirectory, "contract"), file);
        return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json)
            ?? throw new InvalidDataException(path + " is empty");
    }
}
