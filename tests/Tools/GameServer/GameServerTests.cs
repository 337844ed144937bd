/*
 * Talks to a LoopbackGameServer over real TCP sockets and checks its seed packet, scrambling,
 * special commands and command line. Dial starts a server for the test and connects to it; the
 * first thing on the wire is then the seed packet, which must be read before any frame. After it
 * each direction has its own running scrambler state, so every byte has to be processed once and
 * in order. The first tests compare raw bytes, while later ones use the nested Client, which
 * relies on the same Scrambler that the fixed vectors check.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Loopback;

namespace Tools.Tests.GameServer;

/// <summary>The loopback game server, spoken to over a bare socket with bytes worked out by hand.</summary>
public sealed class GameServerTests : IDisposable
{
    /// <summary>
    /// Disposed in the order of creation, so each server goes before the socket that was dialled to
    /// it.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
    }

    /// <summary>
    /// Connects to the port the server reports, not to the one in the options. The socket is
    /// registered before Connect, so it is disposed even when connecting fails.
    /// </summary>
    private Socket Dial(GameServerOptions options)
    {
        var server = new LoopbackGameServer(options);
        _owned.Add(server);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
        {
            // Only a hung server comes near this; the tests never wait for silence.
            ReceiveTimeout = 20_000,
        };
        _owned.Add(socket);
        socket.Connect(IPAddress.Loopback, server.Port);
        return socket;
    }

    /// <summary>
    /// TCP may deliver fewer bytes than asked for, so this loops until count bytes are there. A
    /// receive of 0 means that the other side has closed, which is an error here; a count of 0
    /// returns an empty array without touching the socket.
    /// </summary>
    private static byte[] Read(Socket socket, int count)
    {
        var bytes = new byte[count];
        for (var read = 0; read < count;)
        {
            var n = socket.Receive(bytes, read, count - read, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException("the server closed after " + read + " of " + count + " bytes");
            read += n;
        }
        return bytes;
    }

    /// <summary>Everything the server sends until it closes.</summary>
    private static byte[] ReadToEnd(Socket socket)
    {
        // A receive of 0 ends the loop. A connection that stays open and quiet ends in a
        // SocketException at the receive timeout instead.
        var all = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = socket.Receive(chunk)) > 0) all.Write(chunk, 0, n);
        return all.ToArray();
    }

    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    [Fact]
    public void Each_connection_starts_with_the_seed_packet_and_its_extra_bytes()
    {
        var socket = Dial(new GameServerOptions { Seed = 0x01020304, ExtraSeedBytes = 2 });

        // The first byte counts what follows, 4 seed bytes and 2 extra ones, so 06. The seed comes
        // lowest byte first as 04 03 02 01, then the extra bytes A0 A1.
        Assert.Equal("0604030201A0A1", Convert.ToHexString(Read(socket, 7)));
    }

    [Fact]
    public void Echoes_are_scrambled_with_the_masked_seed_and_both_streams_run_on()
    {
        var socket = Dial(new GameServerOptions { Seed = 0 });
        // Takes the seed packet off the stream, one count byte and four seed bytes, so that the
        // next read starts at the echo.
        Read(socket, 5);

        // command 1 with payload 0A 0B, scrambled from the seed 0; the echo from 0 XOR 5C3A
        socket.Send(Hex("06 02 03 03 03 03 09 0E"));
        // The plain frame is 06 00 01 00 00 00 0A 0B. 06 XOR 3A gives 3C, and the low two bits of
        // 06 move the state on by 2 to 5C3C, so the next byte, 00, also goes out as 3C.
        Assert.Equal("3C3C3D3D3D3D3734", Convert.ToHexString(Read(socket, 8)));

        // command 2 with no payload: the client's stream is at 8, the server's at 5C42
        socket.Send(Hex("0C 08 0A 0A 0A 0A"));
        Assert.Equal("464240444444", Convert.ToHexString(Read(socket, 6)));
    }

    /// <summary>
    /// The last row crosses the top of the int range: its plain byte 03 moves the state from
    /// int.MaxValue by 3, which wraps to int.MinValue + 2.
    /// </summary>
    public static TheoryData<int, string, string, int> Scrambles => new()
    {
        // state before, plain bytes, wire bytes, state after
        { 0, "06 00 01 00 00 00 0A 0B", "06 02 03 03 03 03 09 0E", 8 },
        { 0x5C3A, "06 00 01 00 00 00 0A 0B", "3C 3C 3D 3D 3D 3D 37 34", 0x5C42 },
        { int.MaxValue, "04 00 03 00 00 00", "FB FF FC 02 02 02", int.MinValue + 2 },
    };

    [Theory]
    [MemberData(nameof(Scrambles))]
    public void The_scrambler_hides_and_reveals_byte_by_byte(int before, string plain, string wire, int after)
    {
        var hiding = new Scrambler(before);
        var bytes = Hex(plain);
        hiding.Hide(bytes);
        Assert.Equal(wire.Replace(" ", ""), Convert.ToHexString(bytes));
        Assert.Equal(after, hiding.State);

        // Hide has changed the array in place, so it now holds the wire bytes. The plain bytes
        // drive the state in both directions, which is why both scramblers end at the same value.
        var revealing = new Scrambler(before);
        revealing.Reveal(bytes);
        Assert.Equal(plain.Replace(" ", ""), Convert.ToHexString(bytes));
        Assert.Equal(after, revealing.State);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(0x7E)]
    [InlineData(int.MaxValue)]
    public void Runs_of_any_length_scramble_as_the_byte_by_byte_rule_says(int state)
    {
        // The state also seeds the random bytes, so a failing case repeats exactly.
        var random = new Random(state);
        foreach (var length in Enumerable.Range(0, 40).Append(4102).Append(65537))
        {
            var plain = new byte[length];
            random.NextBytes(plain);
            var wire = new byte[length];
            var s = state;
            for (var i = 0; i < length; i++)
            {
                // This is the rule in its plain form: XOR with the low byte of the state, then
                // move the state on by the low two bits of the plain byte. From state 7E, plain 03
                // goes out as 7D and the state becomes 81.
                wire[i] = (byte)(plain[i] ^ (s & 0xFF));
                s = unchecked(s + (plain[i] & 3));
            }

            // Hide overwrites its input, and the plain bytes are needed again for the last
            // comparison.
            var bytes = (byte[])plain.Clone();
            var hiding = new Scrambler(state);
            hiding.Hide(bytes);
            Assert.True(wire.AsSpan().SequenceEqual(bytes), "hide, length " + length);
            Assert.Equal(s, hiding.State);

            var revealing = new Scrambler(state);
            revealing.Reveal(bytes);
            Assert.True(plain.AsSpan().SequenceEqual(bytes), "reveal, length " + length);
            Assert.Equal(s, revealing.State);
        }
    }

    /// <summary>A client side of the protocol, on the server's own scrambler (pinned by the vectors above).</summary>
    private sealed class Client
    {
        private readonly Socket _socket;
        /// <summary>
        /// One state for each direction. A byte that is skipped or processed twice can put all
        /// later bytes of that direction out of step.
        /// </summary>
        private Scrambler _out;
        private Scrambler _in;

        /// <summary>
        /// Must run on a fresh connection, as it takes the seed packet off the stream. The count
        /// byte tells how much to read; the seed is the first four bytes and extra ones are
        /// ignored. Sending starts from the seed, receiving from the seed XOR the mask.
        /// </summary>
        public Client(Socket socket)
        {
            _socket = socket;
            var count = Read(socket, 1)[0];
            var seed = BinaryPrimitives.ReadInt32LittleEndian(Read(socket, count));
            _out = new Scrambler(seed);
            _in = new Scrambler(seed ^ Scrambler.ReceiveSeedMask);
        }

        /// <summary>
        /// The length field counts the four command bytes and the payload but not itself, so "bye"
        /// gives 7. The payload may have at most 65,531 bytes for the length to fit its two bytes.
        /// </summary>
        public void Send(int cmd, byte[] payload)
        {
            var frame = new byte[6 + payload.Length];
            BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(4 + payload.Length));
            BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(2), cmd);
            payload.CopyTo(frame, 6);
            // Length, command and payload are hidden in one run, because the state carries on from
            // one to the next.
            _out.Hide(frame);
            _socket.Send(frame);
        }

        public void Send(int cmd, string text) => Send(cmd, Encoding.UTF8.GetBytes(text));

        /// <summary>
        /// The length must be revealed before it is known how much body to read, and the same state
        /// then carries on into the body. A body shorter than its four command bytes throws.
        /// </summary>
        public (int Cmd, string Text) ReadFrame()
        {
            var field = Read(_socket, 2);
            _in.Reveal(field);
            var body = Read(_socket, BinaryPrimitives.ReadUInt16LittleEndian(field));
            _in.Reveal(body);
            return (BinaryPrimitives.ReadInt32LittleEndian(body), Encoding.UTF8.GetString(body, 4, body.Length - 4));
        }
    }

    [Fact]
    public void A_burst_answers_the_count_in_numbered_frames_and_the_stream_stays_in_step()
    {
        var client = new Client(Dial(new GameServerOptions()));

        client.Send(ServerCommands.Burst, "3");
        client.Send(42, "after");

        // The reads run from left to right, so they take the frames in wire order. The echo after
        // the burst is readable only if both streams are still in step.
        Assert.Equal(
            [(ServerCommands.Burst, "1"), (ServerCommands.Burst, "2"), (ServerCommands.Burst, "3"), (42, "after")],
            [client.ReadFrame(), client.ReadFrame(), client.ReadFrame(), client.ReadFrame()]);
    }

    [Fact]
    public void Time_answers_the_server_clock_in_milliseconds()
    {
        var client = new Client(Dial(new GameServerOptions()));

        client.Send(ServerCommands.Time, "");
        var (cmd, text) = client.ReadFrame();

        Assert.Equal(ServerCommands.Time, cmd);
        // The lower bound tells milliseconds from seconds: a present-day clock in seconds would be
        // about a thousand times too small.
        Assert.InRange(long.Parse(text), new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), long.MaxValue);
    }

    [Fact]
    public void Close_ends_the_connection_after_what_was_answered_before_it()
    {
        var socket = Dial(new GameServerOptions());
        var client = new Client(socket);

        client.Send(7, "bye");
        client.Send(ServerCommands.Close, "");

        Assert.Equal((7, "bye"), client.ReadFrame());
        // The echo frame has been read in full, so an empty rest means that the server closed
        // without sending more.
        Assert.Empty(ReadToEnd(socket));
    }

    [Fact]
    public void Garbage_puts_the_payload_on_the_wire_as_it_is()
    {
        var socket = Dial(new GameServerOptions());
        var client = new Client(socket);

        client.Send(ServerCommands.Garbage, Hex("DE AD BE EF"));

        // Read from the bare socket, since this answer has no length, no command and no
        // scrambling; ReadFrame would take its first bytes for a length.
        Assert.Equal("DEADBEEF", Convert.ToHexString(Read(socket, 4)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stalled_server_answers_nothing_until_the_client_leaves(bool sendSeed)
    {
        var socket = Dial(new GameServerOptions { SendSeed = sendSeed });
        // Without a seed no Client can be built, because its constructor waits for the seed
        // packet. That case sends a ready-made frame instead, which must also stay unanswered.
        if (sendSeed)
        {
            var client = new Client(socket);
            client.Send(ServerCommands.Stall, "");
            client.Send(7, "echo me");
        }
        else
        {
            socket.Send(Hex("06 02 03 03 03 03 09 0E"));
        }

        // Closes only the sending side: the server sees the client leave, while the socket can
        // still receive whatever was sent before the server closes.
        socket.Shutdown(SocketShutdown.Send);

        Assert.Empty(ReadToEnd(socket));
    }

    [Fact]
    public void The_command_line_sets_every_option()
    {
        // The value after --seed may itself begin with a dash.
        var options = GameServerProgram.Parse(["--host", "127.0.0.2", "--port", "0", "--seed", "-5", "--seed-extra", "3", "--no-seed"]);

        Assert.Equal(IPAddress.Parse("127.0.0.2"), options.Address);
        Assert.Equal(0, options.Port);
        Assert.Equal(-5, options.Seed);
        Assert.Equal(3, options.ExtraSeedBytes);
        Assert.False(options.SendSeed);
        Assert.Equal(9100, GameServerProgram.Parse([]).Port);
        Assert.Equal(IPAddress.Loopback, GameServerProgram.Parse([]).Address);
    }

    /// <summary>
    /// 251 extra bytes are the most the seed packet can announce: with the 4 seed bytes they make
    /// 255, the largest value of its count byte, so 252 is refused. A host has to be an IP address,
    /// not a name.
    /// </summary>
    [Theory]
    [InlineData("--port", "65536")]
    [InlineData("--port", "x")]
    [InlineData("--host", "localhost")]
    [InlineData("--seed-extra", "252")]
    [InlineData("--seed")]
    [InlineData("--verbose")]
    public void A_bad_command_line_is_a_format_error(params string[] args)
    {
        Assert.Throws<FormatException>(() => GameServerProgram.Parse(args));
    }
}
