using System.Net.NetworkInformation;

namespace Engine;

/// <summary>How the device can reach the network.</summary>
public enum NetworkReachability
{
    Offline,

    /// <summary>Through a mobile data network (metered, as a rule).</summary>
    MobileData,

    /// <summary>Through a local network: wired, wireless or a bridge to either.</summary>
    LocalNetwork,
}

/// <summary>
/// The network state of the machine, as scripts ask for it before large downloads. It tells whether an
/// interface could carry traffic, not whether a given server answers.
/// </summary>
public static class NetworkStatus
{
    /// <summary>Read from the operating system's interfaces on each call.</summary>
    public static NetworkReachability Reachability => Classify(ActiveInterfaces());

    /// <summary>
    /// The reachability that a set of interfaces gives: none up but loopback or tunnels is not reachable; any
    /// local interface (Ethernet, wireless and the like) wins over a mobile one.
    /// </summary>
    public static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        var carrier = false;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up || type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel or NetworkInterfaceType.Unknown)
                continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp) carrier = true;
            else return NetworkReachability.LocalNetwork;
        }

        return carrier ? NetworkReachability.MobileData : NetworkReachability.Offline;
    }

    private static IEnumerable<(NetworkInterfaceType, OperationalStatus)> ActiveInterfaces()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException e)
        {
            EngineLog.Warning("[Network] interfaces could not be read: " + e.Message);
            return [];
        }

        return all.Select(i => (i.NetworkInterfaceType, i.OperationalStatus));
    }
}
