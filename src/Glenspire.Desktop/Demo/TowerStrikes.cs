using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Desktop.Demo;

/// <summary>
/// Heroes that strike for the demos until the attack cycle drives them: every <see cref="Interval"/> seconds each
/// hero plays its attack and hits the monster nearest to it within <see cref="Range"/> through
/// <see cref="AttackUtil.Attack"/>, with a hit context of its own "ATK", "ATKType" and "CriticalRatio", the common
/// hit effect and glow; every seventh hit of a hero with "DemoKnockBack" pushes the monster back along its path by that
/// power (kept under a key of the demo's own: a "KnockBackPowerValue" of the hero would go with every hit), and
/// every fourth hit is a skill's hit.
/// </summary>
public sealed class TowerStrikes : Component
{
    /// <summary>The hero's push power of every seventh hit.</summary>
    public const string DemoKnockBack = "DemoKnockBack";

    private readonly List<(Unit Hero, float Wait, int Count)> _heroes = [];

    public IWorld? World { get; set; }

    public float Interval { get; set; } = 0.4f;

    public float Range { get; set; } = 140f;

    /// <summary>Hits made so far.</summary>
    public int Hits { get; private set; }

    public void Add(Unit hero, float delay) => _heroes.Add((hero, delay, 0));

    protected override void OnFrame()
    {
        for (int i = 0; i < _heroes.Count; i++)
        {
            var (hero, wait, count) = _heroes[i];
            wait -= Time.DeltaTime;
            if (wait <= 0 && Nearest(hero) is { } target)
            {
                Strike(hero, target, ++count);
                wait += Interval;
            }
            _heroes[i] = (hero, Math.Max(wait, 0), count);
        }
    }

    private Unit? Nearest(Unit hero)
    {
        Unit? best = null;
        float bestSq = Range * Range;
        foreach (var monster in WorldUtil.GetMonsters(World))
        {
            if (monster.entity["Dead"] || monster.entity["CantTarget"])
                continue;
            float d = KVVectorMath.Distance2DSq(hero.position, monster.position);
            if (d < bestSq)
            {
                best = monster;
                bestSq = d;
            }
        }
        return best;
    }

    /// <summary>The point of the monster's path before the one it walks to (its own position off a path).</summary>
    private Vector3 Behind(Unit monster)
    {
        var move = monster.entity["MoveContext"];
        if (World is not IWorldPaths paths || !move["Path"])
            return monster.position;
        return paths.GetPath(move["PathIndex"].GetInt() - 1, move["Path"].ToString());
    }

    private void Strike(Unit hero, Unit target, int count)
    {
        var e = hero.entity;
        var context = KVEntity.Empty;
        AttackUtil.SetTarget(context["Targets"]["Target"], target);
        context["DamageRate"] = 1;
        context["DamageType"] = "Normal";
        context["ATKType"] = e["ATKType"];
        context["CriticalRatio"] = e["CriticalRatio"];
        context["HeroHandle"] = e[UnitKeys.Handle];
        context["HeroID"] = e[UnitKeys.HeroID];
        context["HitEffect"] = "Effects/Hit_Common";
        context["HitGlow"] = 0.1;
        if (count % 4 == 0)
            context["Skill"] = true;
        if (e[DemoKnockBack] && count % 7 == 0)
        {
            // Back along the way the monster came, so it rejoins its path where it was heading.
            context["KnockBackPowerValue"] = e[DemoKnockBack];
            var back = Behind(target) - target.position;
            KVVectorMath.MakeXYZToEntity(context["KnockBackDirection"], new Vector3(back.X, 0, back.Z));
        }
        if (hero.GetActionEntityByTag("ATTACK") is { } attack)
            hero.ChangeAction(attack);
        var toTarget = target.position - hero.position;
        if (toTarget.LengthSquared() > 0.01f)
            hero.Transform.LookDirection(new Vector3(toTarget.X, 0, toTarget.Z));
        AttackUtil.Attack(hero, context);
        Hits++;
    }
}
