using System.Security.Cryptography;
using System.Text.Json;

namespace Koban.Engine;

/// <summary>
/// Secrets by key, encrypted at rest with AES-GCM under a random per-user key. The key file and the
/// credential file are readable by their owner only; neither a key name nor a value is ever written in the
/// clear. Every change is written at once. A credential file that fails its integrity check (tampered,
/// truncated, or encrypted under another key) is logged and treated as empty.
/// </summary>
public sealed class CredentialStore
{
    internal const string KeyFileName = "credentials.key";
    internal const string FileName = "credentials.bin";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] s_magic = "KBC1"u8.ToArray();

    private readonly DeviceServices _device;
    private Dictionary<string, string>? _entries;
    private byte[]? _key;

    internal CredentialStore(DeviceServices device) => _device = device;

    /// <summary>The encrypted credential file's path.</summary>
    public string FilePath => Path.Combine(_device.DataDirectory, FileName);

    /// <summary>The key file's path.</summary>
    public string KeyFilePath => Path.Combine(_device.DataDirectory, KeyFileName);

    /// <summary>The secret stored under <paramref name="key"/>, or null.</summary>
    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.GetValueOrDefault(key);
    }

    /// <summary>Stores a secret and writes the store. False, with an error in the log, when it could not be written.</summary>
    public bool Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Entries[key] = value;
        return Persist();
    }

    /// <summary>Removes a secret and writes the store. False when there was none or the change could not be written.</summary>
    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.Remove(key) && Persist();
    }

    private Dictionary<string, string> Entries => _entries ??= Load();

    private Dictionary<string, string> Load()
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = FilePath;
        byte[]? sealedBytes;
        try
        {
            sealedBytes = AtomicFile.ReadIfExists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _device.World.Log.Warning($"Credential file '{path}' is unreadable ({e.Message}); stored credentials are unavailable.");
            return empty;
        }
        if (sealedBytes is null) return empty;
        try
        {
            var key = LoadKey(createIfMissing: false);
            if (key is null)
            {
                _device.World.Log.Warning($"Credential file '{path}' has no usable key file beside it; stored credentials are discarded.");
                return empty;
            }
            return Decode(Open(sealedBytes, key));
        }
        catch (Exception e) when (e is CryptographicException or JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            _device.World.Log.Warning($"Credential file '{path}' failed its integrity check ({e.Message}); stored credentials are discarded.");
            return empty;
        }
    }

    private bool Persist()
    {
        try
        {
            _device.EnsureDataDirectory();
            var key = LoadKey(createIfMissing: true)!;
            var plain = Encode(Entries);
            try
            {
                _device.Files.Write(FilePath, Seal(plain, key), ownerOnly: true);
            }
            finally
            {
                CryptographicOperations.ZeroMemory(plain);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            _device.World.Log.Error($"Credentials could not be saved to '{FilePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>The per-user key; a new random one is written (owner-only) when there is none or it is damaged.</summary>
    private byte[]? LoadKey(bool createIfMissing)
    {
        if (_key is not null) return _key;
        var path = KeyFilePath;
        var existing = AtomicFile.ReadIfExists(path);
        if (existing is { Length: KeySize })
        {
            // Someone may have loosened the mode by hand; the key must stay private.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~AtomicFile.OwnerOnly) != 0)
                File.SetUnixFileMode(path, AtomicFile.OwnerOnly);
            return _key = existing;
        }
        if (!createIfMissing) return null;
        if (existing is not null) _device.World.Log.Warning($"Credential key file '{path}' is damaged; a new key replaces it.");
        var key = RandomNumberGenerator.GetBytes(KeySize);
        _device.Files.Write(path, key, ownerOnly: true);
        return _key = key;
    }

    /// <summary>magic | nonce | tag | ciphertext, with the magic as associated data.</summary>
    private static byte[] Seal(byte[] plain, byte[] key)
    {
        var output = new byte[s_magic.Length + NonceSize + TagSize + plain.Length];
        s_magic.CopyTo(output, 0);
        var nonce = output.AsSpan(s_magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var tag = output.AsSpan(s_magic.Length + NonceSize, TagSize);
        var cipher = output.AsSpan(s_magic.Length + NonceSize + TagSize);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, cipher, tag, s_magic);
        return output;
    }

    private static byte[] Open(byte[] sealedBytes, byte[] key)
    {
        if (sealedBytes.Length < s_magic.Length + NonceSize + TagSize || !sealedBytes.AsSpan(0, s_magic.Length).SequenceEqual(s_magic))
            throw new FormatException("not a credential file");
        var nonce = sealedBytes.AsSpan(s_magic.Length, NonceSize);
        var tag = sealedBytes.AsSpan(s_magic.Length + NonceSize, TagSize);
        var cipher = sealedBytes.AsSpan(s_magic.Length + NonceSize + TagSize);
        var plain = new byte[cipher.Length];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(nonce, cipher, tag, plain, s_magic);
        return plain;
    }

    private static byte[] Encode(Dictionary<string, string> entries) => JsonSerializer.SerializeToUtf8Bytes(entries, CredentialJson.Default.DictionaryStringString);

    private static Dictionary<string, string> Decode(byte[] plain)
    {
        try
        {
            return new Dictionary<string, string>(
                JsonSerializer.Deserialize(plain, CredentialJson.Default.DictionaryStringString) ?? throw new FormatException("no entries"),
                StringComparer.Ordinal);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }
}
