/*
 * Checks how the device's network interfaces are reduced to one of three reachability states, and
 * what takes precedence over them. Classify is tested on its own with fixed interface facts. The
 * Reachability object is tested with a delegate that supplies the interfaces and a ManualClock, so
 * the one-second cache can be checked without waiting. The last test goes through the settings of
 * a HeadlessHost instead.
 */
using System.Net.NetworkInformation;
using Engine.Configuration;
using Engine.Device;
using Engine.Hosting;
using Engine.Net;
using Engine.Time;

namespace Engine.Tests.Net;

public class ReachabilityTests
{
    private static readonly NetworkInterfaceFacts Loopback = new(OperationalStatus.Up, NetworkInterfaceType.Loopback, true);
    private static readonly NetworkInterfaceFacts Ethernet = new(OperationalStatus.Up, NetworkInterfaceType.Ethernet, true);
    private static readonly NetworkInterfaceFacts WiFiDown = new(OperationalStatus.Down, NetworkInterfaceType.Wireless80211, true);
    /// <summary>
    /// Up and of a usable type, yet it does not count as a connection, because its last fact is
    /// false.
    /// </summary>
    private static readonly NetworkInterfaceFacts LinkLocalOnly = new(OperationalStatus.Up, NetworkInterfaceType.Ethernet, false);
    private static readonly NetworkInterfaceFacts Mobile = new(OperationalStatus.Up, NetworkInterfaceType.Wwanpp, true);
    /// <summary>
    /// Both status and type are unknown here, and it still counts as a local network: only an
    /// interface known to be down is ruled out by its status.
    /// </summary>
    private static readonly NetworkInterfaceFacts Vpn = new(OperationalStatus.Unknown, NetworkInterfaceType.Unknown, true);

    public static TheoryData<NetworkInterfaceFacts[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [Loopback], NetworkReachability.NotReachable },
        { [Loopback, WiFiDown, LinkLocalOnly], NetworkReachability.NotReachable },
        { [Loopback, Ethernet], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Mobile], NetworkReachability.ReachableViaCarrierDataNetwork },
        { [Mobile, Ethernet], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Vpn], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interfaces_AreClassifiedIntoTheThreeStates(NetworkInterfaceFacts[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, Reachability.Classify(interfaces));

    [Fact]
    public void TheOfflineSettingAndTheOverride_WinOverTheInterfaces()
    {
        var reachability = new Reachability(offline: true, () => [Ethernet], new ManualClock());

        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        reachability.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The override beats even the offline setting, which is still on at this point. Clearing
        // it brings the lower levels back in turn: offline first, then the interfaces.
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, reachability.Current);
        reachability.Override = null;
        reachability.Offline = false;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
    }

    [Fact]
    public void TheInterfaces_AreReadAtMostOncePerWallSecond_WhileOfflineAndOverrideApplyAtOnce()
    {
        var clock = new ManualClock();
        NetworkInterfaceFacts[] device = [Ethernet];
        var reads = 0;
        var reachability = new Reachability(offline: false, () =>
        {
            reads++;
            return device;
        }, clock);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        device = [Loopback];
        // At 999 ms the cached answer still holds, so the change to loopback only is not seen yet.
        clock.Advance(TimeSpan.FromMilliseconds(999));
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        reachability.Offline = true;
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        reachability.Offline = false;
        // Switching offline on and off neither reads the interfaces nor drops the cached answer.
        Assert.Equal(1, reads);

        // This makes a full second since the first read, so the next query reads again and finds
        // only the loopback.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void TheOfflineFlag_ReachesTheWorldsReachability()
    {
        using var host = new HeadlessHost();
        // The settings are put in place before the world's Reachability is first asked for here,
        // so it can pick up the flag.
        host.World.SetService(SettingsStore.Load(new SettingsSources { Arguments = ["--offline"] }));

        Assert.True(Reachability.For(host.World).Offline);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }
}
