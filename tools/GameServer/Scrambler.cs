using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Loopback;

/// <summary>
/// One direction's running-seed scrambler, as the wire protocol defines it: the wire byte is the plain byte
/// XOR the low byte of the state, and the state then grows by the plain byte's two low bits (wrapping at 32 bits).
/// The server keeps one for what it reads and one for what it writes.
/// </summary>
/// <remarks>
/// So that the server keeps up with a client streaming megabytes, runs of 32 bytes go at once where the
/// processor allows. The key of each byte is the state's low byte plus the increments of the bytes before it:
/// running sums, formed within each 64-bit lane by shifts and then carried from lane to lane. Reading needs
/// each increment before its plain byte is known; it follows from the state's two low bits, which two wire
/// bytes back fix whatever the state was (see <see cref="LowBitsAfter"/>), so only the first two bytes of a
/// run use the state itself.
/// </remarks>
public struct Scrambler
{
    /// <summary>The receive-seed mask of the protocol: the server writes with the seed XOR this, and reads with the seed itself.</summary>
    public const int ReceiveSeedMask = 0x5C3A;

    private const int Run = 32;

    /// <summary>
    /// The state's two low bits after the wire bytes x then y, indexed by (y AND 3) | (x AND 1) &lt;&lt; 2, worked out
    /// by stepping the byte rule itself from each of the four possible low bits; each entry comes out the same
    /// from all four, or the server refuses to start.
    /// </summary>
    private static readonly Vector256<byte> LowBitsAfter = WorkOutLowBitsTable();

    private uint _state;

    /// <summary>A scrambler whose state starts at <paramref name="state"/>.</summary>
    public Scrambler(int state) => _state = unchecked((uint)state);

    /// <summary>The state now, as the signed 32-bit number the protocol speaks of.</summary>
    public readonly int State => unchecked((int)_state);

    /// <summary>Turns plain bytes into wire bytes in place.</summary>
    public void Hide(Span<byte> data)
    {
        var state = _state;
        var at = 0;
        if (Avx2.IsSupported)
        {
            ref var first = ref MemoryMarshal.GetReference(data);
            for (; at + Run <= data.Length; at += Run)
            {
                var plain = Vector256.LoadUnsafe(ref first, (nuint)at);
                var steps = plain & Vector256.Create((byte)3);
                (plain ^ Keys(state, steps, out var total)).StoreUnsafe(ref first, (nuint)at);
                state = unchecked(state + total);
            }
        }
        for (; at < data.Length; at++) HideByte(ref data[at], ref state);
        _state = state;
    }

    /// <summary>Turns wire bytes back into plain bytes in place.</summary>
    public void Reveal(Span<byte> data)
    {
        var state = _state;
        var at = 0;
        if (Avx2.IsSupported && data.Length >= 2 + Run)
        {
            ref var first = ref MemoryMarshal.GetReference(data);
            var pending = default(Vector256<byte>);
            for (at = 2; at + Run <= data.Length; at += Run)
            {
                var wire = Vector256.LoadUnsafe(ref first, (nuint)at);
                var back1 = Vector256.LoadUnsafe(ref first, (nuint)(at - 1));
                var back2 = Vector256.LoadUnsafe(ref first, (nuint)(at - 2));
                // The run before is written back only now, after its last wire bytes were read above.
                if (at > 2) pending.StoreUnsafe(ref first, (nuint)(at - Run));
                else
                {
                    RevealByte(ref data[0], ref state);
                    RevealByte(ref data[1], ref state);
                }
                var index = (back1 & Vector256.Create((byte)3)) | ((back2 & Vector256.Create((byte)1)) << 2);
                var lowBits = Avx2.Shuffle(LowBitsAfter, index);
                var steps = (wire ^ lowBits) & Vector256.Create((byte)3);
                pending = wire ^ Keys(state, steps, out var total);
                state = unchecked(state + total);
            }
            pending.StoreUnsafe(ref first, (nuint)(at - Run));
        }
        for (; at < data.Length; at++) RevealByte(ref data[at], ref state);
        _state = state;
    }

    /// <summary>The key of each of 32 bytes: the state's low byte plus the increments before it; <paramref name="total"/> is all 32 increments.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> Keys(uint state, Vector256<byte> steps, out uint total)
    {
        // Running sums inside each 64-bit lane (at most 24, so no byte carries into the next).
        var sums = steps.AsUInt64();
        sums += sums << 8;
        sums += sums << 16;
        sums += sums << 32;
        // Each lane's total, and the totals of the lanes before it, spread over the lane's bytes.
        var laneTotals = sums >>> 56;
        var before1 = Avx2.Blend(Avx2.Permute4x64(laneTotals, 0b10_01_00_00).AsUInt32(), Vector256<uint>.Zero, 0b0000_0011).AsUInt64();
        var before2 = Avx2.Permute4x64(before1, 0b10_01_00_00);
        var before3 = Avx2.Permute4x64(before1, 0b01_00_00_00);
        var carried = before1 + before2 + before3;
        total = (uint)(carried.GetElement(3) + laneTotals.GetElement(3));
        var spread = Avx2.Shuffle(carried.AsByte(), Vector256.Create((byte)0, 0, 0, 0, 0, 0, 0, 0, 8, 8, 8, 8, 8, 8, 8, 8, 0, 0, 0, 0, 0, 0, 0, 0, 8, 8, 8, 8, 8, 8, 8, 8));
        return Vector256.Create((byte)state) + (sums.AsByte() - steps) + spread;
    }

    private static void HideByte(ref byte b, ref uint state)
    {
        var plain = (uint)b;
        b = (byte)(plain ^ (state & 0xFF));
        state = unchecked(state + (plain & 3));
    }

    private static void RevealByte(ref byte b, ref uint state)
    {
        var plain = (uint)b ^ (state & 0xFF);
        b = (byte)plain;
        state = unchecked(state + (plain & 3));
    }

    private static Vector256<byte> WorkOutLowBitsTable()
    {
        var table = new byte[32];
        for (var index = 0; index < 8; index++)
        {
            var y = (byte)(index & 3);
            var x = (byte)(index >> 2);
            var agreed = -1;
            for (uint low = 0; low < 4; low++)
            {
                var state = low;
                var wire = new[] { x, y };
                RevealByte(ref wire[0], ref state);
                RevealByte(ref wire[1], ref state);
                var after = (int)(state & 3);
                if (agreed >= 0 && agreed != after) throw new InvalidOperationException("two wire bytes do not fix the state's low bits");
                agreed = after;
            }
            table[index] = table[16 + index] = (byte)agreed;
        }
        return Vector256.Create(table);
    }
}
