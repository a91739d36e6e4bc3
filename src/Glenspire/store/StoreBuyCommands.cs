using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Store;

/// <summary>
/// The buy-confirm popup that nearly every paid action goes through (session "StoreBuy"): a buy flow fills it with what
/// is bought, its price and the command its confirmation runs ("StoreBuyOK", with the price check), and keeps its own
/// context in the game object's <see cref="PZGame.buyContext"/>, which that command then receives. One popup at a time;
/// a new one replaces both.
/// </summary>
public sealed class StoreBuyCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static StoreBuyCommands Of(GameRuntime runtime) => runtime.State<StoreBuyCommands>();

    /// <summary>The keys copied from the context as they are (an absent one removes the popup's).</summary>
    private static readonly string[] Shown =
    [
        "Name", "Icon", "Type", "Count", "Detail1", "Detail2", "Detail3", "GearStone", "Detail4", "Current", "Next",
        "Description", "UnitBind", "CostumeName",
    ];

    /// <summary>
    /// Opens the popup of type <paramref name="type"/> (its "On", which chooses the layout) for
    /// <paramref name="context"/>: "Command"; "PriceType" and "PriceIcon" from the context, a gem price when it names
    /// neither; "TokenID" with the player's amount as "TokenValue"; "TokenName"; "Cost" = the context's "Price"; the
    /// item's display keys; a hero shown as scrolls ("ScrollModel") shows its scroll counts instead of its model.
    /// </summary>
    public static void StoreBuyOn(string command, string type, KVEntity context)
    {
        PZGame.Current.buyContext = context;
        var buy = KVGame.session["StoreBuy"];
        buy["On"] = type;
        buy["Command"] = command;
        buy["PriceType"] = context["PriceType"];
        buy["PriceIcon"] = context["PriceIcon"];
        buy["TokenID"] = false;
        buy["TokenValue"] = false;
        if (context["TokenID"])
        {
            buy["TokenValue"] = PZGame.player[context["TokenID"].ToString()];
            buy["TokenID"] = context["TokenID"];
        }
        buy["TokenName"] = context["TokenName"];
        if (!context["PriceType"] && !context["PriceIcon"])
            buy["PriceType"] = "Gem";
        buy["Cost"] = context["Price"];
        foreach (var key in Shown)
            buy[key] = context[key];
        buy["ScrollModel"] = false;
        buy["CurrentScroll"] = false;
        buy["BasePromote"] = false;
        buy["RemainScroll"] = false;
        if (context["ScrollModel"])
        {
            buy["ScrollModel"] = true;
            buy["UnitBind"] = false;
            buy["CurrentScroll"] = context["CurrentScroll"];
            buy["BasePromote"] = context["BasePromote"];
            buy["RemainScroll"] = context["RemainScroll"];
        }
    }

    /// <summary>
    /// Closes the popup: its kept context goes, with "StoreBuy"."On", "ScrollModel" and "Command". The windows that lay
    /// their own popup over this one show it while "Command" names their purchase, so a closed popup names none.
    /// </summary>
    [KVCommand]
    public void StoreBuyOff(KVEntity context)
    {
        PZGame.Current.buyContext = KVEntity.Empty;
        KVGame.session["StoreBuy"]["On"] = false;
        KVGame.session["StoreBuy"]["ScrollModel"] = false;
        KVGame.session["StoreBuy"]["Command"] = false;
    }

    /// <summary>The name of <see cref="StoreBuyOff"/> that earlier screens give their cancel button.</summary>
    [KVCommand]
    public void StoreBuyCancel(KVEntity context) => StoreBuyOff(context);

    /// <summary>The popup's kept context (what its confirmation hands the command it names).</summary>
    public static KVEntity BuyContext => PZGame.Current.buyContext;
}
