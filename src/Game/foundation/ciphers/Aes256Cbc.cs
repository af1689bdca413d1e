/*
 * Turns byte texts into padded, chained cipher blocks and back under one 32-byte key. The static
 * constructor computes the two substitution tables once for the type, and the instance constructor
 * expands the key into round keys. After that, Encrypt and Decrypt only read this state and put
 * their results in new arrays. Each walks its data in 16-byte steps and hands every block to
 * EncryptBlock or DecryptBlock, which change it in place. Decrypting needs the same key and the
 * same starting bytes as encrypting.
 */
namespace Dromlet.Ciphers;

/// <summary>
/// AES-256 in cipher block chaining mode with PKCS#7 padding, in managed code (FIPS-197 and SP 800-38A), for the
/// few short texts the game stores encrypted. The platform's implementation would load the system's cryptography
/// library (about 6 MB of memory) for them alone.
/// </summary>
public sealed class Aes256Cbc
{
    public const int KeyBytes = 32;
    public const int BlockBytes = 16;
    private const int Rounds = 14;

    private static readonly byte[] SBox = new byte[256];
    private static readonly byte[] InverseSBox = new byte[256];
    /// <summary>
    /// Sixty words, four for each of the 15 key additions (rounds 0 to 14); round n uses words 4n
    /// to 4n + 3.
    /// </summary>
    private readonly uint[] _encryptKeys = new uint[4 * (Rounds + 1)];

