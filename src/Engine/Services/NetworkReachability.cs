using System.Net.NetworkInformation;

namespace Engine.Services;

/// <summary>How the device reaches the network. The member names appear in log lines.</summary>
public enum NetworkReachability
{
    /// <summary>No network at all.</summary>
    NotReachable,
    /// <summary>Through the carrier's mobile data.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through a local-area network (Wi-Fi or cable).</summary>
    ReachableViaLocalAreaNetwork,
}

/// <summary>Tells how the device reaches the network now.</summary>
public interface INetworkReachability
{
    /// <summary>The current reachability.</summary>
    NetworkReachability Reachability { get; }
}

/// <summary>
/// The desktop answer: any network interface that is up means the local-area network, a loopback-only
/// machine included (its local servers are reachable); no interface up means not reachable. Listing the
/// interfaces costs a few hundred microseconds, and callers ask every frame, so the answer is kept for
/// half a second.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    /// <summary>How long an answer is kept before the system is asked again, in milliseconds.</summary>
    public const long KeepMilliseconds = 500;

    private NetworkReachability _answer;
    private long _askedAt;
    private bool _asked;

    /// <inheritdoc />
    public NetworkReachability Reachability
    {
        get
        {
            var now = Environment.TickCount64;
            if (!_asked || now - _askedAt >= KeepMilliseconds)
            {
                _answer = Ask();
                _askedAt = now;
                _asked = true;
            }
            return _answer;
        }
    }

    private static NetworkReachability Ask()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (NetworkInformationException)
        {
            // No way to ask the system; do not block downloads over it.
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return NetworkReachability.NotReachable;
    }
}

/// <summary>Reachability that answers a settable value (test double).</summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    /// <inheritdoc />
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
