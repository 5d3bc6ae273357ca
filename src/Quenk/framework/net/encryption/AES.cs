using System.Security.Cryptography;
using System.Text;

namespace Quenk.Encryption;

/// <summary>
/// AES-CBC with PKCS#7 padding and a zero initialisation vector, keyed by the ASCII bytes of the key
/// text (exactly 32 characters: a 256-bit key). Peers speak exactly this, so the zero IV stays.
/// Safe to use from many threads: each thread gets its own cipher object.
/// </summary>
public sealed class AES : IEncryptor, IDisposable
{
    /// <summary>Length of a transport key text.</summary>
    public const int KEY_CHARACTERS = 32;

    private const int BLOCK_BYTES = 16;
    private static readonly byte[] _iv = new byte[BLOCK_BYTES];
    private readonly byte[] _keyBytes;
    private readonly ThreadLocal<Aes> _cipher;

    public AES(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _keyBytes = Encoding.ASCII.GetBytes(key);
        if (_keyBytes.Length != KEY_CHARACTERS || Encoding.ASCII.GetString(_keyBytes) != key)
        {
            // A shorter key would still make a cipher (AES-128 or -192) that no peer of ours speaks: refuse it at start.
            throw new ArgumentException("the transport key must be 32 ASCII characters (a 256-bit key); this one has " + key.Length);
        }

        Key = key;
        _cipher = new ThreadLocal<Aes>(CreateCipher, trackAllValues: true);
    }

    public string Key { get; }

    /// <summary>Size of the ciphertext of <paramref name="plainLength"/> bytes.</summary>
    public static int GetCiphertextLength(int plainLength) => ((plainLength / BLOCK_BYTES) + 1) * BLOCK_BYTES;

    public int CiphertextLength(int plainLength) => GetCiphertextLength(plainLength);

    public byte[] Encrypt(byte[] data) => _cipher.Value!.EncryptCbc(data, _iv, PaddingMode.PKCS7);

    /// <summary>Throws <see cref="CryptographicException"/> for data not encrypted with this key.</summary>
    public byte[] Decrypt(byte[] data) => _cipher.Value!.DecryptCbc(data, _iv, PaddingMode.PKCS7);

    /// <summary>Encrypts into a caller's buffer (of at least <see cref="GetCiphertextLength"/> bytes); returns the length written.</summary>
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination) =>
        _cipher.Value!.EncryptCbc(plain, _iv, destination, PaddingMode.PKCS7);

    /// <summary>Decrypts into a caller's buffer (at least as long as the ciphertext); returns the plaintext length.</summary>
    public int Decrypt(ReadOnlySpan<byte> cipher, Span<byte> destination) =>
        _cipher.Value!.DecryptCbc(cipher, _iv, destination, PaddingMode.PKCS7);

    public string Encrypt(string text) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text ?? string.Empty)));

    public string Decrypt(string text) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(text ?? string.Empty)));

    public void Dispose()
    {
        foreach (Aes aes in _cipher.Values)
        {
            aes.Dispose();
        }

        _cipher.Dispose();
    }

    private Aes CreateCipher()
    {
        Aes aes = Aes.Create();
        aes.Key = _keyBytes;
        return aes;
    }
}
