/*
 * Pins the transport cipher to AES-256-CBC with a zero IV, both against a stored vector and
 * against a local openssl process fed the same key. Further tests hold the array, span and text
 * forms to one another, check what is refused, and share one AES instance between threads. OpenSsl
 * supplies the outside answer, and OpensslFactAttribute skips the test that needs it where the
 * program is absent. Since the IV is fixed, equal plain text under one key must give equal
 * ciphertext, and many assertions here rest on that.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Quenk.Encryption;

namespace Quenk.Tests.Encryption;

public class AesTests
{
    /// <summary>
    /// Its 32 ASCII characters are used directly as the 32 key bytes, with no derivation; OpenSsl
    /// passes the same bytes as 64 hex digits.
    /// </summary>
    private const string KEY = "q7h2m9x4c1v8b3n6k5j0w2e7r4t9y1u6";

    [Fact]
    public void Ciphertext_equals_the_reference_output_for_the_same_key_and_zero_iv()
    {
        // Produced by: openssl enc -aes-256-cbc -K <hex of the key's ASCII> -iv 00..00
        using var aes = new AES(KEY);
        // The text is 31 bytes, so one byte of padding fills the second block and the result is 32
        // bytes, or 64 hex digits.
        byte[] cipher = aes.Encrypt(Encoding.ASCII.GetBytes("hello world, this is a datagram"));
        Assert.Equal("212BF1767359D433E0BFE8362036E7EA5313590AFC7D78AC7D70C90A23F6ED82", Convert.ToHexString(cipher));
    }

    [OpensslFact]
    public void Ciphertext_equals_openssl_for_random_datagrams()
    {
        using var aes = new AES(KEY);
        var random = new System.Random(7);
        // The sizes lie around the 16-byte block: 0 and 15 both give 16 bytes, while 16 and 17
        // give 32, because a full last block is followed by a whole block of padding.
        foreach (int size in new[] { 0, 1, 15, 16, 17, 200, 1000 })
        {
            byte[] plain = new byte[size];
            random.NextBytes(plain);
            Assert.Equal(Convert.ToHexString(OpenSsl(plain)), Convert.ToHexString(aes.Encrypt(plain)));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(200)]
    [InlineData(3000)]
    public void Span_and_array_forms_agree_and_round_trip(int size)
    {
        using var aes = new AES(KEY);
        byte[] plain = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        // The span form needs room for the padding as well: 16 bytes of plain text take 32, and
        // 3000 take 3008.
        var cipher = new byte[AES.GetCiphertextLength(size)];
        int written = aes.Encrypt(plain, cipher);
        Assert.Equal(cipher.Length, written);
        Assert.Equal(aes.Encrypt(plain), cipher);

        // The buffer form reuses its thread's transform: every datagram starts its own chain from the zero IV.
        var again = new byte[cipher.Length];
        aes.Encrypt(plain, again);
        Assert.Equal(cipher, again);

        // Sized by the ciphertext, which is longer than the plain text; only the returned length
        // says where the data ends.
        var back = new byte[cipher.Length];
        int length = aes.Decrypt(cipher, back);
        Assert.Equal(plain, back.AsSpan(0, length).ToArray());
        Assert.Equal(plain, aes.Decrypt(cipher));
    }

    [Fact]
    public void Text_forms_use_base64_of_the_utf8_bytes()
    {
        using var aes = new AES(KEY);
        // Each Cyrillic letter takes two bytes in UTF-8, so 13 characters become 19 bytes and a
        // count of characters would not do.
        string cipher = aes.Encrypt("привет, world");
        Assert.Equal(Convert.ToBase64String(aes.Encrypt(Encoding.UTF8.GetBytes("привет, world"))), cipher);
        Assert.Equal("привет, world", aes.Decrypt(cipher));
    }

    [Fact]
    public void Data_from_another_key_fails_with_a_cryptographic_error()
    {
        using var ours = new AES(KEY);
        using var theirs = new AES("00000000000000000000000000000000");
        byte[] cipher = theirs.Encrypt(new byte[40]);
        Assert.ThrowsAny<CryptographicException>(() => ours.Decrypt(cipher));
        Assert.ThrowsAny<CryptographicException>(() => ours.Decrypt(cipher, new byte[64]));

        // After a refused datagram the thread's decryptor still starts the next one from the zero IV.
        byte[] good = ours.Encrypt(new byte[] { 1, 2, 3 });
        // Three bytes fill one padded block, so 16 bytes of room are enough and the call returns
        // 3.
        var back = new byte[16];
        Assert.Equal(3, ours.Decrypt(good, back));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(33)]
    public void A_ciphertext_that_is_not_whole_blocks_is_refused(int length)
    {
        using var aes = new AES(KEY);
        Assert.ThrowsAny<CryptographicException>(() => aes.Decrypt(new byte[length], new byte[64]));

        // A receiver can tell without trying (and without the exception a hostile peer's bytes would cost).
        Assert.False(aes.CanBeCiphertext(length));
        // Lengths of 0, 15 and 33 bytes encrypt to 16, 16 and 48. No ciphertext is empty, which is
        // why 0 is refused above.
        Assert.True(aes.CanBeCiphertext(AES.GetCiphertextLength(length)));
    }

    /// <summary>
    /// Keys of 16 and 24 characters are valid AES sizes but are refused here too. The last key has
    /// 31 characters yet 32 bytes in UTF-8, so it catches a check that counts encoded bytes.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("q7h2m9x4c1v8b3n6")]
    [InlineData("q7h2m9x4c1v8b3n6k5j0w2e7")]
    [InlineData("q7h2m9x4c1v8b3n6k5j0w2e7r4t9y1u6x")]
    [InlineData("é7h2m9x4c1v8b3n6k5j0w2e7r4t9y1u")]
    public void Keys_that_are_not_32_ascii_characters_are_refused_with_a_clear_error(string key)
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => new AES(key));
        Assert.StartsWith("the transport key must be 32 ASCII characters", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Many_threads_can_encrypt_at_once()
    {
        using var aes = new AES(KEY);
        byte[] plain = new byte[200];
        string expected = Convert.ToHexString(aes.Encrypt(plain));
        var results = new string[64];
        Parallel.For(0, results.Length, i =>
        {
            for (int n = 0; n < 50; n++)
            {
                // Each iteration writes only its own slot, so no lock is needed; the last of its
                // 50 results is the one compared.
                results[i] = Convert.ToHexString(aes.Encrypt(plain));
            }
        });
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void Threads_that_come_and_go_share_the_ciphers_instead_of_each_leaving_its_own_behind()
    {
        // As room fibers do: each room's thread sends for a while and ends.
        using var aes = new AES(KEY);
        byte[] plain = Encoding.ASCII.GetBytes("one snapshot of the room");
        byte[] expected = aes.Encrypt(plain);
        for (int room = 0; room < 50; room++)
        {
            byte[]? cipher = null;
            var thread = new Thread(() => cipher = aes.Encrypt(plain));
            thread.Start();
            // Join makes the result visible before it is read and keeps two threads from
            // encrypting at once. The expected count of one transform depends on that.
            thread.Join();
            Assert.Equal(expected, cipher);
            Assert.Equal(plain, aes.Decrypt(cipher!));
        }

        Assert.Equal(1, aes.TransformsMade);
    }

    private static byte[] OpenSsl(byte[] plain)
    {
        var info = new ProcessStartInfo("/usr/bin/openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "enc", "-aes-256-cbc", "-K", Convert.ToHexString(Encoding.ASCII.GetBytes(KEY)), "-iv", new string('0', 32) })
        {
            info.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(info)!;
        process.StandardInput.BaseStream.Write(plain);
        // Closing the input tells openssl that the data is complete; until then it would wait for
        // more and the read below would not end.
        process.StandardInput.Close();
        using var output = new MemoryStream();
        // The output is drained before waiting for the exit, since a full pipe would block the
        // process.
        process.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(process.WaitForExit(10_000));
        Assert.Equal(0, process.ExitCode);
        return output.ToArray();
    }
}

/// <summary>A fact that is skipped, visibly, where openssl is not installed (<c>./test</c> installs it).</summary>
public sealed class OpensslFactAttribute : FactAttribute
{
    /// <summary>
    /// OpenSsl starts the program from its own copy of this path, so the two must change together.
    /// </summary>
    public const string PATH = "/usr/bin/openssl";

    /// <summary>
    /// The compiler fills in both arguments where the attribute is applied, which gives the base
    /// class the position of the test.
    /// </summary>
    public OpensslFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!File.Exists(PATH))
        {
            // A non-null Skip makes xUnit report the test as skipped, with this text as the
            // reason.
            Skip = "openssl is not installed at " + PATH;
        }
    }
}
