using System.Buffers.Binary;

namespace Socket;

/// <summary>Builds outgoing frames: length field, command number and payload, scrambled by the send stream.</summary>
public static class Send
{
    /// <summary>
    /// The complete scrambled frame of <paramref name="cmd"/> with the payload of <paramref name="msgStr"/>
    /// (hexadecimal text when <paramref name="msgType"/> is 1, else UTF-8 text), ready for the socket.
    /// Text that does not parse, or a payload over <see cref="MessageManager.MAX_PAYLOAD_SIZE"/> bytes, fails
    /// before the send stream advances.
    /// </summary>
    public static byte[] OnSend(int cmd, string msgStr, int msgType)
    {
        msgStr ??= string.Empty;
        var hex = msgType == (int)MSG_TYPE.BUFF;
        var payloadLength = hex ? MessageManager.HexByteCount(msgStr) : MessageManager.Utf8ByteCount(msgStr);
        if (payloadLength > MessageManager.MAX_PAYLOAD_SIZE)
            throw new ArgumentException("a message carries at most " + MessageManager.MAX_PAYLOAD_SIZE + " payload bytes, not " + payloadLength, nameof(msgStr));

        const int header = MessageManager.LENGTH_SIZE + MessageManager.CMD_SIZE;
        var frame = new byte[header + payloadLength];
        var payload = frame.AsSpan(header);
        if (hex) MessageManager.WriteHexBytes(msgStr, payload);
        else MessageManager.WriteUtf8Bytes(msgStr, payload);
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(MessageManager.CMD_SIZE + payloadLength));
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(MessageManager.LENGTH_SIZE), cmd);

        // The length field, then the body: one pass over the frame in wire order.
        MessageManager.EncodeBySeed(frame.AsSpan());
        return frame;
    }
}
