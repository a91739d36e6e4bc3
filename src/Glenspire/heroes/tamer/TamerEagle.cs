using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The Tamer's eagle. It flies to the Tamer's holding ("ActionOverride"."NeedMove" until it arrives, then "SummonMoveEnd").
/// Without "EagleRefreshCheck" it then fights, and an attack may give the Tamer the after-attack "EagleBuff" (chance
/// "BeastEffectRatioValue"). With it the eagle is a herald that never attacks: it picks its hero by "HeraldAI" (the
/// Tamer when unset; the old hero loses its "EagleBuff" at once when another overtakes), flies to that hero's holding
/// (buff and holding mark off on the way) and circles it at radius 20, 120° a second, "Angle" kept in (0, 360], holding
/// the herald "EagleBuff" on the hero and the mark "Effects/TamerEagle_PosFx" at the holding (started again on a new map).
/// </summary>
public class TamerEagle : TamerBeast
{
    public const string PosEffect = "Effects/TamerEagle_PosFx";
    public const string EagleBuff = "EagleBuff";
    public const double CircleSpeed = 120;
    public const float CircleRadius = 20;

    private KVEffect? eaglePosEffect;

    protected override void OnStart()
    {
        eaglePosEffect = null;
        Choreography.Drive(unit!, Choreography.NeedMove, Override);
        HeadForHolding();
        KeepSkillNameOnlyWith(TamerKeys.EagleRefreshCheck);
        FinishStart();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (Choreography.Drives(self, Choreography.NeedMove) && !EntityRead.Has(e, "SummonMoveEnd") && Satellite.Arrived(self))
        {
            Choreography.HandBack(self, Override);
            EntityWrite.Flag(e, "SummonMoveEnd", true);
        }
        if (EntityRead.Has(e, TamerKeys.EagleRefreshCheck))
            Herald(self, e);
        FollowATKType();
    }

    protected override void OnEnd() => ResetEffect();

    public void AfterAttack(KVEntity context)
    {
        if (!HeroChance.Roll(EntityRead.Number(entity, TamerKeys.BeastEffectRatioValue)) || target is null || Tamer is not { } tamer)
            return;
        var buff = Shown("STR_Up_Tamer01", "Sprites/Icons/Ability/icon_tamer01");
        buff["BuffCriticalATKRate"] = entity["EagleAfterAttackCriticalATKRate"];
        buff["Duration"] = entity["EagleBuffDurationValue"];
        buff["MovableBuff"] = true;
        tamer.AddBuff(EagleBuff, "CriticalATKRateUp", buff);
    }

    private void Herald(Unit self, KVEntity e)
    {
        if (!Choreography.Overridden(self))
            Choreography.Drive(self, Choreography.NeedMove, Override);
        if (EntityRead.Has(e, TamerKeys.HeraldAI))
        {
            if (HeroRanking.Pick(world, e[TamerKeys.HeraldAI].ToString()) is { } chosen)
            {
                target = chosen;
                if (chosen.entity[UnitKeys.Handle] != e["HeraldTarget"])
                {
                    world?.GetUnit(e["HeraldTarget"].GetInt())?.RemoveBuff(EagleBuff);
                    e["HeraldTarget"] = chosen.entity[UnitKeys.Handle];
                }
            }
        }
        else
        {
            e["HeraldTarget"] = e[TamerKeys.OwnerHandle];
        }
        if (!EntityRead.Has(e, "SummonMoveEnd") || !EntityRead.Has(e, "HeraldTarget")
            || world?.GetUnit(e["HeraldTarget"].GetInt()) is not { HasEntity: true } hero)
            return;
        var holding = UnitUtil.GetHoldingPosition(hero);
        if (e["HeraldHolding"] != hero.entity["Holding"])
        {
            self.dest = holding;
            e["HeraldHoldingMove"] = true;
            e["HeraldHolding"] = hero.entity["Holding"];
        }
        if (EntityRead.Has(e, "HeraldHoldingMove"))
        {
            self.dest = holding;
            if (Satellite.Arrived(self))
            {
                e["HeraldHoldingMove"] = false;
                e["HeraldBuffATKRate"] = e["EagleCriticalATKRate"];
                hero.AddBuff(EagleBuff, "CriticalATKRateUp", HeraldBuff(e, reset: false));
                SetEffect(holding);
            }
            else
            {
                hero.RemoveBuff(EagleBuff);
                ResetEffect();
            }
            return;
        }
        e["Angle"] = Satellite.Advance(EntityRead.Number(e, "Angle"), CircleSpeed, self.gameTime.DeltaTime);
        self.dest = Satellite.CirclePoint(holding, CircleRadius, EntityRead.Number(e, "Angle"));
        if (Satellite.MapChanged(e))
        {
            ResetEffect();
            SetEffect(holding);
        }
        bool held = EntityRead.Child(hero.entity, UnitKeys.Buffs) is { } buffs && buffs.IsExistChild(EagleBuff);
        if (e["HeraldBuffATKRate"] != e["EagleCriticalATKRate"] || !held)
        {
            e["HeraldBuffATKRate"] = e["EagleCriticalATKRate"];
            hero.AddBuff(EagleBuff, "CriticalATKRateUp", HeraldBuff(e, reset: true));
        }
    }

    private static KVEntity HeraldBuff(KVEntity e, bool reset)
    {
        var buff = Shown("STR_Up_Tamer04", "Sprites/Icons/Ability/icon_tamer04");
        buff["BuffCriticalATKRate"] = e["HeraldBuffATKRate"];
        buff["RequireUnitHandle"] = e[UnitKeys.Handle];
        if (reset)
            buff["ResetBuff"] = true;
        return buff;
    }

    /// <summary>Starts the holding mark at the point unless one is live; notes the map it was started for.</summary>
    private void SetEffect(Vector3 position)
    {
        if (eaglePosEffect is { IsLive: true })
            return;
        var context = KVEntity.Empty;
        context["Priority"] = "High";
        eaglePosEffect = KVEffect.MakeEffect(PosEffect, context, world, position, Quaternion.Identity, Vector3.One);
        Satellite.NoteMap(entity);
    }

    private void ResetEffect()
    {
        if (eaglePosEffect is { IsLive: true } effect)
            effect.EndEffect();
    }
}
