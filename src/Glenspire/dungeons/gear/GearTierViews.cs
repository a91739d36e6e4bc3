using Glenspire.Dungeons.Modes;
using Glenspire.Dungeons.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Gear;

/// <summary>
/// The gear dungeon's two views of its gear tiers: the new-tier notice (session "GearDungeon"."NewTier": the gears of
/// data space "Gears" of the tier just reached) and the gear-box popup of a stage (session "GearBoxDetail": the box's
/// count and its two best grades' chances, and at most <see cref="MaxListed"/> gears the player's tier reaches).
/// </summary>
public static class GearTierViews
{
    /// <summary>The most gears the gear-box popup lists.</summary>
    public const int MaxListed = 20;

    /// <summary>The gear box every gear stage drops.</summary>
    public const string NormalBox = "GearDungeonNormal";

    /// <summary>
    /// The new-tier notice: "On", and "Gears" = every gear of data space "Gears" whose "Tier" is the notice's, in
    /// ascending "Order" (equal orders keep the data order); a tier without gears leaves "Gears" empty.
    /// </summary>
    public static void GearTierOn()
    {
        var notice = KVGame.session[GearDungeon.ModeName]["NewTier"];
        int tier = notice["Tier"].GetInt();
        KVGame.session[GearDungeon.ModeName]["NewTier"]["On"] = true;
        var gears = KVEntity.Empty;
        foreach (var gear in KVSystem.GetEntities("Gears").Where(g => !g.IsValue && g["Tier"].GetInt() == tier).OrderBy(g => g["Order"].GetDouble()))
            gears[gear.ID!] = gear.Clone();
        KVGame.session[GearDungeon.ModeName]["NewTier"]["Gears"] = gears;
        KVShared.Log.Info("Gear dungeon: tier {0} reached, {1} gears shown", tier, gears.Count());
    }

    /// <summary>Closes the notice for good (the node goes).</summary>
    public static void GearTierOff() => KVGame.session[GearDungeon.ModeName]["NewTier"] = false;

    /// <summary>
    /// The gear-box popup of a stage (a list entry): the box "GearDungeonNormal" at the stage's tier (at least global
    /// "GearBoxMinTier"): "Count", "Detail1" "STR_GearBoxCount", "Detail2" and "Detail3" its two best grades; "List" =
    /// links to the first 20 gear views whose "Tier" the player reaches (floor("GearClearStage" / "GearBoxTierPerStage")
    /// + 1), by tier then grade, both descending, else in the views' order. Entries of an earlier opening stay until
    /// <see cref="GearBoxDetailOff"/>.
    /// </summary>
    public static void GearBoxDetailOn(KVEntity entry)
    {
        int reachable = GearDungeonUtil.GetDungeonTier(PZGame.player[GearDungeon.ModeName]["GearClearStage"].GetInt());
        int tier = Math.Max(KVSystem.GetGV("GearBoxMinTier").GetInt(), GearDungeonUtil.GetDungeonTierNextStage(entry["Stage"].GetInt()));
        var box = GearDungeonUtil.MakeGearBoxInfo(NormalBox, tier);
        var detail = KVGame.session["GearBoxDetail"];
        detail["Count"] = box["Count"];
        KVGame.session["GearBoxDetail"]["Detail1"] = "STR_GearBoxCount";
        KVGame.session["GearBoxDetail"]["Detail2"] = box["Desc1"];
        KVGame.session["GearBoxDetail"]["Detail3"] = box["Desc2"];
        var listed = KVGame.session[GearManager.GearsView]
            .Where(v => !v.IsValue && v.ID is { Length: > 0 } && v["Tier"].GetInt() <= reachable)
            .OrderByDescending(v => v["Tier"].GetDouble())
            .ThenByDescending(v => GradeRank(v["Grade"]))
            .Take(MaxListed);
        foreach (var view in listed)
            KVGame.session["GearBoxDetail"]["List"][view.ID!] = view.Link() ?? view;
        KVShared.Log.Info("Gear box of stage {0}: tier {1}, {2} gears, {3} listed", entry["Stage"].ToString(), tier, box["Count"].ToString(),
            KVGame.session["GearBoxDetail"]["List"].Count());
    }

    /// <summary>Closes the gear-box popup (the node goes).</summary>
    public static void GearBoxDetailOff() => KVGame.session["GearBoxDetail"] = false;

    /// <summary>
    /// The rank of a gear grade: a number as it stands, a name by its place among the rows of data space "GearRequire"
    /// (the grades in rising order, from 1); an unknown name 0.
    /// </summary>
    public static double GradeRank(KVEntity grade)
    {
        if (grade.IsNumeric)
            return grade.GetDouble();
        string name = grade.ToString();
        int rank = 1;
        foreach (var row in KVSystem.GetEntities("GearRequire"))
        {
            if (row.ID == name)
                return rank;
            rank++;
        }
        return 0;
    }
}
