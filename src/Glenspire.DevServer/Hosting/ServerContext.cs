using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Hosting;

/// <summary>What handlers may know of the running server.</summary>
/// <param name="BaseAddress">This server's own address, ending with a slash.</param>
/// <param name="Options">The settings it runs with.</param>
/// <param name="DataPatch">The data patch it serves.</param>
/// <param name="Coupons">The coupon codes it accepts (none when not given).</param>
/// <param name="Reports">The limit of progress reports per account (none when not given).</param>
public sealed record ServerContext(string BaseAddress, DevServerOptions Options, DataPatchSource DataPatch, CouponSource? Coupons = null,
    MinuteLimiter<long>? Reports = null)
{
    /// <summary>Game server address for the server check reply.</summary>
    public string GameUrl => Options.GameUrl.Length > 0 ? Options.GameUrl : BaseAddress;

    /// <summary>Chat server address for the server check reply.</summary>
    public string ChatUrl => Options.ChatUrl.Length > 0 ? Options.ChatUrl : BaseAddress;
}
