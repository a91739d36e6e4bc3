namespace Glenspire.Server.Session;

/// <summary>
/// A signed-in social account: its kind, the provider's user id and the provider's verifiable credential, which the
/// game server checks before it takes the user id as proof. The credential is a secret: it never enters the session
/// and the text form leaves it out.
/// </summary>
/// <param name="AuthType">The login kind ("Facebook", "SocialAPI").</param>
/// <param name="UserID">The provider's id of the user.</param>
/// <param name="Credential">The provider's token for that user.</param>
public sealed record SocialAccount(string AuthType, string UserID, string Credential)
{
    /// <inheritdoc/>
    public override string ToString() => $"{AuthType} user {UserID} (credential withheld)";
}
