/*
 * Checks the seed-driven XOR scrambling in MessageManager against a slow reference. The test
 * encodes random bytes with both, then decodes the result twice, once into a second array and once
 * through the single-argument call. The seeds are static and move with each call, so the test sets
 * them before a call and compares them after it.
 */
using Socket;

namespace Client.Tests.Net;

/// <summary>
/// The streams over whole arrays, which run many bytes at a time, against the one-byte-at-a-time definition
/// written out here: for every length around the block size and states whose low byte wraps.
/// </summary>
public sealed class SeedStreamTests : ClientTest
{
    /// <summary>
    /// The low byte of the state masks each byte, then the plain byte's low two bits advance the
    /// state. From 0xFD, a plain 3 goes out as 0xFE and moves the state to 0x100, so the next mask
    /// is 0.
    /// </summary>
    private static (byte[] Wire, int State) DefinitionEncode(byte[] plain, int state)
    {
        var wire = new byte[plain.Length];
        for (var i = 0; i < plain.Length; i++)
        {
            wire[i] = (byte)(plain[i] ^ (state & 0xFF));
            state = unchecked(state + (plain[i] & 3));
        }
        return (wire, state);
    }

    public static TheoryData<int> States => new() { 0, -1, 0xFD, int.MaxValue - 1, int.MinValue, 0x5C3A };

    [Theory]
    [MemberData(nameof(States))]
    public void Every_length_scrambles_as_byte_by_byte_and_unscrambles_back(int state)
    {
        var random = new Random(state);
        int[] lengths = [.. Enumerable.Range(0, 100), 4096 + 6, 65537];
        foreach (var length in lengths)
        {
            var plain = new byte[length];
            random.NextBytes(plain);
            var (wire, after) = DefinitionEncode(plain, state);

            MessageManager.encode_seed = state;
            // A clone goes in so that plain stays intact for the comparisons below.
            var encoded = MessageManager.EncodeBySeed((byte[])plain.Clone());
            Assert.True(wire.AsSpan().SequenceEqual(encoded), "encode, length " + length);
            Assert.Equal(after, MessageManager.encode_seed);

            MessageManager.decode_seed = state;
            var copied = new byte[length];
            MessageManager.DecodeBySeed(encoded, copied);
            Assert.True(plain.AsSpan().SequenceEqual(copied), "decode into another array, length " + length);
            Assert.Equal(after, MessageManager.decode_seed);

            MessageManager.decode_seed = state;
            var decoded = MessageManager.DecodeBySeed(encoded);
            Assert.True(plain.AsSpan().SequenceEqual(decoded), "decode in place, length " + length);
            Assert.Equal(after, MessageManager.decode_seed);
        }
    }
}
