using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using static Glenspire.Framework.Session.KVGame;
using static Glenspire.Shell.PZGame;

namespace Glenspire.Store;

/// <summary>The store's buy-confirm popup (session "StoreBuy").</summary>
public sealed class StoreBuyCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static StoreBuyCommands Of(GameRuntime runtime) => runtime.State<StoreBuyCommands>();

    /// <summary>
    /// Opens the buy-confirm popup, session "StoreBuy": "On" = the type, "Command" = the command its confirmation
    /// runs, "Cost" = the context's "Price", "PriceType" (gems unless the context names another), and the item's
    /// "Name", "Icon" and "Desc". The store screens come with the store rules.
    /// </summary>
    public static void StoreBuyOn(string command, string type, KVEntity context)
    {
        var buy = KVEntity.Empty;
        buy["On"] = type;
        buy["Command"] = command;
        buy["Cost"] = context["Price"];
        buy["PriceType"] = context["PriceType"] ? context["PriceType"] : "Gem";
        buy["Name"] = context["Name"];
        buy["Icon"] = context["Icon"];
        buy["Desc"] = context["Desc"];
        session["StoreBuy"] = buy;
    }

    /// <summary>The popup's confirmation: it closes and runs its "Command".</summary>
    [KVCommand]
    public void StoreBuyConfirm(KVEntity context)
    {
        string command = session["StoreBuy"]["Command"].ToString();
        session["StoreBuy"] = false;
        if (command.Length > 0)
            Command(command, KVEntity.Empty);
    }

    /// <summary>The popup's cancel.</summary>
    [KVCommand]
    public void StoreBuyCancel(KVEntity context) => session["StoreBuy"] = false;
}
