using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>
/// The behaviour of the Onmyoji hero family, which seals monsters with talismans (<see cref="Talisman"/>). While any of
/// its synergy heroes ("SynergyHero1" to "SynergyHero3") is in the world and "AnySynergyHeroATKRate" is set, they and
/// the Onmyoji carry "OnmyojiAnySynergyATKRate"; the buffs are handed out again (restarted) when the number of
/// partners or the rate changes, and taken off the very heroes they were given to. After each attack it feeds
/// "ContinuousSlashStackValue" stacks to the third synergy hero. Its skill "Restrict" and relic "Solidarity" are
/// passed to every monster that is not immune, and the seals answer them; the skill also gives an attack bonus per
/// restricted monster. With "KillRangeValue" a monster dying within the kill range leaves one <see cref="Shikigami"/>
/// at a time beside the Onmyoji, and an aura on the ground shows that range.
/// </summary>
public class Onmyoji : UnitUpdator
{
    public const string HeroID = "Onmyoji";
    public const string SynergyBuff = "OnmyojiAnySynergyATKRate";
    public const string SynergyRecord = "AnySynergyHeroBuff";
    public const string SynergyCount = "SynergyHeroCount";
    public const string ShikigamiList = "Shikigami";
    public const string AuraStatType = "Onmyoji_Shikigami";
    public const string AuraRangeValue = "AuraRangeValue";

    // The ids the synergy buff was last given to, kept beside the record so the removal reaches exactly them.
    private const string GivenTo = "GivenTo";

    private static readonly string[] RestrictKeys =
    [
        "AADurationValue", "RestrictPullRangeValue", "RestrictDealyPerDebuffValue", "RestrictHPATKRateValue",
        "RestrictPullStunDurationValue", "RestrictDamageRateValue", "RestrictSilence", "RestrictSpiritDamageRate",
    ];

