using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.Attack;

public sealed partial class Hitable
{
    /// <summary>The obstacle and attack class of the Witch's essence by the monster's "DefenseType".</summary>
    private static readonly IReadOnlyDictionary<string, (string Class, string Obstacle)> Essences = new Dictionary<string, (string Class, string Obstacle)>(StringComparer.Ordinal)
    {
        ["Light"] = ("Ranged", "Essence_Ranged"),
        ["Heavy"] = ("Magic", "Essence_Magic"),
        ["Medium"] = ("Melee", "Essence_Melee"),
    };

    /// <summary>
    /// The monster's death (raised by the kill sequence, or by a behaviour that consumes it): nothing when a
    /// "BeforeDead" handler set "Consumed". Otherwise its death particles and effect, the session events
    /// "MonsterKill", "BossKill" and "MimicKill", its mimic score, its follow-up monster ("NextMonster", unless its
    /// skills are locked), the main mode's season coin and stage-skip charges, the event dungeon's coin effect,
    /// the Bard's march, the Witch's essence, and last its removal from the world.
    /// </summary>
    public void Dead(KVEntity context)
    {
        if (EntityRead.Has(context, HitKeys.Consumed) || unit is not { } monster)
            return;
        var e = entity;
        var at = monster.position;
        var objectAt = monster.Transform.Position;
        if (EntityRead.Has(e, HitKeys.DeadParticle))
            BoxParticleGenerator.PlayBoxParticle(e[MonsterKeys.MonsterID].ToString(), HitKeys.DeadParticle, e[HitKeys.DeadParticle],
                objectAt + new Vector3(0, 10, 0), objectAt);
        if (EntityRead.Has(e, "DeadEffect"))
        {
            var dead = e["DeadEffect"];
            KVEffect.MakeEffect(dead["Resource"].ToString(), KVEntity.Empty, monster.world, at + KVVectorMath.ExtractEntityXYZ(dead),
                Quaternion.Identity, Vector3.One * (float)dead["Scale"].GetDouble());
        }

        KVGame.SessionEvent("MonsterKill", context);
        if (EntityRead.Has(e, MonsterKeys.Boss))
            KVGame.SessionEvent("BossKill", context);
        if (e[MonsterKeys.MonsterID].ToString() == "Mimic")
            KVGame.SessionEvent("MimicKill", context);

        var stage = KVGame.session["Stage"];
        if (EntityRead.Has(e, "MimicScore"))
            stage["MimicScore"] = stage["MimicScore"].GetDouble() + e["MimicScore"].GetDouble();
        if (EntityRead.Has(e, "NextMonster") && !EntityRead.Has(e, MonsterKeys.LockSkill))
            Manager<IStageProgress>()?.MakeNextMonster(monster, e["NextMonster"].ToString());

        var world = monster.world;
        if (KVGame.session["PlayMode"]["NormalGame"])
        {
            SeasonCoin(monster);
            if (!KVInPlace.Has(stage, "Grind"))
                StageSkipCharges(world, at);
        }
        if (KVGame.session["EventDungeon"] && Manager<ISeasonEvents>()?.GetCurrentSeasonEvent() is { } season && season)
            KVEffect.MakeEffect(SeasonSetting(season)["EventCoinEffect"].ToString(), HighPriority(), monster);
        BardMarch(world);
        WitchEssence(world, at);

        world?.RemoveUnit(monster);
    }

    /// <summary>
    /// A season coin, when a season event runs, coins drop for it (the boost "EventCoinDropValue" or the setting's
    /// "NormalGameWithoutBuff"), the player may still get some ("SeasonEventCoinMax") and the draw is below the
    /// global value "EventCashDropRate": counted in the player's block and shown at the monster.
    /// </summary>
    private void SeasonCoin(Unit monster)
    {
        var type = Manager<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;
        if (!type)
            return;
        var setting = SeasonSetting(type);
        var block = KVGame.session["Player"]["SeasonEvent"][type.ToString()];
        if (!(GlobalBuff.GetGlobalBoost("EventCoinDropValue", null, null) > 0 || setting["NormalGameWithoutBuff"])
            || !(block["SeasonEventCoinMax"].GetDouble() > 0)
            || !(BattleRandom.Chance() < KVSystem.GetGV("EventCashDropRate").GetDouble()))
            return;
        block["AccumEventCoin"] = block["AccumEventCoin"].GetDouble() + 1;
        block["EventCoin"] = block["EventCoin"].GetDouble() + 1;
        block["SeasonEventCoinMax"] = block["SeasonEventCoinMax"].GetDouble() - 1;
        KVEffect.MakeEffect(setting["EventCoinEffect"].ToString(), HighPriority(), monster);
        KVGame.session["SeasonEvent"]["UIEffect"][entity[UnitKeys.Handle].ToString()][UnitKeys.Icon] = setting["EventCoinIcon"];
    }

