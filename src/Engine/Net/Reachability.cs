using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine.Configuration;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// The network reachability of a world's device. On the desktop it is read from the network interfaces: an
/// interface that is up, is not loopback or a tunnel, and has an address beyond its own link counts; mobile
/// broadband and dial-up interfaces count as the carrier's network, all others as a local network.
/// The "network:offline" setting (or --offline) and <see cref="Override"/> take precedence. The interfaces are read
/// at most once per second of wall-clock time: a simulation that runs its clock faster asks far more often than the
/// device can change, and each read walks every interface of the system.
/// </summary>
public sealed class Reachability
{
    private static readonly TimeSpan ReadInterval = TimeSpan.FromSeconds(1);

    private readonly Func<IEnumerable<NetworkInterfaceFacts>> _interfaces;
    private readonly TimeProvider _wallClock;
    private NetworkReachability _lastRead;
    private long? _lastReadAt;

    public Reachability(bool offline = false)
        : this(offline, ReadInterfaces, TimeProvider.System)
    {
    }

    internal Reachability(bool offline, Func<IEnumerable<NetworkInterfaceFacts>> interfaces, TimeProvider wallClock)
    {
        Offline = offline;
        _interfaces = interfaces;
        _wallClock = wallClock;
    }

    /// <summary>Set from the settings; reports <see cref="NetworkReachability.NotReachable"/> while true.</summary>
    public bool Offline { get; set; }

    /// <summary>A fixed answer (tests, the debug panel); null reads the interfaces.</summary>
    public NetworkReachability? Override { get; set; }

    public NetworkReachability Current => Override ?? (Offline ? NetworkReachability.NotReachable : FromInterfaces());

    public static Reachability For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static world => new Reachability(SettingsStore.For(world).Network.Offline));
    }

    private NetworkReachability FromInterfaces()
    {
        var now = _wallClock.GetTimestamp();
        if (_lastReadAt is { } then && _wallClock.GetElapsedTime(then, now) < ReadInterval)
            return _lastRead;
        _lastRead = Classify(_interfaces());
        _lastReadAt = now;
        return _lastRead;
    }

    internal static NetworkReachability Classify(IEnumerable<NetworkInterfaceFacts> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var facts in interfaces)
        {
            // Some working links (VPNs, a few drivers) report an unknown state; an address beyond the link decides.
            if (facts.Status is not (OperationalStatus.Up or OperationalStatus.Unknown) || !facts.HasRoutableAddress)
                continue;
            switch (facts.Type)
            {
                case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp:
                    if (best == NetworkReachability.NotReachable)
                        best = NetworkReachability.ReachableViaCarrierDataNetwork;
                    break;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }

        return best;
    }

    private static IEnumerable<NetworkInterfaceFacts> ReadInterfaces()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            yield break;
        }

        foreach (var item in interfaces)
        {
            bool routable;
            try
            {
                routable = item.GetIPProperties().UnicastAddresses.Any(a => IsRoutable(a.Address));
            }
            catch (NetworkInformationException)
            {
                routable = false;
            }

            yield return new NetworkInterfaceFacts(item.OperationalStatus, item.NetworkInterfaceType, routable);
        }
    }

    private static bool IsRoutable(IPAddress address) =>
        !IPAddress.IsLoopback(address) &&
        !(address.AddressFamily == AddressFamily.InterNetworkV6 && (address.IsIPv6LinkLocal || address.IsIPv6SiteLocal)) &&
        !(address.AddressFamily == AddressFamily.InterNetwork && address.GetAddressBytes() is [169, 254, ..]);
}
