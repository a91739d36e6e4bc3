using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// A curse: the bearer glows with the shader keyword "CURSE_ON" (also on its hit and death particles) and
/// hits on it deal more, by the curse's power, the totems in play, spirit and the level of a deployed Shaman.
/// A debuff.
/// </summary>
public sealed class Curse : UnitBuff
{
    public const string Keyword = "CURSE_ON";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        unit.EnableShaderKeyword(Keyword);
        MarkParticles(unit, Keyword);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.DisableShaderKeyword(Keyword);
        MarkParticles(unit, null);
    }

    /// <summary>
    /// Puts the keyword on (or takes it off) the hit and death particles the bearer has; a particle entry made of the
    /// keyword alone would name no emitter and fail on every hit.
    /// </summary>
    private static void MarkParticles(Unit unit, string? keyword)
    {
        if (!unit.HasEntity)
            return;
        foreach (var particle in (string[])["HitParticle", "DeadParticle"])
        {
            if (EntityRead.Child(unit.entity, particle) is not { } look || !look.IsExist() || look.IsValue)
                continue;
            if (keyword is null)
                look["ShaderKeyword"] = false;
            else
                look["ShaderKeyword"] = keyword;
        }
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double power = KVMath.ToKVRate(buffContext["BuffPower"] + buffContext["CurseATKBonusRateValue"] ?? KVEntity.Empty);
        var totems = KVGame.session["Totems"];
        int totemCount = Utility.IsNullOrFalse(totems) || totems.IsValue ? 0 : totems.Count();
        double perTotem = KVMath.ToKVRate(buffContext["TotemCountRateValue"]);
        double totemRate = KVMath.ToKVRate(buffContext["CurseTotemRate"]);
        double rate = power * (perTotem * totemCount + 1) * totemRate;
        if (!Utility.IsNullOrFalse(unit.entity["Spirit"]))
            rate *= KVMath.ToKVRate(buffContext["CurseSpiritATKRate"]);
        if (KVGame.session["PlayMode"]["Mode"].ToString() == "NormalGame"
            && WorldUtil.GetWorldHeroUnit(unit.world, "Shaman") is { } shaman)
            rate *= 1 + shaman.entity[UnitKeys.Level].GetDouble() * KVMath.ToKVRateValue(buffContext["BuffPowerPerLevelRateValue"]);
        context["DamageRate"] = context["DamageRate"] * rate;
    }
}
