using System.Net.NetworkInformation;
using Coil.Engine.Diagnostics;
using Coil.Engine.Services;

namespace Coil.Desktop.Platform;

/// <summary>
/// Whether the machine has a route out: a working network interface other
/// than loopback that has a gateway. Asking the system walks every interface
/// and allocates, so the answer is refreshed on a timer thread and the game
/// reads the last one.
/// </summary>
internal sealed class NetworkReachability : IReachability, IDisposable
{
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(5);

    private readonly Timer _timer;
    private volatile bool _reachable;
    private bool? _logged;

    public NetworkReachability()
    {
        Refresh(null);
        _timer = new Timer(Refresh, null, RefreshInterval, RefreshInterval);
    }

    public bool IsReachable => _reachable;

    private void Refresh(object? state)
    {
        bool reachable;
        try
        {
            reachable = HasRoute();
        }
        catch (NetworkInformationException ex)
        {
            Log.Warn("Cannot list the network interfaces; counting the internet as unreachable", ex);
            reachable = false;
        }

        _reachable = reachable;
        if (_logged != reachable)
        {
            _logged = reachable;
            Log.Info(reachable ? "Network: a route out is available" : "Network: no route out");
        }
    }

    private static bool HasRoute()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up
                || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
            {
                continue;
            }

            if (nic.GetIPProperties().GatewayAddresses.Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => _timer.Dispose();
}
