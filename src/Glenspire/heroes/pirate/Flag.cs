using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Pirate;

/// <summary>
/// The Pirate's flag, an obstacle of "Type" "Flag" or "Flag2" standing on the holding of its "Holding" (listed in
/// session "Flags" from its start to its end) for its "LifeTime" (seconds of the "Game" clock; a time of exactly 0 still
/// stands, below 0 it goes). Every frame it hands the heroes (not the tapping hero) and summons within its aura radius
/// ("RangeBuffAuraRange" + "AddRange", 3D) an attack-speed bonus with the <see cref="JollyRoger"/> marker, a
/// critical-attack factor, an attack rate of 100 + standing flags × the Pirate's "FlagTotalATKRateValue" and a
/// critical-ratio bonus; the buffs end beyond the radius or with the flag, the marker only with the flag. Its values
/// follow the Pirate while it is in the world (the attack-speed bonus scaled by its level in the normal mode); a buff
/// already running is restarted only when its value changed ("ResetBuff"). The aura effect is made again when the
/// player's option or the effect cap had taken it away.
/// </summary>
public class Flag : ObstacleCompanion
{
    public const string SpeedBuff = "FlagATKSpeed";
    public const string CriticalATKBuff = "FlagCriticalATK";
    public const string ATKBuff = "FlagTotalATKRate";
    public const string CriticalBuff = "FlagCritical";
    public const string RangeView = "JollyRogerATKRangeForView";

    // The template of the buffs the flag gives; a pooled flag clears it at each start.
    private readonly KVEntity _buff = KVEntity.Empty;
    private KVEffect? _aura;

    protected override string? OwnerHeroID => Pirate.HeroID;

    /// <summary>The flag's buff template (read by tests and the demo's report).</summary>
    public KVEntity BuffContext => _buff;

    protected override void Begin()
    {
        var e = entity;
        KeyedMarks.Set(KVGame.session[Pirate.Flags], e["Holding"], true);
        foreach (var key in _buff.Select(k => k.ID!).ToList())
            _buff[key] = false;
        _buff["Range"] = EntityRead.Number(e, "RangeBuffAuraRange") + EntityRead.Number(e, "AddRange");
        _buff[UnitKeys.Time] = e[UnitKeys.Time];
        _buff["AuraOwnerHandle"] = e[UnitKeys.Handle];
        _buff["FlagCount"] = 0;
        _buff["BuffATKSpeedBonus"] = e["BuffATKSpeedBonus"];
        if (Owner is { } pirate)
            _buff["CriticalRatio"] = pirate.entity["FlagCriticalRatioRateValue"];
        SetAura();
    }

    protected override void Step(Unit? pirate, double dt)
    {
        var self = unit!;
        var e = self.entity;
        SetAura();
        if (pirate is not null)
            FollowPirate(e, pirate.entity);
        if (EntityRead.Has(_buff, "BuffATKRateAdd"))
        {
            int flags = Pirate.StandingFlags();
            _buff["FlagCount"] = flags;
            double v = 100 + flags * EntityRead.Number(_buff, "BuffATKRateAdd");
            if (!EntityRead.Has(_buff, "BuffATKRate") || _buff["BuffATKRate"].GetDouble() != v)
            {
                _buff["BuffATKRate"] = v;
                _buff[UnitKeys.ResetBuff]["ATK"] = true;
            }
        }
        else
        {
            _buff["BuffATKRate"] = false;
        }
        double range = EntityRead.Number(_buff, "Range");
        var heroes = WorldUtil.GetRangeBuffTarget(world, "Hero", range, "Hero", self.position, true);
        var summons = WorldUtil.GetRangeBuffTarget(world, "Summon", range, "Hero", self.position, true);
        foreach (var hero in heroes)
        {
            if (hero.HasEntity && hero.entity["Type"].ToString() != "Click")
                SetFlagBuff(hero);
        }
        foreach (var summon in summons)
        {
            if (summon.HasEntity)
                SetFlagBuff(summon);
        }
        _buff[UnitKeys.ResetBuff] = false;
    }

    protected override void Finish()
    {
        if (unit is { HasEntity: true })
            KeyedMarks.Set(KVGame.session[Pirate.Flags], entity["Holding"], false);
        ResetAura();
    }

