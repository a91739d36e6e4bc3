using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;

namespace Glenspire.Battle.Attack;

public sealed partial class Hitable
{
    private static readonly string[] BarMarks = [HitKeys.DragonFire, HitKeys.Meteored, "RestrictDamaged", "DragoonLeapHalf"];

    // The damage report's keys: its own seven, the damage point's three, its size and percent mark, the session
    // event's name and date; sized once, so a report never grows its map.
    private const int ReportKeys = 14;

    /// <summary>
    /// The hit's side effects and its damage, from the knock-back on: a hit of no damage ends after the gold; a
    /// shield takes a damaging hit whole; otherwise "HP" and "RealHP" fall. The kill comes last but one.
    /// </summary>
    private void Land(Unit monster, KVEntity context, ref HitState hit)
    {
        var e = entity;
        if (EntityRead.Has(context, "KnockBackPowerValue"))
        {
            var push = KVEntity.Empty;
            push["KnockBackPower"] = context["KnockBackPowerValue"];
            push["Direction"] = context["KnockBackDirection"];
            push["KnockBackEndBuff"] = context["KnockBackEndBuff"];
            monster.Event("KnockBack", push);
        }

        string clip = HitSound(context, hit.DefenseType);
        if (clip.Length > 0)
            KVSound.PlaySound(clip, "Effect", loop: false, unique: false, reset: true, volume: 1f);

        if (EntityRead.Has(context, "HitSkill") && (!EntityRead.Has(context, "HitSkillRatio") || Succeeds(context["HitSkillRatio"])))
        {
            context["Hit"] = true;
            context["HitSkillTargetHandle"] = e[UnitKeys.Handle];
            if (hit.Hero is { } skilled)
                DataNames.Raise(skilled, context["HitSkill"], context, "HitSkill");
        }

        // Most hits carry no target buff: the key is asked first, without a placeholder.
        if (EntityRead.Child(context, "TargetBuff") is { } targetBuffs && targetBuffs.IsExist())
            AddTargetBuffs(monster, context, targetBuffs);

        EntityWrite.Copy(e, UnitKeys.HitGlow, context);
        StolenGold(monster, context, hit.HPBefore);

        // A hit of no damage (NaN counts as none) ends here, after its knock-back, buffs and gold.
        if (!(hit.Damage > 0) || EntityRead.Has(context, HitKeys.NoDamage))
            return;

        HitEffect(context);
        double hp = TakeDamage(monster, context, ref hit);

        if (EntityRead.Has(context, "ChampionTarget"))
            KVGame.session["ChampionTarget"] = e[UnitKeys.Handle];
        if (hp > 0 && EntityRead.Has(context, "NoKillSkill"))
        {
            context["NoKill"] = true;
            if (hit.Hero is { } survivor)
                DataNames.Raise(survivor, context["NoKillSkill"], context, "NoKillSkill");
        }
        if (hp > 0 && EntityRead.Has(context, "NoKillEvent") && hit.Hero is { } spared)
        {
            var noKill = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(noKill[HitKeys.Position], monster.position);
            noKill[UnitKeys.Handle] = e[UnitKeys.Handle];
            DataNames.Raise(spared, context["NoKillEvent"], noKill, "NoKillEvent");
        }
        if (EntityRead.Has(context, "MonsterHitEvent") && hit.Hero is { } hitter)
        {
            var hitEvent = KVEntity.Empty;
            hitEvent[UnitKeys.Handle] = e[UnitKeys.Handle];
            DataNames.Raise(hitter, context["MonsterHitEvent"], hitEvent, "MonsterHitEvent");
        }
        if (EntityRead.Has(context, "NormalATKMonsterHitEvent") && EntityRead.Has(context, "NormalAttack") && hit.Hero is { } normal)
        {
            var hitEvent = KVEntity.Empty;
            hitEvent[UnitKeys.Handle] = e[UnitKeys.Handle];
            hitEvent[HitKeys.Damage] = hit.Damage;
            normal.Event(context["NormalATKMonsterHitEvent"].ToString(), hitEvent);
        }
        RecordDamage(context, hit.Hero, hit.Damage);

        EntityWrite.Number(context, HitKeys.Damage, hit.Damage);
        EntityWrite.Text(context, HitKeys.DamageType, hit.DamageType);
        // Filled in the event ring's own container for it, in place: the report's values are made only where the
        // damage numbers read them.
        string reportName = hit.Label is not null || hit.Critical ? HitKeys.DamageSpecial : HitKeys.DamageNormal;
        var report = KVGame.NextEventContext(reportName, ReportKeys);
        EntityWrite.Text(report, HitKeys.DefenseType, hit.DefenseType);
        EntityWrite.Flag(report, HitKeys.Critical, hit.Critical);
        EntityWrite.Text(report, HitKeys.Compatibility, hit.Label);
        EntityWrite.Copy(report, HitKeys.HeroID, context);
        EntityWrite.Text(report, HitKeys.DamageType, hit.DamageType);
        EntityWrite.Text(report, HitKeys.ATKType, hit.AttackClass);
        EntityWrite.Number(report, HitKeys.Damage, hit.Damage);
        DamageEvent(context, report, reportName, hit.Critical, hit.Label is not null);

        if (hp <= 0)
            Kill(monster, context, hit.Damage, hit.Hero);
        EventDungeonSparkle(monster);
    }

