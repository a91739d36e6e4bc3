/*
 * Runs the hero and relic expeditions, whose state lives in two record blocks with the same shape:
 * an "Area" object holding one entry per area with a party out. Sending adds that entry, and
 * cancelling or collecting removes it, so the entry alone marks both the area as taken and its
 * heroes as away. The two kinds share the send and cancel code through a flag but collect
 * separately, since only the hero side has rule sets, a jackpot and hero experience. Changes are
 * made inside a record change callback, and the reply is cloned from the block after them.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Play;

/// <summary>
/// The hero and relic expeditions: "Player/SendFellowship", "Player/FellowshipCancel", "Player/GetFellowshipReward",
/// "Player/RerollFellowshipLimit", "Player/SendRelicFellowship", "Player/RelicFellowshipCancel" and
/// "Player/GetRelicFellowshipReward", with the account load's "Fellowships" and "RelicFellowships" blocks. The server
/// sets every end time from the area's data, checks the party's size, that its heroes are hired and not away in
/// another party, draws the areas' rule sets and the jackpot with the account's own seeded generator, and grants a
/// reward only once the end time has passed. Every reply carries the whole expedition block.
/// </summary>
public sealed class ExpeditionApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static ExpeditionRules Rules { get; set; } = ExpeditionRules.Shipped;

    /// <summary>
    /// Also the property name of the party inside a hero area's entry, where the code writes it as
    /// a literal.
    /// </summary>
    private const string Block = "Fellowships";

    private const string RelicBlock = "RelicFellowships";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        // The flag picks the block, the party key and the reply shape, so one handler serves both
        // expeditions.
        table.Add("Player/SendFellowship", call => Send(call, relic: false));
        table.Add("Player/FellowshipCancel", call => Cancel(call, relic: false));
        table.Add("Player/GetFellowshipReward", Reward);
        table.Add("Player/RerollFellowshipLimit", Reroll);
        table.Add("Player/SendRelicFellowship", call => Send(call, relic: true));
        table.Add("Player/RelicFellowshipCancel", call => Cancel(call, relic: true));
        table.Add("Player/GetRelicFellowshipReward", RelicReward);
    }

    /// <summary>The account load's expedition blocks, with a rule set drawn for every area that has none.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, long accountId)
    {
        // The limits are drawn before the reply is built, because the reply is a clone and would
        // lack sets drawn later.
        var block = HeroBlock(record);
        DrawMissingLimits(record, block, accountId);
        reply[Block] = HeroReply(record);
        // The block sits in an object of its own name, the same wrapping that the relic send and
        // cancel replies use.
        reply[RelicBlock] = new JsonObject { [RelicBlock] = Relic(record).DeepClone() };
    }

    /// <summary>
    /// Callers write through the returned node and expect the record to change, so it must not be a
    /// clone.
    /// </summary>
    private static JsonObject HeroBlock(JsonObject record) => PlayerRecord.Child(record, Block);

    private static JsonObject Relic(JsonObject record) => PlayerRecord.Child(record, RelicBlock);

    /// <summary>
    /// A JSON node can have only one parent, so the block is cloned into the reply. The clone is a
    /// snapshot: call this after the last change to the block.
    /// </summary>
    private static JsonObject HeroReply(JsonObject record) => new()
    {
        [Block] = HeroBlock(record).DeepClone(),
        ["FellowshipQuickClearCount"] = PlayerRecord.Number(record["FellowshipQuickClearCount"]),
    };

    /// <summary>The account's generator for its next draw: seeded by the account and a counter the record keeps.</summary>
    internal static Random Generator(JsonObject record, long accountId)
    {
        // Each call uses up one count, so the next draw is seeded differently: with "DrawCount" at
        // 4, this draw is seeded with 4 and 5 is stored. Call it only where the record is being
        // changed, or the count is not kept.
        long count = (long)PlayerRecord.Number(record["DrawCount"]);
        record["DrawCount"] = count + 1;
        return new Random(HashCode.Combine(accountId, count));
    }

    private static void DrawMissingLimits(JsonObject record, JsonObject block, long accountId)
    {
        var sets = Rules.LimitSets();
        if (sets.Count == 0)
            return;
        var limits = PlayerRecord.Child(block, "Limits");
        foreach (var (target, _) in Rules.Rows("FellowshipArea"))
        {
            // An area that already has a set keeps it, so loading the account again does not
            // change its rules.
            if (limits[target] is null)
                DrawLimits(record, block, target, accountId, except: null);
        }
    }

    private static void DrawLimits(JsonObject record, JsonObject block, string target, long accountId, string? except)
    {
        // Leaving out the excepted set makes a reroll give a different one: of A, B and C with B
        // excepted, Next(2) picks A or C. If nothing is left, the area keeps its present set and
        // no draw is counted.
        var sets = Rules.LimitSets().Where(s => s != except).ToList();
        if (sets.Count == 0)
            return;
        PlayerRecord.Child(block, "Limits")[target] = sets[Generator(record, accountId).Next(sets.Count)];
    }

    /// <summary>Every hero out in a party of either expedition.</summary>
    private static HashSet<string> AwayHeroes(JsonObject record)
    {
        var away = new HashSet<string>(StringComparer.Ordinal);
        // Both blocks are searched whichever expedition is being sent, so a hero on a relic
        // expedition cannot join a hero one, or the reverse. The end time is not looked at: heroes
        // stay away until their party is collected or cancelled.
        foreach (var (block, party) in new[] { (HeroBlock(record), "Fellowships"), (Relic(record), "RelicFellowships") })
        {
            if (block["Area"] is not JsonObject areas)
                continue;
            foreach (var (_, area) in areas)
            {
                if (area?[party] is JsonObject heroes)
                    away.UnionWith(heroes.Select(h => h.Key));
            }
        }
        return away;
    }

    private static ApiResult Send(ApiCall call, bool relic)
    {
        string target = call.Text("Target") ?? "";
        string partyKey = relic ? "RelicFellowships" : "Fellowships";
        var area = relic ? Rules.RelicArea(target) : Rules.Area(target);
        if (area is null)
            return ApiResult.Refuse("STR_Error_NoFellowshipArea");
        // The heroes are the property names of the request's object; its values are not read. A
        // missing field or one of another kind counts as an empty party.
        var party = call.Field(partyKey) is JsonObject heroes ? heroes.Select(h => h.Key).Distinct(StringComparer.Ordinal).ToList() : [];
        // The size must match exactly, despite the key's name: with a value of 3, parties of 2 and
        // of 4 are both refused.
        if (party.Count != (int)ExpeditionRules.Number(area["MaxHeroCount"]))
            return ApiResult.Refuse("STR_Fellowship_NeedMoreMember");
        // The checks below depend on the record, so they run inside the change and are decided on
        // the same record that is written.
        return PlayerRecord.Change(call, record =>
        {
            var block = relic ? Relic(record) : HeroBlock(record);
            var areas = PlayerRecord.Child(block, "Area");
            // A party that has finished but is not yet collected still holds its area.
            if (areas[target] is not null)
                return ApiResult.Refuse("STR_Error_FellowshipSended");
            if (party.Any(h => !(PlayerRecord.Number(record["Heroes"]?[h]?["Level"]) > 0)))
                return ApiResult.Refuse("STR_Error_NoHero");
            var away = AwayHeroes(record);
            if (party.Any(away.Contains))
                return ApiResult.Refuse("STR_Error_FellowshipBusyHero");
            var members = new JsonObject();
            foreach (var hero in party)
                members[hero] = hero;
            // Both times come from the server's clock and the area's data. The party is stored
            // with them, and the reward later reads it from here, not from the request.
            areas[target] = new JsonObject
            {
                ["StartTime"] = KVDate.From(call.Now),
                ["EndTime"] = KVDate.From(call.Now + ExpeditionRules.AwayTime(area)),
                [partyKey] = members,
            };
            // The request's line-ups replace the recorded ones whole; without an object here the
            // recorded ones stay.
            if (call.Field("Modes") is JsonObject modes)
                record["Modes"] = modes.DeepClone();
            return ApiResult.Ok(relic ? new JsonObject { [RelicBlock] = block.DeepClone() } : HeroReply(record));
        });
    }

    private static ApiResult Cancel(ApiCall call, bool relic)
    {
        string target = call.Text("Target") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            // Only the record is consulted, not the area data, so a party can be called back even
            // if the rules no longer list its area.
            var block = relic ? Relic(record) : HeroBlock(record);
            var areas = PlayerRecord.Child(block, "Area");
            if (areas[target] is not JsonObject area)
                return ApiResult.Refuse("STR_Error_NoFellowship");
            // A finished expedition is collected, not called back: the reward is already earned.
            if (Ended(area, call))
                return ApiResult.Refuse("STR_Error_FellowshipEnded");
            // Removing the entry frees the area and its heroes together, and the party earns no
            // reward or experience.
            areas.Remove(target);
            return ApiResult.Ok(relic ? new JsonObject { [RelicBlock] = block.DeepClone() } : HeroReply(record));
        });
    }

    /// <summary>
    /// The exact end moment counts as ended. Cancel refuses when this is true and the rewards
    /// refuse when it is false, so a party is either cancellable or collectable, not both.
    /// </summary>
    private static bool Ended(JsonObject area, ApiCall call) => ExpeditionRules.Number(area["EndTime"]) <= KVDate.From(call.Now);

    private static ApiResult Reward(ApiCall call)
    {
        string target = call.Text("Target") ?? "";
        if (Rules.Area(target) is not { } data)
            return ApiResult.Refuse("STR_Error_NoFellowshipArea");
        return PlayerRecord.Change(call, record =>
        {
            var block = HeroBlock(record);
            var areas = PlayerRecord.Child(block, "Area");
            if (areas[target] is not JsonObject area)
                return ApiResult.Refuse("STR_Error_NoFellowship");
            if (!Ended(area, call))
                return ApiResult.Refuse("STR_Error_FellowshipNotEnded");
            var party = (area["Fellowships"] as JsonObject)?.Select(h => h.Key).ToList() ?? [];
            long accountId = call.Account!.Id;
            // The rate depends on the rule set the party was sent under, so it must be read before
            // the new set is drawn further down.
            double rate = Rules.JackpotRate(ExpeditionRules.Text(block["Limits"]?[target]), target, party);
            // The rate is a percentage: at 25, rolls from 0 up to but not including 25 win, 0
            // never wins and 100 always does. One roll decides for all the reward boxes.
            bool jackpot = Generator(record, accountId).NextDouble() * 100 < rate;
            // Client dates count in days, so rounding down drops the time and leaves the day used
            // to choose the reward rows.
            double today = Math.Floor(KVDate.From(call.Now));
            var rewards = new JsonObject();
            foreach (var row in Rules.RewardRows(data, today))
            {
                // An empty box is skipped without using a number, so the keys run from "1" without
                // gaps.
                if (BoxContent(ExpeditionRules.Text(row["RewardDetail"]), jackpot) is { } entry)
                    rewards[Key(rewards.Count + 1)] = Grant(record, entry);
            }
            // The box's name, image and jackpot mark go on the first entry only, and nowhere when
            // no box gave anything.
            if (rewards["1"] is JsonObject first)
            {
                var box = new JsonObject { ["Target"] = target, ["Name"] = data["RewardBoxName"]?.DeepClone(), ["Image"] = data["RewardImage"]?.DeepClone() };
                if (jackpot)
                    box["Jackpot"] = ApiResult.True;
                first["FellowshipBox"] = box;
            }
            var heroes = new JsonObject();
            var rewardHeroes = new JsonObject();
            var exps = PlayerRecord.Child(block, "Heroes");
            foreach (var hero in party)
            {
                heroes[Key(heroes.Count)] = hero;
                double exp = PlayerRecord.Number(exps[hero]) + ExpeditionRules.Number(data["HeroExp"]);
                double step = Rules.HeroExpStep(hero);
                // Experience carries over between expeditions: with a step of 100, 80 held and 30
                // gained, the hero gets one medal reward and keeps 10. One step at most is paid
                // per collection and the rest stays recorded. A step of 0 pays nothing while
                // experience still adds up.
                if (step > 0 && exp >= step)
                {
                    exp -= step;
                    rewardHeroes[hero] = hero;
                    var medal = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "Medal", ["Value"] = Rules.Global("FellowshipHeroRewardMedal") };
                    rewards[Key(rewards.Count + 1)] = Grant(record, medal);
                }
                exps[hero] = exp;
            }
            areas.Remove(target);
            // The next party gets a freshly drawn set, which may be the same one again as none is
            // excepted. The flag set after it permits one reroll.
            DrawLimits(record, block, target, accountId, except: null);
            PlayerRecord.Child(block, "Rerollable")[target] = ApiResult.True;
            var reply = HeroReply(record);
            reply["Target"] = target;
            reply["Heroes"] = heroes;
            reply["RewardHeroes"] = rewardHeroes;
            reply["FellowshipRewardBonus"] = new JsonObject();
            reply["Rewards"] = rewards;
            return ApiResult.Ok(reply);
        });
    }

    private static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The entry a box gives: its jackpot entry on a jackpot (its first entry when it has none), else its first plain entry.</summary>
    private static JsonObject? BoxContent(string space, bool jackpot)
    {
        var entries = Rules.Rows(space).Select(r => r.Row).ToList();
        // Tried in order: on a jackpot the first flagged entry, then the first plain entry, then
        // the first entry of either kind. A box with only jackpot entries therefore still gives
        // its first one without a jackpot.
        var pick = (jackpot ? entries.FirstOrDefault(e => ExpeditionRules.Flag(e["Jackpot"])) : null)
            ?? entries.FirstOrDefault(e => !ExpeditionRules.Flag(e["Jackpot"])) ?? entries.FirstOrDefault();
        if (pick is null)
            return null;
        // The fields are cloned because the row's nodes belong to the rules data, which later
        // changes to the entry must not touch.
        return new JsonObject { ["Type"] = pick["Type"]?.DeepClone(), ["RewardDetail"] = pick["RewardDetail"]?.DeepClone(), ["Value"] = pick["Value"]?.DeepClone() };
    }

    /// <summary>
    /// Applies one reward entry to the record and returns it: a "Coin" adds its amount to the account key it names, a
    /// "Relic" adds copies (a relic not owned yet becomes level 1). Other kinds are not granted by this server.
    /// </summary>
    internal static JsonObject Grant(JsonObject record, JsonObject entry)
    {
        string detail = ExpeditionRules.Text(entry["RewardDetail"]);
        double value = ExpeditionRules.Number(entry["Value"]);
        switch (ExpeditionRules.Text(entry["Type"]))
        {
            // The detail is itself the record key: "Medal" with value 5 turns a recorded 20 into
            // 25.
            case "Coin" when detail.Length > 0 && value > 0:
                record[detail] = PlayerRecord.Number(record[detail]) + value;
                break;
            case "Relic" when Rules.Row("Relics", detail) is not null && value > 0:
                var relic = PlayerRecord.Child(PlayerRecord.Child(record, "Relics"), detail);
                // A first copy sets the level and also counts in full as "Exp": a new relic with
                // value 3 ends at level 1 with 3.
                if (PlayerRecord.Number(relic["Level"]) == 0)
                    relic["Level"] = 1;
                relic["Exp"] = PlayerRecord.Number(relic["Exp"]) + value;
                break;
        }
        return entry;
    }

    private static ApiResult Reroll(ApiCall call)
    {
        string target = call.Text("Target") ?? "";
        if (Rules.Area(target) is null)
            return ApiResult.Refuse("STR_Error_NoFellowshipArea");
        return PlayerRecord.Change(call, record =>
        {
            var block = HeroBlock(record);
            var rerollable = PlayerRecord.Child(block, "Rerollable");
            // The flag is set by collecting a reward and removed below, so an area gets one reroll
            // per collection.
            if (!ExpeditionRules.Flag(rerollable[target]))
                return ApiResult.Refuse("STR_Error_NotRerollable");
            string current = ExpeditionRules.Text(block["Limits"]?[target]);
            DrawLimits(record, block, target, call.Account!.Id, except: current);
            rerollable.Remove(target);
            // Unlike the other hero replies, this one carries just the area and its set, not the
            // whole block.
            return ApiResult.Ok(new JsonObject { ["Target"] = target, ["Limit"] = block["Limits"]?[target]?.DeepClone() });
        });
    }

    private static ApiResult RelicReward(ApiCall call)
    {
        string target = call.Text("Target") ?? "";
        if (Rules.RelicArea(target) is null)
            return ApiResult.Refuse("STR_Error_NoFellowshipArea");
        return PlayerRecord.Change(call, record =>
        {
            var block = Relic(record);
            var areas = PlayerRecord.Child(block, "Area");
            if (areas[target] is not JsonObject area)
                return ApiResult.Refuse("STR_Error_NoFellowship");
            if (!Ended(area, call))
                return ApiResult.Refuse("STR_Error_FellowshipNotEnded");
            var rewards = new JsonObject();
            // The rows do not depend on the area, so every relic area pays the same table, with no
            // jackpot or hero experience.
            foreach (var (_, row) in Rules.Rows("RelicFellowshipReward"))
            {
                var entry = new JsonObject { ["Type"] = row["Type"]?.DeepClone(), ["RewardDetail"] = row["RewardDetail"]?.DeepClone(), ["Value"] = row["Value"]?.DeepClone() };
                // Keyed by what they grant: the client marks the relic stones' bonus sources on the entry "RelicStone".
                string key = ExpeditionRules.Text(row["RewardDetail"]);
                // A repeated or empty detail falls back to a number, so no entry is overwritten:
                // two "RelicStone" rows become "RelicStone" and "2".
                rewards[key.Length > 0 && rewards[key] is null ? key : Key(rewards.Count + 1)] = Grant(record, entry);
            }
            areas.Remove(target);
            return ApiResult.Ok(new JsonObject { [RelicBlock] = block.DeepClone(), ["Rewards"] = rewards, ["RelicStoneBonus"] = new JsonObject() });
        });
    }
}