    private KVEffect? _aura;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, "AnySynergyHeroATKRate"))
        {
            int count = 0;
            foreach (var column in SynergyTracker.Columns)
            {
                if (SynergyTracker.Partner(world, EntityRead.Text(e, column)) is not null)
                    count++;
            }
            if (EntityRead.Number(e, SynergyCount) > count)
                RemoveAnySynergyHeroBuff();
            e[SynergyCount] = count;
            if (count != 0)
                AddAnySynergyHeroBuff();
            else
                RemoveAnySynergyHeroBuff();
        }
        else
        {
            RemoveAnySynergyHeroBuff();
        }
        AuraStep(self);
    }

    protected override void OnEnd()
    {
        RemoveAnySynergyHeroBuff();
        if (unit is { HasEntity: true } self)
            self.entity[ShikigamiList] = false;
        RemoveAura();
    }

    /// <summary>After each attack: the slash stacks for the third synergy hero, when it is in the world.</summary>
    public void AfterAttack(KVEntity context)
    {
        var e = entity;
        if (!EntityRead.Has(e, "ContinuousSlashStackValue"))
            return;
        if (SynergyTracker.Partner(world, EntityRead.Text(e, "SynergyHero3")) is not { } third)
            return;
        var stacks = KVEntity.Empty;
        stacks["StackCount"] = e["ContinuousSlashStackValue"];
        third.Event("ContinuousSlashStack", stacks);
    }

    /// <summary>The skill: every sealed monster tightens its seal; an attack bonus for each monster restricted after it.</summary>
    public void Restrict(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var restrict = KVEntity.Empty;
        foreach (var key in RestrictKeys)
            restrict[key] = e[key];
        int n = 0;
        foreach (var monster in WorldUtil.GetMonsters(world).ToList())
        {
            if (!monster.HasEntity || monster.CheckMonsterImmuned())
                continue;
            monster.Event("Restrict", restrict);
            if (monster.HasEntity && EntityRead.Has(monster.entity[UnitKeys.Buffs], "Restrict"))
                n++;
        }
        if (n == 0 || !EntityRead.Has(e, "RestrictATKPerCountBonus") || !self.HasEntity)
            return;
        var buff = KVEntity.Empty;
        buff["BuffATKRate"] = (100 + EntityRead.Number(e, "RestrictATKPerCountBonus") * n) * KVMath.ToKVRate(e["RestrictATKPerCountBonusRate"]);
        buff[UnitKeys.Duration] = e["RestrictATKPerDuration"];
        buff["MovableBuff"] = true;
        buff["Name"] = "STR_Awaken_Onmyoji_RestrictATKPerCount";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Onmyoji_RestrictATKPerCount";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        self.AddBuff("RestrictATK", "ATKRateUp", buff);
    }

    /// <summary>The relic: every sealed monster links itself to the others.</summary>
    public void Solidarity(KVEntity context)
    {
        var e = entity;
        context["SolidarityDamageRate"] = e["SolidarityDamageRate"];
        context["DamagePerSolidarityRateValue"] = e["DamagePerSolidarityRateValue"];
        foreach (var monster in WorldUtil.GetMonsters(world).ToList())
        {
            if (!monster.HasEntity || monster.CheckMonsterImmuned())
                continue;
            context["RelicDurationValue"] = e["RelicDurationValue"];
            monster.Event("Solidarity", context);
        }
    }

    /// <summary>A monster died within the kill range: a shikigami of its kind, unless one lives already.</summary>
    public void KillMonsterInRange(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "KillRangeValue") || Utility.IsNullOrFalse(e["KillRangeValue"]))
            return;
        if (EntityRead.Child(e, ShikigamiList) is { } alive && alive.IsExist() && !alive.IsValue && alive.Count() > 0)
            return;
        var obstacle = KVEntity.Empty;
        obstacle["Type"] = "Shikigami" + context["MonsterID"].ToString();
        obstacle[ObstacleCompanion.LifeTime] = e["ShikigamiDurationValue"];
        obstacle["MonsterID"] = context["MonsterID"];
        KVVectorMath.MakeXYZToEntity(obstacle[Shikigami.Offset], Shikigami.Beside);
        UnitFactory.MakeObstacle(obstacle, UnitUtil.GetHoldingPosition(self) + Shikigami.Beside);
    }

    private void AuraStep(Unit self)
    {
        var e = self.entity;
        if (Utility.IsNullOrFalse(e["KillRangeValue"]))
        {
            RemoveAura();
            return;
        }
        if (AwakenLookup.FirstUnlocked(e, AuraStatType) is not { } id)
            return;
        var row = e["AwakenAbilities"][id];
        double r = EntityRead.Number(e, "KillRangeValue") + EntityRead.Number(e, "AuraRangeAddValue")
            + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();
        if (!EntityRead.Has(e, AuraRangeValue) || e[AuraRangeValue].GetDouble() != r)
        {
            e[AuraRangeValue] = r;
            EffectUtil.ChangeRange(_aura, row["RangeBuffAuraScaleBase"].GetDouble(), (int)Math.Truncate(r));
        }
        SetAura(row);
    }

    private void SetAura(KVEntity buffContext)
    {
        if (!EffectUtil.CheckResetAura(_aura) || unit is not { HasEntity: true } self)
            return;
        RemoveAura();
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = self.entity[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look["Priority"] = "High";
        look["Scale"] = buffContext["RangeBuffAuraScaleBase"].GetDouble() * EntityRead.Number(self.entity, AuraRangeValue);
        look["Aura"] = true;
        _aura = KVEffect.MakeEffect(buffContext["RangeBuffAura"].ToString(), look, world, self.position, self.Transform.Rotation, Vector3.One);
    }

    private void RemoveAura()
    {
        if (_aura is { IsLive: true } aura)
            aura.EndEffect();
        _aura = null;
        if (unit is { HasEntity: true } self)
            self.entity[AuraRangeValue] = false;
    }

    private void AddAnySynergyHeroBuff()
    {
        var self = unit!;
        var e = self.entity;
        var record = e[SynergyRecord];
        if (record.IsExist() && record[SynergyCount] == e[SynergyCount] && record["BuffATKRate"] == e["AnySynergyHeroATKRate"])
            return;
        var buff = KVEntity.Empty;
        buff["BuffATKRate"] = e["AnySynergyHeroATKRate"];
        buff[SynergyCount] = e[SynergyCount];
        buff["RequireUnitHandle"] = e[UnitKeys.Handle];
        buff["Name"] = "STR_ExceedTrait_Onmyoji_AnySynergyATK_Name";
        buff[UnitKeys.Icon] = "Sprites/Icons/ExceedTraits/Onmyoji05_opacity";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff[UnitKeys.ResetBuff] = true;
        var given = new List<string>(SynergyTracker.Columns.Length);
        foreach (var column in SynergyTracker.Columns)
        {
            string id = EntityRead.Text(e, column);
            if (SynergyTracker.Partner(world, id) is not { } partner)
                continue;
            partner.AddBuff(SynergyBuff, "ATKRateUp", buff);
            given.Add(id);
        }
        e[SynergyRecord] = buff.Clone();
        for (int i = 0; i < given.Count; i++)
            e[SynergyRecord][GivenTo][i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = given[i];
        self.AddBuff(SynergyBuff, "ATKRateUp", buff);
    }

    private void RemoveAnySynergyHeroBuff()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        if (EntityRead.Child(e, SynergyRecord) is not { } record || !record.IsExist())
            return;
        foreach (var id in EntityRead.Children(record, GivenTo))
            SynergyTracker.Partner(world, id.ToString())?.RemoveBuff(SynergyBuff);
        self.RemoveBuff(SynergyBuff);
        e[SynergyRecord] = false;
        e[SynergyCount] = false;
    }
}
