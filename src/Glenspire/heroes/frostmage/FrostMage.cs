using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// The behaviour of the Frost Mage hero family. Every frame: the elemental synergy (<see cref="ElementalMaster"/> on
/// the Frost Mage, its "SynergyHero1" partner and the tapping hero while the tapping hero's job is "SynergyClicker",
/// or its hot-time buff runs under the account's "ElectronicSoul"), and with "AllFrozenForwardDamageToBackward" the
/// session's "AllFrozenForwardMonsterHandle" (the foremost monster by "PathValue" while every monster is frozen,
/// deleted otherwise). "IceStone" raises an ice stone at the target (at the hero in the blizzard form); "SnowBall"
/// rolls a snowball back from the foremost monster, or from "DoubleSnowballPathTerm" path points above the hero's
/// running one. The hero's "SnowBall" lists its live snowballs by handle. No state of its own.
/// </summary>
public class FrostMage : UnitUpdator
{
    public const string AbilityID = "Awaken_FrostMage_ElementalMaster1";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, "SynergyHero1"))
            Synergy(self);
        if (EntityRead.Has(e, "AllFrozenForwardDamageToBackward"))
            MarkForemostFrozen();
    }

    protected override void OnEnd()
    {
    }

    private void Synergy(Unit self)
    {
        var e = self.entity;
        if (SynergyTracker.Partner(world, EntityRead.Text(e, "SynergyHero1")) is not { } partner
            || SynergyTracker.Partner(world, "Fighter") is not { } tapper)
            return;
        var job = tapper.entity["Job"];
        bool joined = job["JobID"] == e["SynergyClicker"]
            || (EntityRead.Has(job, "HotTimeBuff") && GlobalBuff.GetGlobalBoost("ElectronicSoul", null, null) > 0);
        if (!joined)
            return;
        var buff = KVEntity.Empty;
        var required = buff["RequireUnitHandles"];
        required["FrostMage"] = e[UnitKeys.Handle];
        required["Pyromancer"] = partner.entity[UnitKeys.Handle];
        required["Electromancer"] = tapper.entity[UnitKeys.Handle];
        buff["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        buff["AbilityID"] = AbilityID;
        buff["Name"] = "STR_" + AbilityID;
        buff["Icon"] = "Sprites/Icons/Ability/Awaken_FrostMage_ElementalMaster";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        foreach (var bearer in (Unit[])[self, partner, tapper])
            bearer.AddBuff(nameof(ElementalMaster), nameof(ElementalMaster), buff);
    }

    private void MarkForemostFrozen()
    {
        var session = KVGame.session;
        Unit? foremost = null;
        int monsters = 0;
        foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world)))
        {
            monsters++;
            if (foremost is null || EntityRead.Number(monster.entity, FrostKeys.PathValue) > EntityRead.Number(foremost.entity, FrostKeys.PathValue))
                foremost = monster;
        }
        int frozen = EntityRead.Child(session, FrostKeys.Freeze) is { } list && list.IsExist() && !list.IsValue ? list.Count() : 0;
        session[FrostKeys.AllFrozenForwardMonsterHandle] = foremost is not null && monsters == frozen
            ? foremost.entity[UnitKeys.Handle]
            : KVEntity.Empty;
    }

    /// <summary>The skill's ice stone: at the hero in the blizzard form, else at a target that is not immune.</summary>
    public void IceStone(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        Unit anchor;
        if (EntityRead.Has(e, FrostKeys.ActiveAChargeBonusRate))
            anchor = self;
        else if (target is { } aimed && !aimed.CheckMonsterImmuned())
            anchor = aimed;
        else
            return;
        context[SummonKeys.Type] = FrostKeys.IceStone;
        context[ObstacleCompanion.LifeTime] = e["SummonDurationValue"];
        UnitFactory.MakeObstacle(context, anchor.position);
    }

    /// <summary>The relic's snowball: from the foremost monster, or after the hero's running snowball on the map path.</summary>
    public void SnowBall(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var foremost = WorldUtil.GetTargetInArea(world, self, 100000000, "Monster", "Forward", self.position, self.position,
            m => !EntityRead.Has(m.entity, "CantTarget"));
        if (foremost is null)
            return;
        context[SummonKeys.Type] = e["ObstacleName"];
        var move = foremost.entity[FrostKeys.MoveContext].Clone();
        move[FrostKeys.PathIndex] = move[FrostKeys.PathIndex].GetInt() - 1;
        context[FrostKeys.MoveContext] = move;
        context[ObstacleCompanion.LifeTime] = e["RelicDurationValue"];
        context[FrostKeys.SnowBallTotalDamageRateValue] = e[FrostKeys.SnowBallTotalDamageRateValue];
        var start = foremost.position;
        if (EntityRead.Child(e, FrostKeys.SnowBall) is { } running && running.IsExist() && !running.IsValue
            && running.FirstOrDefault() is { } first && world?.GetUnit(first.GetInt()) is { HasEntity: true } ahead)
        {
            int i = ahead.entity[FrostKeys.MoveContext][FrostKeys.PathIndex].GetInt() + EntityRead.Int(e, "DoubleSnowballPathTerm");
            context[FrostKeys.MoveContext][FrostKeys.PathIndex] = i - 1;
            start = EntityRead.XYZ(KVGame.session["Map"]["Path"], i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (UnitFactory.MakeObstacle(context, start) is { } ball)
            ObstacleCompanion.List(self, FrostKeys.SnowBall, ball);
    }
}
