using System.Net.NetworkInformation;

namespace Glenspire.Engine.Net;

/// <summary>
/// Reachability as the operating system reports it. A machine whose only live interface is the
/// loopback one still counts as online, so the local game server can be used without a network.
/// </summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    /// <inheritdoc/>
    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up
                    || n.NetworkInterfaceType == NetworkInterfaceType.Loopback);
            }
            catch (NetworkInformationException)
            {
                return true;
            }
        }
    }
}
