using Socket;

namespace Client.Tests.Net;

/// <summary>
/// The polling reader, fed hand-made bytes by a bare listener. The seed 0x00005C3A starts the receive
/// stream at 0, so the frames below are the hand-worked vectors of the send stream.
/// </summary>
public sealed class ReceiveTests : ChannelTest
{
    private const string SeedPacket = "04 3A 5C 00 00";
    private const string Frame1 = "06 02 03 03 03 03 09 0E";     // command 1, payload 0A 0B, stream 0 -> 8
    private const string Frame2After1 = "0C 08 0A 0A 0A 0A";      // command 2, no payload, stream 8 -> 10

    private readonly WireServer _wire = new();

    public override void Dispose()
    {
        base.Dispose();
        _wire.Dispose();
    }

    private void ConnectToWire()
    {
        Manager.Connect("127.0.0.1", _wire.Port, RecordOutcome);
        StepUntil(() => Manager.curState == SOCKET_STATE.WaiteResponse, "the client connects");
    }

    /// <summary>Writes bytes, waits until they are all on the client's socket, and runs one frame.</summary>
    private void Arrive(string hex)
    {
        _wire.Write(hex);
        WaitForBytes(Hex(hex).Length);
        Engine.Step(0f);
    }

    [Fact]
    public void The_seed_poll_hands_over_only_the_seed_and_the_next_takes_the_frames_after_it()
    {
        ConnectToWire();

        // six seed bytes: the seed, then two that carry nothing
        Arrive("06 3A 5C 00 00 EE FF" + Frame1 + Frame2After1);

        Assert.Equal(SOCKET_STATE.Opened, Manager.curState);
        Assert.Equal([true], Outcomes);
        Assert.Equal([true], Scripts.Connects);
        Assert.Empty(Scripts.Received);
        Assert.Equal(0x5C3A, MessageManager.encode_seed);
        Assert.Equal(0, MessageManager.decode_seed);

        Engine.Step(0f);

        Assert.Equal(["1:0A0B", "2:"], Scripts.Texts);
        Assert.NotNull(Scripts.Received[1].Data);
        Assert.Equal(10, MessageManager.decode_seed);
    }

    [Fact]
    public void A_seed_packet_in_pieces_waits_without_blocking_the_frame()
    {
        ConnectToWire();

        Arrive("06 3A");
        Arrive("5C 00 00 EE");
        Assert.Equal(SOCKET_STATE.WaiteResponse, Manager.curState);

        Arrive("FF");
        Assert.Equal(SOCKET_STATE.Opened, Manager.curState);
        Assert.Equal(0, MessageManager.decode_seed);
    }

    [Fact]
    public void A_seed_packet_too_short_for_a_seed_is_dropped_and_the_next_byte_starts_a_new_one()
    {
        ConnectToWire();

        Arrive("02 11 22");

        Assert.Contains(ErrorTexts, t => t.StartsWith("接收异常:"));
        Assert.Equal(SOCKET_STATE.WaiteResponse, Manager.curState);

        Arrive(SeedPacket);

        Assert.Equal(SOCKET_STATE.Opened, Manager.curState);
        Assert.Equal(0, MessageManager.decode_seed);
    }

    public static TheoryData<string, string[][], int> Arrivals => new()
    {
        // what arrives before each frame; what that frame hands over; how many poll errors in all
        {
            "length field in, body later",
            [["06 02"], [], ["03 03 03 03 09 0E"], ["1:0A0B"]], 0
        },
        {
            "length field split across polls",
            [["06"], [], ["02 03 03 03 03 09 0E"], ["1:0A0B"]], 0
        },
        {
            // L = 2: the body is read and unscrambled, so the stream stays in step (0 -> 7) for the next frame
            "a short frame, then a full one",
            [["02 02 A8 BF 01 09 08 0A 0A 0A 00 07"], [], [""], ["1:0A0B"]], 1
        },
        {
            "an empty length field ends the poll",
            [["00 00" + Frame1], [], [""], ["1:0A0B"]], 0
        },
        {
            "two frames in one poll",
            [[Frame1 + Frame2After1], ["1:0A0B", "2:"]], 0
        },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Frames_are_taken_as_soon_as_they_are_complete(string name, string[][] script, int errors)
    {
        Assert.NotNull(name);
        ConnectToWire();
        Arrive(SeedPacket);

        for (var i = 0; i < script.Length; i += 2)
        {
            Scripts.Received.Clear();
            Arrive(script[i][0]);
            Assert.Equal(script[i + 1], Scripts.Texts);
        }
        Assert.Equal(errors, ErrorTexts.Count(t => t.StartsWith("接收异常:")));
        Assert.Equal(SOCKET_STATE.Opened, Manager.curState);
    }
}
