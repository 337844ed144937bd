using System.Buffers.Binary;

namespace Socket;

/// <summary>Builds outgoing frames: length field, command number and payload, scrambled by the send stream.</summary>
public static class Send
{
    private const int HeaderSize = MessageManager.LENGTH_SIZE + MessageManager.CMD_SIZE;

    /// <summary>
    /// The complete scrambled frame of <paramref name="cmd"/> with the payload of <paramref name="msgStr"/>
    /// (hexadecimal text when <paramref name="msgType"/> is 1, else UTF-8 text), ready for the socket.
    /// Text that does not parse, or a payload over <see cref="MessageManager.MAX_PAYLOAD_SIZE"/> bytes, fails
    /// before the send stream advances.
    /// </summary>
    public static byte[] OnSend(int cmd, string msgStr, int msgType)
    {
        var frame = new byte[HeaderSize + PayloadLength(msgStr, msgType)];
        Build(cmd, msgStr, msgType, frame);
        return frame;
    }

    /// <summary>As <see cref="OnSend(int, string, int)"/>, into <paramref name="buffer"/> (grown when too small); answers the frame's length.</summary>
    internal static int OnSend(int cmd, string msgStr, int msgType, ref byte[] buffer)
    {
        var length = HeaderSize + PayloadLength(msgStr, msgType);
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
        Build(cmd, msgStr, msgType, buffer.AsSpan(0, length));
        return length;
    }

    private static int PayloadLength(string? msgStr, int msgType)
    {
        msgStr ??= string.Empty;
        var length = msgType == (int)MSG_TYPE.BUFF ? MessageManager.HexByteCount(msgStr) : MessageManager.Utf8ByteCount(msgStr);
        if (length > MessageManager.MAX_PAYLOAD_SIZE)
            throw new ArgumentException("a message carries at most " + MessageManager.MAX_PAYLOAD_SIZE + " payload bytes, not " + length, nameof(msgStr));
        return length;
    }

    private static void Build(int cmd, string? msgStr, int msgType, Span<byte> frame)
    {
        msgStr ??= string.Empty;
        var payload = frame[HeaderSize..];
        if (msgType == (int)MSG_TYPE.BUFF) MessageManager.WriteHexBytes(msgStr, payload);
        else MessageManager.WriteUtf8Bytes(msgStr, payload);
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(MessageManager.CMD_SIZE + payload.Length));
        BinaryPrimitives.WriteInt32LittleEndian(frame[MessageManager.LENGTH_SIZE..], cmd);
        // The length field, then the body: one pass over the frame in wire order.
        MessageManager.EncodeBySeed(frame);
    }
}
