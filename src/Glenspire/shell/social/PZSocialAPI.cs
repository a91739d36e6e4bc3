using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Server.Session;

namespace Glenspire.Shell.Social;

/// <summary>The platform's game-service sign-in of the local user, through the game's <see cref="SocialSignIn.Provider"/>.</summary>
public static class PZGameCenter
{
    /// <summary>The session's "Player".</summary>
    public static KVEntity player => KVGame.session["Player"];

    /// <summary>Whether the local user is signed in to the game service now.</summary>
    public static bool IsAuthenticated => SocialSignIn.Provider.SignedIn(PZSocialAPI.AuthType) is not null;

    /// <summary>The local user's id; the empty text while not signed in.</summary>
    public static string UserId => SocialSignIn.Provider.SignedIn(PZSocialAPI.AuthType)?.UserID ?? "";

    /// <summary>Asks the local user to authenticate: success calls <paramref name="onLogin"/>, failure <paramref name="onFailed"/>, each only when given.</summary>
    public static void Authenticate(Action? onLogin, Action? onFailed) =>
        SocialSignIn.Provider.SignIn(PZSocialAPI.AuthType, account => (account is not null ? onLogin : onFailed)?.Invoke());
}

/// <summary>
/// The platform's game-service sign-in at start, reported to the login flow from this manager's tick on the game's
/// thread: {"AuthType": "SocialAPI", "UserID"}, or an empty entity when the user is not signed in. Between reports it
/// remembers in the preference "SocialLogin" (1 or 0; absent counts as 1) whether the user was signed in the last
/// time that changed, and a player who signed out is not asked again at the next start. The credential stays with the
/// provider.
/// </summary>
[KVOrder(10)]
public class PZSocialAPI : PZManager
{
    /// <summary>The login kind of the platform's game service.</summary>
    public const string AuthType = "SocialAPI";

    /// <summary>The preference of the automatic sign-in.</summary>
    public const string SocialLoginPref = "SocialLogin";

    /// <summary>Seconds between an authentication's answer and its report.</summary>
    public const float ReportDelay = 2f;

    /// <summary>The login flow's callback, or none.</summary>
    public static Action<KVEntity>? onLogin
    {
        get => S.OnLogin;
        set => S.OnLogin = value;
    }

    /// <summary>True while a report to <see cref="onLogin"/> is pending.</summary>
    public static bool checkAuth
    {
        get => S.CheckAuth;
        set => S.CheckAuth = value;
    }

    /// <summary>Seconds left before the pending report.</summary>
    public static float delay
    {
        get => S.Delay;
        set => S.Delay = value;
    }

    /// <summary>The local user's signed-in state as last seen.</summary>
    public static bool beforeLogin
    {
        get => S.BeforeLogin;
        set => S.BeforeLogin = value;
    }

    private static SocialApiState S => GameRuntime.Current.State<SocialApiState>();

    /// <summary>
    /// Sign-in at start: keeps the callback (the last one given wins; none skips the report) and, when the player
    /// wants the automatic sign-in and is not signed in yet, asks the provider; the report comes 2 seconds after its
    /// answer, otherwise at the next tick.
    /// </summary>
    public static void Auth(Action<KVEntity>? onLogin)
    {
        PZSocialAPI.onLogin = onLogin;
        var wanted = GameRuntime.Current.Preferences.GetInt(SocialLoginPref, 1) != 0;
        if (wanted && !PZGameCenter.IsAuthenticated)
        {
            void Pending()
            {
                delay = ReportDelay;
                checkAuth = true;
            }
            PZGameCenter.Authenticate(Pending, Pending);
        }
        else
        {
            delay = 0;
            checkAuth = true;
        }
    }

    /// <summary>The sign-in for linking: the answer at once when signed in, else after a successful sign-in; a failure calls nothing.</summary>
    public static void AuthToLink(Action<KVEntity> onLogin)
    {
        ArgumentNullException.ThrowIfNull(onLogin);
        if (PZGameCenter.IsAuthenticated)
        {
            onLogin(Answer());
            return;
        }
        PZGameCenter.Authenticate(() => onLogin(Answer()), null);
    }

    /// <summary>Does nothing: the game service keeps its user.</summary>
    public static void Logout()
    {
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
        if (!checkAuth)
        {
            var signedIn = PZGameCenter.IsAuthenticated;
            if (signedIn != beforeLogin)
            {
                beforeLogin = signedIn;
                var preferences = GameRuntime.Current.Preferences;
                preferences.SetInt(SocialLoginPref, signedIn ? 1 : 0);
                preferences.Save();
            }
            return;
        }
        delay -= DeltaTime;
        if (delay >= 0)
            return;
        checkAuth = false;
        onLogin?.Invoke(PZGameCenter.IsAuthenticated ? Answer() : KVEntity.Empty);
    }

    private static KVEntity Answer()
    {
        var answer = KVEntity.Empty;
        answer["AuthType"] = AuthType;
        answer["UserID"] = PZGameCenter.UserId;
        return answer;
    }

    private sealed class SocialApiState
    {
        public Action<KVEntity>? OnLogin { get; set; }

        public bool CheckAuth { get; set; }

        public float Delay { get; set; }

        public bool BeforeLogin { get; set; }
    }
}
