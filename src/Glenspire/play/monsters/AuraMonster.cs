using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that keeps a buff on the monsters around it: while its skills are free (it raises the skill check
/// every frame) it shows its aura effect ("AuraEffect") and gives every other monster strictly within "AuraRange"
/// on the ground the buff class named by "Aura" under the id "Aura" + its handle, refreshed every frame. A "Heal"
/// aura heals "AuraBuffRate" percent of the aura monster's "MaxHP" each half second, a "MoveSpeedUp" aura speeds
/// walking up by the factor of "AuraBuffRate". A buff ends once its monster is farther than "AuraRange" from the
/// aura monster (in 3D), or the aura monster is gone or withdraws: while "LockSkill" holds, the aura monster sets
/// "NoAura" and hides its effect, until the first free frame shows and gives the aura again.
/// </summary>
public class AuraMonster : UnitUpdator
{
    /// <summary>The aura context the buffs are given with.</summary>
    public const string AuraContext = "AuraContext";

    /// <summary>The mark of a withdrawn aura: every buff naming this monster as its aura owner ends.</summary>
    public const string NoAura = "NoAura";

    private KVEffect? _aura;

    /// <summary>The aura effect shown around the monster, or none.</summary>
    public KVEffect? aura => _aura;

    protected override void OnStart() => UpdateAura();

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (!MonsterSkill.Locked(e))
            self.Event(MonsterSkill.CheckCustomSkill);
        if (!MonsterSkill.Locked(e))
        {
            UpdateAura();
            GiveAura(self, e);
        }
        else if (EntityRead.Has(e, AuraContext))
        {
            e[AuraContext] = false;
            e[NoAura] = true;
            EndEffect();
        }
    }

    protected override void OnEnd() => EndEffect();

    /// <summary>
    /// Unless the aura effect is alive: builds the aura context ("AuraContext": "Range", "Bind", "Time", "Priority",
    /// "AuraOwnerHandle", "Icon", "Aura" and the kind's "Heal" or "SpeedRate"), shows the effect with it and clears
    /// "NoAura". A monster without "AuraEffect" shows none.
    /// </summary>
    public void UpdateAura()
    {
        if (unit is not { } self || !EffectUtil.CheckResetAura(_aura))
            return;
        var e = entity;
        // Written in place: a monster whose effect cannot be shown builds it every frame without allocating.
        var context = e[AuraContext];
        context["Range"] = e["AuraRange"];
        context[UnitKeys.Bind] = e[UnitKeys.Handle];
        context[UnitKeys.Time] = e[UnitKeys.Time];
        context["Priority"] = "High";
        context["AuraOwnerHandle"] = e[UnitKeys.Handle];
        context[UnitKeys.Icon] = e[UnitKeys.Icon];
        context["Aura"] = true;
        string kind = e["Aura"].ToString();
        if (kind == "Heal")
            context["Heal"] = EntityRead.Number(e, MonsterKeys.MaxHP) * KVMath.ToKVRate(e["AuraBuffRate"]);
        else if (kind == "MoveSpeedUp")
            context["SpeedRate"] = e["AuraBuffRate"];
        string effect = e["AuraEffect"].ToString();
        _aura = effect.Length > 0 ? KVEffect.MakeEffect(effect, context, self) : null;
        e[NoAura] = false;
    }

    private void GiveAura(Unit self, KVEntity e)
    {
        string kind = e["Aura"].ToString();
        if (kind.Length == 0)
            return;
        float range = (float)EntityRead.Number(e, "AuraRange");
        var context = e[AuraContext];
        string id = kind + e[UnitKeys.Handle].ToString();
        foreach (var other in WorldUtil.GetUnitsArea(world, range, "Monster", self.position, null))
        {
            if (other != self)
                other.AddBuff(id, kind, context);
        }
    }

    private void EndEffect()
    {
        _aura?.EndEffect();
        _aura = null;
    }
}
