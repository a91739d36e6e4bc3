using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Clan;

public static partial class ClanUtil
{
    /// <summary>
    /// The clan points that clearing <paramref name="stage"/> earns now: 0 without a clan block in the player entity or
    /// outside the play part, else <see cref="GetClanPointByStage"/>.
    /// </summary>
    public static int SetClearStageClanPoint(KVEntity player, int stage) =>
        player["Clan"] && CanDropClanCoin() ? GetClanPointByStage(stage) : 0;

    /// <summary>
    /// The clan points of a stage: the "Point" of every "ClanExp" band, in key order, until the first band whose
    /// "RequireStage" is above the stage (a band that equals it counts); the sum is truncated after each addition.
    /// </summary>
    public static int GetClanPointByStage(int stage)
    {
        int points = 0;
        foreach (var row in KVSystem.GetEntities("ClanExp"))
        {
            if (row["RequireStage"].GetDouble() > stage)
                break;
            points = (int)(points + row["Point"].GetDouble());
        }
        return points;
    }

    /// <summary>The role may act as an officer ("ClanRoles".<role>."IsOfficer").</summary>
    public static bool IsOfficer(string role) => Permission(role, "IsOfficer");

    /// <summary>The role may edit the clan's settings.</summary>
    public static bool Editable(string role) => Permission(role, "Editable");

    /// <summary>The role may edit the clan's name and pictures.</summary>
    public static bool TitleEditable(string role) => Permission(role, "TitleEditable");

    /// <summary>The role may remove a member of the target role ("Kickable" followed by the target role id).</summary>
    public static bool Kickable(string role, string target) => Permission(role, "Kickable" + target);

    /// <summary>The role may give a member the target role ("Settable" followed by the target role id).</summary>
    public static bool Settable(string role, string target) => Permission(role, "Settable" + target);

    /// <summary>The clan's level row for its "ClanPoint", with "CurrentPoint" (see <see cref="Ladder"/>).</summary>
    public static KVEntity GetClanLevel(KVEntity clan) => Ladder("ClanLevel", clan["ClanPoint"].GetDouble());

    /// <summary>The clan's coin box row for its "WeeklyClanPoint", with "CurrentPoint" (see <see cref="Ladder"/>).</summary>
    public static KVEntity GetClanCoinBox(KVEntity clan) => Ladder("ClanBox", clan["WeeklyClanPoint"].GetDouble());

    /// <summary>
    /// The member limit: global "ClanMemberBase", the "MemberBonus" of the clan's level row, and for each of the clan's
    /// "Artifacts" the "Value" of every row of "ArtifactLevels".<artifact> up to its "Level" whose "Bonus" is
    /// "ClanMemberBonus" (per-level increments); truncated to a whole number.
    /// </summary>
    public static int GetClanMemberMax(KVEntity clan)
    {
        double max = KVSystem.GetGV("ClanMemberBase").GetDouble() + GetClanLevel(clan)["MemberBonus"].GetDouble();
        foreach (var (type, sum) in ArtifactSums(clan["Artifacts"]))
        {
            if (type == "ClanMemberBonus")
                max += sum;
        }
        return (int)max;
    }

    /// <summary>
    /// The boost types of the reached artifact rows with their summed "Value", in the order the types are first met:
    /// each artifact's rows in data order up to the first whose "Level" is above the artifact's.
    /// </summary>
    public static List<(string Type, double Sum)> ArtifactSums(KVEntity artifacts)
    {
        var sums = new List<(string Type, double Sum)>();
        foreach (var artifact in artifacts)
        {
            if (artifact.ID is not { } id)
                continue;
            double level = artifact["Level"].GetDouble();
            foreach (var row in KVSystem.GetEntity("ArtifactLevels", id))
            {
                if (row["Level"].GetDouble() > level)
                    break;
                string type = row["Bonus"].ToString();
                int at = sums.FindIndex(s => s.Type == type);
                if (at < 0)
                    sums.Add((type, row["Value"].GetDouble()));
                else
                    sums[at] = (type, sums[at].Sum + row["Value"].GetDouble());
            }
        }
        return sums;
    }

