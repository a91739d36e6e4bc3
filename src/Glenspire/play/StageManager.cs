using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Play;

/// <summary>
/// The stage loop. This form answers what the kill rules ask: whether the dying monster is the stage's last
/// (<see cref="isLastMonster"/>, over session "Stage" and the battle world's monsters) and the spawn of a
/// follow-up monster; the waves, their groups and the stage's clear and failure come with the stage rules.
/// </summary>
[KVOrder(20)]
public class StageManager : PZManager, IStageProgress
{
    /// <summary>
    /// True when session "Stage" is not a grind stage ("Grind"), its "Wave" equals its "WaveCount", exactly one
    /// monster is alive in the battle world and no wave group is pending.
    /// </summary>
    public virtual bool isLastMonster
    {
        get
        {
            var stage = KVGame.session["Stage"];
            if (stage["Grind"] || stage["Wave"].GetInt() != stage["WaveCount"].GetInt() || PendingWaveGroups > 0)
                return false;
            int alive = 0;
            foreach (var _ in WorldUtil.GetMonsters(UnitFactory.World))
            {
                if (++alive > 1)
                    return false;
            }
            return alive == 1;
        }
    }

    /// <summary>Wave groups still to come in the current wave; none until the wave rules queue them.</summary>
    protected virtual int PendingWaveGroups => 0;

    /// <summary>
    /// Spawns the "Monsters" row of the name, at the stage level of the base monster, at its position and walking on
    /// with a copy of its "MoveContext". An unknown name is logged and spawns nothing.
    /// </summary>
    public virtual void MakeNextMonster(Unit baseUnit, string monsterName)
    {
        var row = monsterName.Length > 0 ? KVSystem.GetEntity("Monsters", monsterName) : KVEntity.Empty;
        if (!row)
        {
            KVShared.Log.Warn("No monster [{0}] to follow a dead one", monsterName);
            return;
        }
        var monster = row.Clone();
        monster["MonsterID"] = monsterName;
        monster["Level"] = baseUnit.entity["Level"];
        monster["MoveContext"] = baseUnit.entity["MoveContext"];
        UnitFactory.MakeMonster(monster, baseUnit.position);
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
