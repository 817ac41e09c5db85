/*
 * Derives a key from a password and a fresh salt, then checks later attempts by deriving again
 * with the stored salt and rounds.
 */
using System.Security.Cryptography;
using System.Text;

namespace Sandbox.Storage;

/// <summary>A salted PBKDF2-SHA256 password hash with the rounds it was made with.</summary>
internal sealed record PasswordHash(byte[] Salt, byte[] Hash, int Iterations)
{
    private const int SaltBytes = 16;
    /// <summary>
    /// Changing this fails every hash stored at 32 bytes, since unequal lengths never match.
    /// </summary>
    private const int HashBytes = 32;

    public static PasswordHash Create(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(salt, Derive(password, salt, iterations), iterations);
    }

    /// <summary>
    /// Takes the same time wherever the bytes differ, so timing doesn't reveal a partial match.
    /// </summary>
    public bool Matches(string password) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, Salt, Iterations), Hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
