namespace Glenspire.DevServer.Store;

/// <summary>What a guest sign-in stored.</summary>
/// <param name="Account">The account signed in to.</param>
/// <param name="AuthId">The account's secret id, returned to the client only.</param>
/// <param name="Token">The fresh session token, returned to the client only.</param>
/// <param name="IsNew">The account was created by this sign-in.</param>
public sealed record GuestSignIn(Account Account, string AuthId, string Token, bool IsNew)
{
    /// <summary>The account's pending removal as the sign-in found it (start and end, KV dates), or null.</summary>
    public (double Start, double End)? PendingRemoval { get; init; }
}