    private static KVEntity SeasonSetting(KVEntity type) => KVSystem.GetEntity("SeasonEvent", type.ToString())["Setting"];

    /// <summary>A kill in the Elf's range charges its active ability; one in the Fortune Teller's range its near-dead charge.</summary>
    private static void StageSkipCharges(IWorld? world, Vector3 at)
    {
        if (WorldUtil.GetWorldHeroUnit(world, "Elf") is { } elf && elf.entity["StageSkipKillValue"] && InRange(elf, at, "Range"))
            elf.entity["CurrentActiveACharge"] = elf.entity["CurrentActiveACharge"].GetDouble() + elf.entity["StageSkipKillValue"].GetDouble();
        if (WorldUtil.GetWorldHeroUnit(world, "FortuneTeller") is { } teller && teller.entity["StageSkipNearDeadMonsterCountValue"]
            && InRange(teller, at, "Range"))
            teller.entity["CurrentStageSkipNearDeadCharge"] = teller.entity["CurrentStageSkipNearDeadCharge"].GetDouble() + 1;
    }

    /// <summary>The Bard marches on a boss's death, or on a lucky draw of its "MarchMonsterRatioValue".</summary>
    private void BardMarch(IWorld? world)
    {
        if (WorldUtil.GetWorldHeroUnit(world, "Bard") is not { } bard)
            return;
        var b = bard.entity;
        if (b["MarchOff"] || !b["MarchDurationValue"])
            return;
        bool marches = entity[MonsterKeys.Boss]
            || (b["MarchMonsterRatioValue"].GetDouble() > 0 && Succeeds(b["MarchMonsterRatioValue"]));
        if (!marches)
            return;
        var march = KVEntity.Empty;
        double duration = b["MarchDurationValue"].GetDouble();
        if (KVGame.session["GlobalBuffActive"]["UseSpeedBoost"])
            duration *= KVTime.Get(KVTime.Game).GetSpeed("GB") + 2;
        march[UnitKeys.Duration] = duration;
        bard.AddBuff("March", "March", march);
    }

    /// <summary>
    /// While the Witch's store takes essences and the monster died within her "TowerRange": an essence of the
    /// monster's defense type ("Light" ranged, "Heavy" magic, "Medium" melee; others none) is dropped as an obstacle
    /// and recorded in session "WitchEssence"."List" under the next slot; then the store is open again only while
    /// "NextDrop" is below her "EssenceLoadMaxValue".
    /// </summary>
    private void WitchEssence(IWorld? world, Vector3 at)
    {
        var store = KVGame.session["WitchEssence"];
        if (WorldUtil.GetWorldHeroUnit(world, "Witch") is not { } witch || !store["Droppable"] || !InRange(witch, at, "TowerRange"))
            return;
        var e = entity;
        if (Essences.TryGetValue(e[MonsterKeys.DefenseType].ToString(), out var essence))
        {
            var obstacle = KVEntity.Empty;
            obstacle["Type"] = essence.Obstacle;
            var made = UnitFactory.MakeObstacle(obstacle, at);
            var record = KVEntity.Empty;
            record["Compatibility"] = essence.Class;
            record[MonsterKeys.Boss] = e[MonsterKeys.Boss];
            record[UnitKeys.Handle] = made?.entity[UnitKeys.Handle] ?? KVEntity.Empty;
            record[MonsterKeys.MonsterID] = e[MonsterKeys.MonsterID];
            store["List"][store["NextDrop"].GetInt().ToString(CultureInfo.InvariantCulture)] = record;
            store["NextDrop"] = store["NextDrop"].GetInt() + 1;
        }
        store["Droppable"] = store["NextDrop"].GetDouble() < witch.entity["EssenceLoadMaxValue"].GetDouble();
    }

    /// <summary>Whether the point lies within the hero's range key on the ground (a squared distance at most the range squared).</summary>
    private static bool InRange(Unit hero, Vector3 at, string rangeKey)
    {
        float range = (float)hero.entity[rangeKey].GetDouble();
        return KVVectorMath.Distance2DSq(hero.position, at) <= range * range;
    }
}
