namespace Quenk.Encryption;

/// <summary>A symmetric cipher over whole datagrams or texts.</summary>
public interface IEncryptor
{
    string Key { get; }

    /// <summary>Encrypts the UTF-8 bytes of the text and returns Base64.</summary>
    string Encrypt(string text);

    /// <summary>Decrypts Base64 text back to the original text.</summary>
    string Decrypt(string text);

    byte[] Encrypt(byte[] data);

    byte[] Decrypt(byte[] data);

    /// <summary>Size of the ciphertext of <paramref name="plainLength"/> bytes.</summary>
    int CiphertextLength(int plainLength);

    /// <summary>Encrypts into a caller's buffer (of at least <see cref="CiphertextLength"/> bytes); returns the length written.</summary>
    int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination);

    /// <summary>False for a length no ciphertext has: such data is refused without an attempt to decrypt it.</summary>
    bool CanBeCiphertext(int length);

    /// <summary>Decrypts into a caller's buffer (at least as long as the ciphertext); returns the plaintext length.</summary>
    int Decrypt(ReadOnlySpan<byte> cipher, Span<byte> destination);
}
