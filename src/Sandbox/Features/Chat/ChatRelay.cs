using Sandbox.Core;

namespace Sandbox.Features.Chat;

/// <summary>
/// Sends "chat" lines to every player on line, the sender included. The three kinds of line are
/// the client's: 0 a said line (with an item listing it names, or −1), 1 a shared piece, 2 a line
/// shown without a colon after the name. Sending never waits: a slow reader loses only itself.
/// </summary>
internal sealed class ChatRelay(SessionStore sessions)
{
    public const int NoListing = -1;

    public void Say(string name, string text, long listingId = NoListing) =>
        Tell($"chat|{name}|0|{text}|{Wire.Int(listingId)}");

    public void Share(string name, long shareId, int level, int wid) =>
        Tell($"chat|{name}|1|{Wire.Int(shareId)}|{Wire.Int(level)}|{Wire.Int(wid)}");

    public void Announce(string name, string text) => Tell($"chat|{name}|2|{text}");

    private void Tell(string message)
    {
        foreach (var connection in sessions.LiveConnections())
            connection.Send(message);
    }
}
