using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster whose death silences the heroes around it: unless its skills are locked, every hero strictly within
/// 120 on the ground that has neither "CantDebuff" nor "Immuned" gets the buff "Silence" for "Silence" seconds (no
/// global duration bonus), so it uses neither its active ability nor its relic meanwhile. All silencers share the
/// buff id, so a second silence only keeps the longer rest. No skill check, no chat line.
/// </summary>
public class SilenceMonster : UnitUpdator
{
    /// <summary>The ground range of the silence (strictly below).</summary>
    public const float Range = 120;

    /// <summary>The buff id and class of the silence.</summary>
    public const string Buff = "Silence";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The "Before" phase of the monster's death: the silence.</summary>
    public void BeforeDead(KVEntity context)
    {
        var e = entity;
        if (unit is not { } self || MonsterSkill.Locked(e))
            return;
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world)))
        {
            var h = hero.entity;
            if (KVVectorMath.Distance2D(hero.position, self.position) >= Range || EntityRead.Has(h, "CantDebuff") || EntityRead.Has(h, UnitKeys.Immuned))
                continue;
            var silence = KVEntity.Empty;
            silence[UnitKeys.IsDebuff] = true;
            silence[UnitKeys.Duration] = e[Buff];
            silence["BuffEffect"] = "Effects/Silence";
            var look = silence["BuffEffectContext"];
            look[UnitKeys.Y] = 25;
            look["NoBindRotate"] = true;
            look["Priority"] = "High";
            silence[UnitKeys.FixDuration] = true;
            hero.AddBuff(Buff, Buff, silence);
        }
    }
}
