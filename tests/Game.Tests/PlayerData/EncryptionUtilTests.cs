/*
 * Pins down the text format of encrypted saves and how reading them fails. A cipher text is Base64
 * over a 16-byte IV followed by whole 16-byte blocks, made with a 32-byte key. Fixed examples
 * cover the layout, the changing IV, empty input and several kinds of damage, and a property test
 * adds random text. Unreadable cipher text must end in a DecryptionException, whereas an unusable
 * password is refused earlier with an ArgumentException.
 */
using CsCheck;
using Data;

namespace Game.Tests.PlayerData;

public class EncryptionUtilTests
{
    [Fact]
    public void Default_build_uses_the_shipped_password()
    {
        Assert.Equal("kirmavel_tondrix_quelpa_zymgorth", EncryptionUtil.KEY);
        Assert.Equal(32, EncryptionUtil.KEY_BYTES.Length);
    }

    public static TheoryData<string> Texts => new()
    {
        "a",
        "exactly 16 bytes",                                  // a full block: padding adds a whole block
        "{\"CreateTime\":\"2026-01-01T00:00:00Z\",\"Currency\":50}",
        "Grüße, 東京, émoji 🎉",
        new string('x', 5000),
    };

    [Theory, MemberData(nameof(Texts))]
    public void Round_trips_and_lays_out_iv_then_whole_blocks(string text)
    {
        var cipher = EncryptionUtil.Encrypt(text);
        Assert.Equal(text, EncryptionUtil.Decrypt(cipher));
        // Counts UTF-8 bytes, not characters, since accents, Japanese text and emoji take several
        // bytes each.
        int plainBytes = System.Text.Encoding.UTF8.GetByteCount(text);
        // "a" gives 16 + (0 + 1) * 16 = 32 bytes, and the text of exactly 16 bytes gives 16 + (1 +
        // 1) * 16 = 48.
        int expected = 16 + (plainBytes / 16 + 1) * 16; // IV + PKCS#7 always pads at least one byte
        Assert.Equal(expected, Convert.FromBase64String(cipher).Length);
    }

    [Fact]
    public void Two_encryptions_of_one_text_differ_and_both_decrypt()
    {
        var first = EncryptionUtil.Encrypt("same text");
        var second = EncryptionUtil.Encrypt("same text");
        Assert.NotEqual(first, second);
        // Compares the IVs alone: a new one for each call is what makes equal texts encrypt
        // differently.
        Assert.NotEqual(Convert.FromBase64String(first)[..16], Convert.FromBase64String(second)[..16]);
        Assert.Equal("same text", EncryptionUtil.Decrypt(first));
        Assert.Equal("same text", EncryptionUtil.Decrypt(second));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_text_encrypts_and_decrypts_to_empty(string? text)
    {
        // Null and empty text bypass the format: no IV and no padding block is written, and both
        // directions return an empty string.
        Assert.Equal("", EncryptionUtil.Encrypt(text));
        Assert.Equal("", EncryptionUtil.Decrypt(text));
    }

    [Fact]
    public void A_wrong_password_fails_with_a_decryption_error()
    {
        var other = EncryptionUtil.KeyBytesOf("another_password_of_32_character");
        // Many texts, so a padding check that passes by chance would still be caught by the strict UTF-8 read.
        for (int i = 0; i < 300; i++)
        {
            // Under a wrong key the last byte looks like valid padding about once in 256 tries, so
            // 300 texts make it likely that this path is met too.
            var cipher = EncryptionUtil.Encrypt($"{{\"Currency\":{i},\"CurrentLevel\":{i * 7}}}", other);
            Assert.Throws<DecryptionException>(() => EncryptionUtil.Decrypt(cipher));
        }
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "not base64 at all!", "Base64" },
        { Convert.ToBase64String(new byte[16]), "whole cipher blocks" },        // an IV and nothing else
        { Convert.ToBase64String(new byte[16 + 20]), "whole cipher blocks" },   // a torn last block
        { Flip(EncryptionUtil.Encrypt("the last byte holds the padding")), "wrong password or damaged" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void Damaged_text_fails_with_a_reason(string cipher, string reason)
    {
        // The reason tells the stages apart: Base64 first, then the length, then the decryption
        // itself. With 16 + 20 bytes, the 20 after the IV are no multiple of 16.
        var e = Assert.Throws<DecryptionException>(() => EncryptionUtil.Decrypt(cipher));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("kirmavel_tondrix_quelpa_zymgorth_")]  // 33
    [InlineData("kirmavel_tondrix_quelpa_zymgortä")]   // 32 characters, not ASCII
    public void A_password_must_be_32_ascii_characters(string password) =>
        Assert.Throws<ArgumentException>(() => EncryptionUtil.KeyBytesOf(password));

    /// <summary>
    /// Changes the last cipher byte and encodes again, so the text stays valid Base64 of the right
    /// length and only decryption can object.
    /// </summary>
    private static string Flip(string cipher)
    {
        var bytes = Convert.FromBase64String(cipher);
        bytes[^1] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }
}

public class EncryptionPropertyTests
{
    /// <summary>
    /// The range ends at U+D7FF, just below the surrogates, because a lone surrogate has no UTF-8
    /// form and could not come back unchanged. Length starts at 1; empty text has its own test
    /// above.
    /// </summary>
    [Fact]
    public void Any_text_without_lone_surrogates_round_trips() =>
        Gen.String[Gen.Char['\u0001', '\uD7FF'], 1, 300]
            .Sample(text => EncryptionUtil.Decrypt(EncryptionUtil.Encrypt(text)) == text, iter: 300);
}
