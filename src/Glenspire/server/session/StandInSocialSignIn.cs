using Glenspire.Entity;

namespace Glenspire.Server.Session;

/// <summary>
/// The provider of a platform without social services: a sign-in of any kind answers "cancelled" at once, so the
/// game signs in as a guest. <see cref="WithUser"/> makes a kind answer with that account instead (tests, or a
/// configured stand-in user); the credential is whatever the game server's stand-in check accepts.
/// </summary>
public sealed class StandInSocialSignIn : ISocialSignIn
{
    private readonly Dictionary<string, SocialAccount> _users = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SocialAccount> _signedIn = new(StringComparer.Ordinal);

    /// <summary>Sign-ins asked for, by kind, in order (tests read it).</summary>
    public List<string> Asked { get; } = [];

    /// <summary>Makes sign-ins of <paramref name="account"/>'s kind answer with it.</summary>
    public StandInSocialSignIn WithUser(SocialAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        _users[account.AuthType] = account;
        return this;
    }

    /// <summary>Marks <paramref name="account"/> as signed in already (a platform that signed the user in by itself).</summary>
    public StandInSocialSignIn SignedInAs(SocialAccount account)
    {
        WithUser(account);
        _signedIn[account.AuthType] = account;
        return this;
    }

    /// <inheritdoc/>
    public void SignIn(string authType, Action<SocialAccount?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Asked.Add(authType);
        if (!_users.TryGetValue(authType, out var account))
        {
            KVShared.Log.Info("Social sign-in \"{0}\" is not available on this platform: cancelled", authType);
            done(null);
            return;
        }
        _signedIn[authType] = account;
        done(account);
    }

    /// <inheritdoc/>
    public SocialAccount? SignedIn(string authType) => _signedIn.GetValueOrDefault(authType);

    /// <inheritdoc/>
    public void SignOut(string authType) => _signedIn.Remove(authType);
}
