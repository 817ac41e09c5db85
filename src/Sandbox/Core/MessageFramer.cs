using System.Text;

namespace Sandbox.Core;

/// <summary>
/// Cuts a byte stream into messages at ';'. A message split across reads is kept until its
/// terminator arrives; one that grows past the limit is thrown away together with everything up to
/// the next ';', so a flood of junk costs at most the limit in memory and the stream recovers.
/// ';' is ASCII, so it never occurs inside a multi-byte UTF-8 sequence and cutting on bytes is safe.
/// </summary>
internal sealed class MessageFramer(int maxMessageBytes)
{
    private const byte Terminator = (byte)';';
    // Made when a request is first cut across reads, and let go once a long one is done: an idle
    // connection holds no buffer.
    private byte[] _pending = [];
    private int _count;
    private bool _discarding;

    /// <summary>Messages dropped for being too long.</summary>
    public int Dropped { get; private set; }

    /// <summary>Bytes held for an unterminated message.</summary>
    public int PendingBytes => _count;

    /// <summary>A message has begun and not ended (held, or being skipped as too long).</summary>
    public bool Unfinished => _count > 0 || _discarding;

    public void Feed(ReadOnlySpan<byte> data, List<string> output)
    {
        while (!data.IsEmpty)
        {
            var end = data.IndexOf(Terminator);
            if (end < 0)
            {
                Hold(data);
                return;
            }

            var piece = data[..end];
            data = data[(end + 1)..];
            if (_discarding)
            {
                _discarding = false;
                continue;
            }
            if (_count + piece.Length > maxMessageBytes)
            {
                _count = 0;
                Dropped++;
                continue;
            }
            if (_count == 0)
            {
                Emit(piece, output);
            }
            else
            {
                Append(piece);
                Emit(_pending.AsSpan(0, _count), output);
                _count = 0;
                if (_pending.Length > 4096)
                    _pending = [];
            }
        }
    }

    private void Hold(ReadOnlySpan<byte> tail)
    {
        if (_discarding)
            return;
        if (_count + tail.Length > maxMessageBytes)
        {
            _count = 0;
            _discarding = true;
            Dropped++;
            _pending = [];
            return;
        }
        Append(tail);
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (_count + bytes.Length > _pending.Length)
            Array.Resize(ref _pending, Math.Max(Math.Max(_pending.Length * 2, 256), _count + bytes.Length));
        bytes.CopyTo(_pending.AsSpan(_count));
        _count += bytes.Length;
    }

    // Invalid UTF-8 becomes U+FFFD rather than an error: junk is the dispatcher's to refuse.
    private static void Emit(ReadOnlySpan<byte> message, List<string> output)
    {
        if (!message.IsEmpty)
            output.Add(Encoding.UTF8.GetString(message));
    }
}
