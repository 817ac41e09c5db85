using System.Text;

namespace TestKit;

/// <summary>
/// Cuts a byte stream at ';' into messages, the tail of one read joined to the next. Written
/// apart from the game's framer on purpose, so tests check it rather than share it.
/// </summary>
public sealed class WireFrames
{
    private readonly List<byte> partial = [];

    /// <summary>The messages <paramref name="count"/> bytes complete, empty ones included.</summary>
    public List<string> Feed(byte[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var messages = new List<string>();
        for (var i = 0; i < count; i++)
        {
            if (buffer[i] != (byte)';')
            {
                partial.Add(buffer[i]);
                continue;
            }
            messages.Add(Encoding.UTF8.GetString([.. partial]));
            partial.Clear();
        }
        return messages;
    }
}