    static Aes256Cbc()
    {
        // The S-box: the multiplicative inverse in GF(2^8), then the affine map (FIPS-197, 5.1.1).
        byte p = 1, q = 1;
        // Multiplying by 3 takes p through all 255 non-zero bytes, while q, divided by 3 each
        // time, stays its inverse. The first pass gives p = 3 and q = 0xF6, so SBox[3] = 0x7B. The
        // loop ends when p is 1 again, after that entry is filled too.
        do
        {
            p = (byte)(p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1B : 0)); // p times 3
            q ^= (byte)(q << 1); q ^= (byte)(q << 2); q ^= (byte)(q << 4); // q divided by 3
            if ((q & 0x80) != 0) q ^= 0x09;
            byte s = (byte)(q ^ Rotl(q, 1) ^ Rotl(q, 2) ^ Rotl(q, 3) ^ Rotl(q, 4) ^ 0x63);
            SBox[p] = s;
            InverseSBox[s] = p;
        } while (p != 1);
        // Zero has no inverse and p never reaches it, so its entry is set by hand.
        SBox[0] = 0x63;
        InverseSBox[0x63] = 0;
    }

    public Aes256Cbc(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeyBytes) throw new ArgumentException($"An AES-256 key has {KeyBytes} bytes; this one has {key.Length}.", nameof(key));
        var w = _encryptKeys;
        // The first byte goes into the high end of the word: bytes 1, 2, 3, 4 become 0x01020304.
        // AddRoundKey takes words apart in the same order.
        for (int i = 0; i < 8; i++) w[i] = (uint)(key[4 * i] << 24 | key[4 * i + 1] << 16 | key[4 * i + 2] << 8 | key[4 * i + 3]);
        byte rcon = 1;
        // Each new word is the one eight places back XORed with the word before it. That word is
        // first rotated by a byte, substituted and mixed with rcon at every eighth index, and only
        // substituted halfway between (12, 20 and so on).
        for (int i = 8; i < w.Length; i++)
        {
            uint t = w[i - 1];
            if (i % 8 == 0)
            {
                t = SubWord(t << 8 | t >> 24) ^ (uint)rcon << 24;
                rcon = Times2(rcon);
            }
            else if (i % 8 == 4) t = SubWord(t);
            w[i] = w[i - 8] ^ t;
        }
    }

    /// <summary>The text padded to whole blocks and chained from <paramref name="iv"/>.</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> iv)
    {
        CheckIv(iv);
        // Always 1 to 16, never 0: 5 bytes get 11 bytes of value 11, and 16 bytes get a whole
        // extra block of 16s. Decrypt can therefore always read the pad length from the last byte.
        int pad = BlockBytes - plain.Length % BlockBytes;
        var output = new byte[plain.Length + pad];
        plain.CopyTo(output);
        output.AsSpan(plain.Length).Fill((byte)pad);
        Span<byte> chain = stackalloc byte[BlockBytes];
        iv.CopyTo(chain);
        for (int at = 0; at < output.Length; at += BlockBytes)
        {
            var block = output.AsSpan(at, BlockBytes);
            for (int i = 0; i < BlockBytes; i++) block[i] ^= chain[i];
            EncryptBlock(block);
            // The finished cipher block is mixed into the next plain block, so blocks must be
            // processed in order.
            block.CopyTo(chain);
        }
        return output;
    }

    /// <summary>The text back, or null when the cipher is not whole blocks or its padding is not PKCS#7 (a wrong key
    /// or damaged data).</summary>
    public byte[]? Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> iv)
    {
        CheckIv(iv);
        // Encrypt yields at least one block even for an empty text, so an empty cipher is refused;
        // it would also leave no last byte to read below.
        if (cipher.Length == 0 || cipher.Length % BlockBytes != 0) return null;
        var output = new byte[cipher.Length];
        for (int at = 0; at < cipher.Length; at += BlockBytes)
        {
            var block = output.AsSpan(at, BlockBytes);
            cipher.Slice(at, BlockBytes).CopyTo(block);
            DecryptBlock(block);
            // The previous block comes from the cipher, not from output, which already holds plain
            // text at that position.
            var previous = at == 0 ? iv : cipher.Slice(at - BlockBytes, BlockBytes);
            for (int i = 0; i < BlockBytes; i++) block[i] ^= previous[i];
        }
        int pad = output[^1];
        if (pad < 1 || pad > BlockBytes) return null;
        for (int i = output.Length - pad; i < output.Length; i++)
            if (output[i] != pad) return null;
        return output[..^pad];
    }

    private static void CheckIv(ReadOnlySpan<byte> iv)
    {
        if (iv.Length != BlockBytes) throw new ArgumentException($"The chaining starts from {BlockBytes} bytes; {iv.Length} were given.", nameof(iv));
    }

    /// <summary>
    /// Rounds 1 to 13 mix the columns; the last round leaves that step out, and DecryptBlock relies
    /// on this.
    /// </summary>
    private void EncryptBlock(Span<byte> s)
    {
        AddRoundKey(s, 0);
        for (int round = 1; round < Rounds; round++)
        {
            SubBytes(s, SBox);
            ShiftRows(s);
            MixColumns(s);
            AddRoundKey(s, round);
        }
        SubBytes(s, SBox);
        ShiftRows(s);
        AddRoundKey(s, Rounds);
    }

    /// <summary>
    /// Undoes EncryptBlock step by step from the end, with the round keys in reverse order. The key
    /// is removed before the columns are unmixed because encryption added it after mixing.
    /// </summary>
    private void DecryptBlock(Span<byte> s)
    {
        AddRoundKey(s, Rounds);
        for (int round = Rounds - 1; round > 0; round--)
        {
            InverseShiftRows(s);
            SubBytes(s, InverseSBox);
            AddRoundKey(s, round);
            InverseMixColumns(s);
        }
        InverseShiftRows(s);
        SubBytes(s, InverseSBox);
        AddRoundKey(s, 0);
    }

    // The state is the block's bytes in order: byte 4c + r is row r of column c.
    private void AddRoundKey(Span<byte> s, int round)
    {
        for (int c = 0; c < 4; c++)
        {
            uint k = _encryptKeys[4 * round + c];
            s[4 * c] ^= (byte)(k >> 24);
            s[4 * c + 1] ^= (byte)(k >> 16);
            s[4 * c + 2] ^= (byte)(k >> 8);
            s[4 * c + 3] ^= (byte)k;
        }
    }

    private static void SubBytes(Span<byte> s, byte[] box)
    {
        for (int i = 0; i < BlockBytes; i++) s[i] = box[s[i]];
    }

    private static void ShiftRows(Span<byte> s)
    {
        // A copy is needed because writing into s would overwrite bytes still to be read. Row r
        // moves r columns left, wrapping around: byte 5 lands at position 1.
        Span<byte> t = stackalloc byte[BlockBytes];
        for (int c = 0; c < 4; c++)
            for (int r = 0; r < 4; r++) t[4 * c + r] = s[4 * ((c + r) % 4) + r];
        t.CopyTo(s);
    }

    private static void InverseShiftRows(Span<byte> s)
    {
        // The same index pairs as ShiftRows with source and target swapped, so byte 1 goes back to
        // position 5.
        Span<byte> t = stackalloc byte[BlockBytes];
        for (int c = 0; c < 4; c++)
            for (int r = 0; r < 4; r++) t[4 * ((c + r) % 4) + r] = s[4 * c + r];
        t.CopyTo(s);
    }

    private static void MixColumns(Span<byte> s)
    {
        for (int c = 0; c < 4; c++)
        {
            // The old column is saved first, since all four results need it. Three times a value
            // is written as Times2(a) ^ a.
            byte a0 = s[4 * c], a1 = s[4 * c + 1], a2 = s[4 * c + 2], a3 = s[4 * c + 3];
            s[4 * c] = (byte)(Times2(a0) ^ Times2(a1) ^ a1 ^ a2 ^ a3);
            s[4 * c + 1] = (byte)(a0 ^ Times2(a1) ^ Times2(a2) ^ a2 ^ a3);
            s[4 * c + 2] = (byte)(a0 ^ a1 ^ Times2(a2) ^ Times2(a3) ^ a3);
            s[4 * c + 3] = (byte)(Times2(a0) ^ a0 ^ a1 ^ a2 ^ Times2(a3));
        }
    }

    /// <summary>
    /// The factors 14, 11, 13 and 9 form the inverse of the matrix in MixColumns.
    /// </summary>
    private static void InverseMixColumns(Span<byte> s)
    {
        for (int c = 0; c < 4; c++)
        {
            byte a0 = s[4 * c], a1 = s[4 * c + 1], a2 = s[4 * c + 2], a3 = s[4 * c + 3];
            s[4 * c] = (byte)(Mul(a0, 14) ^ Mul(a1, 11) ^ Mul(a2, 13) ^ Mul(a3, 9));
            s[4 * c + 1] = (byte)(Mul(a0, 9) ^ Mul(a1, 14) ^ Mul(a2, 11) ^ Mul(a3, 13));
            s[4 * c + 2] = (byte)(Mul(a0, 13) ^ Mul(a1, 9) ^ Mul(a2, 14) ^ Mul(a3, 11));
            s[4 * c + 3] = (byte)(Mul(a0, 11) ^ Mul(a1, 13) ^ Mul(a2, 9) ^ Mul(a3, 14));
        }
    }

    private static uint SubWord(uint w) =>
        (uint)(SBox[w >> 24] << 24 | SBox[(w >> 16) & 0xFF] << 16 | SBox[(w >> 8) & 0xFF] << 8 | SBox[w & 0xFF]);

    /// <summary>
    /// Doubling in GF(2^8): a bit shifted out at the top is folded back as 0x1B, so 0x80 becomes
    /// 0x1B.
    /// </summary>
    private static byte Times2(byte b) => (byte)(b << 1 ^ ((b & 0x80) != 0 ? 0x1B : 0));

    /// <summary>
    /// Adds up the doublings of a that b's set bits select; for b = 9 that is a XOR eight times a.
    /// </summary>
    private static byte Mul(byte a, int b)
    {
        byte result = 0;
        for (; b != 0; b >>= 1, a = Times2(a))
            if ((b & 1) != 0) result ^= a;
        return result;
    }

    private static byte Rotl(byte b, int n) => (byte)(b << n | b >> (8 - n));
}
