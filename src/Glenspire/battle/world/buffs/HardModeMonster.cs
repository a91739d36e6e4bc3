/*
 * Counts laps in the buff context's "StackCount" and sends the monster back to its start until the
 * allowed number is used up. EndPath does this work once per finished lap, while OnStart and OnEnd
 * only protect the buff and clean up. The session's lap marks and the warning buff are shared
 * state that OnEnd must clear.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Makes a hard-mode monster walk its path several laps before it counts as passed: the global value
/// "HardModeLife" less the account's "StageLifeReduceValue". Each lap is marked under session
/// "HardMode"."Wave".&lt;lap&gt;."Off"; the last lap shows a warning; after the last the monster gets "EndPath".
/// Survives buff stripping.
/// </summary>
public sealed class HardModeMonster : UnitBuff
{
    public const string WarningBuffId = "WarningEffect";
    public const string WarningEffect = "Effects/HardWarning";

    /// <summary>
    /// The lap count lives in this context, so losing the buff midway would lose the count.
    /// </summary>
    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext["Unremovable"] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var waves = KVGame.session["HardMode"]["Wave"];
        string handle = unit.entity[UnitKeys.Handle].ToString();
        if (!Utility.IsNullOrFalse(waves) && !waves.IsValue && handle.Length > 0)
        {
            // The handle is cleared from every lap, as the monster may have marked several.
            foreach (var lap in KVContainerUtil.UnsafeLoop(waves).ToList())
                lap["Off"][handle] = false;
        }
        unit.RemoveBuff(WarningBuffId);
    }

    public void EndPath(Unit unit, KVEntity buffContext, KVEntity context)
    {
        // Read anew at each lap, so a changed bonus counts from the next one. With 5 less 2, life
        // is 3: lap 1 restarts, lap 2 warns and restarts, lap 3 ends. A life of 1 or less ends at
        // the first call, without a warning.
        double life = KVSystem.GetGV("HardModeLife").GetDouble() - BattleStats.Current.GetSumBonus("StageLifeReduceValue").GetDouble();
        double laps = Math.Min(buffContext["StackCount"].GetDouble() + 1, life);
        buffContext["StackCount"] = laps;
        var e = unit.entity;
        // Marked before the life check, so the final lap is recorded too.
        KVGame.session["HardMode"]["Wave"][buffContext["StackCount"].ToString()]["Off"][e[UnitKeys.Handle].ToString()] = true;
        if (laps >= life)
        {
            e["EndPath"] = true;
            return;
        }
        if (laps >= life - 1)
        {
            StageWarning.Update(e, true);
            // FakeBuff changes no stat; it only carries the effect bound to the monster, and the
            // fixed id lets OnEnd remove it.
            var warning = KVEntity.Empty;
            warning["BuffEffect"] = WarningEffect;
            var effect = warning["BuffEffectContext"];
            effect[UnitKeys.Bind] = e[UnitKeys.Handle];
            effect["BindTop"] = true;
            effect["NoBindRotate"] = true;
            effect["Priority"] = "High";
            unit.AddBuff(WarningBuffId, nameof(FakeBuff), warning);
        }
        var move = e["MoveContext"];
        move["PathIndex"] = 0;
        if (unit.world is IWorldPaths paths)
        {
            int index = Utility.IsNullOrFalse(move["Reverse"]) ? 0 : 9999;
            // Adding "PathOffset" keeps the monster's own displacement from the path after the
            // jump.
            unit.position = paths.GetPath(index, move["Path"].ToString()) + Unit.ReadVector(e["PathOffset"]);
        }
        else
        {
            KVShared.Log.Warn("HardModeMonster: the world of unit [{0}] has no paths", e[UnitKeys.Handle]);
        }
    }
}
