using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that sometimes drops an obstacle when hit: on about one hit in ten (a draw of 0 from 0 to 9) with its
/// skills free it says its "ObstacleChat" (when set) and, unless the skill check locks it, drops the obstacle named
/// by "Obstacle" ("Windshield", "Spiderweb" or any type the factory knows) at its place, owned by it.
/// </summary>
public class ObstacleMonster : UnitUpdator
{
    /// <summary>One hit in this many drops an obstacle.</summary>
    public const int Odds = 10;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The main phase of a hit (after the damage intake): the drop.</summary>
    public void Hit(KVEntity context)
    {
        var e = entity;
        if (unit is not { } self || MonsterSkill.Locked(e) || BattleRandom.Range(0, Odds) != 0)
            return;
        if (EntityRead.Has(e, "ObstacleChat"))
        {
            var chat = KVEntity.Empty;
            chat["Name"] = e["ObstacleChat"];
            self.Event(MonsterSkill.SkillChat, chat);
        }
        if (!MonsterSkill.Check(self))
            return;
        var obstacle = KVEntity.Empty;
        obstacle["Type"] = e["Obstacle"];
        obstacle["Owner"] = e[UnitKeys.Handle];
        UnitFactory.MakeObstacle(obstacle, self.position);
        MonsterSkill.Fired(self);
    }
}
