using Game;

namespace Client.Tests.Foundation;

/// <summary>The byte-stream scrambler against vectors worked out by hand, round trips, and its refusals.</summary>
public class ByteStreamScramblerTests
{
    // Each expected stream is worked out by hand: XOR every byte with key byte (i mod key length), then swap
    // the pairs (0,1), (2,3), ...; an odd last byte stays put.
    public static TheoryData<string, byte[], byte[]> Vectors => new()
    {
        // Nothing to do, with a key or without key bytes.
        { "k", [], [] },
        { "", [], [] },
        // One byte: 0x41 ^ 'K' (0x4B) = 0x0A; no pair to swap.
        { "K", [0x41], [0x0A] },
        // Three bytes, key "ab" (61 62): 10^61=71, 20^62=42, 30^61=51 (key restarts); swap the first pair.
        { "ab", [0x10, 0x20, 0x30], [0x42, 0x71, 0x51] },
        // Key longer than the stream: only 'x' (78) and 'y' (79) are used, then swapped.
        { "xyz", [0x00, 0x00], [0x79, 0x78] },
        // One-byte key 'A' (41): 01^41=40, 02^41=43, 03^41=42, 04^41=45; both pairs swapped.
        { "A", [0x01, 0x02, 0x03, 0x04], [0x43, 0x40, 0x45, 0x42] },
        // "é" is two UTF-8 bytes C3 A9, so the cycle is two bytes long: C3 A9 C3 A9 C3, swapped to A9 C3 A9 C3 C3.
        { "é", [0, 0, 0, 0, 0], [0xA9, 0xC3, 0xA9, 0xC3, 0xC3] },
        // Stream past the key's end: 61 62 63 61 62 63 61, swapped pairwise, the seventh byte last.
        { "abc", [0, 0, 0, 0, 0, 0, 0], [0x62, 0x61, 0x61, 0x63, 0x63, 0x62, 0x61] },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encode_gives_the_hand_worked_stream_in_the_same_array_and_decode_gives_back_the_input(string key, byte[] plain, byte[] scrambled)
    {
        var bytes = (byte[])plain.Clone();

        Assert.Same(bytes, FileUtils.EncodeByteStream(bytes, key));
        Assert.Equal(scrambled, bytes);
        Assert.Same(bytes, FileUtils.DecodeByteStream(bytes, key));
        Assert.Equal(plain, bytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(61)]
    [InlineData(4097)]
    public void Both_orders_of_encode_and_decode_restore_every_length(int length)
    {
        const string key = "30-character-key-for-the-tests";
        var plain = new byte[length];
        new Random(length).NextBytes(plain);
        var bytes = (byte[])plain.Clone();

        FileUtils.DecodeByteStream(FileUtils.EncodeByteStream(bytes, key), key);
        Assert.Equal(plain, bytes);
        FileUtils.EncodeByteStream(FileUtils.DecodeByteStream(bytes, key), key);
        Assert.Equal(plain, bytes);
        if (length > 1) Assert.NotEqual(plain, FileUtils.EncodeByteStream(bytes, key));
    }

    public static TheoryData<byte[]?, string?, Type> Refusals => new()
    {
        { [], null, typeof(ArgumentNullException) },
        { [1, 2, 3], null, typeof(ArgumentNullException) },
        { [1, 2, 3], "", typeof(ArgumentOutOfRangeException) },
        { [7], "", typeof(ArgumentOutOfRangeException) },
        { null, "key", typeof(ArgumentNullException) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_missing_stream_or_key_and_an_empty_key_on_bytes_raise_before_any_byte_changes(byte[]? stream, string? key, Type error)
    {
        var original = stream is null ? null : (byte[])stream.Clone();

        Assert.Throws(error, () => FileUtils.EncodeByteStream(stream!, key!));
        Assert.Equal(original, stream);
        Assert.Throws(error, () => FileUtils.DecodeByteStream(stream!, key!));
        Assert.Equal(original, stream);
    }
}
