using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

public sealed partial class Hitable
{
    /// <summary>At most this many hit bursts run at once (a new one starts while 14 or fewer play).</summary>
    private const int MaxHitBursts = 14;

    private const double StatusSize = 1.3;

    // A status report's keys: its text and size, the damage point's three, the session event's name and date.
    private const int StatusKeys = 7;

    /// <summary>Damage numbers jitter up to this far along the world's forward and right axes.</summary>
    private const float Jitter = 10f;

    /// <summary>The session event "DamageStatus" of a refused hit: its status text, size 1.3, at the damage point.</summary>
    private void StatusEvent(string status)
    {
        var context = KVGame.NextEventContext(HitKeys.DamageStatus, StatusKeys);
        EntityWrite.Text(context, HitKeys.Status, status);
        EntityWrite.Number(context, HitKeys.DamageSize, StatusSize);
        KVVectorMath.MakeXYZToEntity(context, DamagePoint());
        KVGame.SessionEvent(HitKeys.DamageStatus, context);
    }

    /// <summary>
    /// The hit's effect ("HitEffect", at the monster on the monster's clock, raised 20 and 10 forward, facing the
    /// unit of the context's "Handle" when there is one) and, while 14 or fewer run, the monster's hit burst.
    /// </summary>
    private void HitEffect(KVEntity context)
    {
        if (unit is not { } monster || Utility.IsNullOrFalse(context) || !monster.HasEntity || monster.IsDestroyed)
            return;
        var e = entity;
        if (EntityRead.Has(context, HitKeys.HitEffect))
        {
            EntityWrite.Clear(context, "Loop");
            EntityWrite.Copy(context, UnitKeys.Time, e);
            EntityWrite.Int(context, UnitKeys.Y, 20);
            EntityWrite.Int(context, UnitKeys.Z, 10);
            var effect = KVEffect.MakeEffect(EntityRead.Text(context, HitKeys.HitEffect), context, monster);
            if (effect is not null && EntityRead.Has(context, UnitKeys.Handle) && monster.world?.GetUnit(EntityRead.Int(context, UnitKeys.Handle)) is { } other)
            {
                var from = monster.position;
                var to = other.position;
                var facing = new Vector3(to.X - from.X, 0, to.Z - from.Z);
                if (facing.LengthSquared() > 0)
                    effect.Transform.LookDirection(facing);
            }
        }
        if (EntityRead.Has(e, HitKeys.HitParticle) && BoxParticleGenerator.ActiveParticleCount(HitKeys.HitParticle) <= MaxHitBursts)
        {
            var at = monster.Transform.Position;
            BoxParticleGenerator.PlayBoxParticle(e[Stats.MonsterKeys.MonsterID].ToString(), HitKeys.HitParticle, e[HitKeys.HitParticle],
                at + new Vector3(0, 10, 0), at);
        }
    }

    /// <summary>
    /// Sends the damage report, lent by the event ring for the event of its name ("DamageSpecial" with a label or a
    /// critical, else "DamageNormal"): at the damage point, sized 1.0 × 1.6 with a compatibility label × 1.5 when
    /// critical × 1.5 for a skill's hit (3.6 at most), carrying the percent-damage mark.
    /// </summary>
    private void DamageEvent(KVEntity context, KVEntity report, string name, bool critical, bool labelled)
    {
        KVVectorMath.MakeXYZToEntity(report, DamagePoint());
        double size = 1.0;
        if (labelled)
            size *= 1.6;
        if (critical)
            size *= 1.5;
        if (EntityRead.Has(context, HitKeys.Skill))
            size *= 1.5;
        EntityWrite.Number(report, HitKeys.DamageSize, size);
        EntityWrite.Copy(report, HitKeys.HPRateDamage, context);
        KVGame.SessionEvent(name, report);
    }

    /// <summary>Where the numbers of a hit show: the unit plus "DamageOffset", jittered along the world's forward and right.</summary>
    private Vector3 DamagePoint()
    {
        var random = BattleRandom.Source;
        float r1 = (float)(random.NextDouble() * 2 * Jitter - Jitter);
        float r2 = (float)(random.NextDouble() * 2 * Jitter - Jitter);
        var at = unit?.Transform.Position ?? Vector3.Zero;
        return at + damageOffset + Vector3.UnitZ * r1 + Vector3.UnitX * r2;
    }
}
