using System.Globalization;
using System.Text;
using Sandbox.Core;

namespace Sandbox.Features.Accounts;

/// <summary>
/// What may be an account name, a display name or a password, and the one form a name is
/// compared and stored in. Names are folded (NFKC) first, so that a full-width or otherwise
/// look-alike spelling is the same account and not a second one that passes for it; what cannot
/// be seen (control and format characters, among them right-to-left overrides and zero-width
/// spaces), combining marks and names that are only blanks are refused. A password may hold anything but control
/// characters: the hash cannot tell "pw" from "pw" followed by NULs (PBKDF2 pads its key with
/// zeros), so one would open the other's account.
/// </summary>
internal static class AccountNames
{
    /// <summary>The name as it is stored and compared, or null when it may not be a name.</summary>
    public static string? Canonical(string typed, int maxLength)
    {
        var name = Folding.Fold(typed);
        if (string.IsNullOrWhiteSpace(name) || !Wire.IsPlainText(name, maxLength))
            return null;
        foreach (var rune in name.EnumerateRunes())
        {
            // Combining marks too: folded a code point at a time, "e" and a combining accent
            // would be another name than "é" that looks the same.
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format || Folding.Combines(rune))
                return null;
        }
        return name;
    }

    public static bool PasswordAllowed(string password, int maxLength) =>
        password.Length > 0 && password.Length <= maxLength && !password.Any(char.IsControl);
}
