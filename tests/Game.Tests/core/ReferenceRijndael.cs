/*
 * Encrypts one block without chaining or padding, to give tests a second opinion on a library
 * cipher. Encrypt expands the key once, mixes in round key 0, then substitutes, shifts, mixes and
 * adds a round key in each round. The S-box is computed from the field arithmetic in Mul instead
 * of being typed in as a table. State and round keys are flat byte arrays, four bytes to a column.
 */
namespace Game.Tests.core;

/// <summary>A slow, plain Rijndael encryption for any block of 4..8 words and key of 4..8 words, written from the algorithm.</summary>
internal static class ReferenceRijndael
{
    private static readonly byte[] s_box = BuildSBox();

    public static byte[] Encrypt(byte[] input, byte[] key)
    {
        // The larger of the two sizes sets the rounds: a 32-byte key gives 8 + 6 = 14 with either
        // a 16-byte or a 32-byte block.
        int nb = input.Length / 4, nk = key.Length / 4, nr = Math.Max(nb, nk) + 6;
        var w = ExpandKey(key, nb, nk, nr);
        var s = (byte[])input.Clone();
        AddRoundKey(s, w, 0, nb);
        for (var round = 1; round <= nr; round++)
        {
            for (var i = 0; i < s.Length; i++) s[i] = s_box[s[i]];
            ShiftRows(s, nb);
            // The last round leaves out the column mixing, as the algorithm demands.
            if (round != nr) MixColumns(s, nb);
            AddRoundKey(s, w, round, nb);
        }
        return s;
    }

    private static void ShiftRows(byte[] s, int nb)
    {
        // Row r moves left by its offset; the offsets grow for the 256-bit block.
        int[] shifts = nb == 8 ? new[] { 0, 1, 3, 4 } : new[] { 0, 1, 2, 3 };
        // A separate buffer is needed because each source byte must be read before it is
        // overwritten. With nb = 8, row 3 of column 6 comes from column (6 + 4) % 8 = 2.
        var t = new byte[s.Length];
        for (var c = 0; c < nb; c++)
            for (var r = 0; r < 4; r++)
                t[c * 4 + r] = s[((c + shifts[r]) % nb) * 4 + r];
        t.CopyTo(s, 0);
    }

    private static void MixColumns(byte[] s, int nb)
    {
        for (var c = 0; c < nb; c++)
        {
            byte a0 = s[c * 4], a1 = s[c * 4 + 1], a2 = s[c * 4 + 2], a3 = s[c * 4 + 3];
            s[c * 4] = (byte)(Mul(a0, 2) ^ Mul(a1, 3) ^ a2 ^ a3);
            s[c * 4 + 1] = (byte)(a0 ^ Mul(a1, 2) ^ Mul(a2, 3) ^ a3);
            s[c * 4 + 2] = (byte)(a0 ^ a1 ^ Mul(a2, 2) ^ Mul(a3, 3));
            s[c * 4 + 3] = (byte)(Mul(a0, 3) ^ a1 ^ a2 ^ Mul(a3, 2));
        }
    }

    private static void AddRoundKey(byte[] s, byte[] w, int round, int nb)
    {
        for (var i = 0; i < nb * 4; i++) s[i] ^= w[round * nb * 4 + i];
    }

    private static byte[] ExpandKey(byte[] key, int nb, int nk, int nr)
    {
        var words = nb * (nr + 1);
        var w = new byte[words * 4];
        key.CopyTo(w, 0);
        byte rcon = 1;
        for (var i = nk; i < words; i++)
        {
            var t = w.AsSpan((i - 1) * 4, 4).ToArray();
            if (i % nk == 0)
            {
                t = new[] { (byte)(s_box[t[1]] ^ rcon), s_box[t[2]], s_box[t[3]], s_box[t[0]] };
                // Doubling in the field keeps the constant within a byte: after 0x80 comes 0x1b.
                rcon = Mul(rcon, 2);
            }
            else if (nk > 6 && i % nk == 4)
            {
                for (var j = 0; j < 4; j++) t[j] = s_box[t[j]];
            }
            for (var j = 0; j < 4; j++) w[i * 4 + j] = (byte)(w[(i - nk) * 4 + j] ^ t[j]);
        }
        return w;
    }

    private static byte Mul(byte a, byte b)
    {
        byte p = 0;
        for (var i = 0; i < 8; i++)
        {
            if ((b & 1) != 0) p ^= a;
            var hi = (a & 0x80) != 0;
            // The top bit is saved before the shift drops it, then folded back as 0x1b. So
            // Mul(0x80, 2) gives 0x1b.
            a <<= 1;
            if (hi) a ^= 0x1b;
            b >>= 1;
        }
        return p;
    }

    private static byte[] BuildSBox()
    {
        var box = new byte[256];
        for (var x = 0; x < 256; x++)
        {
            // Zero has no inverse and keeps 0, so box[0] becomes 0x63.
            byte inv = 0;
            if (x != 0)
                for (var y = 1; y < 256; y++)
                    if (Mul((byte)x, (byte)y) == 1) { inv = (byte)y; break; }
            var b = inv;
            var r = (byte)(b ^ Rot(b, 1) ^ Rot(b, 2) ^ Rot(b, 3) ^ Rot(b, 4) ^ 0x63);
            box[x] = r;
        }
        return box;
    }

    private static byte Rot(byte b, int n) => (byte)((b << n) | (b >> (8 - n)));
}
