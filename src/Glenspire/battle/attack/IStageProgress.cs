using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.Attack;

/// <summary>What the kill rules ask of the stage loop: the stage manager implements it.</summary>
public interface IStageProgress
{
    /// <summary>Whether the monster dying now is the stage's last: not a grind stage, last wave, one monster alive, no group pending.</summary>
    bool isLastMonster { get; }

    /// <summary>Spawns the named monster at the base unit's position, walking on with the base unit's "MoveContext".</summary>
    void MakeNextMonster(Unit baseUnit, string monsterName);
}
