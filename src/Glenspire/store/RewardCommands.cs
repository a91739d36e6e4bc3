using Glenspire.Battle.Attack;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using static Glenspire.Framework.Session.KVGame;
using static Glenspire.Shell.PZGame;

namespace Glenspire.Store;

/// <summary>Handing out rewards that replies carry, and the purchase popup's close.</summary>
public sealed class RewardCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RewardCommands Of(GameRuntime runtime) => runtime.State<RewardCommands>();

    /// <summary>
    /// Grants every entry of a reward list (entries keyed by id: "Type", "RewardDetail", "Value") and then runs the
    /// confirm command, when one is named, with a context holding a copy of the list under "Rewards". This form applies
    /// the currency types: "Coin" (gold and medals as a coin burst from the screen's centre that credits them as it is
    /// collected, "ChargeGem" nothing, any other detail added to that player key) and "Token" (added to the player key);
    /// the other types, and the reward presentations, come with the reward rules, and are logged as not applied.
    /// </summary>
    public static void GetRewards(KVEntity rewards, string? confirmCommand)
    {
        foreach (var entry in rewards)
        {
            if (!entry.IsValue)
                Reward(entry);
        }
        if (string.IsNullOrEmpty(confirmCommand))
            return;
        var context = KVEntity.Empty;
        context["Rewards"] = rewards.Clone();
        Command(confirmCommand, context);
    }

    /// <summary>Closes the reward summary popup (session "Purchase").</summary>
    [KVCommand]
    public void PurchaseOff(KVEntity context) => session["Purchase"] = false;

    /// <summary>Applies one reward entry by its "Type" (see <see cref="GetRewards"/>).</summary>
    public static void Reward(KVEntity entry)
    {
        string type = entry["Type"].ToString();
        string detail = entry["RewardDetail"].ToString();
        if (type == "Token" || (type == "Coin" && detail is not ("Gold" or "Medal" or "ChargeGem")))
        {
            if (detail.Length == 0)
            {
                KVShared.Log.Warn("Reward [{0}] of type {1} names no player key: not applied", entry.ID ?? "", type);
                return;
            }
            player[detail] += entry["Value"];
            return;
        }
        if (type == "Coin" && detail is "Gold" or "Medal")
        {
            var burst = KVEntity.Empty;
            burst["RewardType"] = detail;
            burst["TotalCoinCount"] = Math.Clamp(Math.Floor(entry["Value"].GetDouble() / 10), 1, 16);
            burst["TotalCoin"] = entry["Value"];
            burst["Position"] = session["ScreenCenterPos"];
            burst["PowerMode"] = true;
            KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
            return;
        }
        if (type != "Coin")
            KVShared.Log.Info("Reward [{0}] of type {1} is not applied by this build", entry.ID ?? "", type);
    }
}
