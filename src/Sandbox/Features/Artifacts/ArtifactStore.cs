/*
 * Keeps artifact counts as one row per player and index, read back as a full array in which an
 * index without a row stays 0.
 */
using Sandbox.Storage;

namespace Sandbox.Features.Artifacts;

/// <summary>The shenqi table: how many of each artifact a player holds.</summary>
internal sealed class ArtifactStore
{
    public long[] Counts(DbScope db, long accountId)
    {
        var counts = new long[Recipe.Artifacts];
        foreach (var (idx, count) in db.Query("SELECT idx, count FROM shenqi WHERE account_id = $a;",
            r => (r.GetInt32(0), r.GetInt64(1)), ("$a", accountId)))
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison rejects
            // both ends.
            if ((uint)idx < Recipe.Artifacts) counts[idx] = count;
        }
        return counts;
    }

    /// <summary>
    /// A negative n takes artifacts away; callers check the count first.
    /// </summary>
    public void Add(DbScope db, long accountId, int idx, long n) => db.Execute(
        "INSERT INTO shenqi (account_id, idx, count) VALUES ($a, $i, $n) ON CONFLICT (account_id, idx) DO UPDATE SET count = count + $n;",
        ("$a", accountId), ("$i", idx), ("$n", n));
}
