using System.Buffers.Binary;
using System.Text;

namespace Socket;

/// <summary>
/// Sizes of the wire format, the two scrambling streams of the connection, and the byte helpers the reader
/// and the frame builder share. All state is class-level: a process has one connection at a time. Main thread only.
/// </summary>
public static class MessageManager
{
    /// <summary>Bytes of a frame's length field.</summary>
    public const int LENGTH_SIZE = 2;

    /// <summary>Bytes of a frame's command number.</summary>
    public const int CMD_SIZE = 4;

    /// <summary>Bytes of the seed packet's count field.</summary>
    public const int SEED_SIZE = 1;

    /// <summary>The most payload bytes one frame can carry: the 16-bit length field also counts the command number.</summary>
    public const int MAX_PAYLOAD_SIZE = ushort.MaxValue - CMD_SIZE;

    /// <summary>
    /// XORed into the seed to start the receive stream, so the two directions never scramble alike. A constant of
    /// the server protocol: the server holds the same value.
    /// </summary>
    public const int RECEIVE_SEED_MASK = 0x5C3A;

    /// <summary>State of the send stream.</summary>
    public static int encode_seed;

    /// <summary>State of the receive stream.</summary>
    public static int decode_seed;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A new message: length 0, command 0, no payload.</summary>
    public static Message CreateMessage() => new();

    /// <summary>The signed 32-bit little-endian integer at <paramref name="index"/>; fails when fewer than 4 bytes remain.</summary>
    public static int ReadInt(byte[] bytes, int index) => BinaryPrimitives.ReadInt32LittleEndian(Remaining(bytes, index, 4));

    /// <summary>The unsigned 16-bit little-endian integer at <paramref name="index"/>; fails when fewer than 2 bytes remain.</summary>
    public static ushort ReadUInt16(byte[] bytes, int index) => BinaryPrimitives.ReadUInt16LittleEndian(Remaining(bytes, index, 2));

    /// <summary>The 4 little-endian bytes of <paramref name="data"/>.</summary>
    public static byte[] WriteInt(int data)
    {
        var result = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(result, data);
        return result;
    }

    /// <summary>The 2 little-endian bytes of <paramref name="data"/>.</summary>
    public static byte[] WriteInt(ushort data)
    {
        var result = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(result, data);
        return result;
    }

    /// <summary>A new array of the bytes from <paramref name="index"/> to the end; empty when <paramref name="index"/> is the length.</summary>
    public static byte[] ReadByte(byte[] bytes, int index)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, bytes.Length);
        return bytes.AsSpan(index).ToArray();
    }

    /// <summary>The bytes written as hexadecimal text, two digits a byte, spaces ignored; a format error for anything else.</summary>
    public static byte[] StrToHexByte(string hexString)
    {
        var result = new byte[HexByteCount(hexString)];
        WriteHexBytes(hexString, result);
        return result;
    }

    /// <summary>The UTF-8 bytes of <paramref name="msg"/>, without a byte-order mark.</summary>
    public static byte[] StrToUtf8Byte(string msg) => Utf8.GetBytes(msg ?? string.Empty);

    /// <summary>Starts both streams of a new connection from the server's seed.</summary>
    public static void SetSeed(int seed)
    {
        encode_seed = seed;
        decode_seed = seed ^ RECEIVE_SEED_MASK;
    }

    /// <summary>Scrambles <paramref name="bytes"/> in place with the send stream, first byte first; answers the same array.</summary>
    public static byte[] EncodeBySeed(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        encode_seed = SeedStream.Encode(bytes, encode_seed);
        return bytes;
    }

    /// <summary>Unscrambles <paramref name="bytes"/> in place with the receive stream, first byte first; answers the same array.</summary>
    public static byte[] DecodeBySeed(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        decode_seed = SeedStream.Decode(bytes, bytes, decode_seed);
        return bytes;
    }

    internal static void EncodeBySeed(Span<byte> bytes) => encode_seed = SeedStream.Encode(bytes, encode_seed);

    internal static void DecodeBySeed(Span<byte> bytes) => decode_seed = SeedStream.Decode(bytes, bytes, decode_seed);

    /// <summary>Unscrambles <paramref name="wire"/> into <paramref name="plain"/> with the receive stream.</summary>
    internal static void DecodeBySeed(ReadOnlySpan<byte> wire, Span<byte> plain) => decode_seed = SeedStream.Decode(wire, plain, decode_seed);

    internal static int Utf8ByteCount(string msg) => Utf8.GetByteCount(msg);

    internal static void WriteUtf8Bytes(string msg, Span<byte> destination) => Utf8.GetBytes(msg, destination);

    /// <summary>How many bytes the hexadecimal text stands for; a format error for an odd number of digits.</summary>
    internal static int HexByteCount(string hexString)
    {
        ArgumentNullException.ThrowIfNull(hexString);
        var digits = hexString.Length - hexString.AsSpan().Count(' ');
        // The errors name a count or a position, never the text: a payload may hold a login token, and the
        // error reaches the scripts and from there the log files and the log server.
        if ((digits & 1) != 0) throw new FormatException("hexadecimal text has an odd number of digits (" + digits + ")");
        return digits / 2;
    }

    /// <summary>Writes the bytes of the hexadecimal text into <paramref name="destination"/>, which holds exactly <see cref="HexByteCount"/> bytes.</summary>
    internal static void WriteHexBytes(string hexString, Span<byte> destination)
    {
        var written = 0;
        var high = -1;
        for (var i = 0; i < hexString.Length; i++)
        {
            var c = hexString[i];
            if (c == ' ') continue;
            var digit = HexDigit(c);
            if (digit < 0) throw new FormatException("hexadecimal text holds a character that is not a hexadecimal digit at index " + i);
            if (high < 0) { high = digit; continue; }
            destination[written++] = (byte)(high << 4 | digit);
            high = -1;
        }
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static ReadOnlySpan<byte> Remaining(byte[] bytes, int index, int width)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (index < 0 || index > bytes.Length - width)
            throw new ArgumentOutOfRangeException(nameof(index), "fewer than " + width + " bytes remain at " + index + " of " + bytes.Length);
        return bytes.AsSpan(index, width);
    }

    internal static void ResetForTests()
    {
        encode_seed = 0;
        decode_seed = 0;
    }
}
