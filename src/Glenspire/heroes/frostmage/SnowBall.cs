using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// The Frost Mage's snowball: it rolls back along its "MoveContext" path point by point at "MoveSpeed" 100
/// ("PathValue" = "PathIndex" × 10000000 + the squared ground distance to its point), catching every monster within
/// 30 (<see cref="SnowBallBuff"/>; never a displacement-proof or immune one, nor one in another ball), which rolls
/// with its model. When its "LifeTime" is spent (at 0) or it reaches point 1 it bursts: each caught monster is dropped
/// with its shadow back and, with "SnowBallTotalDamageRateValue", takes that share of the stored damage as a raw hit;
/// the Frost Mage attacks them all at once; the splash shows. However the ball ends, its caught monsters are detached
/// and get their shadow back, and it leaves the Frost Mage's "SnowBall" list.
/// </summary>
public class SnowBall : ObstacleCompanion
{
    private const float CatchRange = 30;

    private KVEntity snowballMonsters = KVEntity.Empty;

    private GameObject? modelTransform;

    protected override string? OwnerHeroID => FrostKeys.HeroID;

    protected override bool EndsAtZero => true;

    protected override string? OwnerList => FrostKeys.SnowBall;

    protected override void Begin()
    {
        entity[UnitKeys.MoveSpeed] = 100;
        snowballMonsters = KVEntity.Empty;
        modelTransform = ModelOf(unit!.GameObject);
        CheckMonster();
    }

    protected override void Step(Unit? owner, double dt)
    {
        var self = unit!;
        var e = self.entity;
        var move = e[FrostKeys.MoveContext];
        int index = move[FrostKeys.PathIndex].GetInt();
        string path = move["Path"].ToString();
        var paths = world as IWorldPaths;
        self.dest = paths?.GetPath(index, path) ?? self.position;
        float distanceSq = KVVectorMath.Distance2DSq(self.position, self.dest);
        e[FrostKeys.PathValue] = index * 10000000.0 + distanceSq;
        if (distanceSq < 4)
        {
            int next = index - move["PathDirection"].GetInt();
            move[FrostKeys.PathIndex] = next;
            if (next <= 1)
            {
                RemoveSnowBall();
                return;
            }
            var caught = Caught();
            foreach (var monster in caught)
                monster.GameObject.SetParent(null, true);
            self.dest = paths?.GetPath(next, path) ?? self.position;
            var toward = self.dest - self.position;
            self.Transform.LookDirection(toward.Length() > 0.00001f ? Vector3.Normalize(toward) : Vector3.Zero);
            foreach (var monster in caught)
                Attach(monster);
        }
        CheckMonster();
    }

    protected override void Expire(Unit? owner) => RemoveSnowBall();

    /// <summary>Catches the monsters within reach that may be caught.</summary>
    public void CheckMonster()
    {
        var self = unit!;
        foreach (var monster in WorldUtil.GetUnitsArea2D(world, CatchRange, "Monster", self.position, null))
        {
            var m = monster.entity;
            string handle = m[UnitKeys.Handle].ToString();
            if (EntityRead.Has(m, "CantMovable") || monster.CheckMonsterImmuned() || snowballMonsters.IsExistChild(handle)
                || m[UnitKeys.Buffs].IsExistChild(FrostKeys.SnowBallBuff))
                continue;
            snowballMonsters[handle] = m[UnitKeys.Handle];
            Shadow(monster, false);
            Attach(monster);
            var catchContext = KVEntity.Empty;
            catchContext["RequireUnitHandle"] = entity[UnitKeys.Handle];
            catchContext[UnitKeys.IsDebuff] = true;
            monster.AddBuff(FrostKeys.SnowBallBuff, FrostKeys.SnowBallBuff, catchContext);
        }
    }

    /// <summary>The burst: drops and strikes the caught monsters, then the ball leaves the world.</summary>
    public void RemoveSnowBall()
    {
        var self = unit!;
        var e = self.entity;
        var frost = Owner;
        var burst = KVEntity.Empty;
        burst["NoPenetrate"] = true;
        burst["FakeSplash"] = true;
        burst["NoShoot"] = true;
        foreach (var monster in Caught())
        {
            Drop(monster);
            monster.RemoveBuff(FrostKeys.SnowBallBuff);
            AttackUtilTarget(burst, monster);
            if (EntityRead.Has(e, FrostKeys.SnowBallTotalDamageRateValue))
            {
                var hit = KVEntity.Empty;
                hit["ATK"] = EntityRead.Number(e, FrostKeys.SnowBallTotalDamage) * KVMath.ToKVRateValue(e[FrostKeys.SnowBallTotalDamageRateValue]);
                hit["RawDamage"] = true;
                HeroStrikes.RawHit(monster, hit);
            }
        }
        if (frost is { HasEntity: true })
            frost.Event("Attack", burst);
        snowballMonsters = KVEntity.Empty;
        var look = KVEntity.Empty;
        look["Scale"] = e["Scale"];
        KVEffect.MakeEffect("Effects/Snowball_Splash", look, self);
        Remove();
    }

    protected override void Finish()
    {
        // A ball that ends without its burst (the world cleared, say) still lets its monsters go.
        foreach (var monster in Caught())
            Drop(monster);
        snowballMonsters = KVEntity.Empty;
        modelTransform = null;
    }

    /// <summary>Detaches a caught monster from whatever carries it and shows its shadow again.</summary>
    public static void Drop(Unit monster)
    {
        if (monster.GameObject.Parent is not null)
            monster.GameObject.SetParent(null, true);
        Shadow(monster, true);
    }

    private static void AttackUtilTarget(KVEntity burst, Unit monster) =>
        Glenspire.Battle.Attack.AttackUtil.SetTarget(burst["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);

    private List<Unit> Caught()
    {
        var found = new List<Unit>();
        foreach (var entry in snowballMonsters)
        {
            if (world?.GetUnit(entry.GetInt()) is { HasEntity: true } monster)
                found.Add(monster);
        }
        return found;
    }

    private void Attach(Unit monster) => monster.GameObject.SetParent(modelTransform ?? unit!.GameObject, true);

    private static void Shadow(Unit monster, bool shown)
    {
        foreach (var part in monster.GameObject.Subtree())
        {
            if (part.Name == "UnitShadow")
            {
                part.SetActive(shown);
                return;
            }
        }
    }

    private static GameObject ModelOf(GameObject ball)
    {
        foreach (var part in ball.Subtree(includeInactive: false))
        {
            if (part.Name == "Model" && !ReferenceEquals(part, ball))
                return part;
        }
        return ball.FindChild("RootObject") ?? ball;
    }
}
