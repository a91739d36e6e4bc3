using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Boosts;

public partial class GlobalBuffManager
{
    /// <summary>The mode in which benched heroes boost and the party flags count.</summary>
    public const string NormalGame = "NormalGame";

    /// <summary>The party flags of the normal mode, in the order they are set.</summary>
    public static readonly string[] PartyFlags = ["AllParty", "AllATKType1", "AllATKType2", "MeleeParty", "RangedParty", "MagicParty"];

    /// <summary>Whether the running manager has already said that hard-mode steps cannot be counted.</summary>
    private bool _toldBadHardModeStep;

    /// <summary>
    /// Rebuilds the activity flags for the mode: the flags of its data row ("PlayMode".&lt;mode&gt;."GlobalBuffActive"),
    /// the current map's id (no other map's), and in the normal mode the party flags of the line-up counts
    /// (session "MeleeHoldingCount", "RangedHoldingCount", "MagicHoldingCount" against global "PartyCount"); then every
    /// entry is updated so gated boosts follow at once.
    /// </summary>
    public static void UpdateGlobalBuffActive(string mode)
    {
        var session = KVGame.session;
        session[ActiveFlags] = KVSystem.GetEntity("PlayMode", mode)["GlobalBuffActive"].Clone();
        var flags = session[ActiveFlags];
        foreach (var map in KVSystem.GetEntities("Maps"))
        {
            if (map.ID is { } id)
                flags[id] = false;
        }
        if (session["Map"]["MapID"])
            flags[session["Map"]["MapID"].ToString()] = true;
        bool normal = session["PlayMode"]["Mode"].ToString() == NormalGame;
        int melee = session["MeleeHoldingCount"].GetInt(), ranged = session["RangedHoldingCount"].GetInt(), magic = session["MagicHoldingCount"].GetInt();
        int party = KVSystem.GetGV("PartyCount").GetInt();
        int empty = (melee == 0 ? 1 : 0) + (ranged == 0 ? 1 : 0) + (magic == 0 ? 1 : 0);
        bool allTypes = melee >= 1 && ranged >= 1 && magic >= 1;
        bool[] values =
        [
            empty >= 2, allTypes, melee >= 2 && ranged >= 2 && magic >= 2,
            melee >= party && allTypes, ranged >= party && allTypes, magic >= party && allTypes,
        ];
        for (int i = 0; i < PartyFlags.Length; i++)
            flags[PartyFlags[i]] = normal && values[i];
        UpdateStatic();
    }

    /// <summary>
    /// Turns hero stats into boosts: for every hero view and every row of "HeroGlobalBuffStat" (the row id is the
    /// view's stat key), the entry HeroID + row id of type row "GlobalBuff" holds the stat while the hero is deployed
    /// (row "NeedDeploy") or, in the normal mode, while it rests on the bench (row "NeedUnDeploy"; away on an
    /// expedition or lent only with "CanSupport"); otherwise it is removed. An unchanged "Bonus" is left alone.
    /// Nothing at all while the mode has "NoPlayer".
    /// </summary>
    public static void UpdateHeroGlobalBuff() => UpdateHeroGlobalBuff(Running?._walk ?? new Walk());

    private static void UpdateHeroGlobalBuff(Walk walk)
    {
        var session = KVGame.session;
        var mode = EntityRead.Child(session, "PlayMode");
        if (mode is not null && mode.IsExistChild("NoPlayer"))
            return;
        if (EntityRead.Child(session, "HeroesView") is not { IsValue: false } views || !views.IsExist())
            return;
        var rows = KVSystem.GetEntities("HeroGlobalBuffStat");
        if (!rows.IsExist())
            return;
        bool normal = mode is not null && EntityRead.Text(mode, "Mode") == NormalGame;
        // A boost added or removed may refresh the heroes' views: walk a fixed list of them.
        var heroes = walk.Fill(walk.Views, views);
        for (int h = 0; h < heroes.Count; h++)
        {
            var view = heroes[h];
            if (view.IsValue)
                continue;
            string heroID = view.ID!;
            foreach (var row in new KVLiveChildren(rows))
            {
                if (row.IsValue)
                    continue;
                string stat = row.ID!;
                string id = walk.Id(heroID, stat);
                string type = EntityRead.Text(row, "GlobalBuff");
                var existing = Group(type) is { } group ? EntityRead.Child(group, id) : null;
                bool has = existing is { IsValue: false } && existing.IsExist();
                if (!view.IsExistChild(stat))
                {
                    if (has)
                        RemoveBuff(id);
                    continue;
                }
                bool deployed = EntityRead.Has(view, "Handle");
                double bonus;
                if (EntityRead.Has(row, "NeedDeploy") && deployed)
                    bonus = EntityRead.Number(view, stat);
                else if (!normal || !EntityRead.Has(row, "NeedUnDeploy") || deployed
                         || (!EntityRead.Has(row, "CanSupport") && (EntityRead.Has(view, "Fellowship") || EntityRead.Has(view, "Supporter") || EntityRead.Has(view, "RelicFellowship"))))
                {
                    if (has)
                        RemoveBuff(id);
                    continue;
                }
                else
                    bonus = BenchBonus(view, stat);
                if (has && !EntityRead.Has(existing!, End) && EntityRead.Child(existing!, "Bonus") is { } held && held.IsExist() && held.GetDouble() == bonus)
                    continue;
                var entry = KVEntity.Empty;
                entry["Type"] = type;
                entry["Bonus"] = bonus;
                AddBuff(id, entry, "Hero");
            }
        }
        heroes.Clear();
    }