    /// <summary>The hit's target buffs on the monster (a buff marked "OnlyNotShoot" only from a hit that was not shot).</summary>
    private static void AddTargetBuffs(Unit monster, KVEntity context, KVEntity targetBuffs)
    {
        foreach (var buff in targetBuffs)
        {
            if (buff["OnlyNotShoot"] && EntityRead.Has(context, HitKeys.Shoot))
                continue;
            string kind = buff["TargetBuff"].ToString();
            if (DataNames.CheckBuff(monster.Runtime, kind, "TargetBuff"))
                monster.AddBuff(buff.ID!, kind, buff);
        }
    }

    /// <summary>
    /// The shield takes the damage whole (raising "EndShield" once it is used up) and the HP stays; else, while
    /// the monster has HP, percent damage stops at "MinimumPercentDamage" of "MaxHP", "HP" and "RealHP" fall, a
    /// multi-bar monster whose bar ran out moves to its next one, and combo follow-ups are queued. Returns the HP
    /// after the hit.
    /// </summary>
    private double TakeDamage(Unit monster, KVEntity context, ref HitState hit)
    {
        var e = entity;
        if (EntityRead.Has(e, HitKeys.CurrentShield))
        {
            double shield = e[HitKeys.CurrentShield].GetDouble() - hit.Damage;
            e[HitKeys.CurrentShield] = shield;
            if (shield <= 0)
                monster.Event("EndShield");
            return hit.HPBefore;
        }
        if (!(hit.HPBefore > 0))
            return hit.HPBefore;

        double maxHP = e[MonsterKeys.MaxHP].GetDouble();
        if (EntityRead.Has(context, HitKeys.HPRateDamage))
        {
            double floor = maxHP * KVSystem.GetGV("MinimumPercentDamage").GetDouble();
            if (floor > hit.HPBefore - hit.Damage)
                hit.Damage = Math.Max(0, hit.HPBefore - floor);
        }
        double hp = hit.HPBefore - hit.Damage;
        // Written in place: every damaging hit lowers both, and most of their readers read them in place too.
        EntityWrite.Number(e, MonsterKeys.HP, hp);
        double real = EntityRead.Number(e, MonsterKeys.RealHP) - hit.Damage;
        EntityWrite.Number(e, MonsterKeys.RealHP, real);
        if (EntityRead.Has(e, MonsterKeys.MultiHPBarHP) && hp <= 0 && real > 0)
        {
            foreach (var mark in BarMarks)
                e[mark] = false;
            context["HPLineReduce"] = true;
            UpdateHPBar();
            hp = EntityRead.Number(e, MonsterKeys.HP);
        }

        if (EntityRead.Has(context, "Combo4AddHPRate") && !context[HitKeys.MultiHit]
            && hp > e[MonsterKeys.MaxHP].GetDouble() * KVMath.ToKVRate(context["Combo4AddHPRate"]))
        {
            var combo = context.Override() ?? KVEntity.Empty;
            combo[HitKeys.ATK] = hit.Damage;
            combo["Combo4AddHPRate"] = false;
            combo[HitKeys.RawDamage] = true;
            // The follow-ups deal this hit's damage; the shot's booking was released by this hit already.
            combo[HitKeys.FutureDamage] = false;
            double count = context["Combo4AddCount"].GetDouble();
            for (int i = 0; i < count; i++)
                monster.Event(HitKeys.Hit, combo, 0.1 * i + 0.1);
        }
        return hp;
    }

    /// <summary>The context's "HitSound", else the monster's, else the context's clip for the monster's defense type.</summary>
    private string HitSound(KVEntity context, string defenseType)
    {
        // Asked without placeholders: most monsters and hits name no clip of their own.
        if (EntityRead.Has(context, "HitSound"))
            return EntityRead.Text(context, "HitSound");
        if (EntityRead.Has(entity, "HitSound"))
            return EntityRead.Text(entity, "HitSound");
        string key = defenseType switch
        {
            "Normal" => "NormalHitSound",
            "Light" => "LightHitSound",
            "Medium" => "MediumHitSound",
            "Heavy" => "HeavyHitSound",
            _ => "HitSound",
        };
        return EntityRead.Text(context, key);
    }

