/*
 * Checks Reachability.AnyUp against made-up network interfaces, so the result does not hang on the
 * machine the test runs on.
 */
using System.Net.NetworkInformation;

namespace Blastline.Engine.Tests;

/// <summary>The network check the second catalogue waits on.</summary>
public class ReachabilityTests
{
    /// <summary>
    /// Overrides just the type and the status. The base class throws NotImplementedException from
    /// its other instance members, so AnyUp can read no more than these two here.
    /// </summary>
    sealed class Nic(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;
        public override OperationalStatus OperationalStatus => status;
    }

    public static TheoryData<NetworkInterfaceType[], OperationalStatus[], bool> Machines => new()
    {
        // Only loopback: a catalogue on 127.0.0.1 is still there to fetch.
        { new[] { NetworkInterfaceType.Loopback }, new[] { OperationalStatus.Up }, true },
        { new[] { NetworkInterfaceType.Loopback, NetworkInterfaceType.Ethernet }, new[] { OperationalStatus.Up, OperationalStatus.Down }, true },
        { new[] { NetworkInterfaceType.Loopback, NetworkInterfaceType.Wireless80211 }, new[] { OperationalStatus.Down, OperationalStatus.Up }, true },
        { new[] { NetworkInterfaceType.Loopback, NetworkInterfaceType.Ethernet }, new[] { OperationalStatus.Down, OperationalStatus.Dormant }, false },
        { Array.Empty<NetworkInterfaceType>(), Array.Empty<OperationalStatus>(), false },
    };

    /// <summary>
    /// Types and states are paired by index, so a row needs a state for each type. In the fourth
    /// row Ethernet is Dormant, which does not count as up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Machines))]
    public void AnyInterfaceUpCountsLoopbackToo(NetworkInterfaceType[] types, OperationalStatus[] states, bool reachable)
        => Assert.Equal(reachable, Reachability.AnyUp(types.Select((t, i) => (NetworkInterface)new Nic(t, states[i]))));
}