    /// <summary>
    /// Grants the "HardModeBuffs" rows whose step range ("StartStep" to "EndStep") holds the hard-mode step of session
    /// "HardMode"."Stage" (ceiling((stage − "HardModeStartStage") ÷ "HardModeStageStep")) and ends those outside it; an
    /// entry already granted is left as it is. Nothing when the session has no "HardMode", nor when the step length
    /// is not above 0 (logged once).
    /// </summary>
    public static void UpdateHardModeBuff()
    {
        if (KVInPlace.Child(KVGame.session, HardMode) is not { } hardMode || !hardMode.IsExist())
            return;
        double stepLength = KVSystem.GetGV("HardModeStageStep").GetDouble();
        if (stepLength <= 0)
        {
            var running = KVManager.Find<GlobalBuffManager>();
            if (running is not { _toldBadHardModeStep: true })
                KVShared.Log.Warn("\"HardModeStageStep\" is {0}: no hard-mode step boosts", stepLength);
            if (running is not null)
                running._toldBadHardModeStep = true;
            return;
        }
        double step = Math.Ceiling((hardMode["Stage"].GetDouble() - KVSystem.GetGV("HardModeStartStage").GetDouble()) / stepLength);
        foreach (var row in KVSystem.GetEntities("HardModeBuffs"))
        {
            if (row.IsValue)
                continue;
            string id = row.ID!;
            string type = row["ValueName"].ToString();
            bool has = Group(type) is { } group && EntityRead.Child(group, id) is { IsValue: false } found && found.IsExist();
            bool inRange = row["StartStep"].GetDouble() <= step && step <= row["EndStep"].GetDouble();
            if (has && !inRange)
                RemoveBuff(id);
            else if (!has && inRange)
            {
                var entry = KVEntity.Empty;
                entry["Type"] = type;
                entry["Bonus"] = row["Value"];
                entry[CheckActive] = "UseHardModeBuff";
                AddBuff(id, entry, HardMode);
            }
        }
    }

    /// <summary>The bonus of a benched hero's row: a few stats combine with another of the hero's; the rest is the stat itself.</summary>
    private static double BenchBonus(KVEntity view, string stat)
    {
        switch (stat)
        {
            case "UndeployLevelAddValue" when view.IsExistChild("HeroLevelAddValue"):
                return view["HeroLevelAddValue"].GetDouble() + view["UndeployLevelAddValue"].GetDouble();
            case "QueenGoldCostReduceRateValue" when view.IsExistChild("GoldCostReduceRate"):
                return ((KVMath.ToKVRate(view["GoldCostReduceRate"]) - 1) * KVMath.ToKVRateValue(view["QueenGoldCostReduceRateValue"]) + 1) * 100;
            case "MedalCostReduceRateValue" when view.IsExistChild("MedalCostReduceRate"):
                return view["MedalCostReduceRate"].GetDouble();
            case "UndeployGameSpeedRateValue" when view.IsExistChild("GameSpeedBonus"):
                return view["GameSpeedBonus"].GetDouble() * KVMath.ToKVRate(view["UndeployGameSpeedRateValue"]);
            case "LogisticsBuffATKRate" when view.IsExistChild("BuffATKBonus"):
                return 100 + view["BuffATKBonus"].GetDouble() * KVMath.ToKVRate(view["LogisticsBuffATKRate"]);
            default:
                return view[stat].GetDouble();
        }
    }
}
