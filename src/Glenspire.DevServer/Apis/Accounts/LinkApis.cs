using System.Text.Json.Nodes;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Accounts;

/// <summary>
/// Account linking and the cancel of a pending removal: "Player/AuthLinkCheck" (whom a social login belongs to),
/// "Player/AuthLink" (attach it to the signed-in account, or name the account that holds it) and
/// "Player/CancelAccountRemoval". A link needs the login's provider "Credential" for its "UserID"; the signed-in
/// account is the token's, never one the body names.
/// </summary>
public sealed class LinkApis : IApiModule
{
    /// <summary>Path of the link check.</summary>
    public const string AuthLinkCheck = "Player/AuthLinkCheck";

    /// <summary>Path of the link.</summary>
    public const string AuthLink = "Player/AuthLink";

    /// <summary>Path of the removal cancel.</summary>
    public const string CancelAccountRemoval = "Player/CancelAccountRemoval";

    /// <summary>The link type of a login that no other account holds (it is, or may be, this account's).</summary>
    public const string NewLink = "NewLink";

    /// <summary>The check's type of a login another account holds.</summary>
    public const string AlreadyLink = "AlreadyLink";

    /// <summary>The link's type of a login another account holds: the device should switch to that account.</summary>
    public const string SwitchLink = "SwitchAccount";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(AuthLinkCheck, OnLinkCheck);
        table.Add(AuthLink, OnLink);
        table.Add(CancelAccountRemoval, OnCancelRemoval);
    }

    private static ApiResult OnLinkCheck(ApiCall call)
    {
        if (!CheckedLogin(call, out var authType, out var userId, out var refusal))
            return refusal!;
        var owner = call.Store.OwnerOf(authType, userId, call.Account!.Id);
        return ApiResult.Ok(new JsonObject
        {
            ["Type"] = owner == AccountStore.LinkOwner.Other ? AlreadyLink : NewLink,
            ["AuthType"] = authType,
            ["UserID"] = userId,
        });
    }

    private static ApiResult OnLink(ApiCall call)
    {
        if (!CheckedLogin(call, out var authType, out var userId, out var refusal))
            return refusal!;
        var linked = call.Store.Link(call.Account!.Id, authType, userId, call.Now);
        return ApiResult.Ok(new JsonObject
        {
            ["Type"] = linked ? NewLink : SwitchLink,
            ["AuthType"] = authType,
            ["UserID"] = userId,
        });
    }

    private static ApiResult OnCancelRemoval(ApiCall call)
    {
        call.Store.CancelRemoval(call.Account!.Id);
        return ApiResult.Ok();
    }

    /// <summary>A social "AuthType", a "UserID" and a "Credential" that proves it; otherwise the refusal.</summary>
    private static bool CheckedLogin(ApiCall call, out string authType, out string userId, out ApiResult? refusal)
    {
        authType = call.Text("AuthType") ?? "";
        userId = call.Text("UserID") ?? "";
        refusal = null;
        if (!AuthApis.IsSocialType(authType) || userId.Length == 0)
        {
            refusal = ApiResult.Fail(400, "STR_Error_BadRequest",
                JsonValue.Create("a link names a social \"AuthType\" and its \"UserID\""));
            return false;
        }
        if (!call.Server.Options.SocialCredentials.IsValid(authType, userId, call.Text(AuthApis.CredentialKey)))
        {
            refusal = AuthApis.InvalidCredential();
            return false;
        }
        return true;
    }
}
