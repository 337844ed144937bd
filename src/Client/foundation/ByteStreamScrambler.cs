using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Game;

/// <summary>
/// The reversible byte-stream scrambling behind <c>FileUtils.EncodeByteStream</c> and
/// <c>FileUtils.DecodeByteStream</c>: every byte is XORed with the key byte of its position (the key's
/// UTF-8 bytes, restarting after each full key), and the pairs (0, 1), (2, 3), ... are swapped; an odd last byte
/// stays put. Encode XORs then swaps, decode swaps then XORs. It hides the script archive's contents from a
/// casual look; it is no protection against anyone who holds the client.
/// The content packer compiles this same file, so the two can never scramble differently.
/// </summary>
internal static class ByteStreamScrambler
{
    /// <summary>Scrambles <paramref name="bs"/> in place with the key's UTF-8 bytes and answers the same array.</summary>
    public static byte[] Encode(byte[] bs, string secretKey)
    {
        var key = KeyBytes(bs, secretKey);
        Xor(bs, key);
        SwapPairs(bs);
        return bs;
    }

    /// <summary>Undoes <c>Encode</c> in place with the same key and answers the same array.</summary>
    public static byte[] Decode(byte[] bs, string secretKey)
    {
        // Every check comes before the first change, so a refused call leaves the caller's bytes as they were.
        var key = KeyBytes(bs, secretKey);
        SwapPairs(bs);
        Xor(bs, key);
        return bs;
    }

    private static byte[] KeyBytes(byte[] bs, string secretKey)
    {
        ArgumentNullException.ThrowIfNull(secretKey, "secret_key");
        ArgumentNullException.ThrowIfNull(bs);
        var key = Encoding.UTF8.GetBytes(secretKey);
        if (key.Length == 0 && bs.Length > 0)
            throw new ArgumentOutOfRangeException("secret_key", "the key has no bytes to scramble with");
        return key;
    }

    private static void Xor(Span<byte> stream, ReadOnlySpan<byte> key)
    {
        while (stream.Length > 0)
        {
            var run = Math.Min(stream.Length, key.Length);
            var part = stream[..run];
            for (var i = 0; i < part.Length; i++) part[i] ^= key[i];
            stream = stream[run..];
        }
    }

    // Exchanging the two bytes of every pair is reversing the byte order of each 16-bit lane.
    private static void SwapPairs(Span<byte> stream)
    {
        var lanes = MemoryMarshal.Cast<byte, ushort>(stream[..(stream.Length & ~1)]);
        BinaryPrimitives.ReverseEndianness(lanes, lanes);
    }
}
