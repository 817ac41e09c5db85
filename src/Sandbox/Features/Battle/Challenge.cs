using Sandbox.Features.Accounts;
using Sandbox.Features.Equipment;
using Sandbox.Storage;

namespace Sandbox.Features.Battle;

/// <summary>
/// A fight another feature asked for (a mine's guards, say), fought by the battle feed as the
/// player's next battle instead of the map's monsters, so it never interleaves with a feed fight.
/// </summary>
/// <param name="Opening">Sent before the lineup ("kuang_bat"), or null.</param>
/// <param name="Foes">The other side.</param>
/// <param name="Settle">Stores the outcome (true: won) in the fight's transaction and adds the messages that tell it.</param>
internal sealed record Challenge(string? Opening, IReadOnlyList<Fighter> Foes, Action<DbScope, bool, List<string>> Settle);

/// <summary>A feature whose players can have a challenge waiting.</summary>
internal interface IChallengeSource
{
    /// <summary>The player's waiting challenge, taken so it is fought once; null when there is none.</summary>
    Challenge? TakeChallenge(DbScope db, Account account, IReadOnlyList<Piece> pieces, Random rng);
}
