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
    private readonly Dictionary<int, ushort> cmap = [];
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
        ReadCmap(Table(tables, "cmap"));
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

    public bool Has(int codepoint) => cmap.ContainsKey(codepoint);

    /// <summary>
    /// Advance of a character in pixels when the font is drawn at <paramref name="pixelHeight"/>,
    /// where the pixel height spans ascent to descent (the rasteriser's convention).
    /// </summary>
    public float Advance(int codepoint, float pixelHeight)
    {
        if (!cmap.TryGetValue(codepoint, out var glyph)) return 0;
        var adv = advances[Math.Min(glyph, advances.Length - 1)];
        return adv * pixelHeight / (Ascent - Descent);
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

    private void ReadCmap(ReadOnlySpan<byte> t)
    {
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
        var sub = t[best..];
        if (BinaryPrimitives.ReadUInt16BigEndian(sub[..2]) == 4) ReadFormat4(sub);
        else ReadFormat12(sub);
    }

    private void ReadFormat4(ReadOnlySpan<byte> s)
    {
        var segs = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(6, 2)) / 2;
        int ends = 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (var i = 0; i < segs; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(ends + i * 2, 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(starts + i * 2, 2));
            var delta = BinaryPrimitives.ReadInt16BigEndian(s.Slice(deltas + i * 2, 2));
            int range = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(ranges + i * 2, 2));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    var at = ranges + i * 2 + range + (c - start) * 2;
                    if (at + 2 > s.Length) continue;
                    g = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) cmap[c] = (ushort)g;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> s)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s.Slice(12, 4));
        for (var i = 0; i < groups; i++)
        {
            var g0 = s.Slice(16 + i * 12, 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(g0[..4]);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(g0.Slice(4, 4));
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(g0.Slice(8, 4));
            for (var c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + c - start is var g and > 0 and <= ushort.MaxValue) cmap[c] = (ushort)g;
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