    /// <summary>
    /// The gold a hit takes before its damage lands (so a hit the shield absorbs still pays): the mimic's share of
    /// its gold for the HP it still has, and the stolen gold of "GoldStealRate" (× 100 in two coins on a lucky
    /// draw of "GoldSteal100XRatioValue").
    /// </summary>
    private void StolenGold(Unit monster, KVEntity context, double hpBefore)
    {
        var e = entity;
        bool mimic = EntityRead.Text(e, "HitSkill") == "MimicGoldBonus";
        // Most hits take no gold: the monster's coins are read only for one that does, and without placeholders.
        if (!mimic && !EntityRead.Has(context, "GoldStealRate"))
            return;
        double gold = EntityRead.Child(e, MonsterKeys.Rewards) is { } rewards && EntityRead.Child(rewards, MonsterKeys.Gold) is { } goldRow
            ? EntityRead.Number(goldRow, MonsterKeys.TotalCoin)
            : 0;
        if (mimic)
        {
            double amount = Finite(hpBefore / e[MonsterKeys.MaxHP].GetDouble() * gold, "mimic gold");
            if (amount > 0)
                GoldBurst(monster, amount, 1);
            if (KVGame.session["EventGoldDungeon"] && BattleRandom.Chance() >= 51)
                KVEffect.MakeEffect("Effects/CandCoin", HighPriority(), monster);
        }
        if (EntityRead.Has(context, "GoldStealRate"))
        {
            double share = EntityRead.Has(context, "BashGoldRate") ? KVMath.ToKVRate(context["BashGoldRate"]) : hpBefore / e[MonsterKeys.MaxHP].GetDouble();
            double amount = share * gold * KVMath.ToKVRate(context["GoldStealRate"]) * KVMath.ToKVRate(context["ExceedGoldStealRate"])
                * KVMath.ToKVBonus(context["GoldStealBonus"]);
            double chance = context["GoldSteal100XRatioValue"].GetDouble() + context["ExceedTraitGoldSteal100XRatioValue"].GetDouble();
            int coins = 1;
            if (chance > 0 && Succeeds(chance))
            {
                amount *= 100;
                coins = 2;
            }
            amount = Finite(amount, "stolen gold");
            if (amount > 0)
                GoldBurst(monster, amount, coins);
        }
    }

    /// <summary>A gold burst of the amount at the monster, in power mode; the amount joins session "Stage"."Rewards"."Gold".</summary>
    private static void GoldBurst(Unit monster, double amount, int coins)
    {
        var burst = KVEntity.Empty;
        burst[MonsterKeys.RewardType] = MonsterKeys.Gold;
        burst[MonsterKeys.TotalCoinCount] = coins;
        burst[MonsterKeys.TotalCoin] = amount;
        KVVectorMath.MakeXYZToEntity(burst[HitKeys.Position], monster.position);
        burst[MonsterKeys.PowerMode] = true;
        burst["BonusRate"] = GlobalBuffUtil.GoldBonus100();
        Manager<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
        var rewards = KVGame.session["Stage"][MonsterKeys.Rewards];
        rewards[MonsterKeys.Gold] = rewards[MonsterKeys.Gold].GetDouble() + amount;
    }

    /// <summary>When the play mode keeps a damage record: the credited hero's damage total and largest hit, in the session and on the hero.</summary>
    private static void RecordDamage(KVEntity context, Unit? hero, double damage)
    {
        if (EntityRead.Child(KVGame.session, "PlayMode") is not { } mode || !EntityRead.Has(mode, "UseDamageRecord")
            || !EntityRead.Has(context, HitKeys.HeroHandle) || hero is null)
            return;
        // An ally that shoots for the heroes (the raid's ballista) is no hero: it has no record of its own.
        string heroID = hero.entity[HitKeys.HeroID].ToString();
        if (heroID.Length == 0)
            return;
        var record = KVGame.session["Damages"][heroID];
        record["CurrentDamage"] = record["CurrentDamage"].GetDouble() + damage;
        hero.entity["CurrentDamage"] = record["CurrentDamage"];
        if (record["MaxSingleDamage"].GetDouble() < damage)
        {
            record["MaxSingleDamage"] = damage;
            hero.entity["MaxSingleDamage"] = record["MaxSingleDamage"];
        }
    }

    /// <summary>In an event dungeon one damaging hit in ten sparkles with the running season event's coin effect.</summary>
    private static void EventDungeonSparkle(Unit monster)
    {
        if (!EntityRead.Has(KVGame.session, "EventDungeon") || BattleRandom.Chance() > 9)
            return;
        var season = Manager<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;
        if (!season)
            return;
        string effect = KVSystem.GetEntity("SeasonEvent", season.ToString())["Setting"]["EventCoinEffect"].ToString();
        KVEffect.MakeEffect(effect, HighPriority(), monster);
    }

    private static KVEntity HighPriority()
    {
        var context = KVEntity.Empty;
        context["Priority"] = "High";
        return context;
    }
}
