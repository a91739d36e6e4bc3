using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The Tamer's bear: it runs from where it was placed to the Tamer's holding (its "Run" action, at move speed 240 while
/// that action plays), hands itself back to the attack cycle on arrival and fights; its hits may stun (one draw of
/// "BeastEffectRatioValue" + "BearStunRatioValue" for all targets of an attack). Under the bear awaken
/// ("BearRefreshCheck" and "BearActiveAATKRate") it gets a ground slam ("AttackGround" of its skill action: every
/// targetable monster closer than the frame's "Splash") and is registered in "Beasts".
/// </summary>
public class TamerBear : TamerBeast
{
    public const float RunSpeed = 240;

    protected override void OnStart()
    {
        Choreography.PlayCustom(unit!, "Run", Override);
        HeadForHolding();
        KeepSkillNameOnlyWith("BearActiveAATKRate");
        FinishStart();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Text(self.PlayingNow, UnitKeys.Tag) == "RUN")
            EntityWrite.Number(e, "MoveSpeed", RunSpeed);
        else
            EntityWrite.Copy(e, "MoveSpeed", e, "DefaultMoveSpeed");
        if (Satellite.Arrived(self))
            Choreography.HandBack(self, Override);
        FollowATKType();
        if (HasAll(TamerKeys.BearRefreshCheck, "BearActiveAATKRate"))
            InstallSkill("Bear", "STR_Awaken_Tamer_BearActive1");
    }

    protected override void OnEnd() => UnitRegistry.Unregister(unit!, UnitRegistry.Beasts);

    /// <summary>The slam: one attack on every targetable monster closer than "Splash" on the ground, at "BearActiveAATKRate" percent.</summary>
    public void AttackGround(KVEntity context)
    {
        var self = unit!;
        float splash = (float)EntityRead.Number(context, "Splash");
        var hit = KVEntity.Empty;
        hit["DamageRate"] = KVMath.ToKVRate(entity["BearActiveAATKRate"]);
        hit["FakeSplash"] = true;
        foreach (var monster in WorldUtil.GetUnitsArea2D(world, splash, "Monster", self.position, m => !EntityRead.Has(m.entity, "CantTarget")))
            AttackUtil.SetTarget(hit["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
        self.Event("Attack", hit);
    }

    public void AfterAttack(KVEntity context) => StunTargets(unit!, context);

    /// <summary>One draw of the stun chance; on success every live target of the attack is stunned for "BearStunTimeValue".</summary>
    internal static void StunTargets(Unit beast, KVEntity context)
    {
        var e = beast.entity;
        if (!HeroChance.Roll(EntityRead.Number(e, TamerKeys.BeastEffectRatioValue) + EntityRead.Number(e, "BearStunRatioValue")))
            return;
        var stun = KVEntity.Empty;
        stun["Duration"] = e["BearStunTimeValue"];
        stun[UnitKeys.IsDebuff] = true;
        if (EntityRead.Child(context, "Targets") is not { } targets || !targets.IsExist() || targets.IsValue)
            return;
        foreach (var target in targets)
        {
            if (beast.world?.GetUnit(target[UnitKeys.Handle].GetInt()) is { HasEntity: true } struck)
                struck.AddBuff("Stun", "Stun", stun);
        }
    }
}
