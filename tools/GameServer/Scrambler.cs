using System.Buffers.Binary;

namespace Loopback;

/// <summary>
/// One direction's running-seed scrambler, as the wire protocol defines it: the wire byte is the plain byte
/// XOR the low byte of the state, and the state then grows by the plain byte's two low bits (wrapping at 32 bits).
/// The server keeps one for what it reads and one for what it writes.
/// </summary>
/// <remarks>
/// Eight bytes go at a time as one 64-bit word, so that the server keeps up with a client streaming
/// megabytes. Within a word the key of each byte is the state's low byte plus the sum of the earlier bytes'
/// increments; multiplying the increments by 0x0101010101010101 forms all those sums at once (each at most
/// 24, so no byte carries into the next). Reading needs the increments before the plain bytes are known:
/// they come from the state's two low bits before each byte, which depend only on the two wire bytes before
/// it (bit 0 = bit 0 of the previous wire byte; bit 1 = bit 1 of the previous wire byte XOR (bit 0 of the
/// one before AND NOT bit 0 of the previous)), so only the first two bytes of a run need the state itself.
/// </remarks>
public struct Scrambler
{
    /// <summary>The receive-seed mask of the protocol: the server writes with the seed XOR this, and reads with the seed itself.</summary>
    public const int ReceiveSeedMask = 0x5C3A;

    private const ulong Lanes = 0x0101010101010101;
    private const ulong LowSeven = 0x7F7F7F7F7F7F7F7F;
    private const ulong HighBits = 0x8080808080808080;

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
        for (; at + 8 <= data.Length; at += 8)
        {
            var word = data.Slice(at, 8);
            var plain = BinaryPrimitives.ReadUInt64LittleEndian(word);
            var steps = plain & (Lanes * 3);
            var sums = steps * Lanes;
            BinaryPrimitives.WriteUInt64LittleEndian(word, plain ^ Keys(state, sums - steps));
            state = unchecked(state + (uint)(sums >> 56));
        }
        foreach (ref var b in data[at..])
        {
            var plain = (uint)b;
            b = (byte)(plain ^ (state & 0xFF));
            state = unchecked(state + (plain & 3));
        }
        _state = state;
    }

    /// <summary>Turns wire bytes back into plain bytes in place.</summary>
    public void Reveal(Span<byte> data)
    {
        var state = _state;
        var at = 0;
        if (data.Length >= 10)
        {
            // Wire bytes 0 and 1 stand, as the top lanes of the word "before" the first one.
            ulong before = (ulong)data[0] << 48 | (ulong)data[1] << 56;
            RevealByte(ref data[0], ref state);
            RevealByte(ref data[1], ref state);
            for (at = 2; at + 8 <= data.Length; at += 8)
            {
                var word = data.Slice(at, 8);
                var wire = BinaryPrimitives.ReadUInt64LittleEndian(word);
                var previous = wire << 8 | before >> 56;
                var previous2 = wire << 16 | before >> 48;
                var lowBits = (previous & Lanes) | ((previous ^ ((previous2 & ~previous) << 1)) & (Lanes * 2));
                var steps = (wire ^ lowBits) & (Lanes * 3);
                var sums = steps * Lanes;
                BinaryPrimitives.WriteUInt64LittleEndian(word, wire ^ Keys(state, sums - steps));
                state = unchecked(state + (uint)(sums >> 56));
                before = wire;
            }
        }
        for (; at < data.Length; at++) RevealByte(ref data[at], ref state);
        _state = state;
    }

    private static void RevealByte(ref byte b, ref uint state)
    {
        var plain = (uint)b ^ (state & 0xFF);
        b = (byte)plain;
        state = unchecked(state + (plain & 3));
    }

    /// <summary>The state's low byte plus each lane's earlier increments, lane by lane without carries between lanes.</summary>
    private static ulong Keys(uint state, ulong earlier)
    {
        var low = (state & 0xFF) * Lanes;
        // The sums are below 128, so only the state's top bit needs setting aside.
        return ((low & LowSeven) + earlier) ^ (low & HighBits);
    }
}
