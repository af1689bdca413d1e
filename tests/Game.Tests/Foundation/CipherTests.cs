using System.Security.Cryptography;
using System.Text;
using Dromlet.Ciphers;

namespace Game.Tests.Foundation;

/// <summary>The game's own SHA-256 and AES-256 give the standard's answers and the platform's, byte for byte.</summary>
public class CipherTests
{
    public static TheoryData<string, string> Digests => new()
    {
        // FIPS 180-2 examples, and lengths around the last block's edge (55 bytes fit one block, 56 need two)
        { "", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855" },
        { "abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad" },
        { "abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1" },
    };

    [Theory, MemberData(nameof(Digests))]
    public void Sha256_gives_the_published_digests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Sha256_matches_the_platform_at_every_length_across_three_blocks()
    {
        var random = new Random(7);
        var data = new byte[200];
        random.NextBytes(data);
        for (int n = 0; n <= data.Length; n++)
            Assert.True(SHA256.HashData(data.AsSpan(0, n)).AsSpan().SequenceEqual(Sha256.HashData(data.AsSpan(0, n))), $"{n} bytes");
    }

    [Fact]
    public void Aes256_encrypts_the_standard_example_block()
    {
        // FIPS-197, appendix C.3: one block, no chaining (a zero IV), and the padding block after it
        var key = Convert.FromHexString("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f");
        var plain = Convert.FromHexString("00112233445566778899aabbccddeeff");
        var cipher = new Aes256Cbc(key).Encrypt(plain, new byte[16]);
        Assert.Equal("8ea2b7ca516745bfeafc49904b496089", Convert.ToHexStringLower(cipher.AsSpan(0, 16)));
        Assert.Equal(32, cipher.Length);
    }

    [Fact]
    public void Aes256_cbc_matches_the_platform_both_ways_at_every_length_of_three_blocks()
    {
        var random = new Random(11);
        var key = new byte[32];
        var iv = new byte[16];
        var plain = new byte[48];
        for (int n = 0; n <= plain.Length; n++)
        {
            random.NextBytes(key);
            random.NextBytes(iv);
            random.NextBytes(plain);
            using var aes = Aes.Create();
            aes.Key = key;
            var expected = aes.EncryptCbc(plain.AsSpan(0, n), iv, PaddingMode.PKCS7);
            var ours = new Aes256Cbc(key);
            Assert.True(expected.AsSpan().SequenceEqual(ours.Encrypt(plain.AsSpan(0, n), iv)), $"{n} bytes");
            Assert.True(plain.AsSpan(0, n).SequenceEqual(ours.Decrypt(expected, iv)), $"{n} bytes back");
        }
    }

    public static TheoryData<string> BadPadding => new()
    {
        "00", // a last byte of zero
        "11", // more than a block
        "0302", // the bytes before the last do not all repeat it
    };

    [Theory, MemberData(nameof(BadPadding))]
    public void Aes256_refuses_a_text_whose_padding_is_not_pkcs7(string tailHex)
    {
        var key = new byte[32];
        var iv = new byte[16];
        // A block ending in the given bytes, encrypted without padding by the platform, then decrypted as padded.
        var block = new byte[16];
        var tail = Convert.FromHexString(tailHex);
        tail.CopyTo(block, 16 - tail.Length);
        using var aes = Aes.Create();
        aes.Key = key;
        var cipher = aes.EncryptCbc(block, iv, PaddingMode.None);
        Assert.Null(new Aes256Cbc(key).Decrypt(cipher, iv));
        Assert.Null(new Aes256Cbc(key).Decrypt(cipher.AsSpan(0, 15), iv)); // not whole blocks
    }

    [Fact]
    public void Random_bytes_are_not_repeated()
    {
        var a = new byte[16];
        var b = new byte[16];
        SecureRandomBytes.Fill(a);
        SecureRandomBytes.Fill(b);
        Assert.False(a.AsSpan().SequenceEqual(b));
        Assert.False(a.AsSpan().SequenceEqual(new byte[16]));
    }
}
