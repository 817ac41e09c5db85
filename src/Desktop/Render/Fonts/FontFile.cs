using System.Buffers.Binary;

namespace Desktop.Render.Fonts;

/// <summary>
/// The parts of a TrueType/OpenType file the host needs without a display: which characters it
/// covers (cmap), their advances (hmtx) and the vertical metrics, so text can be laid out and
/// measured headless. A collection (.ttc) is cut down to its first face, because the rasteriser
/// only reads single-face files.
/// </summary>
public sealed class FontFile
{
    // The character map as sorted ranges, searched in place: a CJK font maps tens of thousands
    // of characters, and a table per character would cost start-up time and memory.
    private int[] rangeStart = [], rangeEnd = [], rangeDelta = [], rangeIndex = [];
    private int format4Base = -1;
    private readonly ushort[] advances;
    private readonly int unitsPerEm;

    private FontFile(string path, byte[] data)
    {
        Path = path;
        Data = data;
        var tables = ReadTables(data, 0);
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(Table(tables, "head").Slice(18, 2));
        var hhea = Table(tables, "hhea");
        Ascent = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4, 2));
        Descent = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6, 2));
        int hmetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.Slice(34, 2));
        var hmtx = Table(tables, "hmtx");
        hmetrics = Math.Min(hmetrics, hmtx.Length / 4);
        advances = new ushort[Math.Max(1, hmetrics)];
        for (var i = 0; i < hmetrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx.Slice(i * 4, 2));
        ReadCmap(tables["cmap"].Offset);
    }

    public string Path { get; }

    /// <summary>A single-face font file, ready for the rasteriser.</summary>
    public byte[] Data { get; }

    /// <summary>Font units above and below (negative) the baseline.</summary>
    public int Ascent { get; }

    public int Descent { get; }

    public static FontFile Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return Parse(path, bytes);
    }

    public static FontFile Parse(string path, byte[] bytes)
    {
        try
        {
            if (bytes.Length >= 12 && bytes[0] == 't' && bytes[1] == 't' && bytes[2] == 'c' && bytes[3] == 'f')
                bytes = ExtractFirstFace(bytes);
            return new FontFile(path, bytes);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException($"'{path}' is not a font file this client can read", ex);
        }
    }

    public bool Has(int codepoint) => Glyph(codepoint) > 0;

    /// <summary>The glyph index of a character, 0 when the font lacks it.</summary>
    public int Glyph(int codepoint)
    {
        int lo = 0, hi = rangeEnd.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (rangeEnd[mid] < codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo >= rangeEnd.Length || rangeStart[lo] > codepoint) return 0;
        if (format4Base < 0) return rangeDelta[lo] + codepoint - rangeStart[lo]; // format 12: first glyph of the group
        if (rangeIndex[lo] == 0) return (codepoint + rangeDelta[lo]) & 0xFFFF;
        var at = format4Base + rangeIndex[lo] + (codepoint - rangeStart[lo]) * 2;
        if (at + 2 > Data.Length) return 0;
        int g = BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at, 2));
        return g == 0 ? 0 : (g + rangeDelta[lo]) & 0xFFFF;
    }

    /// <summary>
    /// The share of a label's font size that a font's em takes, the same for every font: fonts
    /// spread their ascent and descent differently (Droid Sans Fallback's em is 0.76 of it,
    /// DejaVu Sans's 0.86), and sized by ascent to descent a CJK character would come out a
    /// ninth smaller than the Latin text beside it.
    /// </summary>
    public const float EmShare = 0.86f;

    /// <summary>The rasteriser's pixel height (ascent to descent) for one unit of font size.</summary>
    public float SizeFactor => EmShare * (Ascent - Descent) / unitsPerEm;

    /// <summary>Share of the rasteriser's pixel height above the baseline.</summary>
    public float AscentShare => Ascent / (float)(Ascent - Descent);

    /// <summary>Advance of a character in canvas units for a label of <paramref name="fontSize"/>.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        var glyph = Glyph(codepoint);
        if (glyph <= 0) return 0;
        var adv = advances[Math.Min(glyph, advances.Length - 1)];
        return adv * fontSize * EmShare / unitsPerEm;
    }

    public int UnitsPerEm => unitsPerEm;

    private static Dictionary<string, (int Offset, int Length)> ReadTables(byte[] data, int start)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4, 2));
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var rec = start + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8, 4));
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12, 4));
            if (off < 0 || len < 0 || off + len > data.Length) throw new IndexOutOfRangeException(tag);
            tables[tag] = (off, len);
        }
        return tables;
    }

    private ReadOnlySpan<byte> Table(Dictionary<string, (int Offset, int Length)> tables, string tag)
    {
        var (o, l) = tables[tag];
        return Data.AsSpan(o, l);
    }

    private void ReadCmap(int cmapOffset)
    {
        var t = Data.AsSpan(cmapOffset);
        int n = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(2, 2));
        int best = -1, bestRank = -1;
        for (var i = 0; i < n; i++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(4 + i * 8, 2));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(6 + i * 8, 2));
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(t.Slice(8 + i * 8, 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(off, 2));
            // Prefer the full-repertoire subtable (format 12) over the BMP one.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = off; }
        }
        if (best < 0) return;
        if (BinaryPrimitives.ReadUInt16BigEndian(t.Slice(best, 2)) == 4) ReadFormat4(cmapOffset + best);
        else ReadFormat12(Data.AsSpan(cmapOffset + best));
    }

    private void ReadFormat4(int at)
    {
        var s = Data.AsSpan(at);
        var segs = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(6, 2)) / 2;
        int ends = 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        rangeStart = new int[segs];
        rangeEnd = new int[segs];
        rangeDelta = new int[segs];
        rangeIndex = new int[segs];
        for (var i = 0; i < segs; i++)
        {
            rangeEnd[i] = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(ends + i * 2, 2));
            rangeStart[i] = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(starts + i * 2, 2));
            rangeDelta[i] = BinaryPrimitives.ReadInt16BigEndian(s.Slice(deltas + i * 2, 2));
            var r = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(ranges + i * 2, 2));
            // Kept relative to the table start so one base serves every segment.
            rangeIndex[i] = r == 0 ? 0 : ranges + i * 2 + r;
        }
        format4Base = at;
    }

    private void ReadFormat12(ReadOnlySpan<byte> s)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s.Slice(12, 4));
        rangeStart = new int[groups];
        rangeEnd = new int[groups];
        rangeDelta = new int[groups];
        for (var i = 0; i < groups; i++)
        {
            var g = s.Slice(16 + i * 12, 12);
            rangeStart[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g[..4]);
            rangeEnd[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g.Slice(4, 4));
            rangeDelta[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g.Slice(8, 4));
        }
    }

    /// <summary>Copies the first face of a collection into a standalone file (table offsets rewritten).</summary>
    private static byte[] ExtractFirstFace(byte[] ttc)
    {
        var face = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12, 4));
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(face + 4, 2));
        var header = 12 + count * 16;
        var size = header;
        for (var i = 0; i < count; i++)
            size += ((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(face + 12 + i * 16 + 12, 4)) + 3) & ~3;
        var o = new byte[size];
        Array.Copy(ttc, face, o, 0, header);
        var at = header;
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(o.AsSpan(rec + 8, 4));
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(o.AsSpan(rec + 12, 4));
            Array.Copy(ttc, off, o, at, len);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(rec + 8, 4), (uint)at);
            at += (len + 3) & ~3;
        }
        return o;
    }
}
