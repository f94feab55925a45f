using System.Net.NetworkInformation;

namespace Blastline.Engine;

/// <summary>Whether any network connection is up: any interface other than loopback that is up.</summary>
public static class Reachability
{
    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
