using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that shrugs off every hit while one of its guardians lives: its "Immortal" names the "MonsterID" of
/// the guardians (<see cref="ImmortalTargetMonster"/>); while the session lists one, each hit with the monster's
/// skills free (before and after the skill check) becomes a miss ("HitImmune" = "STR_Miss"), which the damage
/// intake shows and deals no damage for. No chat line.
/// </summary>
public class ImmortalMonster : UnitUpdator
{
    /// <summary>The text a warded hit shows.</summary>
    public const string Miss = "STR_Miss";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The "Before" phase of a hit: the hit misses while a guardian lives.</summary>
    public void BeforeHit(KVEntity context)
    {
        if (unit is not { } self || MonsterSkill.Locked(entity))
            return;
        if (!MonsterSkill.Check(self))
            return;
        string guardians = entity["Immortal"].ToString();
        if (guardians.Length > 0 && EntityRead.Has(KVGame.session, guardians))
            context["HitImmune"] = Miss;
    }
}
