using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// A debuff's look on a monster's model and on its hit and death particles: the shader keyword is held through
/// <see cref="ShaderLooks"/> once per buff context ("HeldLook" marks it), the particles the monster has take the keyword
/// (an entry made of the keyword alone would name no emitter), and once the last holder of the keyword lets go the
/// particle entries that still name it lose it. Several buffs of one look therefore never take it off one another.
/// </summary>
public static class ParticleLook
{
    private const string Held = "HeldLook";
    private static readonly string[] Particles = [HitKeys.HitParticle, HitKeys.DeadParticle];

    /// <summary>The buff takes the look (once, however often its start runs).</summary>
    public static void Hold(Unit unit, KVEntity buffContext, string keyword)
    {
        var e = unit.entity;
        if (!EntityRead.Has(buffContext, Held))
        {
            ShaderLooks.Hold(unit, keyword);
            buffContext[Held] = true;
        }
        foreach (var particle in Particles)
        {
            if (EntityRead.Has(e, particle))
                e[particle][LookDebuff.ShaderKeyword] = keyword;
        }
    }

    /// <summary>The buff lets go of the look; the last holder takes it off the particles. Nothing for a buff that never held it.</summary>
    public static void Release(Unit unit, KVEntity buffContext, string keyword)
    {
        if (!unit.HasEntity || !EntityRead.Has(buffContext, Held))
            return;
        buffContext[Held] = false;
        ShaderLooks.Release(unit, keyword);
        if (ShaderLooks.Holders(unit, keyword) > 0)
            return;
        foreach (var particle in Particles)
        {
            if (EntityRead.Child(unit.entity, particle) is { } entry && !entry.IsValue && entry[LookDebuff.ShaderKeyword].ToString() == keyword)
                entry[LookDebuff.ShaderKeyword] = false;
        }
    }

    /// <summary>Drops the mark of a held look from a context that is copied to start a buff of its own.</summary>
    public static void Forget(KVEntity buffContext) => buffContext[Held] = false;
}
