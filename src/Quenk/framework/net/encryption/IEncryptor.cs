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
}
