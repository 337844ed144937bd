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
/// machine included (its local servers are reachable); no interface up means not reachable.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    /// <inheritdoc />
    public NetworkReachability Reachability
    {
        get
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
}

/// <summary>Reachability that answers a settable value (test double).</summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    /// <inheritdoc />
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
