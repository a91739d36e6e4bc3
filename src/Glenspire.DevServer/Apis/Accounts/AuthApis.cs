using System.Text.Json.Nodes;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Accounts;

/// <summary>The server check "Player/AuthServer" and the sign-in "Player/AuthSignin".</summary>
public sealed class AuthApis : IApiModule
{
    /// <summary>Path of the server check.</summary>
    public const string AuthServer = "Player/AuthServer";

    /// <summary>Path of the sign-in.</summary>
    public const string AuthSignin = "Player/AuthSignin";

    /// <summary>The guest login type.</summary>
    public const string GuestType = "Guest";

    /// <summary>The sign-in and link field of a social login's provider credential.</summary>
    public const string CredentialKey = "Credential";

    /// <summary>Longest part of a refused login type that the reply echoes.</summary>
    public const int ExcerptLength = 32;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(AuthServer, CheckServer, needsToken: false);
        table.Add(AuthSignin, SignIn, SignInAsync, needsToken: false);
    }

    private static ApiResult CheckServer(ApiCall call) =>
        ApiResult.Ok(new JsonObject { ["URL"] = call.Server.GameUrl, ["ChatURL"] = call.Server.ChatUrl });

    /// <summary>
    /// The body must be an object naming its login type in "AuthType". A guest without an "AuthID" (or with one this
    /// server does not know) gets a new account; a known guest id signs in to its account. A social login ("Facebook",
    /// "SocialAPI") signs in with its provider's "Credential" for the user id in "AuthID" (to the account that holds the
    /// login, or a new one); without a credential only the account's own secret id, which a former sign-in gave the
    /// device, signs in: a user id alone is never proof. Other types are refused with a short excerpt of the type.
    /// The reply names a pending removal of the account.
    /// </summary>
    private static ApiResult SignIn(ApiCall call)
    {
        if (call.Data is not JsonObject body || body["AuthType"] is not JsonValue typeValue
            || !typeValue.TryGetValue(out string? authType))
            return ApiResult.Fail(400, "STR_Error_BadRequest",
                JsonValue.Create("sign-in body must be an object naming its login type in \"AuthType\""));
        GuestSignIn signIn;
        if (authType == GuestType)
        {
            signIn = call.Store.SignInGuest(call.Text("AuthID"), call.Now);
        }
        else if (IsSocialType(authType))
        {
            var authId = call.Text("AuthID") ?? "";
            var credential = call.Text(CredentialKey);
            if (credential is not null)
            {
                if (!call.Server.Options.SocialCredentials.IsValid(authType, authId, credential))
                    return InvalidCredential();
                signIn = call.Store.SignInSocial(authType, authId, call.Now);
            }
            else if (authId.Length > 0 && call.Store.FindByAuthId(authId) is not null)
            {
                signIn = call.Store.SignInGuest(authId, call.Now);
            }
            else
            {
                return InvalidCredential();
            }
        }
        else
        {
            return ApiResult.Fail(400, "STR_Error_UnsupportedLogin",
                JsonValue.Create($"login type \"{Excerpt(authType)}\" is not served"));
        }

        return SignedIn(call, signIn);
    }

    /// <summary><see cref="SignIn"/>, awaiting the write of a guest's sign-in.</summary>
    private static async Task<ApiResult> SignInAsync(ApiCall call)
    {
        if (call.Data is JsonObject body && body["AuthType"] is JsonValue typeValue && typeValue.TryGetValue(out string? authType)
            && authType == GuestType)
            return SignedIn(call, await call.Store.SignInGuestAsync(call.Text("AuthID"), call.Now));
        return SignIn(call);
    }

    /// <summary>The reply of a sign-in: the token, the ids, the player code, whether the account is new and its pending removal.</summary>
    private static ApiResult SignedIn(ApiCall call, GuestSignIn signIn)
    {
        var reply = new JsonObject
        {
            ["Token"] = signIn.Token,
            ["AuthID"] = signIn.AuthId,
            ["AuthType"] = signIn.Account.AuthType,
            ["PlayerCode"] = signIn.Account.PlayerCode,
            ["Time"] = KVDate.From(call.Now),
        };
        // The client's truth values are the text "True" or absence: a JSON false would read as a set text.
        if (signIn.IsNew)
            reply["NewUser"] = ApiResult.True;
        if (signIn.PendingRemoval is { } removal)
        {
            reply["AccountRemovalStartTime"] = removal.Start;
            reply["AccountRemovalEndTime"] = removal.End;
        }
        return ApiResult.Ok(reply);
    }

    /// <summary>The social login types this server serves.</summary>
    public static bool IsSocialType(string authType) => authType is "Facebook" or "SocialAPI";

    /// <summary>The refusal of a social login whose credential does not prove its user id.</summary>
    public static ApiResult InvalidCredential() => ApiResult.Fail(400, "STR_Error_InvalidCredential",
        JsonValue.Create("the login's credential does not prove its user id"));

    /// <summary>At most <see cref="ExcerptLength"/> characters of <paramref name="text"/>, never half a surrogate pair; "…" marks a cut.</summary>
    private static string Excerpt(string text)
    {
        if (text.Length <= ExcerptLength)
            return text;
        var length = char.IsHighSurrogate(text[ExcerptLength - 1]) ? ExcerptLength - 1 : ExcerptLength;
        return text[..length] + "…";
    }
}
