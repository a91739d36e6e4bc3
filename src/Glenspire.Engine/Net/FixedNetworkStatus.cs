namespace Glenspire.Engine.Net;

/// <summary>A reachability that the owner sets; for tests and the headless host.</summary>
public sealed class FixedNetworkStatus(bool isReachable = true) : INetworkStatus
{
    /// <inheritdoc/>
    public bool IsReachable { get; set; } = isReachable;
}
