using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Clan.Buffs;

/// <summary>
/// The clan's account-wide boosts, rebuilt from what the server sent: the clan level's boost ("ClanLevel"), the summed
/// boosts of the clan's artifacts ("ClanArtifacts", one entry per boost type), the timed store buffs members bought
/// ("ClanBuff_" + item) and the player's clan-coin traits ("ClanCoinTrait_" + trait). All leave with the clan. Its
/// tick does nothing. The one thing it keeps is an overlay of the "ATKRate" store row whose "Value" follows the flag
/// attack boost, so the shared data row stays as loaded (a patch or a reload sees the shipped value). Times come from
/// <see cref="KVSystem.Now"/>.
/// </summary>
[KVOrder(1)]
public sealed class ClanManager : PZManager
{
    /// <summary>The store item whose boost is the flag attack boost of the moment.</summary>
    public const string FlagItem = "ATKRate";

    /// <summary>The boost the flag item copies.</summary>
    public const string FlagBoost = "ATKFlagRate";

    /// <summary>The content type of the clan's boosts.</summary>
    public const string ClanContent = "Clan";

    /// <summary>The content type of the trait boosts.</summary>
    public const string TraitContent = "ClanCoinTrait";

    private KVEntity? _flagRow;

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static ClanManager? Running => KVManager.Find<ClanManager>();

    /// <summary>
    /// The "ClanStore" row as the clan's buffs read it: for the flag item an overlay whose "Value" is the flag boost
    /// at the last rebuild (the data row itself is never written); any other row as loaded.
    /// </summary>
    public static KVEntity StoreRow(string id)
    {
        var row = KVSystem.GetEntity("ClanStore", id);
        if (id != FlagItem)
            return row;
        // Without the manager (a bare test bed) the overlay is a fresh one each time: the data row is still not written.
        if (Running is not { } manager)
            return row.Override() ?? KVEntity.Empty;
        return manager._flagRow ??= row.Override() ?? KVEntity.Empty;
    }

    /// <summary>
    /// Rebuilds the clan level, artifact and store buffs; without a clan removes them all and deletes the player's
    /// "Clan" block (the store buff records go with it). A store buff already handed over unchanged (same activity,
    /// buyer and end time) is not handed over again, so its elapsed time stays; one past its "EndTime" is removed.
    /// </summary>
    public static void UpdateClanBuff()
    {
        var buffs = GlobalBuff.Current;
        if (!Session[ClanKeys.Clan])
        {
            buffs.RemoveBuff("ClanLevel");
            buffs.RemoveBuff("ClanArtifacts");
            foreach (var record in Player[ClanKeys.Clan]["Buffs"])
            {
                if (record.ID is { } recorded)
                    buffs.RemoveBuff("ClanBuff_" + recorded);
            }
            Player[ClanKeys.Clan] = false;
            return;
        }
        var info = Session[ClanKeys.Clan][ClanKeys.Info];
        foreach (var (type, sum) in ClanUtil.ArtifactSums(info["Artifacts"]))
        {
            var buff = KVEntity.Empty;
            buff["Type"] = type;
            buff["Bonus"] = sum;
            buff["CheckActive"] = "UseClanArtifact";
            buffs.AddBuff("ClanArtifacts", ClanContent, buff);
        }
        var level = KVSystem.GetEntity("ClanLevel", info["Level"].ToString());
        var levelBuff = KVEntity.Empty;
        levelBuff["Type"] = level["Type"];
        levelBuff["Bonus"] = level["Bonus"];
        buffs.AddBuff("ClanLevel", ClanContent, levelBuff);
        UpdateStoreBuffs(info["Store"]);
    }