    /// <summary>
    /// The coin box of the clan with what it pays: "ClanCoinResult"."Personal" = floor(the player's season points /
    /// global "ClanCoinsPerClanPoints" × r) (0 when that global is 0 or missing), "ClanCoinBox" = floor(the box's
    /// "ClanCoin" × r), "Total" their sum; r is the player's boost "ClanBoxClanCoinRate" as a rate (0 gives 1).
    /// </summary>
    public static KVEntity MakeClanCoinBoxInfo(KVEntity clan, KVEntity player, int playerClanPoint)
    {
        double rate = KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("ClanBoxClanCoinRate", player, null));
        var box = GetClanCoinBox(clan);
        double perCoin = KVSystem.GetGV("ClanCoinsPerClanPoints").GetDouble();
        double personal = perCoin == 0 ? 0 : Math.Floor(playerClanPoint / perCoin * rate);
        double clanShare = Math.Floor(box["ClanCoin"].GetDouble() * rate);
        var result = box["ClanCoinResult"];
        result["Personal"] = personal;
        result["ClanCoinBox"] = clanShare;
        result["Total"] = personal + clanShare;
        return box;
    }

    /// <summary>
    /// The clan coins of a trait's next level: "BaseCost" × the "Value" of "ClanCoinTraitCustom".<"Level" + 1> for
    /// "CostType" "Custom", "BaseCost" × ("Level" + 1) for "Add", else "BaseCost"; a missing "Level" counts as 0.
    /// </summary>
    public static int CalcClanCoinTraitUpgradeCost(KVEntity trait)
    {
        int baseCost = (int)trait["BaseCost"].GetDouble();
        int next = (int)trait["Level"].GetDouble() + 1;
        return trait["CostType"].ToString() switch
        {
            "Custom" => (int)(baseCost * KVSystem.GetEntity("ClanCoinTraitCustom", Text(next))["Value"].GetDouble()),
            "Add" => (int)((double)baseCost * next),
            _ => baseCost,
        };
    }

    /// <summary>
    /// The clan coins every bought trait level of the player cost: per trait at level L, "BaseCost" × the "Sum" of
    /// "ClanCoinTraitCustom".<L> for "Custom", "BaseCost" × L × (L + 1) / 2 for "Add", nothing for other types.
    /// </summary>
    public static int CalcClanCoinTraitResetClanCoin(KVEntity player)
    {
        int sum = 0;
        foreach (var trait in player["ClanCoinTraits"])
        {
            if (trait.ID is not { } id)
                continue;
            int cut = id.IndexOf('_', StringComparison.Ordinal);
            var row = KVSystem.GetEntity("ClanCoinTrait", cut < 0 ? id : id[..cut])[id];
            double level = trait.GetDouble();
            double baseCost = row["BaseCost"].GetDouble();
            double cost = row["CostType"].ToString() switch
            {
                "Custom" => baseCost * KVSystem.GetEntity("ClanCoinTraitCustom", Text((int)level))["Sum"].GetDouble(),
                "Add" => baseCost * level * (level + 1) * 0.5,
                _ => 0,
            };
            sum = (int)(sum + cost);
        }
        return sum;
    }

    /// <summary>
    /// The price of resetting every trait: min(global "ClanCoinTraitResetMax", the spent coins × global
    /// "ClanCoinTraitResetPerPoint" + global "ClanCoinTraitResetBase"), truncated.
    /// </summary>
    public static int CalcClanCoinTraitResetCost(KVEntity player)
    {
        double price = CalcClanCoinTraitResetClanCoin(player) * KVSystem.GetGV("ClanCoinTraitResetPerPoint").GetDouble()
            + KVSystem.GetGV("ClanCoinTraitResetBase").GetDouble();
        return (int)Math.Min(KVSystem.GetGV("ClanCoinTraitResetMax").GetDouble(), price);
    }

    /// <summary>
    /// The ladder walk over the rows of <paramref name="space"/> in key order: the first row marked "MaxLevel", or the
    /// first whose "RequirePoint" the points do not fill after the rows before it, as an overlay with "CurrentPoint" =
    /// the points beyond those rows (points that exactly fill a row already belong to the next). An empty entity when
    /// the rows run out.
    /// </summary>
    private static KVEntity Ladder(string space, double points)
    {
        double total = 0;
        foreach (var row in KVSystem.GetEntities(space))
        {
            if (row.IsValue)
                continue;
            double require = row["RequirePoint"].GetDouble();
            if (row["MaxLevel"] || points < total + require)
            {
                var answer = row.Override() ?? KVEntity.Empty;
                answer["CurrentPoint"] = points - total;
                return answer;
            }
            total += require;
        }
        return KVEntity.Empty;
    }

    private static bool Permission(string role, string key)
    {
        var value = KVSystem.GetEntity("ClanRoles", role)[key];
        return value && value.ToString() is not ("False" or "false");
    }

    private static string Text(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