    private void FollowPirate(KVEntity e, KVEntity pirate)
    {
        _buff["BuffATKRateAdd"] = pirate["FlagTotalATKRateValue"];
        _buff["BuffCriticalATKRate"] = pirate["FlagCriticalATKRate"];
        if (KVGame.session["PlayMode"]["Mode"].ToString() != "NormalGame")
            return;
        double v = EntityRead.Has(pirate, "FlagATKSpeedPerLevelRateValue")
            ? EntityRead.Number(e, "BuffATKSpeedBonus") * (1 + EntityRead.Number(pirate, UnitKeys.Level) * KVMath.ToKVRateValue(pirate["FlagATKSpeedPerLevelRateValue"]))
            : EntityRead.Number(e, "BuffATKSpeedBonus");
        if (EntityRead.Number(_buff, "BuffATKSpeedBonus") != v)
        {
            _buff["BuffATKSpeedBonus"] = v;
            _buff[UnitKeys.ResetBuff]["ATKSpeed"] = true;
        }
    }

    /// <summary>Gives the flag's buffs to one unit in its aura.</summary>
    public void SetFlagBuff(Unit target)
    {
        var e = entity;
        var reset = _buff[UnitKeys.ResetBuff];
        if (EntityRead.Has(_buff, "BuffATKSpeedBonus") && (!Units.Has(target, SpeedBuff) || EntityRead.Has(reset, "ATKSpeed")))
        {
            target.AddBuff(SpeedBuff, "ATKSpeedBonusUp", Shown(_buff.Clone(), "STR_Up_Pirate01", "Sprites/Icons/Ability/icon_pirate3"));
            var marker = KVEntity.Empty;
            marker["RangeOwnerHandle"] = e[UnitKeys.Handle];
            target.AddBuff(JollyRoger.ID + e[UnitKeys.Handle].ToString(), JollyRoger.ID, marker);
        }
        if (EntityRead.Has(_buff, "BuffCriticalATKRate") && !Units.Has(target, CriticalATKBuff))
        {
            target.AddBuff(CriticalATKBuff, "CriticalATKRateUp",
                Shown(_buff.Clone(), "STR_Awaken_Pirate_JollyRogerCriticalATK", "Sprites/Icons/Ability/Awaken_Pirate_JollyRogerCriticalATK"));
        }
        if (EntityRead.Has(_buff, "BuffATKRate") && (!Units.Has(target, ATKBuff) || EntityRead.Has(reset, "ATK")))
        {
            _buff[UnitKeys.Icon] = false;
            target.AddBuff(ATKBuff, "ATKRateUp", _buff);
        }
        if (EntityRead.Number(_buff, "CriticalRatio") > 0 && !Units.Has(target, CriticalBuff))
        {
            _buff[UnitKeys.Icon] = false;
            target.AddBuff(CriticalBuff, "CriticalRatioUp", _buff);
        }
        if (Owner is not { } pirate)
            return;
        if (!EntityRead.Has(pirate.entity, "FlagTotalATKRateValue"))
        {
            target.RemoveBuff(RangeView);
            return;
        }
        if (Units.Has(target, RangeView))
            return;
        var view = Shown(KVEntity.Empty, "STR_Awaken_Pirate_JollyRogerATKRange1", "Sprites/Icons/Ability/Awaken_Pirate_JollyRogerATKRange");
        view["RequireUnitHandle"] = e[UnitKeys.Handle];
        target.AddBuff(RangeView, "FakeBuff", view);
    }

    /// <summary>Makes the aura effect when it is missing or must be made again.</summary>
    public void SetAura()
    {
        if (!EffectUtil.CheckResetAura(_aura) || unit is not { HasEntity: true } self)
            return;
        ResetAura();
        var e = self.entity;
        var look = KVEntity.Empty;
        look["NoBindRotate"] = true;
        look["Priority"] = "High";
        look["Scale"] = (EntityRead.Number(e, "RangeBuffAuraRange") + EntityRead.Number(e, "AddRange")) * EntityRead.Number(e, "RangeBuffAuraScaleBase");
        look["Aura"] = true;
        string holding = e["Holding"].ToString();
        if (holding.Length == 0)
            return;
        var at = KVVectorMath.ExtractEntityXYZ(KVGame.session["Map"]["Holdings"][holding]) - new Vector3(0, 5, 0);
        _aura = KVEffect.MakeEffect(e["RangeBuffAura"].ToString(), look, world, at, Quaternion.Identity, Vector3.One);
    }

    /// <summary>Ends the aura effect.</summary>
    public void ResetAura()
    {
        if (_aura is { IsLive: true } aura)
            aura.EndEffect();
        _aura = null;
    }

    private static KVEntity Shown(KVEntity context, string name, string icon)
    {
        context["Name"] = name;
        context[UnitKeys.Icon] = icon;
        context[UnitKeys.HeroID] = Pirate.HeroID;
        return context;
    }

    private static class Units
    {
        public static bool Has(Unit unit, string buffID) => EntityRead.Has(unit.entity[UnitKeys.Buffs], buffID);
    }
}
