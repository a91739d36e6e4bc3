using System.Text.Json.Nodes;

namespace Glenspire.DevServer;

/// <summary>The server check "Player/AuthServer" and the guest sign-in "Player/AuthSignin".</summary>
public sealed class AuthApis : IApiModule
{
    /// <summary>Path of the server check.</summary>
    public const string AuthServer = "Player/AuthServer";

    /// <summary>Path of the sign-in.</summary>
    public const string AuthSignin = "Player/AuthSignin";

    /// <summary>The one login type this server serves.</summary>
    public const string GuestType = "Guest";

    /// <summary>Longest part of a refused login type that the reply echoes.</summary>
    public const int ExcerptLength = 32;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(AuthServer, CheckServer, needsToken: false);
        table.Add(AuthSignin, SignIn, needsToken: false);
    }

    private static ApiResult CheckServer(ApiCall call) =>
        ApiResult.Ok(new JsonObject { ["URL"] = call.Server.GameUrl, ["ChatURL"] = call.Server.ChatUrl });

    /// <summary>
    /// The body must be an object naming its login type in "AuthType". A guest without an "AuthID"
    /// (or with one this server does not know) gets a new account; a known guest id signs in to its
    /// account. Social login types are not served here; the refusal echoes the type as a short excerpt.
    /// </summary>
    private static ApiResult SignIn(ApiCall call)
    {
        if (call.Data is not JsonObject body || body["AuthType"] is not JsonValue typeValue
            || !typeValue.TryGetValue(out string? authType))
            return ApiResult.Fail(400, "STR_Error_BadRequest",
                JsonValue.Create("sign-in body must be an object naming its login type in \"AuthType\""));
        if (authType != GuestType)
            return ApiResult.Fail(400, "STR_Error_UnsupportedLogin",
                JsonValue.Create($"login type \"{Excerpt(authType)}\" is not served"));

        var signIn = call.Store.SignInGuest(call.Text("AuthID"), call.Now);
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
        return ApiResult.Ok(reply);
    }

    /// <summary>At most <see cref="ExcerptLength"/> characters of <paramref name="text"/>, never half a surrogate pair; "…" marks a cut.</summary>
    private static string Excerpt(string text)
    {
        if (text.Length <= ExcerptLength)
            return text;
        var length = char.IsHighSurrogate(text[ExcerptLength - 1]) ? ExcerptLength - 1 : ExcerptLength;
        return text[..length] + "…";
    }
}
