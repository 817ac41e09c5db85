/*
 * Keeps a small dictionary of secrets on disk and caches none of it between calls: Get, Set and
 * Delete each take the lock and decrypt the whole file through ReadAll, and a change encrypts the
 * whole dictionary again through WriteAll. The data file is one version byte, a 12-byte nonce, a
 * 16-byte tag, then the JSON as ciphertext. ReadKey serves both directions, but only WriteAll
 * creates a key, so reading never makes a key file.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Stores;

/// <summary>
/// Secrets in an AES-GCM encrypted JSON file, <c>credentials.bin</c>. The random 256-bit key lives
/// in <c>credentials.key</c> beside it, readable only by the user. Every write uses a fresh nonce
/// and replaces the file atomically. A file that fails to decrypt (tampered, or its key lost)
/// counts as empty; the next write starts it afresh.
/// </summary>
public sealed class EncryptedFileStore : ICredentialStore, IWarningSource
{
    public const string DataFileName = "credentials.bin";
    public const string KeyFileName = "credentials.key";

    /// <summary>
    /// First byte of the data file. ReadAll treats a file with another value as unreadable, so a
    /// change of layout needs a new number.
    /// </summary>
    private const byte Version = 1;
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    // Ties the ciphertext to its purpose, so a blob made for something else never decrypts here.
    private static readonly byte[] AssociatedData = Encoding.UTF8.GetBytes("idle-client credentials v1");

    /// <summary>
    /// Held across a whole read, change and write, so two threads calling Set on this instance
    /// can't lose each other's entry. It doesn't cover a second instance on the same folder.
    /// </summary>
    private readonly Lock gate = new();

    public EncryptedFileStore(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
        DataPath = Path.Combine(folder, DataFileName);
        KeyPath = Path.Combine(folder, KeyFileName);
    }

    public string Folder { get; }

    public string DataPath { get; }

    public string KeyPath { get; }

    public Action<string>? Warn { get; set; }

    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ReadAll().GetValueOrDefault(key);
    }

    public void Set(string key, string secret)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(secret);
        lock (gate)
        {
            var all = ReadAll();
            all[key] = secret;
            WriteAll(all);
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var all = ReadAll();
            // Deleting an absent key writes nothing, so it creates no key file either.
            if (all.Remove(key)) WriteAll(all);
        }
    }

    private Dictionary<string, string> ReadAll()
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        // Tested before the key, so a first run with neither file gives no warning.
        if (!File.Exists(DataPath)) return empty;
        var key = ReadKey();
        if (key is null)
        {
            Warn?.Invoke($"credential key {KeyPath} is missing or damaged; saved credentials are lost");
            return empty;
        }
        byte[]? plain = null;
        try
        {
            var blob = File.ReadAllBytes(DataPath);
            // The smallest accepted length is 1 + 12 + 16 = 29 bytes, with an empty ciphertext.
            // Throwing here sends a bad format down the same path as a failed tag check.
            if (blob.Length < 1 + NonceSize + TagSize || blob[0] != Version) throw new CryptographicException("unknown format");
            var nonce = blob.AsSpan(1, NonceSize);
            var tag = blob.AsSpan(1 + NonceSize, TagSize);
            var cipher = blob.AsSpan(1 + NonceSize + TagSize);
            plain = new byte[cipher.Length];
            using (var aes = new AesGcm(key, TagSize)) aes.Decrypt(nonce, cipher, tag, plain, AssociatedData);
            return JsonSerializer.Deserialize(plain, CredentialJson.Default.DictionaryStringString) ?? empty;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException)
        {
            Warn?.Invoke($"credential file {DataPath} cannot be read ({e.GetType().Name}); treating it as empty");
            return empty;
        }
        finally
        {
            if (plain is not null) CryptographicOperations.ZeroMemory(plain);
            CryptographicOperations.ZeroMemory(key);
        }
    }

    private void WriteAll(Dictionary<string, string> all)
    {
        // A new key is on disk before data is encrypted under it, so a failure in between can't
        // leave data whose key was never saved.
        var key = ReadKey() ?? CreateKey();
        var plain = JsonSerializer.SerializeToUtf8Bytes(all, CredentialJson.Default.DictionaryStringString);
        try
        {
            // For 50 bytes of JSON the blob is 79 bytes, with the ciphertext from offset 29.
            var blob = new byte[1 + NonceSize + TagSize + plain.Length];
            blob[0] = Version;
            var nonce = blob.AsSpan(1, NonceSize);
            // The span is a view into blob, so this fills the file image directly. Using a nonce
            // twice under one key would break AES-GCM's secrecy and its tamper check.
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(key, TagSize))
                aes.Encrypt(nonce, plain, blob.AsSpan(1 + NonceSize + TagSize), blob.AsSpan(1 + NonceSize, TagSize), AssociatedData);
            AtomicFile.Write(DataPath, blob, userOnly: true);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
            CryptographicOperations.ZeroMemory(key);
        }
    }

    /// <summary>
    /// Null covers a missing, unreadable or wrongly sized key alike: ReadAll then warns and gives
    /// an empty dictionary, while WriteAll makes a new key. The caller owns the array and zeroes it
    /// after use.
    /// </summary>
    private byte[]? ReadKey()
    {
        try
        {
            if (!File.Exists(KeyPath)) return null;
            TightenKeyFile();
            var key = File.ReadAllBytes(KeyPath);
            return key.Length == KeySize ? key : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private byte[] CreateKey()
    {
        var key = RandomNumberGenerator.GetBytes(KeySize);
        // Old data under a lost key can never be read again; drop it with the old key.
        AtomicFile.Write(KeyPath, key, userOnly: true);
        return key;
    }

    // A key file copied in with loose permissions is narrowed back to the user alone.
    private void TightenKeyFile()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Mode 0644 leaves 0044 after the mask and is reset to 0600; 0400 leaves nothing and is
        // kept as it is.
        if ((File.GetUnixFileMode(KeyPath) & ~userOnly) != 0) File.SetUnixFileMode(KeyPath, userOnly);
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class CredentialJson : System.Text.Json.Serialization.JsonSerializerContext;
