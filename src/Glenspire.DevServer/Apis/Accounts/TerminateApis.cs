using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Accounts;

/// <summary>
/// The account's end, for the account of the signed-in token only (the request body is not read, so a client can end
/// no other account): "Player/AuthTerminateGDPR" (the player withdrew the GDPR consent) removes the account at once,
/// with its tokens, links and the server's record of its player; "Player/AuthTerminateAccountRemoval" starts the
/// removal's grace period (<see cref="DevServerOptions.AccountRemovalGrace"/>), which the player may still cancel
/// by signing in ("Player/CancelAccountRemoval").
/// </summary>
public sealed class TerminateApis : IApiModule
{
    /// <summary>Path of the GDPR termination.</summary>
    public const string TerminateGDPR = "Player/AuthTerminateGDPR";

    /// <summary>Path of the account removal.</summary>
    public const string TerminateAccountRemoval = "Player/AuthTerminateAccountRemoval";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(TerminateGDPR, OnTerminateGDPR);
        table.Add(TerminateAccountRemoval, OnAccountRemoval);
    }

    private static ApiResult OnTerminateGDPR(ApiCall call)
    {
        call.Store.RemoveAccount(call.Account!.Id);
        return ApiResult.Ok();
    }

    private static ApiResult OnAccountRemoval(ApiCall call)
    {
        call.Store.StartRemoval(call.Account!.Id, call.Now, call.Now + call.Server.Options.AccountRemovalGrace);
        return ApiResult.Ok();
    }
}
