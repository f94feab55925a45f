using System.Net.NetworkInformation;

namespace Blastline.Engine;

/// <summary>
/// Whether any network connection is up. Any interface counts, loopback too: a machine whose
/// only network is loopback still reaches a catalogue served on 127.0.0.1.
/// </summary>
public static class Reachability
{
    public static bool AnyInterfaceUp()
    {
        try
        {
            return AnyUp(NetworkInterface.GetAllNetworkInterfaces());
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>True when one of the interfaces is up, whatever its kind.</summary>
    public static bool AnyUp(IEnumerable<NetworkInterface> interfaces)
    {
        foreach (var nic in interfaces)
            if (nic.OperationalStatus == OperationalStatus.Up) return true;
        return false;
    }
}
