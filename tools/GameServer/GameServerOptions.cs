using System.Net;

namespace Loopback;

/// <summary>How the loopback game server listens and greets each connection.</summary>
public sealed class GameServerOptions
{
    /// <summary>The address to listen on; loopback unless set.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>The port to listen on; 0 lets the system pick one (see <see cref="LoopbackGameServer.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>The seed sent to every connection; a fresh random one per connection when none.</summary>
    public int? Seed { get; set; }

    /// <summary>Bytes sent in the seed packet after the 4 bytes of the seed (they carry nothing).</summary>
    public int ExtraSeedBytes { get; set; }

    /// <summary>False to accept connections and never send the seed packet (a server that stalls at the greeting).</summary>
    public bool SendSeed { get; set; } = true;
}
