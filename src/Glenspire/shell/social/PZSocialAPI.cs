using Glenspire.Entity;
using Glenspire.Server.Session;

namespace Glenspire.Shell.Social;

/// <summary>
/// The platform's game-service sign-in, through the game's <see cref="SocialSignIn.Provider"/>. An answer is the
/// entity {"AuthType": "SocialAPI", "UserID"}; the credential stays with the provider.
/// </summary>
public static class PZSocialAPI
{
    /// <summary>The login kind of the platform's game service.</summary>
    public const string AuthType = "SocialAPI";

    /// <summary>
    /// The sign-in at start: <paramref name="onLogin"/> (which may be null) gets the answer, or an empty entity when
    /// the sign-in was cancelled or failed. A user already signed in answers without a new sign-in.
    /// </summary>
    public static void Auth(Action<KVEntity>? onLogin)
    {
        var provider = SocialSignIn.Provider;
        if (provider.SignedIn(AuthType) is { } current)
        {
            onLogin?.Invoke(PZFacebook.Answer(current) ?? KVEntity.Empty);
            return;
        }
        provider.SignIn(AuthType, account => onLogin?.Invoke(PZFacebook.Answer(account) ?? KVEntity.Empty));
    }

    /// <summary>The sign-in for linking: <paramref name="onLogin"/> gets the answer; a failed sign-in calls nothing.</summary>
    public static void AuthToLink(Action<KVEntity> onLogin)
    {
        ArgumentNullException.ThrowIfNull(onLogin);
        var provider = SocialSignIn.Provider;
        if (provider.SignedIn(AuthType) is { } current && PZFacebook.Answer(current) is { } answer)
        {
            onLogin(answer);
            return;
        }
        provider.SignIn(AuthType, account =>
        {
            if (PZFacebook.Answer(account) is { } signedIn)
                onLogin(signedIn);
        });
    }
}
