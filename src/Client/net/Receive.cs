using System.Buffers.Binary;
using System.Net.Sockets;
using Engine;
using TcpSocket = System.Net.Sockets.Socket;

namespace Socket;

/// <summary>
/// The polling reader of the connection: first the server's seed packet, then every frame, each handed to
/// <see cref="SocketManager.AddReceiveMsg"/> as it completes. A poll never waits on the socket. All state is
/// class-level and main-thread only.
/// </summary>
public static class Receive
{
    private const int InitialBufferSize = 128 * 1024;
    private const int ReadChunk = 64 * 1024;

    // Bytes taken from the socket and not yet part of a handed-over message: [start, end) of bytes. Reading
    // whatever waits in large reads costs one system call a poll however many frames arrived.
    private static byte[] bytes = new byte[InitialBufferSize];
    private static int start;
    private static int end;

    private static Message? receiveMsg;
    private static bool seed_init;

    // The count byte of a seed packet whose seed bytes have not all arrived; -1 when none was read.
    private static int seedCount = -1;

    /// <summary>Forgets the message being assembled and any bytes read ahead, and goes back to waiting for a seed packet; the stream states stay.</summary>
    public static void ClearRecive()
    {
        receiveMsg = null;
        seed_init = false;
        seedCount = -1;
        start = 0;
        end = 0;
        if (bytes.Length > InitialBufferSize) bytes = new byte[InitialBufferSize];
    }

    /// <summary>True once the seed packet of the current connection has been read.</summary>
    public static bool IsSeedInit() => seed_init;

    /// <summary>
    /// One poll of the connected socket: the seed packet once it has wholly arrived, or every complete frame
    /// that has arrived. An error is logged and drops the message being assembled; bytes already read stay consumed.
    /// </summary>
    public static void OnReceive(TcpSocket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        try
        {
            if (seed_init) ReadFrames(socket);
            else ReadSeed(socket);
        }
        catch (Exception e)
        {
            receiveMsg = null;
            GameEngine.CurrentOrNull?.Log.Error("接收异常:" + e.Message);
            // A socket that failed once will not read again.
            if (e is SocketException) SocketManager.Instance.OnConnectionLost();
        }
    }

    private static void ReadSeed(TcpSocket socket)
    {
        if (seedCount < 0)
        {
            if (Waiting(socket) < MessageManager.SEED_SIZE) return;
            ReceiveExactly(socket, MessageManager.SEED_SIZE);
            seedCount = bytes[0];
        }
        // The count is kept until every seed byte is in, so a server that stalls mid-packet never blocks the frame.
        if (Waiting(socket) < seedCount) return;
        var count = seedCount;
        seedCount = -1;
        ReceiveExactly(socket, count);
        if (count < 4) throw new InvalidDataException("the seed packet holds " + count + " seed bytes, fewer than 4");
        MessageManager.SetSeed(BinaryPrimitives.ReadInt32LittleEndian(bytes));
        seed_init = true;
        // Only the seed is taken: frames that came with it stay on the socket for the next poll.
        var marker = MessageManager.CreateMessage();
        marker.msgCmd = SocketManager.FIRST_RESP_MSG_CMD;
        SocketManager.Instance.AddReceiveMsg(marker);
    }

    private static void ReadFrames(TcpSocket socket)
    {
        while (true)
        {
            var more = Fill(socket);
            if (!TakeFrames() || !more) return;
        }
    }

    /// <summary>Hands over every complete frame among the read-ahead bytes; false when an empty length field ended the poll.</summary>
    private static bool TakeFrames()
    {
        while (true)
        {
            var msg = receiveMsg ??= MessageManager.CreateMessage();
            if (msg.msgLength == 0)
            {
                if (end - start < MessageManager.LENGTH_SIZE) return true;
                var field = bytes.AsSpan(start, MessageManager.LENGTH_SIZE);
                start += MessageManager.LENGTH_SIZE;
                MessageManager.DecodeBySeed(field);
                msg.msgLength = BinaryPrimitives.ReadUInt16LittleEndian(field);
                // An empty length field is consumed and ends the poll.
                if (msg.msgLength == 0) return false;
            }
            if (end - start < msg.msgLength) return true;
            var body = bytes.AsSpan(start, msg.msgLength);
            start += msg.msgLength;
            if (body.Length < MessageManager.CMD_SIZE)
            {
                // Unscrambled all the same, so that the stream stays in step with the server's.
                MessageManager.DecodeBySeed(body);
                throw new InvalidDataException("a frame of length " + body.Length + " is too short for its command number");
            }
            var cmd = body[..MessageManager.CMD_SIZE];
            MessageManager.DecodeBySeed(cmd);
            msg.msgCmd = BinaryPrimitives.ReadInt32LittleEndian(cmd);
            // The payload is unscrambled straight into the message's own array.
            var data = GC.AllocateUninitializedArray<byte>(body.Length - MessageManager.CMD_SIZE);
            MessageManager.DecodeBySeed(body[MessageManager.CMD_SIZE..], data);
            msg.msgData = data;
            receiveMsg = null;
            SocketManager.Instance.AddReceiveMsg(msg);
        }
    }

    /// <summary>
    /// One read of what waits on the (non-blocking) socket into the read-ahead bytes; true when the read filled
    /// all the room it had, so more may be waiting. A read of nothing at all is the end of the stream: the
    /// channel is told.
    /// </summary>
    private static bool Fill(TcpSocket socket)
    {
        MakeRoom(ReadChunk);
        var room = bytes.Length - end;
        var n = socket.Receive(bytes, end, room, SocketFlags.None, out var error);
        if (error == SocketError.WouldBlock) return false;
        if (error != SocketError.Success) throw new SocketException((int)error);
        if (n == 0)
        {
            SocketManager.Instance.OnConnectionLost();
            return false;
        }
        end += n;
        return n == room;
    }

    /// <summary>Makes room for <paramref name="room"/> bytes behind the unread ones, moving them to the front or to a larger buffer.</summary>
    private static void MakeRoom(int room)
    {
        if (start == end) start = end = 0;
        if (bytes.Length - end >= room) return;
        var pending = end - start;
        var target = bytes.Length - pending >= room ? bytes : new byte[Math.Max(bytes.Length * 2, pending + room)];
        Buffer.BlockCopy(bytes, start, target, 0, pending);
        bytes = target;
        start = 0;
        end = pending;
    }

    /// <summary>
    /// The bytes waiting on the socket, for the seed packet, which must not be read past. When there are none it
    /// also asks whether the server has closed the connection (readable with nothing to read), and tells the
    /// channel; asked in this order, data arriving between the two questions cannot pass for the end of the stream.
    /// </summary>
    private static int Waiting(TcpSocket socket)
    {
        var available = socket.Available;
        if (available > 0 || !socket.Poll(0, SelectMode.SelectRead) || socket.Available > 0) return available;
        SocketManager.Instance.OnConnectionLost();
        return 0;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes that are known to be waiting into the start of the buffer.</summary>
    private static void ReceiveExactly(TcpSocket socket, int count)
    {
        var read = 0;
        while (read < count)
        {
            var n = socket.Receive(bytes, read, count - read, SocketFlags.None);
            if (n == 0) throw new IOException("the server closed the connection");
            read += n;
        }
    }

    internal static void ResetForTests() => ClearRecive();
}
