using Socket;

namespace Client.Tests.Net;

/// <summary>Outgoing frames and the send stream, against byte vectors worked out by hand.</summary>
public sealed class MessageFrameTests : ClientTest
{
    public static TheoryData<int, int, string, int, string, int> Vectors => new()
    {
        // stream before, command, text, type, bytes on the wire, stream after
        { 0, 1, "0A0B", 1, "06 02 03 03 03 03 09 0E", 8 },
        { 8, 2, "", 1, "0C 08 0A 0A 0A 0A", 10 },
        { 0, 1, "0a 0B", 1, "06 02 03 03 03 03 09 0E", 8 },
        // the low byte of the state wraps from FE to 01
        { 0xFE, 7, "", 2, "FA FE F9 01 01 01", 0x101 },
        // the whole state wraps at 32 bits
        { int.MaxValue, 3, "", 1, "FB FF FC 02 02 02", int.MinValue + 2 },
        // two UTF-8 bytes for one character: the length counts bytes
        { 0, 5, "é", 2, "06 02 07 03 03 03 C0 AF", 7 },
        // a type other than 1 sends the text itself
        { 0, 1, "0A", 0, "06 02 03 03 03 03 33 42", 4 },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Frames_are_scrambled_in_wire_order_and_the_stream_runs_on(int before, int cmd, string text, int type, string wire, int after)
    {
        MessageManager.encode_seed = before;

        var frame = Send.OnSend(cmd, text, type);

        Assert.Equal(wire.Replace(" ", ""), Convert.ToHexString(frame));
        Assert.Equal(after, MessageManager.encode_seed);
    }

    [Fact]
    public void The_largest_payload_fills_the_length_field()
    {
        MessageManager.encode_seed = 0;

        var frame = Send.OnSend(9, new string('0', 2 * MessageManager.MAX_PAYLOAD_SIZE), 1);

        Assert.Equal(2 + 65535, frame.Length);
        // FF FF scrambled from state 0: FF, then FF XOR 3 after the first byte added 3
        Assert.Equal("FFFC", Convert.ToHexString(frame, 0, 2));
    }

    public static TheoryData<string, int, Type> BadTexts => new()
    {
        { "ABC", 1, typeof(FormatException) },
        { "0G", 1, typeof(FormatException) },
        { "0x", 1, typeof(FormatException) },
        { "1 2 3", 1, typeof(FormatException) },
        { "0A\t0B", 1, typeof(FormatException) },
        { new string('A', 2 * (MessageManager.MAX_PAYLOAD_SIZE + 1)), 1, typeof(ArgumentException) },
        { new string('a', MessageManager.MAX_PAYLOAD_SIZE + 1), 2, typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_payload_that_cannot_be_built_fails_before_the_stream_moves(string text, int type, Type error)
    {
        MessageManager.encode_seed = 0x1234;

        Assert.Throws(error, () => Send.OnSend(1, text, type));
        Assert.Equal(0x1234, MessageManager.encode_seed);
    }

    [Theory]
    [InlineData("5345 4352 4554 2D54 4F4B 454E 0")]
    [InlineData("5345 4352 4554 2D54 4F4B 454E XY")]
    public void A_payload_that_does_not_parse_is_not_repeated_in_the_error(string text)
    {
        // The error reaches the scripts and from there the log files and the log server; a payload may hold
        // a login token.
        var error = Assert.Throws<FormatException>(() => Send.OnSend(1, text, (int)MSG_TYPE.BUFF));

        Assert.DoesNotContain("5345", error.Message);
        Assert.DoesNotContain("454E", error.Message);
    }

    [Theory]
    [InlineData("0a 0B", "0A0B")]
    [InlineData(" ff00 ", "FF00")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    public void Hexadecimal_text_ignores_only_spaces(string text, string bytes)
    {
        Assert.Equal(bytes, Convert.ToHexString(MessageManager.StrToHexByte(text)));
    }

    [Fact]
    public void The_receive_stream_undoes_the_send_stream_and_ends_in_the_same_state()
    {
        MessageManager.decode_seed = 0;

        var plain = MessageManager.DecodeBySeed(Convert.FromHexString("060203030303090E"));

        Assert.Equal("0600010000000A0B", Convert.ToHexString(plain));
        Assert.Equal(8, MessageManager.decode_seed);
    }

    [Fact]
    public void The_seed_starts_the_receive_stream_from_the_protocol_mask()
    {
        MessageManager.SetSeed(0x12345678);

        Assert.Equal(0x12345678, MessageManager.encode_seed);
        Assert.Equal(0x12340A42, MessageManager.decode_seed);
    }

    [Fact]
    public void Byte_helpers_fail_at_the_end_of_the_array_and_copy_the_rest()
    {
        var bytes = new byte[] { 1, 2, 3, 4, 5 };

        Assert.Equal(0x05040302, MessageManager.ReadInt(bytes, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MessageManager.ReadInt(bytes, 2));
        Assert.Equal(0x0504, MessageManager.ReadUInt16(bytes, 3));
        Assert.Equal(new byte[] { 4, 5 }, MessageManager.ReadByte(bytes, 3));
        Assert.Empty(MessageManager.ReadByte(bytes, 5));
        Assert.Equal(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, MessageManager.WriteInt(-2));
        Assert.Equal(new byte[] { 0x34, 0x12 }, MessageManager.WriteInt((ushort)0x1234));
    }
}
