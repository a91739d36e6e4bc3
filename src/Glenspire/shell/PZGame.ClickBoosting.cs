using Glenspire.Battle.World;
using Glenspire.Battle.World.Buffs;
using Glenspire.Entity;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The buff id of the click boost on the heroes.</summary>
    public const string ClickBoostingBuffId = "SkillClickBoosting";

    /// <summary>
    /// One step of the click-boost skill: while the tap hero is in the world, every hero gets the buff
    /// <see cref="ClickBoosting"/> under <see cref="ClickBoostingBuffId"/> with the skill's effect context, whose
    /// "ATKRate" and "ATKSpeedRate" are factors (2 doubles the stat). A hero that has it already is refreshed.
    /// </summary>
    public static void OnUpdateSkill_ClickBoosting(IWorld? world, KVEntity skillEffect)
    {
        if (WorldUtil.GetWorldHeroUnit(world, Clicker.ClickerID) is null)
            return;
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world)))
            hero.AddBuff(ClickBoostingBuffId, nameof(ClickBoosting), skillEffect);
    }
}
