using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Heroes.Scout;

/// <summary>
/// The behaviour of the Scout hero family. The player links it to one holding ("SelectScoutHolding"); the choice is
/// kept in the player's sub-mode under "Scout", so it survives battles and saves, and is taken again every frame.
/// The hero standing at the linked holding carries <see cref="HoldingLink"/> (a stage-skip bonus, and with
/// "SwapHero" the two trade standing points), a line drawn between the two (<see cref="LineEffect"/>, 30 wide) and
/// is the target of the Scout's skill (<see cref="LocationBuff"/>), which grows with the hit stacks the linked hero
/// gathers (<see cref="CallBuffPerHit"/>, <see cref="BuffPerHit"/>). Its attacks throw boomerangs from a magazine of
/// "BoomerangCountValue" ("BoomerangCountView" in hand); the returning one puts itself back. Each patrol level its
/// relic reaches switches the relic's patrol boosts on once.
/// </summary>
public class Scout : UnitUpdator
{
    /// <summary>The link line's width.</summary>
    public const float LinkWidth = 30;

    private readonly LineEffect _linkEffect = new();

    /// <summary>The line drawn to the linked hero (for the screens and tests).</summary>
    public LineEffect LinkLine => _linkEffect;

    protected override void OnStart() => entity["BoomerangCount"] = 0;

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = entity;
        e["BoomerangCountView"] = Math.Max(0, EntityRead.Number(e, "BoomerangCountValue") - EntityRead.Number(e, "BoomerangCount"));
        if (EntityRead.Has(e["Abilities"]["Scout02"], "Learned"))
        {
            if (!EntityRead.Has(KVGame.session, ScoutKeys.HeroID))
                KVGame.session[ScoutKeys.HeroID] = self.entityLink;
        }
        else if (EntityRead.Has(KVGame.session, ScoutKeys.HeroID))
        {
            KVGame.session[ScoutKeys.HeroID] = false;
        }
        UpdateHoldingLink();
        if (_linkEffect.IsLive && LinkedUnit(Holding(e[ScoutKeys.Link].ToString())) is { } linked)
            UpdateEffect(linked);
        Patrol(e);
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true })
            return;
        var e = entity;
        KVGame.session[ScoutKeys.HeroID] = false;
        e["BoomerangCount"] = false;
        e["BoomerangCountView"] = false;
        EndHoldingLink();
        ResetEffect();
        int levels = EntityRead.Int(e, "PatrolLevelValue");
        for (int n = 1; n <= levels; n++)
            e["PatrolDone" + n] = false;
        foreach (var info in PatrolInfos(e))
            GlobalBuff.Current.RemoveBuff(PatrolID(info));
    }

    /// <summary>
    /// Links the Scout to the holding of the context ("HoldingID", "Handle", "HeroHandle"): the hero standing there
    /// gets <see cref="HoldingLink"/> and the line; the Scout's own holding, or no holding, unlinks it.
    /// </summary>
    public void StartHoldingLink(KVEntity holding)
    {
        var self = unit!;
        var e = entity;
        if (!holding.IsExist() || holding.IsValue || holding[UnitKeys.HeroID].ToString() == ScoutKeys.HeroID)
        {
            CancelHoldingLink();
            return;
        }
        string holdingID = holding[ScoutKeys.HoldingID].ToString();
        PlayMode.GetCurrentPlayerSubMode()[ScoutKeys.HeroID] = holdingID;
        e[ScoutKeys.Link] = holdingID;
        var linked = LinkedUnit(holding);
        bool swap = EntityRead.Has(e, ScoutKeys.SwapHero);
        var swapHandle = swap ? e[UnitKeys.ParentHandle] : KVEntity.Empty;
        if (linked is not null)
        {
            var l = linked.entity;
            bool leftoverSwap = EntityRead.Has(e[HoldingChange.Key], ScoutKeys.SwapHero) && !swap;
            if (!EntityRead.Has(l[HoldingChange.Key], ScoutKeys.SwapHero) || leftoverSwap)
            {
                var running = l[UnitKeys.Buffs][ScoutKeys.HoldingLink];
                // The swap handle the buff would carry is compared (none without "SwapHero"), so an unchanged link is
                // not given again every frame.
                if (!running.IsExist() || running[ScoutKeys.SwapHandle] != swapHandle
                    || running[ScoutKeys.StageSkipMaxStageValue] != e[ScoutKeys.StageSkipMaxStageValue] || leftoverSwap)
                    linked.AddBuff(ScoutKeys.HoldingLink, ScoutKeys.HoldingLink, LinkContext(e, swapHandle));
            }
            SetEffect(linked);
        }
        else
        {
            ResetEffect();
        }
        if (swap)
        {
            var request = e[HoldingChange.Key][ScoutKeys.SwapHero];
            if (request[UnitKeys.Handle] == holding[UnitKeys.Handle])
                return;
            request["Priority"] = 1;
            request[UnitKeys.Handle] = holding[UnitKeys.Handle];
        }
        else
        {
            if (!EntityRead.Has(e[HoldingChange.Key], ScoutKeys.SwapHero))
                return;
            e[HoldingChange.Key][ScoutKeys.SwapHero] = false;
        }
        UnitUtil.UpdateChangeHoldingHandle(self);
    }

    /// <summary>Before a throw: the boomerang's keys and how far it pierces ("Range" + 10, farther for a marked target).</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = entity;
        context["Boomerang"] = e["Boomerang"];
        context["BoomerangBackATKRate"] = e["BoomerangBackATKRate"];
        if (EntityRead.Has(context, "Boomerang"))
            context["PenetrateRangeValue"] = EntityRead.Number(e, "Range") + 10;
        if (target is { HasEntity: true } aim && EntityRead.Has(context, "PenetrateRangeValue")
            && EntityRead.Has(KVGame.session[WorldUtil.GlobalRangedTargetKey], aim.entity[UnitKeys.Handle].ToString()))
            context["PenetrateRangeValue"] = Math.Max(context["PenetrateRangeValue"].GetDouble(), KVVectorMath.Distance3D(self.position, aim.position) + 10);
    }

    /// <summary>Before the skill's buff shot: aims at the linked hero and sets the buff's strength from the stacks.</summary>
    public void BeforeTargetBuff(KVEntity context)
    {
        var e = entity;
        if (!EntityRead.Has(e, ScoutKeys.Link))
            return;
        var linked = LinkedUnit(Holding(e[ScoutKeys.Link].ToString()));
        target = linked;
        double a = 1;
        if (EntityRead.Has(e, "BuffPerHitATKRateValue"))
        {
            double sets = EntityRead.Number(e, "StackCountValue") is var size && size > 0 ? Math.Floor(EntityRead.Number(e, ScoutKeys.BuffStack) / size) : 0;
            a = 1 + EntityRead.Number(e, "BuffPerHitATKRateValue") * 0.01 * sets;
        }
        context["BuffAddRate"] = (100 + EntityRead.Number(e, ScoutKeys.BuffStack) * EntityRead.Number(e, "BuffPerHitValue")) * a;
        context["BuffMissileAttackATKRate"] = e["LocationMissileATKRate"];
        context["MovableBuff"] = true;
        if (EntityRead.Has(e, "BuffAddScoutATKRate"))
            context["AddATKRaw"] = EntityRead.Number(e, "ATK") * KVMath.ToKVRate(e["BuffAddScoutATKRate"]);
        if (linked is not null)
            SetEffect(linked);
    }

    /// <summary>A returning boomerang is back in the magazine.</summary>
    public void BoomerangCharge(KVEntity context) => entity["BoomerangCount"] = EntityRead.Number(entity, "BoomerangCount") - 1;

    /// <summary>Gives the Scout its hit-stack counter (a refresh keeps the stacks).</summary>
    public void BuffPerHitAdd(KVEntity context)
    {
        var stacks = BuffPerHit.Context(unit!);
        stacks[BuffPerHit.MaxStackCount] = entity["BuffPerHitMaxValue"];
        unit!.AddBuff(ScoutKeys.BuffPerHit, ScoutKeys.BuffPerHit, stacks);
    }

    private void UpdateHoldingLink()
    {
        string chosen = PlayMode.GetCurrentPlayerSubMode()[ScoutKeys.HeroID].ToString();
        if (chosen.Length == 0)
            CancelHoldingLink();
        else
            StartHoldingLink(Holding(chosen));
    }

    private void CancelHoldingLink()
    {
        PlayMode.GetCurrentPlayerSubMode()[ScoutKeys.HeroID] = false;
        EndHoldingLink();
    }

    private void EndHoldingLink()
    {
        var e = entity;
        e[ScoutKeys.Link] = false;
        if (EntityRead.Has(e[HoldingChange.Key], ScoutKeys.SwapHero))
        {
            e[HoldingChange.Key][ScoutKeys.SwapHero] = false;
            UnitUtil.UpdateChangeHoldingHandle(unit!);
        }
        ResetEffect();
    }

    private void SetEffect(Unit linked)
    {
        var context = KVEntity.Empty;
        context["Priority"] = "High";
        context[UnitKeys.Duration] = 1.5;
        _linkEffect.Show(entity["LinkEffect"].ToString(), context, world);
        UpdateEffect(linked);
    }

    private void UpdateEffect(Unit linked) => _linkEffect.Stretch(unit!.position, linked.position, LinkWidth);

    private void ResetEffect() => _linkEffect.End();

    private void Patrol(KVEntity e)
    {
        int levels = EntityRead.Int(e, "PatrolLevelValue");
        for (int n = 1; n <= levels; n++)
        {
            string done = "PatrolDone" + n;
            if (EntityRead.Has(e, done))
                continue;
            e[done] = true;
            foreach (var info in PatrolInfos(e))
            {
                if (info["RequirePatrolLevel"].GetInt() != n)
                    continue;
                // The boost gets its own copy: the relic data stays as it was loaded.
                var boost = info.Clone();
                boost["Bonus"] = info["Value"];
                GlobalBuff.Current.AddBuff(PatrolID(info), "Hero", boost);
            }
        }
    }

    private static IEnumerable<KVEntity> PatrolInfos(KVEntity e)
    {
        string relic = e["RelicBind"].ToString();
        if (relic.Length == 0)
            return [];
        var infos = KVSystem.GetEntity("Relics", relic)["ScoutPatrolInfos"];
        return infos.IsExist() && !infos.IsValue ? infos : [];
    }

    private static string PatrolID(KVEntity info) => "ScoutPatrol" + info["CheckActive"].ToString() + "Buff";

    private static KVEntity LinkContext(KVEntity e, KVEntity swapHandle)
    {
        var c = KVEntity.Empty;
        c[ScoutKeys.SwapHandle] = swapHandle;
        c[ScoutKeys.StageSkipMaxStageValue] = e[ScoutKeys.StageSkipMaxStageValue];
        if (EntityRead.Has(c, ScoutKeys.StageSkipMaxStageValue))
        {
            c["Name"] = "STR_Awaken_Scout_StageSkipMaxStage1";
            c[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Scout_StageSkipMaxStage";
            c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        }
        else if (EntityRead.Has(c, ScoutKeys.SwapHandle))
        {
            c["Name"] = "STR_Awaken_Scout_SwapHeroATK1";
            c[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Scout_SwapHeroATK";
            c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        }
        c[UnitKeys.ResetBuff] = true;
        return c;
    }

    /// <summary>The session's holding entry of that id (missing when there is none).</summary>
    private static KVEntity Holding(string holdingID) =>
        holdingID.Length == 0 ? KVEntity.Empty : KVGame.session[ScoutKeys.Holdings][holdingID];

    private Unit? LinkedUnit(KVEntity holding)
    {
        if (!holding.IsExist() || !EntityRead.Has(holding, ScoutKeys.HeroHandle))
            return null;
        return world?.GetUnit(holding[ScoutKeys.HeroHandle].GetInt()) is { HasEntity: true } hero ? hero : null;
    }
}
