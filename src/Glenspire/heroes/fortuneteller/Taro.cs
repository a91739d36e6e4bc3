using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Fortuneteller;

/// <summary>
/// The tarot mark that the Fortune Teller's hits put on monsters (a target buff of its ability data). When the marked
/// monster dies while its marking hero is still in the world: with "TaroCardSplashValue" the hero strikes every
/// targetable monster around it with a shadow splash of "TaroCardSplashATKRate"; otherwise, during a time-challenge
/// stage, the kill adds "TaroCardStageSkipValue" skipped stages; and the hero credited with the kill gets the
/// "TaroCard" attack buff, restarted (not stacked) by a later marked kill.
/// </summary>
public sealed class Taro : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext[UnitKeys.IsDebuff] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>The "Before" phase of the marked monster's death (see the class).</summary>
    public void BeforeDead(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var world = unit.world;
        if (world?.GetUnit(buffContext["CasterHandle"].GetInt()) is not { HasEntity: true } caster)
            return;
        if (EntityRead.Has(buffContext, "TaroCardSplashValue"))
        {
            var splash = KVEntity.Empty;
            splash[HitKeys.DamageRate] = KVMath.ToKVRate(buffContext["TaroCardSplashATKRate"]);
            splash["Shadow"] = true;
            splash[HitKeys.HitEffect] = "Effects/Hit_Shadow";
            double radius = buffContext["TaroCardSplashValue"].GetDouble();
            foreach (var monster in WorldUtil.GetMonsters(world))
            {
                if (!monster.HasEntity || EntityRead.Has(monster.entity, HitKeys.CantTarget)
                    || !(KVVectorMath.Distance2DSq(monster.position, unit.position) < radius * radius))
                    continue;
                AttackUtil.SetTarget(splash["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
            }
            caster.Event("Attack", splash);
        }
        else if (EntityRead.Has(buffContext, "TaroCardStageSkipValue") && KVGame.session[FortuneTellerKeys.TimeChallenge][FortuneTellerKeys.StageStart])
        {
            var adds = KVGame.session[FortuneTellerKeys.TimeChallenge][FortuneTellerKeys.StageSkipAddValues];
            adds["TaroCardStageSkipValue"] = adds["TaroCardStageSkipValue"].GetDouble() + buffContext["TaroCardStageSkipValue"].GetDouble();
        }
        if (world.GetUnit(context[HitKeys.HeroHandle].GetInt()) is not { HasEntity: true } killer)
            return;
        var card = KVEntity.Empty;
        card[UnitKeys.Duration] = buffContext[FortuneTellerKeys.TaroCardDurationValue];
        card["BuffATKRate"] = buffContext[FortuneTellerKeys.TaroCardATKRate];
        card["MovableBuff"] = true;
        card["Name"] = FortuneTellerKeys.TaroCardName;
        card[UnitKeys.Icon] = buffContext[UnitKeys.Icon];
        card[UnitKeys.HeroID] = buffContext[UnitKeys.HeroID];
        card[UnitKeys.ResetBuff] = true;
        killer.AddBuff(FortuneTellerKeys.TaroCard, "ATKRateUp", card);
    }
}
