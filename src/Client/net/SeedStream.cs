using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Socket;

/// <summary>
/// The running-seed scrambling of one direction. Each byte is XORed with the low 8 bits of the state, and the
/// plain byte's low 2 bits are then added to the state (32-bit wrap-around): the sender adds the byte before
/// scrambling, the receiver the byte after unscrambling, so both ends stay in step.
/// </summary>
/// <remarks>
/// Byte by byte the state is a chain, but it need not be walked that way. The key of byte n is the low byte of
/// the starting state plus the sum of the earlier increments, a prefix sum that 32 bytes at a time compute
/// together. Sending knows every increment up front. Receiving needs the state's two low bits before each
/// byte, and from the third byte on they follow from the two wire bytes before it alone: bit 0 is bit 0 of
/// wire byte n-1, bit 1 is bit 1 of wire byte n-1 XOR (bit 0 of wire byte n-2 AND NOT bit 0 of wire byte n-1).
/// So only the running sum is carried from block to block.
/// </remarks>
internal static class SeedStream
{
    private const int Block = 32;

    /// <summary>Scrambles <paramref name="bytes"/> in place starting from <paramref name="state"/>; answers the state after them.</summary>
    public static int Encode(Span<byte> bytes, int state)
    {
        var i = 0;
        if (Avx2.IsSupported && bytes.Length >= Block)
        {
            ref var first = ref MemoryMarshal.GetReference(bytes);
            var three = Vector256.Create((byte)3);
            for (; i <= bytes.Length - Block; i += Block)
            {
                var plain = Vector256.LoadUnsafe(ref first, (nuint)i);
                var increments = plain & three;
                var sums = PrefixSums(increments);
                (plain ^ (Vector256.Create((byte)state) + (sums - increments))).StoreUnsafe(ref first, (nuint)i);
                state = unchecked(state + sums.GetElement(Block - 1));
            }
        }
        unchecked
        {
            for (; i < bytes.Length; i++)
            {
                var plain = bytes[i];
                bytes[i] = (byte)(plain ^ state);
                state += plain & 3;
            }
        }
        return state;
    }

    /// <summary>
    /// Unscrambles <paramref name="wire"/> into <paramref name="plain"/> (the same length; the same memory for
    /// in place) starting from <paramref name="state"/>; answers the state after them.
    /// </summary>
    public static int Decode(ReadOnlySpan<byte> wire, Span<byte> plain, int state)
    {
        if (plain.Length != wire.Length) throw new ArgumentException("the plain bytes must be as many as the wire bytes", nameof(plain));
        var i = 0;
        if (Avx2.IsSupported && wire.Length >= 2 + Block)
        {
            // The first two bytes still need the state's own low bits. Like every block, they are written
            // only after the block that follows has read their wire bytes, in case plain is wire.
            var plain0 = (byte)(wire[0] ^ state);
            state = unchecked(state + (plain0 & 3));
            var plain1 = (byte)(wire[1] ^ state);
            state = unchecked(state + (plain1 & 3));
            ref var from = ref MemoryMarshal.GetReference(wire);
            ref var to = ref MemoryMarshal.GetReference(plain);
            var one = Vector256.Create((byte)1);
            var two = Vector256.Create((byte)2);
            var three = Vector256.Create((byte)3);
            var done = default(Vector256<byte>);
            var doneAt = -1;
            for (i = 2; i <= wire.Length - Block; i += Block)
            {
                var bytes = Vector256.LoadUnsafe(ref from, (nuint)i);
                var before1 = Vector256.LoadUnsafe(ref from, (nuint)(i - 1));
                var before2 = Vector256.LoadUnsafe(ref from, (nuint)(i - 2));
                if (doneAt >= 0) done.StoreUnsafe(ref to, (nuint)doneAt);
                var carry = Vector256.AndNot(before2, before1);
                var lowBits = (before1 & one) | ((before1 ^ (carry + carry)) & two);
                var increments = (bytes ^ lowBits) & three;
                var sums = PrefixSums(increments);
                done = bytes ^ (Vector256.Create((byte)state) + (sums - increments));
                doneAt = i;
                state = unchecked(state + sums.GetElement(Block - 1));
            }
            if (doneAt >= 0) done.StoreUnsafe(ref to, (nuint)doneAt);
            plain[0] = plain0;
            plain[1] = plain1;
        }
        unchecked
        {
            for (; i < wire.Length; i++)
            {
                var p = (byte)(wire[i] ^ state);
                plain[i] = p;
                state += p & 3;
            }
        }
        return state;
    }

    /// <summary>Each lane's sum of itself and every lane before it (the sums of 32 increments fit a byte).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> PrefixSums(Vector256<byte> x)
    {
        // Within each half first, then the lower half's total carried into the upper half.
        x += Avx2.ShiftLeftLogical128BitLane(x, 1);
        x += Avx2.ShiftLeftLogical128BitLane(x, 2);
        x += Avx2.ShiftLeftLogical128BitLane(x, 4);
        x += Avx2.ShiftLeftLogical128BitLane(x, 8);
        var halfTotals = Avx2.Shuffle(x, Vector256.Create((byte)15));
        return x + Avx2.Permute2x128(halfTotals, halfTotals, 0x08);
    }
}
