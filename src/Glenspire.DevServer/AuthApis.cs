using System.Text.Json.Nodes;

namespace Glenspire.DevServer;

/// <summary>The server check "Player/AuthServer" and the guest sign-in "Player/AuthSignin".</summary>
public sealed class AuthApis : IApiModule
{
    /// <summary>Path of the server check.</summary>
    public const string AuthServer = "Player/AuthServer";

    /// <summary>Path of the sign-in.</summary>
    public const string AuthSignin = "Player/AuthSignin";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(AuthServer, CheckServer, needsToken: false);
        table.Add(AuthSignin, SignIn, needsToken: false);
    }

    private static ApiResult CheckServer(ApiCall call) =>
        ApiResult.Ok(new JsonObject { ["URL"] = call.Server.GameUrl, ["ChatURL"] = call.Server.ChatUrl });

    /// <summary>
    /// A guest without an "AuthID" (or with one this server does not know) gets a new account;
    /// a known guest id signs in to its account. Social login types are not served here.
    /// </summary>
    private static ApiResult SignIn(ApiCall call)
    {
        var authType = call.Text("AuthType") ?? "Guest";
        if (authType != "Guest")
            return ApiResult.Fail(400, "STR_Error_UnsupportedLogin", JsonValue.Create($"login type {authType} is not served"));

        var signIn = call.Store.SignInGuest(call.Text("AuthID"), call.Now);
        return ApiResult.Ok(new JsonObject
        {
            ["Token"] = signIn.Token,
            ["NewUser"] = signIn.IsNew,
            ["AuthID"] = signIn.AuthId,
            ["AuthType"] = signIn.Account.AuthType,
            ["PlayerCode"] = signIn.Account.PlayerCode,
            ["Time"] = KVDate.From(call.Now),
        });
    }
}
