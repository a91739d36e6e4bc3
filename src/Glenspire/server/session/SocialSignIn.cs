using Glenspire.Engine;

namespace Glenspire.Server.Session;

/// <summary>
/// The social sign-in provider of the current game (<see cref="StandInSocialSignIn"/> until the boot installs
/// another), and the credential of the account each kind last signed in with, which the login sends beside the
/// user id and keeps out of the session.
/// </summary>
public static class SocialSignIn
{
    /// <summary>The current game's provider.</summary>
    public static ISocialSignIn Provider
    {
        get => S.Provider ??= new StandInSocialSignIn();
        set => Use(GameRuntime.Current, value);
    }

    /// <summary>Installs <paramref name="provider"/> as the provider of the game of <paramref name="runtime"/>.</summary>
    public static void Use(GameRuntime runtime, ISocialSignIn provider) =>
        runtime.State<State>().Provider = provider ?? throw new ArgumentNullException(nameof(provider));

    /// <summary>
    /// The credential of <paramref name="userId"/> for <paramref name="authType"/> when the provider has that user
    /// signed in now; null otherwise.
    /// </summary>
    public static string? CredentialOf(string authType, string userId)
    {
        var account = Provider.SignedIn(authType);
        return account is not null && account.UserID == userId && account.Credential.Length > 0 ? account.Credential : null;
    }

    private static State S => GameRuntime.Current.State<State>();

    private sealed class State
    {
        public ISocialSignIn? Provider { get; set; }
    }
}