    /// <summary>
    /// Rebuilds the trait boosts: every trait's boost is removed, and inside a clan each learned trait (level above 0)
    /// is added again as "BaseBonus" × "BonusRate" ^ max(0, level − 1) of its "BaseStat"; a trait without its own
    /// "CheckActive" is gated by "UseClanCoinTrait" and shows no notice. A trait id names its manor before the first "_".
    /// </summary>
    public static void UpdateClanCoinTraitBuff()
    {
        var buffs = GlobalBuff.Current;
        foreach (var manor in KVSystem.GetEntities("ClanCoinTrait"))
        {
            foreach (var trait in manor)
            {
                if (trait.ID is { } id)
                    buffs.RemoveBuff("ClanCoinTrait_" + id);
            }
        }
        if (!Session[ClanKeys.Clan])
            return;
        foreach (var learned in Player["ClanCoinTraits"])
        {
            if (learned.ID is not { } id || learned.GetDouble() == 0)
                continue;
            var row = TraitRow(id);
            var buff = KVEntity.Empty;
            buff["Type"] = row["BaseStat"];
            buff["Bonus"] = TraitValue(row, learned.GetDouble());
            if (row["CheckActive"])
            {
                buff["CheckActive"] = row["CheckActive"];
                buff["Icon"] = row["Icon"];
                buff["ShortDesc"] = row["ShortDesc"];
            }
            else
            {
                buff["CheckActive"] = "UseClanCoinTrait";
            }
            buffs.AddBuff("ClanCoinTrait_" + id, TraitContent, buff);
        }
    }

    /// <summary>The manor of a trait id: the text before its first "_" (the whole id without one).</summary>
    public static string ManorOf(string traitID)
    {
        int cut = traitID.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? traitID : traitID[..cut];
    }

    /// <summary>The "ClanCoinTrait" row of a trait id.</summary>
    public static KVEntity TraitRow(string traitID) => KVSystem.GetEntity("ClanCoinTrait", ManorOf(traitID))[traitID];

    /// <summary>A trait's boost at a level: "BaseBonus" × "BonusRate" ^ max(0, level − 1), in doubles.</summary>
    public static double TraitValue(KVEntity row, double level) =>
        row["BaseBonus"].GetDouble() * Math.Pow(row["BonusRate"].GetDouble(), Math.Max(0, level - 1));

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }

    private static void UpdateStoreBuffs(KVEntity store)
    {
        var buffs = GlobalBuff.Current;
        var now = KVSystem.Now;
        double nowKV = KVDateTimeUtil.ToKVDate(now);
        foreach (var entry in store)
        {
            if (entry.ID is not { } id || entry.IsValue)
                continue;
            bool active = nowKV < entry["EndTime"].GetDouble();
            var row = StoreRow(id);
            if (id == FlagItem)
                row["Value"] = GlobalBuff.GetGlobalBoost(FlagBoost, null, null);
            var record = Player[ClanKeys.Clan]["Buffs"][id];
            bool recorded = record["Active"];
            if (recorded == active && record["MemberName"].ToString() == entry["MemberName"].ToString()
                && record["EndTime"].GetDouble() == entry["EndTime"].GetDouble())
            {
                continue;
            }
            if (!active)
            {
                buffs.RemoveBuff("ClanBuff_" + id);
                continue;
            }
            record["Active"] = true;
            record["MemberName"] = entry["MemberName"].Clone();
            record["EndTime"] = entry["EndTime"].Clone();
            var buff = KVEntity.Empty;
            buff["Type"] = row["ClanBuffType"].ToString();
            buff["Bonus"] = row["Value"].Clone();
            buff["Icon"] = row["SmallIcon"];
            buff["Duration"] = (KVDateTimeUtil.ToDateTime(entry["EndTime"]) - KVSystem.Now).TotalSeconds;
            buff["ShortDesc"] = row["ShortDesc"];
            buff["MemberName"] = entry["MemberName"].Clone();
            if (row["CheckActive"])
                buff["CheckActive"] = row["CheckActive"];
            buffs.AddBuff("ClanBuff_" + id, ClanContent, buff);
            KVShared.Log.Info("Clan buff: {0} {1} {2} for {3:0} s", id, buff["Type"].ToString(), buff["Bonus"].ToString(), buff["Duration"].GetDouble());
        }
    }
}
