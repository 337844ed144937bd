/*
 * Serves one client from greeting to close on a single background thread. Run sends the seed, sets
 * up one Scrambler per direction, then loops: receive into _in, let ReadFrames answer the complete
 * frames into _out, and Flush. Close may also come from the server's Dispose on another thread,
 * and closing the socket is what ends a blocked receive. Scrambled bytes must pass through their
 * Scrambler once and in wire order, since its state depends on the bytes before.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Loopback;

/// <summary>
/// One client of the loopback game server, served on its own thread: the seed packet, then frames read,
/// answered and written back in batches (everything answered for one read goes out in one write).
/// </summary>
internal sealed class ServerConnection
{
    private const int ReadChunk = 128 * 1024;

    private readonly Socket _socket;
    private readonly GameServerOptions _options;
    private readonly Action<ServerConnection> _ended;
    private Scrambler _reading;
    private Scrambler _writing;
    private byte[] _in = new byte[ReadChunk * 2];
    private int _inStart;
    private int _inEnd;
    private byte[] _out = new byte[ReadChunk];
    private int _outLength;
    /// <summary>
    /// Length of the body being waited for, or -1 when a length field comes next. It is kept
    /// between reads because revealing the field again would step _reading twice.
    /// </summary>
    private int _bodyLength = -1;
    private bool _stalled;

    public ServerConnection(Socket socket, GameServerOptions options, Action<ServerConnection> ended)
    {
        _socket = socket;
        _options = options;
        _ended = ended;
    }

    public void Start() => new Thread(Run) { IsBackground = true, Name = "game server connection" }.Start();

    public void Close()
    {
        try { _socket.Close(); } catch (ObjectDisposedException) { }
    }

    private void Run()
    {
        try
        {
            _socket.NoDelay = true;
            if (!_options.SendSeed)
            {
                // The scramblers stay unset: a stalled connection only drops what it reads until
                // the socket closes.
                _stalled = true;
            }
            else
            {
                var seed = _options.Seed ?? Random.Shared.Next(int.MinValue, int.MaxValue);
                SendSeedPacket(seed);
                _reading = new Scrambler(seed);
                _writing = new Scrambler(seed ^ Scrambler.ReceiveSeedMask);
            }
            while (true)
            {
                EnsureReadRoom();
                var n = _socket.Receive(_in, _inEnd, _in.Length - _inEnd, SocketFlags.None);
                if (n == 0) break;
                // _inEnd stays put, so the next receive overwrites these bytes.
                if (_stalled) continue;
                _inEnd += n;
                var goOn = ReadFrames();
                // Flushed before goOn is looked at, so answers to frames ahead of a Close command
                // or a bad frame still go out.
                Flush();
                if (!goOn) break;
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        catch (Exception e)
        {
            // A fault of the server must not take down the process that hosts it (a test run, say).
            Console.Error.WriteLine("game server: connection failed: " + e);
        }
        finally
        {
            Close();
            _ended(this);
        }
    }

    private void SendSeedPacket(int seed)
    {
        // In-process callers can set any number, but the length byte holds at most 255. With 3
        // extra bytes the packet is 7, the four seed bytes, then A0 A1 A2.
        var extra = Math.Clamp(_options.ExtraSeedBytes, 0, 251);
        var packet = new byte[1 + 4 + extra];
        packet[0] = (byte)(4 + extra);
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), seed);
        for (var i = 0; i < extra; i++) packet[5 + i] = (byte)(0xA0 + i);
        _socket.Send(packet);
    }

    /// <summary>Answers every complete frame read so far; false when the connection is to end.</summary>
    private bool ReadFrames()
    {
        while (true)
        {
            if (_bodyLength < 0)
            {
                if (_inEnd - _inStart < 2) return true;
                var field = _in.AsSpan(_inStart, 2);
                _reading.Reveal(field);
                _bodyLength = BinaryPrimitives.ReadUInt16LittleEndian(field);
                _inStart += 2;
            }
            if (_inEnd - _inStart < _bodyLength) return true;
            var body = _in.AsSpan(_inStart, _bodyLength);
            _inStart += _bodyLength;
            _bodyLength = -1;
            _reading.Reveal(body);
            if (body.Length == 0) continue;
            if (body.Length < 4) return false; // a frame too short for its command: the client is out of step
            if (!Answer(BinaryPrimitives.ReadInt32LittleEndian(body), body[4..])) return false;
            // Frames already received behind the Stall command are left unanswered.
            if (_stalled) return true;
        }
    }

    private bool Answer(int cmd, ReadOnlySpan<byte> payload)
    {
        switch (cmd)
        {
            case ServerCommands.Time:
                WriteFrame(cmd, Encoding.UTF8.GetBytes(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)));
                return true;
            case ServerCommands.Burst:
                // Digits only: an empty or signed text, or a number too big for an int, gives 0
                // and so no frames, while 200000 is cut to 100000.
                var count = int.TryParse(Encoding.UTF8.GetString(payload), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Min(n, ServerCommands.MaxBurst) : 0;
                for (var i = 1; i <= count; i++) WriteFrame(cmd, Encoding.UTF8.GetBytes(i.ToString(CultureInfo.InvariantCulture)));
                return true;
            case ServerCommands.Close:
                return false;
            case ServerCommands.Garbage:
                WriteRaw(payload);
                return true;
            case ServerCommands.Stall:
                _stalled = true;
                return true;
            default:
                WriteFrame(cmd, payload);
                return true;
        }
    }

    private void WriteFrame(int cmd, ReadOnlySpan<byte> payload)
    {
        // An echo fits the 16-bit length field, since the body it came from did. A payload of "hi"
        // gives a field of 6 and 8 bytes in all.
        var frameLength = 2 + 4 + payload.Length;
        var frame = Reserve(frameLength);
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(4 + payload.Length));
        BinaryPrimitives.WriteInt32LittleEndian(frame[2..], cmd);
        payload.CopyTo(frame[6..]);
        _writing.Hide(frame);
    }

    /// <summary>
    /// _writing is not stepped, so the next frame is scrambled as if these bytes had not been sent.
    /// </summary>
    private void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>
    /// The span must be filled before the next call, which may replace _out with a larger array.
    /// </summary>
    private Span<byte> Reserve(int length)
    {
        if (_out.Length - _outLength < length) Array.Resize(ref _out, Math.Max(_out.Length * 2, _outLength + length));
        var span = _out.AsSpan(_outLength, length);
        _outLength += length;
        return span;
    }

    private void Flush()
    {
        if (_outLength == 0) return;
        var sent = 0;
        while (sent < _outLength) sent += _socket.Send(_out, sent, _outLength - sent, SocketFlags.None);
        _outLength = 0;
        // A full burst takes 1,088,895 bytes, so the enlarged buffer is let go afterwards.
        if (_out.Length > 4 * ReadChunk) _out = new byte[ReadChunk];
    }

    /// <summary>Moves the unread bytes to the front so that a whole read chunk (and any frame) fits behind them.</summary>
    private void EnsureReadRoom()
    {
        if (_inStart == _inEnd) _inStart = _inEnd = 0;
        // Unless stalled, at most 65534 bytes of an incomplete body are pending, so the move
        // leaves at least 262144 - 65534 = 196610 free and _in never has to grow.
        if (_in.Length - _inEnd >= ReadChunk) return;
        var pending = _inEnd - _inStart;
        Buffer.BlockCopy(_in, _inStart, _in, 0, pending);
        _inStart = 0;
        _inEnd = pending;
    }
}
