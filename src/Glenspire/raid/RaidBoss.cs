using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

/// <summary>
/// The raid boss's behaviour (on a monster whose row has "RaidBoss"): it stays in "IDLE" between its play-to-end
/// actions, hands out the season's buffs of session "ClanRaidView"."SeasonBuffs" once the boss level reaches their
/// "RequireLevel" (every frame, or every "CheckDuration" seconds of the "Game" clock), gives the drops the server
/// allotted to the try while it is hit, credits every hit's damage to the hero or tactic that dealt it and to the
/// try's total, fires the conditional tactics when an HP bar breaks, and runs its stun, knock-back and fever skills
/// when its action frames raise them. Its state is its entity; its draws come from the runtime's shared random
/// source, which the raid reseeds when a try starts, in the order they are documented here.
/// </summary>
public partial class RaidBoss : UnitUpdator
{
    private SharedDraws Random => new(unit?.Runtime);

    protected override void OnStart()
    {
        var e = entity;
        e["MaxActiveACharge"] = 5;
        e["CurrentActiveACharge"] = 0;
        e["ActiveAChargeBonus"] = 1;
        // A pooled boss comes back with its old lists.
        e["ActionList"] = false;
        e["Drops"] = false;
        e["ActionList"]["0"] = "LEFTATK";
        e["ActionList"]["1"] = "RIGHTATK";
        foreach (var allotted in KVGame.session["Stage"]["RaidDrops"])
        {
            if (allotted.ID is not { } dropID)
                continue;
            var row = KVSystem.GetEntity("RaidDrops", dropID);
            // A drop without a row has no type: the missing key is told by the entity and the drop is not filed.
            var list = e["Drops"][row["DropType"]];
            if (!row["DropType"])
                continue;
            int n = list.IsExist() ? list.Count() : 0;
            var entry = row.Clone();
            entry["DropID"] = dropID;
            entry["Count"] = allotted.GetDouble();
            list[n.ToString(System.Globalization.CultureInfo.InvariantCulture)] = entry;
        }
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        if (!self.currAction["PlayToEnd"])
            SetAction("IDLE");
        var view = KVGame.session[RaidKeys.ClanRaidView];
        double level = view["BossInfo"]["Level"].GetDouble();
        foreach (var buff in view["SeasonBuffs"])
        {
            if (buff.IsValue || buff["RequireLevel"].GetDouble() > level)
                continue;
            if (buff.IsExistChild("CheckDuration"))
            {
                double waited = buff["DeltaTime"].GetDouble() + self.gameTime.DeltaTime;
                double period = buff["CheckDuration"].GetDouble();
                if (waited < period)
                {
                    buff["DeltaTime"] = waited;
                    continue;
                }
                buff["DeltaTime"] = waited - period;
            }
            UpdateBuff(buff);
        }
    }

    protected override void OnEnd()
    {
    }

    /// <summary>Applies one season buff entry to the boss, the heroes or the summons by its "BuffTarget".</summary>
    private void UpdateBuff(KVEntity buffContext)
    {
        if (buffContext["ValueName"])
            buffContext[buffContext["ValueName"].ToString()] = buffContext["Value"];
        string name = buffContext["BuffName"].ToString();
        switch (buffContext["BuffTarget"].ToString())
        {
            case "Hero":
                AddBuffBoss("FakeBuff", buffContext);
                AddBuffHeroes(name, buffContext);
                break;
            case "Summon":
                AddBuffBoss("FakeBuff", buffContext);
                AddBuffSummons(name, buffContext);
                break;
            case "Self":
                AddBuffBoss(name, buffContext);
                AddBuffHeroes("FakeBuff", buffContext);
                break;
        }
    }

    // "CheckRatio" present: the buff is given when a draw in 0..99 is below it (a stored 0 never gives).
    private bool Passes(KVEntity buffContext) =>
        !buffContext.IsExistChild("CheckRatio") || buffContext["CheckRatio"].GetDouble() > Random.Int(0, 100);

    private void AddBuffBoss(string buffName, KVEntity buffContext)
    {
        if (unit is not { } self || !Passes(buffContext))
            return;
        buffContext["BuffEffect"] = buffContext["BuffBossEffect"];
        Look(buffContext, -25);
        self.AddBuff(buffContext.ID ?? "", buffName, buffContext);
    }

    private void AddBuffHeroes(string buffName, KVEntity buffContext)
    {
        buffContext["BuffEffect"] = buffContext["BuffHeroEffect"];
        Look(buffContext, 0);
        Give(WorldUtil.GetHeroes(world), buffName, buffContext);
        Give(WorldUtil.GetSummons(world), buffName, buffContext);
    }

    private void AddBuffSummons(string buffName, KVEntity buffContext)
    {
        buffContext["BuffEffect"] = buffContext["BuffHeroEffect"];
        Look(buffContext, 0);
        Give(WorldUtil.GetSummons(world), buffName, buffContext);
    }

    private void Give(IEnumerable<Unit> units, string buffName, KVEntity buffContext)
    {
        foreach (var target in WorldUtil.UnitQuerys(units))
        {
            if (Passes(buffContext))
                target.AddBuff(buffContext.ID ?? "", buffName, buffContext);
        }
    }

    private static void Look(KVEntity buffContext, int y)
    {
        var look = buffContext["BuffEffectContext"];
        look["Y"] = y;
        look["NoBindRotate"] = true;
        look["Priority"] = "High";
    }

    /// <summary>The runtime's shared random source, drawn from in the documented order.</summary>
    private readonly struct SharedDraws(ObjectRuntime? runtime)
    {
        public int Int(int low, int high) => runtime?.Random.Range(low, high) ?? low;

        public float Float() => runtime?.Random.NextFloat() ?? 0f;
    }
}
