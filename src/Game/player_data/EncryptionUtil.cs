using System.Reflection;
using System.Text;
using Dromlet.Ciphers;

namespace Data;

/// <summary>
/// Encrypts stored string values: AES-256-CBC with PKCS#7 padding, a fresh random IV per text, stored as
/// Base64 of IV (16 bytes) followed by the ciphertext.
/// </summary>
public static class EncryptionUtil
{
    private const int IvLength = 16;
    private const int KeyLength = 32;

    // Strict decoding: a wrong password that happens to pass the padding check yields bytes that are
    // almost never valid UTF-8, so it fails instead of returning garbage.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The password, fixed at build time.</summary>
    public static readonly string KEY = ReadBuildKey();
    public static readonly byte[] KEY_BYTES = KeyBytesOf(KEY);

    public static string Encrypt(string? plainText) => Encrypt(plainText, KEY_BYTES);
    public static string Decrypt(string? cipherText) => Decrypt(cipherText, KEY_BYTES);

    public static string Encrypt(string? plainText, byte[] key)
    {
        if (string.IsNullOrEmpty(plainText)) return "";
        Span<byte> iv = stackalloc byte[IvLength];
        SecureRandomBytes.Fill(iv);
        var cipher = new Aes256Cbc(key).Encrypt(Encoding.UTF8.GetBytes(plainText), iv);
        var buffer = new byte[IvLength + cipher.Length];
        iv.CopyTo(buffer);
        cipher.CopyTo(buffer, IvLength);
        return Convert.ToBase64String(buffer);
    }

    /// <summary>Decrypts; malformed Base64, a wrong password or bad padding raise <see cref="DecryptionException"/>.</summary>
    public static string Decrypt(string? cipherText, byte[] key)
    {
        if (string.IsNullOrEmpty(cipherText)) return "";
        byte[] buffer;
        try { buffer = Convert.FromBase64String(cipherText); }
        catch (FormatException e) { throw new DecryptionException("the text is not Base64", e); }
        if (buffer.Length < 2 * IvLength || (buffer.Length - IvLength) % IvLength != 0)
            throw new DecryptionException($"{buffer.Length} bytes is not an IV followed by whole cipher blocks");
        var plain = new Aes256Cbc(key).Decrypt(buffer.AsSpan(IvLength), buffer.AsSpan(0, IvLength))
            ?? throw new DecryptionException("wrong password or damaged data (bad padding)");
        try { return StrictUtf8.GetString(plain); }
        catch (DecoderFallbackException e) { throw new DecryptionException("wrong password or damaged data (not UTF-8 text)", e); }
    }

    public static byte[] KeyBytesOf(string password)
    {
        var bytes = Encoding.UTF8.GetBytes(password);
        if (bytes.Length != KeyLength || password.Any(ch => ch > 127))
            throw new ArgumentException($"The save password must be {KeyLength} ASCII characters; it has {bytes.Length} bytes.", nameof(password));
        return bytes;
    }

    private static string ReadBuildKey() =>
        typeof(EncryptionUtil).Assembly.GetCustomAttribute<SaveKeyAttribute>()?.Key
        ?? throw new InvalidOperationException("The game was built without a save password (MSBuild property DromletSaveKey).");
}

/// <summary>A stored encrypted text could not be read back.</summary>
public sealed class DecryptionException(string reason, Exception? inner = null)
    : Exception($"Cannot decrypt stored text: {reason}.", inner);
