using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.Shell;

namespace Glenspire.Server;

public sealed partial class ConnectionCommands
{
    /// <summary>The no-connection popup's retry: only while that popup is open, registers the start-up sign-in callbacks again.</summary>
    [KVCommand]
    public void Connect(KVEntity context)
    {
        if (!KVGame.session["API"]["CantConnect"].IsExist())
            return;
        KVGame.session["API"]["CantConnect"] = false;
        KVGameServer.SetAuth(OnAuth, OnReceiveError, OnConnectionFailStartGame);
    }

    /// <summary>
    /// The sign-in reply handler; the login extends it. A sign-in popup or server check popup still open closes: the
    /// client tried again by itself and got through.
    /// </summary>
    public static void OnAuth(KVEntity contents)
    {
        var api = KVGame.session["API"];
        if (api["AuthCantConnect"])
            api["AuthCantConnect"] = false;
        if (api["AuthServerCheckFail"])
            api["AuthServerCheckFail"] = false;
        LoginCommands.OnAuthLogin(contents);
    }


    /// <summary>The server check popup's retry.</summary>
    [KVCommand]
    public void RetryAuthServerCheck(KVEntity context)
    {
        KVGameServer.RetryAuthServerCheck();
        var fail = KVGame.session["API"]["AuthServerCheckFail"];
        fail["On"] = false;
        fail["Error"] = false;
    }

    /// <summary>The sign-in popup's retry.</summary>
    [KVCommand]
    public void RetryAuth(KVEntity context)
    {
        KVGameServer.RetryAuth();
        KVGame.session["API"]["AuthCantConnect"] = false;
    }

    /// <summary>The sign-in popup's exit: the exit prompt.</summary>
    [KVCommand]
    public void ExitAuth(KVEntity context) => PZGame.Current.OnEndApp(KVEntity.Empty);

    /// <summary>Closes one "API"."Errors" entry; the context is that entry.</summary>
    [KVCommand]
    public void OnReceiveErrorEnd(KVEntity context) => KVGame.session["API"]["Errors"][context["ErrorID"].ToString()] = false;

    /// <summary>The retry popup's cancel: runs its "Cancel" command with "CancelContext", then closes it.</summary>
    [KVCommand]
    public void CancelNeedRetryError(KVEntity context)
    {
        RunNamed(context["Cancel"].ToString(), context["CancelContext"]);
        KVGame.session["API"]["NeedRetryError"] = false;
    }

    /// <summary>The retry popup's retry: runs its "Retry" command with "RetryContext", then closes it.</summary>
    [KVCommand]
    public void RetryNeedRetryError(KVEntity context)
    {
        RunNamed(context["Retry"].ToString(), context["RetryContext"]);
        KVGame.session["API"]["NeedRetryError"] = false;
    }

    /// <summary>The network popup's retry: closes it and runs the stored command again.</summary>
    [KVCommand]
    public void ConnectionCheckRetry(KVEntity context)
    {
        var check = KVGame.session["ConnectionCheck"];
        var command = check["RetryCommand"].ToString();
        var retryContext = check["RetryContext"].Clone();
        ConnectionCheckOff(KVEntity.Empty);
        RunNamed(command, retryContext);
    }

    /// <summary>Closes the network popup.</summary>
    [KVCommand]
    public void ConnectionCheckOff(KVEntity context) => KVGame.session["ConnectionCheck"] = false;

    private static void RunNamed(string command, KVEntity context)
    {
        if (command.Length > 0)
            KVGame.Command(command, context.IsExist() ? context.Clone() : KVEntity.Empty);
    }
}
