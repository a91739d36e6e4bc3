using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Coupons;

/// <summary>
/// The coupon popup (session "Coupon": "On", "Code" as typed, "Valid" once the code is long enough to send) and its
/// request "CouponUse": the server checks the code and grants its rewards, shown in the purchase result popup with the
/// server's "Desc" as its message. The entry is offered while the account's "CouponOn" is set.
/// </summary>
public sealed class CouponCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The request of a coupon.</summary>
    public const string UseApi = "CouponUse";

    /// <summary>The refusal of a code too short to send.</summary>
    public const string InvalidLength = "STR_Error_InvalidCouponLength";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static CouponCommands Of(GameRuntime runtime) => runtime.State<CouponCommands>();

    /// <summary>Opens the popup.</summary>
    [KVCommand]
    public void CouponOn(KVEntity context) => KVGame.session["Coupon"]["On"] = true;

    /// <summary>Closes the popup (the typed code stays for the next opening).</summary>
    [KVCommand]
    public void CouponOff(KVEntity context) => KVGame.session["Coupon"]["On"] = false;

    /// <summary>The typed code changed (<paramref name="context"/> holds "Code"): it may be sent from two characters on.</summary>
    [KVCommand]
    public void CouponCodeChanged(KVEntity context) => KVGame.session["Coupon"]["Valid"] = context["Code"].ToString().Length > 1;

    /// <summary>Sends the typed code, or shows "STR_Error_InvalidCouponLength" for one too short, sending nothing.</summary>
    [KVCommand]
    public void CouponUse(KVEntity context)
    {
        if (!KVGame.session["Coupon"]["Valid"])
        {
            var error = KVEntity.Empty;
            error["Error"] = InvalidLength;
            ConnectionCommands.OnReceiveError(error);
            return;
        }
        var request = KVEntity.Empty;
        request["Code"] = KVGame.session["Coupon"]["Code"].ToString();
        KVGameServer.Request(UseApi, request, OnReceiveUseCoupon, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server took the code: the popup closes with its code emptied, the result popup's message is the reply's
    /// "Desc" (a key of our texts as "Msg", any other text verbatim as "MsgText"), and the rewards are granted; their
    /// reveals end in "CouponUseOn".
    /// </summary>
    public static void OnReceiveUseCoupon(KVEntity reply)
    {
        KVGame.session["Coupon"]["On"] = false;
        KVGame.session["Coupon"]["Code"] = false;
        KVGame.session["Coupon"]["Valid"] = false;
        // The server's text is shown as it is, never run through the text templates: a key of our texts is translated,
        // anything else goes to the popup's verbatim line.
        string desc = reply["Desc"].ToString();
        if (desc.StartsWith("STR_", StringComparison.Ordinal) && KVSystem.GetEntity("Strings", desc))
            KVGame.session["Purchase"]["Msg"] = desc;
        else
            KVGame.session["Purchase"]["MsgText"] = desc;
        RewardGrantCommands.GetRewards(reply["Rewards"], "CouponUseOn");
    }

    /// <summary>The result popup of a used coupon: "STR_UseCouponSuccess" over the granted rewards.</summary>
    [KVCommand]
    public void CouponUseOn(KVEntity context)
    {
        var popup = KVGame.session["Purchase"];
        popup["Title"] = "STR_UseCouponSuccess";
        popup["Rewards"] = context["Rewards"];
        popup["RewardCount"] = context["Rewards"].Count(e => !e.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }
}
