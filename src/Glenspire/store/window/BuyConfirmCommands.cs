using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Window;

/// <summary>
/// The buy popup's confirmation: the price is checked against the player's gems, ranking coins or token before the
/// popup's command runs with the kept context (<see cref="StoreBuyCommands.BuyContext"/>); the server then decides the
/// purchase itself.
/// </summary>
public sealed class BuyConfirmCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static BuyConfirmCommands Of(GameRuntime runtime) => runtime.State<BuyConfirmCommands>();

    /// <summary>
    /// The confirm button (<paramref name="context"/> is the popup, session "StoreBuy"): too few gems close it and open
    /// the gem-shortage reaction; too few ranking coins or tokens only close it; otherwise the rune reveal shown is
    /// stacked when the rune box is bought again, the popup's "Command" runs with the kept context, and it closes.
    /// </summary>
    [KVCommand]
    public void StoreBuyOK(KVEntity context)
    {
        double cost = context["Cost"].GetDouble();
        switch (context["PriceType"].ToString())
        {
            case "Gem" when PZGame.player["Gem"].GetDouble() < cost:
                KVGame.Command("StoreBuyOff", KVEntity.Empty);
                GemCommands.RequireGem();
                return;
            case "RankingCoin" when PZGame.player["RankingCoin"].GetDouble() < cost:
            case "Token" when PZGame.player[context["TokenID"].ToString()].GetDouble() < cost:
                KVGame.Command("StoreBuyOff", KVEntity.Empty);
                return;
        }
        if (KVGame.session["RuneRewardsEffect"])
            RewardManager.RuneGachaAgain();
        string command = context["Command"].ToString();
        if (command.Length > 0)
            KVGame.Command(command, StoreBuyCommands.BuyContext);
        KVGame.Command("StoreBuyOff", KVEntity.Empty);
    }

    /// <summary>
    /// The name of <see cref="StoreBuyOK"/> that earlier screens give their confirm button (the popup is read from the
    /// session); a press when no popup is open buys nothing.
    /// </summary>
    [KVCommand]
    public void StoreBuyConfirm(KVEntity context)
    {
        var popup = KVGame.session["StoreBuy"];
        if (!popup["On"])
        {
            KVShared.Log.Warn("Buy confirmed with no buy popup open ({0}): nothing bought", popup["Command"].ToString());
            return;
        }
        StoreBuyOK(popup);
    }

    /// <summary>
    /// The rune result's "again" button: the data row "AllTier10FoldRuneBox" bought once more through the same price
    /// check, the row itself kept as the context of "StoreBuyBoxConfirm".
    /// </summary>
    [KVCommand]
    public void StoreRuneGachaAgainOn(KVEntity context)
    {
        var row = KVSystem.GetEntity("BoxStore", "AllTier10FoldRuneBox");
        var buy = row.Clone();
        buy["On"] = "Gacha";
        buy["Command"] = "StoreBuyBoxConfirm";
        buy["PriceType"] = "Gem";
        buy["Cost"] = row["Price"];
        // The kept row names the box by its id, which a copy alone has lost.
        var kept = row.Clone();
        kept.ID = row.ID;
        PZGame.Current.buyContext = kept;
        StoreBuyOK(buy);
    }
}
