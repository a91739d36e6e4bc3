namespace Glenspire.Engine.Net;

/// <summary>Whether the platform reports any network reachability.</summary>
public interface INetworkStatus
{
    /// <summary>True when some network (the loopback one included) is reachable.</summary>
    bool IsReachable { get; }
}
