/*
 * Builds a repeatable message stream for the benchmarks from a seeded random generator. The
 * constructor appends one message per turn to a single text, each ended by ';', then derives three
 * views of it: the UTF-8 bytes, the separate messages and the cuts into reads. One Random feeds
 * the whole chain, so adding or reordering a draw changes what follows it. Within a message '|'
 * parts the fields, and '[' or ']' parts the values inside a field.
 */
using System.Globalization;
using System.Text;

namespace Receive;

/// <summary>
/// A synthetic but realistic server stream: mostly battle actions and lineups, chat lines in
/// Chinese, and now and then a full equipment list with hundreds of rows; cut into reads of the
/// sizes a TCP socket hands over (segment-sized, short, and large coalesced bursts).
/// </summary>
public sealed class RecordedStream
{
    private static readonly string[] Names = ["张三", "李四", "王五", "赵六", "孙悟空", "风清扬", "小龙女", "独孤求败"];
    private static readonly string[] Lines = ["大家好", "有人组队刷副本吗", "出一件红色战甲，价格私聊", "这把武器强化到+12了", "世界boss快刷新了", "谢谢老板"];

    public RecordedStream(int messages, int seed = 42)
    {
        var rnd = new Random(seed);
        var sb = new StringBuilder();
        var kinds = new List<string>(messages);
        for (var i = 0; i < messages; i++)
        {
            // Of 1,000 equally likely rolls, 1 gives an equipment list, 619 an action, 180 a
            // lineup and 200 a chat line.
            var roll = rnd.Next(1000);
            if (roll == 0) AppendWuqiList(sb, rnd, kinds);
            else if (roll < 620) AppendAction(sb, rnd, kinds);
            else if (roll < 800) AppendLineup(sb, rnd, kinds);
            else AppendChat(sb, rnd, kinds);
        }
        Bytes = Encoding.UTF8.GetBytes(sb.ToString());
        // Dropping empty entries removes the piece after the last ';', which leaves exactly one
        // entry per generated message.
        Messages = [.. sb.ToString().Split(';', StringSplitOptions.RemoveEmptyEntries)];
        Reads = CutIntoReads(Bytes.Length, rnd);
    }

    public byte[] Bytes { get; }

    /// <summary>The messages, without their ';', for the dispatch benchmark.</summary>
    public string[] Messages { get; }

    /// <summary>(offset, length) of each read.</summary>
    public (int Offset, int Length)[] Reads { get; }

    /// <summary>
    /// Invariant, so that the minus sign of negative values doesn't vary with the machine's
    /// culture.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void AppendAction(StringBuilder sb, Random rnd, List<string> kinds)
    {
        // One to three targets; the three lists below have this same length, so their values pair
        // up by position. Two targets might give "bat_s|3|1]4|500]72|10]88|0|;", and about one
        // message in four has a word in the last field.
        var targets = rnd.Next(1, 4);
        sb.Append("bat_s|").Append(N(rnd.Next(8))).Append('|');
        for (var t = 0; t < targets; t++) sb.Append(t > 0 ? "]" : "").Append(N(rnd.Next(8)));
        sb.Append('|');
        for (var t = 0; t < targets; t++) sb.Append(t > 0 ? "]" : "").Append(N(rnd.Next(50, 99999)));
        sb.Append('|');
        for (var t = 0; t < targets; t++) sb.Append(t > 0 ? "]" : "").Append(N(rnd.Next(0, 100)));
        sb.Append("|0|").Append(rnd.Next(4) == 0 ? "暴击" : "").Append(';');
        kinds.Add("bat_s");
    }

    private static void AppendLineup(StringBuilder sb, Random rnd, List<string> kinds)
    {
        sb.Append("ss_a");
        var n = rnd.Next(2, 9);
        for (var i = 0; i < n; i++)
        {
            // There are at least two entries, and the first two always carry -1 in place of a
            // random number, as in "|-1[张三[2[0.5".
            sb.Append('|').Append(i < 2 ? "-1" : N(rnd.Next(1000))).Append('[')
              .Append(Names[rnd.Next(Names.Length)]).Append('[').Append(N(rnd.Next(5))).Append('[')
              .Append((rnd.Next(1, 100) / 100.0).ToString(CultureInfo.InvariantCulture));
        }
        sb.Append(';');
        kinds.Add("ss_a");
    }

    private static void AppendChat(StringBuilder sb, Random rnd, List<string> kinds)
    {
        sb.Append("chat|").Append(N(rnd.Next(3))).Append('|').Append(Names[rnd.Next(Names.Length)]).Append('|')
          .Append(Lines[rnd.Next(Lines.Length)]).Append('|').Append(N(rnd.Next(-1, 100000))).Append(';');
        kinds.Add("chat");
    }

    private static void AppendWuqiList(StringBuilder sb, Random rnd, List<string> kinds)
    {
        sb.Append("getwuqi");
        var rows = rnd.Next(200, 400);
        for (var i = 0; i < rows; i++)
        {
            // Eight values a row; the first counts up from 100000, so it is unique within the
            // message.
            sb.Append('|').Append(N(100000 + i)).Append('[').Append(N(rnd.Next(140))).Append('[').Append(N(rnd.Next(2)))
              .Append('[').Append(N(rnd.Next(-6, 6))).Append('[').Append(N(rnd.Next(5))).Append('[').Append(N(rnd.Next(5)))
              .Append('[').Append(N(rnd.Next(2))).Append('[').Append(N(rnd.Next(16)));
        }
        // One closing field of ten values follows the rows, so a parser must not take the last
        // field for a row.
        sb.Append("|3]1]0]2]4]0]0]1]2]3;");
        kinds.Add("getwuqi");
    }

    /// <summary>
    /// Cuts by byte count alone, so a read may end inside a message or inside a multi-byte
    /// character. The reads are contiguous and cover the stream exactly.
    /// </summary>
    private static (int, int)[] CutIntoReads(int total, Random rnd)
    {
        var reads = new List<(int, int)>();
        for (var at = 0; at < total;)
        {
            var roll = rnd.Next(10);
            var size = roll switch
            {
                < 5 => 1448,                     // one full segment
                < 8 => rnd.Next(1, 1448),        // a short read: one or two messages
                _ => rnd.Next(1448, 65536),      // a burst that piled up in the socket buffer
            };
            // Clips the last read to what is left: with 2,000 bytes, a first read of 1,448 leaves
            // at most 552. Sizes are at least 1, so the loop ends.
            size = Math.Min(size, total - at);
            reads.Add((at, size));
            at += size;
        }
        return [.. reads];
    }
}
