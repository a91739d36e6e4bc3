using Glenspire.Entity;
using Glenspire.Server.Session;

namespace Glenspire.Shell.Social;

/// <summary>
/// The social network's login, through the game's <see cref="SocialSignIn.Provider"/>. An answer is the entity
/// {"UserID", "AuthType": "Facebook"}; the provider's credential stays with the provider (<see cref="SocialSignIn.CredentialOf"/>),
/// so the session never holds it.
/// </summary>
public static class PZFacebook
{
    /// <summary>The login kind of the social network.</summary>
    public const string AuthType = "Facebook";

    /// <summary>Prepares the login service; the provider needs nothing.</summary>
    public static void Init()
    {
    }

    /// <summary>The login at start: <paramref name="onLogin"/> gets the answer, or an empty entity when the login was cancelled or failed.</summary>
    public static void Auth(Action<KVEntity> onLogin)
    {
        ArgumentNullException.ThrowIfNull(onLogin);
        SocialSignIn.Provider.SignIn(AuthType, account => onLogin(Answer(account) ?? KVEntity.Empty));
    }

    /// <summary>The login for account linking: <paramref name="onAuthLink"/> gets the answer; a cancelled or failed login calls nothing.</summary>
    public static void AuthToLink(Action<KVEntity> onAuthLink)
    {
        ArgumentNullException.ThrowIfNull(onAuthLink);
        SocialSignIn.Provider.SignIn(AuthType, account =>
        {
            if (Answer(account) is { } answer)
                onAuthLink(answer);
        });
    }

    /// <summary>Logs out of the social network when logged in.</summary>
    public static void Logout() => SocialSignIn.Provider.SignOut(AuthType);

    /// <summary>The answer entity of a signed-in account; null for none.</summary>
    internal static KVEntity? Answer(SocialAccount? account)
    {
        if (account is null || account.UserID.Length == 0)
            return null;
        var answer = KVEntity.Empty;
        answer["UserID"] = account.UserID;
        answer["AuthType"] = account.AuthType;
        return answer;
    }
}
