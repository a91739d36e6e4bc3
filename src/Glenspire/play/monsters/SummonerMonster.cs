using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that calls more monsters: with "SummonDelay" it summons whenever more than that many seconds of the
/// system clock (<see cref="KVSystem.Now"/>, so also across a paused or sped-up game) have passed since its start or
/// its last summon; with "SummonHPRate" it summons once more on the first frame its "HP" is below that share of
/// "MaxHP". Each summon is one of "Summon1", "Summon2", "Summon3" (the keys up to the first missing one), drawn
/// evenly, spawned at the summoner's place walking on with a copy of its "MoveContext". Nothing while its skills
/// are locked; no chat line.
/// </summary>
public class SummonerMonster : UnitUpdator
{
    /// <summary>The most summon keys read.</summary>
    public const int MaxKinds = 3;

    private const string SummonDelay = "SummonDelay";
    private const string SummonHPRate = "SummonHPRate";
    private const string LastSummonTime = "LastSummonTime";
    private const string Summoned = "Summoned";

    private static readonly string[] SummonKeys =
        Enumerable.Range(1, MaxKinds).Select(n => "Summon" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    protected override void OnStart()
    {
        var e = entity;
        if (EntityRead.Has(e, SummonDelay))
            e[LastSummonTime] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (MonsterSkill.Locked(e))
            return;
        if (EntityRead.Has(e, SummonDelay))
        {
            var now = KVSystem.Now;
            if ((now - KVDateTimeUtil.ToDateTime(e[LastSummonTime])).TotalSeconds > EntityRead.Number(e, SummonDelay))
            {
                if (!MonsterSkill.Check(self))
                    return;
                Summon();
                if (!self.HasEntity)
                    return;
                e[LastSummonTime] = KVDateTimeUtil.ToKVDate(now);
            }
        }
        if (EntityRead.Has(e, SummonHPRate) && !EntityRead.Has(e, Summoned)
            && EntityRead.Number(e, MonsterKeys.HP) < EntityRead.Number(e, MonsterKeys.MaxHP) * EntityRead.Number(e, SummonHPRate))
        {
            if (!MonsterSkill.Check(self))
                return;
            e[Summoned] = true;
            Summon();
        }
    }

    protected override void OnEnd()
    {
    }

    /// <summary>Spawns one of the summon kinds at the summoner's place on its walk, then raises "CustomSkill".</summary>
    public void Summon()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        int kinds = 0;
        while (kinds < MaxKinds && EntityRead.Has(e, SummonKeys[kinds]))
            kinds++;
        if (kinds == 0)
            return;
        int pick = kinds == 1 ? 0 : BattleRandom.Range(0, kinds);
        StageManager.MakeMonster(e[SummonKeys[pick]].ToString(), self.position, e[MonsterSkillKeys.MoveContext]);
        MonsterSkill.Fired(self);
    }
}
