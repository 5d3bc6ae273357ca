using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Quenk.Encryption;

/// <summary>
/// AES-CBC with PKCS#7 padding and a zero initialisation vector, keyed by the ASCII bytes of the key
/// text (exactly 32 characters: a 256-bit key). Peers speak exactly this, so the zero IV stays.
/// Safe to use from many threads: each call takes an idle encryptor and decryptor pair from a pool, made once and
/// reused (CBC without padding; the padding is added and checked here), so a datagram costs no cipher set-up, and
/// the buffer forms no allocation; the platform's one-shot call would set a cipher up on every call. The pool holds
/// as many pairs as ever ran at once: pairs kept per thread instead piled up for good as room fibers' threads came
/// and went, each with its native cipher contexts.
/// </summary>
public sealed class AES : IEncryptor, IDisposable
{
    /// <summary>Length of a transport key text.</summary>
    public const int KEY_CHARACTERS = 32;

    private const int BLOCK_BYTES = 16;
    private static readonly byte[] _iv = new byte[BLOCK_BYTES];
    private readonly byte[] _keyBytes;
    private readonly ConcurrentQueue<Transforms> _idle = new();
    private int _made;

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
    }

    public string Key { get; }

    /// <summary>Encryptor and decryptor pairs made so far: the most calls that ever ran at once.</summary>
    public int TransformsMade => Volatile.Read(ref _made);

    /// <summary>Size of the ciphertext of <paramref name="plainLength"/> bytes.</summary>
    public static int GetCiphertextLength(int plainLength) => ((plainLength / BLOCK_BYTES) + 1) * BLOCK_BYTES;

    public int CiphertextLength(int plainLength) => GetCiphertextLength(plainLength);

    /// <summary>A ciphertext is one or more whole blocks.</summary>
    public bool CanBeCiphertext(int length) => length > 0 && length % BLOCK_BYTES == 0;

    public byte[] Encrypt(byte[] data)
    {
        var cipher = new byte[GetCiphertextLength(data.Length)];
        Encrypt(data, cipher);
        return cipher;
    }

    /// <summary>Throws <see cref="CryptographicException"/> for data not encrypted with this key.</summary>
    public byte[] Decrypt(byte[] data)
    {
        using Lease lease = Rent();
        return lease.Pair.Decrypt(data);
    }

    /// <summary>Encrypts into a caller's buffer (of at least <see cref="GetCiphertextLength"/> bytes); returns the length written.</summary>
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        using Lease lease = Rent();
        return lease.Pair.Encrypt(plain, destination);
    }

    /// <summary>
    /// Decrypts into a caller's buffer (at least as long as the ciphertext); returns the plaintext length. Throws
    /// <see cref="CryptographicException"/> for data not encrypted with this key.
    /// </summary>
    public int Decrypt(ReadOnlySpan<byte> cipher, Span<byte> destination)
    {
        using Lease lease = Rent();
        return lease.Pair.Decrypt(cipher, destination);
    }

    public string Encrypt(string text) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text ?? string.Empty)));

    public string Decrypt(string text) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(text ?? string.Empty)));

    /// <summary>Disposes the idle pairs; a call still running keeps its pair until the collector takes it.</summary>
    public void Dispose()
    {
        while (_idle.TryDequeue(out Transforms? transforms))
        {
            transforms.Dispose();
        }
    }

    private Lease Rent()
    {
        if (_idle.TryDequeue(out Transforms? transforms))
        {
            return new Lease(this, transforms);
        }

        Interlocked.Increment(ref _made);
        return new Lease(this, new Transforms(_keyBytes));
    }

    /// <summary>A pair taken from the pool for one call; disposing it puts the pair back.</summary>
    private readonly ref struct Lease
    {
        private readonly AES _owner;

        public Lease(AES owner, Transforms transforms)
        {
            _owner = owner;
            Pair = transforms;
        }

        public Transforms Pair { get; }

        public void Dispose() => _owner._idle.Enqueue(Pair);
    }

    /// <summary>
    /// One thread's CBC encryptor and decryptor without padding, and the buffers they work in. The transforms keep
    /// chaining from one datagram to the next; every datagram still starts from the zero IV: the chain block the
    /// transform carries over is XORed into the first plaintext block on encryption, and out of the first plaintext
    /// block on decryption (CBC: C1 = E(P1 ^ chain), P1 = D(C1) ^ chain). So nothing is set up, reset or allocated per call.
    /// </summary>
    private sealed class Transforms : IDisposable
    {
        private readonly Aes _aes;
        private readonly byte[] _encryptChain = new byte[BLOCK_BYTES];
        private readonly byte[] _decryptChain = new byte[BLOCK_BYTES];
        private ICryptoTransform _encryptor;
        private ICryptoTransform _decryptor;
        private byte[] _in = new byte[2048];
        private byte[] _out = new byte[2048];

        public Transforms(byte[] key)
        {
            _aes = Aes.Create();
            _aes.Key = key;
            _aes.Padding = PaddingMode.None;
            _encryptor = _aes.CreateEncryptor(key, _iv);
            _decryptor = _aes.CreateDecryptor(key, _iv);
        }

        public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
        {
            int length = GetCiphertextLength(plain.Length);
            if (destination.Length < length)
            {
                throw new ArgumentException("the destination is shorter than the ciphertext", nameof(destination));
            }

            Fit(length);
            plain.CopyTo(_in);
            byte pad = (byte)(length - plain.Length);
            _in.AsSpan(plain.Length, pad).Fill(pad);
            Xor(_in, _encryptChain);
            if (!Run(ref _encryptor, length, encrypt: true))
            {
                // A new transform starts from the zero IV: the first block must not be corrected again.
                Xor(_in, _encryptChain);
                Array.Clear(_encryptChain);
                Run(ref _encryptor, length, encrypt: true);
            }

            _out.AsSpan(length - BLOCK_BYTES, BLOCK_BYTES).CopyTo(_encryptChain);
            _out.AsSpan(0, length).CopyTo(destination);
            return length;
        }

        public int Decrypt(ReadOnlySpan<byte> cipher, Span<byte> destination)
        {
            int plainLength = DecryptHere(cipher);
            if (destination.Length < plainLength)
            {
                throw new ArgumentException("the destination is shorter than the plaintext", nameof(destination));
            }

            _out.AsSpan(0, plainLength).CopyTo(destination);
            return plainLength;
        }

        public byte[] Decrypt(ReadOnlySpan<byte> cipher) => _out.AsSpan(0, DecryptHere(cipher)).ToArray();

        /// <summary>Decrypts into the out buffer; returns the plaintext length.</summary>
        private int DecryptHere(ReadOnlySpan<byte> cipher)
        {
            int length = cipher.Length;
            if (length == 0 || length % BLOCK_BYTES != 0)
            {
                throw new CryptographicException("the ciphertext is not a whole number of blocks");
            }

            Fit(length);
            cipher.CopyTo(_in);
            if (!Run(ref _decryptor, length, encrypt: false))
            {
                Array.Clear(_decryptChain);
                Run(ref _decryptor, length, encrypt: false);
            }

            Xor(_out, _decryptChain);
            _in.AsSpan(length - BLOCK_BYTES, BLOCK_BYTES).CopyTo(_decryptChain);
            int pad = _out[length - 1];
            if (pad is < 1 or > BLOCK_BYTES || _out.AsSpan(length - pad, pad).IndexOfAnyExcept((byte)pad) >= 0)
            {
                throw new CryptographicException("Padding is invalid and cannot be removed.");
            }

            return length - pad;
        }

        public void Dispose()
        {
            _encryptor.Dispose();
            _decryptor.Dispose();
            _aes.Dispose();
        }

        private static void Xor(byte[] block, byte[] chain)
        {
            for (int i = 0; i < BLOCK_BYTES; i++)
            {
                block[i] ^= chain[i];
            }
        }

        /// <summary>Transforms the whole blocks of the in buffer; false, with a fresh transform, if the platform wrote short.</summary>
        private bool Run(ref ICryptoTransform transform, int length, bool encrypt)
        {
            if (transform.TransformBlock(_in, 0, length, _out, 0) == length)
            {
                return true;
            }

            transform.Dispose();
            transform = encrypt ? _aes.CreateEncryptor(_aes.Key, _iv) : _aes.CreateDecryptor(_aes.Key, _iv);
            return false;
        }

        private void Fit(int length)
        {
            if (_in.Length < length)
            {
                _in = new byte[length];
                _out = new byte[length];
            }
        }
    }
}
