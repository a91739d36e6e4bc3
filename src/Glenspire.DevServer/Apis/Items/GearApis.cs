using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Items;

/// <summary>
/// The gear upgrade, "Player/GearUpgrade": one level for the pieces and gear stones its grade's level table asks. The
/// answer comes from <see cref="ItemRules"/> and this server's record of the gear ("Gears".&lt;id&gt;: "Level", "Exp")
/// and of the stones ("GearStone"); the request only names the gear.
/// </summary>
public sealed class GearApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static ItemRules Rules { get; set; } = ItemRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/GearUpgrade", Upgrade);

    private static ApiResult Upgrade(ApiCall call)
    {
        string gearID = call.Text("GearID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (Rules.Gear(gearID) is not { } gear || record["Gears"]?[gearID] is not JsonObject owned)
                return ApiResult.Refuse("STR_Error_NoGear");
            int level = (int)Math.Clamp(PlayerRecord.Number(owned["Level"]), 0, int.MaxValue);
            if (level < 1)
                return ApiResult.Refuse("STR_Error_NoGear");
            if (level >= ItemRules.GearMaxLevel(gear))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            if (Rules.GearStep(gear, level) is not { } step)
                return ApiResult.Refuse("STR_Error_NoPrice");
            double exp = PlayerRecord.Number(owned["Exp"]);
            double stones = PlayerRecord.Number(record["GearStone"]);
            if (exp < step.Require)
                return ApiResult.Refuse("STR_Error_NotEnoughGearExp");
            if (stones < step.Cost)
                return ApiResult.Refuse("STR_Error_NotEnoughGearStone", new JsonObject { ["GearStone"] = stones, ["Cost"] = step.Cost });
            owned["Level"] = level + 1;
            owned["Exp"] = exp - step.Require;
            record["GearStone"] = stones - step.Cost;
            var reply = new JsonObject
            {
                ["GearID"] = gearID,
                ["GearLevel"] = level + 1,
                ["GearExp"] = exp - step.Require,
                ["GearStone"] = stones - step.Cost,
            };
            QuestApis.CountBeginnerQuest(record, call, "GearLevelUp", reply);
            return ApiResult.Ok(reply);
        });
    }
}
