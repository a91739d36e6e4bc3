namespace Glenspire.Server.Session;

/// <summary>
/// A social sign-in provider: the social network's login and the platform's game service. Each kind ("Facebook",
/// "SocialAPI") signs in on its own. Answers come on the game thread, at once or on a later frame.
/// </summary>
public interface ISocialSignIn
{
    /// <summary>Starts a sign-in of <paramref name="authType"/>; <paramref name="done"/> gets the account, or null when it was cancelled or failed.</summary>
    void SignIn(string authType, Action<SocialAccount?> done);

    /// <summary>The account signed in for <paramref name="authType"/> now, or null.</summary>
    SocialAccount? SignedIn(string authType);

    /// <summary>Signs out of <paramref name="authType"/>; nothing when not signed in.</summary>
    void SignOut(string authType);
}
