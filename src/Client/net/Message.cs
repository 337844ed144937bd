namespace Socket;

/// <summary>One message received from the game server: its frame's length field, command number and payload.</summary>
public sealed class Message
{
    /// <summary>The frame's length field (command number plus payload bytes); 0 until the length field is read.</summary>
    public int msgLength;

    /// <summary>The command number.</summary>
    public int msgCmd;

    /// <summary>The payload bytes; none for the seed marker.</summary>
    public byte[]? msgData;
}
