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
/// the starting state plus the sum of the earlier increments, a prefix sum that 16 bytes at a time compute
/// together. Sending knows every increment up front. Receiving needs the state's two low bits before each
/// byte, and from the third byte on they follow from the two wire bytes before it alone: bit 0 is bit 0 of
/// wire byte n-1, bit 1 is bit 1 of wire byte n-1 XOR (bit 0 of wire byte n-2 AND NOT bit 0 of wire byte n-1).
/// So only the running sum is carried from block to block.
/// </remarks>
internal static class SeedStream
{
    private const int Block = 16;

    /// <summary>Scrambles <paramref name="bytes"/> in place starting from <paramref name="state"/>; answers the state after them.</summary>
    public static int Encode(Span<byte> bytes, int state)
    {
        var i = 0;
        if (Sse2.IsSupported && bytes.Length >= Block)
        {
            ref var first = ref MemoryMarshal.GetReference(bytes);
            var three = Vector128.Create((byte)3);
            for (; i <= bytes.Length - Block; i += Block)
            {
                var plain = Vector128.LoadUnsafe(ref first, (nuint)i);
                var increments = plain & three;
                var sums = PrefixSums(increments);
                var keys = Vector128.Create((byte)state) + (sums - increments);
                (plain ^ keys).StoreUnsafe(ref first, (nuint)i);
                state = unchecked(state + sums.GetElement(Block - 1));
            }
        }
        return EncodeEach(bytes[i..], state);
    }

    /// <summary>Unscrambles <paramref name="bytes"/> in place starting from <paramref name="state"/>; answers the state after them.</summary>
    public static int Decode(Span<byte> bytes, int state)
    {
        if (!Sse2.IsSupported || bytes.Length < 2 + Block) return DecodeEach(bytes, state);

        // The first two bytes still need the state's own low bits. Their wire bytes stay in place until the
        // end, like every block's, because the block after them reads them.
        var plain0 = (byte)(bytes[0] ^ state);
        state = unchecked(state + (plain0 & 3));
        var plain1 = (byte)(bytes[1] ^ state);
        state = unchecked(state + (plain1 & 3));
        ref var first = ref MemoryMarshal.GetReference(bytes);
        var one = Vector128.Create((byte)1);
        var two = Vector128.Create((byte)2);
        var three = Vector128.Create((byte)3);
        var done = default(Vector128<byte>);
        var doneAt = -1;
        var i = 2;
        for (; i <= bytes.Length - Block; i += Block)
        {
            var wire = Vector128.LoadUnsafe(ref first, (nuint)i);
            var before1 = Vector128.LoadUnsafe(ref first, (nuint)(i - 1));
            var before2 = Vector128.LoadUnsafe(ref first, (nuint)(i - 2));
            // The previous block is written back only now: its last two wire bytes were still needed above.
            if (doneAt >= 0) done.StoreUnsafe(ref first, (nuint)doneAt);
            var carry = Vector128.AndNot(before2, before1);
            var lowBits = (before1 & one) | ((before1 ^ (carry + carry)) & two);
            var increments = (wire ^ lowBits) & three;
            var sums = PrefixSums(increments);
            done = wire ^ (Vector128.Create((byte)state) + (sums - increments));
            doneAt = i;
            state = unchecked(state + sums.GetElement(Block - 1));
        }
        if (doneAt >= 0) done.StoreUnsafe(ref first, (nuint)doneAt);
        bytes[0] = plain0;
        bytes[1] = plain1;
        return DecodeEach(bytes[i..], state);
    }

    /// <summary>Each lane's sum of itself and every lane before it (the sums of 16 increments fit a byte).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> PrefixSums(Vector128<byte> x)
    {
        x += Sse2.ShiftLeftLogical128BitLane(x, 1);
        x += Sse2.ShiftLeftLogical128BitLane(x, 2);
        x += Sse2.ShiftLeftLogical128BitLane(x, 4);
        x += Sse2.ShiftLeftLogical128BitLane(x, 8);
        return x;
    }

    private static int EncodeEach(Span<byte> bytes, int state)
    {
        unchecked
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                var plain = bytes[i];
                bytes[i] = (byte)(plain ^ state);
                state += plain & 3;
            }
        }
        return state;
    }

    private static int DecodeEach(Span<byte> bytes, int state)
    {
        unchecked
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                var plain = (byte)(bytes[i] ^ state);
                bytes[i] = plain;
                state += plain & 3;
            }
        }
        return state;
    }
}
