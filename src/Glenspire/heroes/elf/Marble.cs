using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Elf;

/// <summary>
/// The Elf's beads: one bead effect per marble ("StackCount") evenly spread on a circle of radius 15 at height 15
/// around the Elf, following its model; 13 marbles or more show none, and a count of 0 ends the buff. The beads belong
/// to the buff's context (<see cref="BuffEffects"/>) and go when it ends.
/// </summary>
public sealed class Marble : UnitBuff
{
    private const string BeadKey = "Bead";

    public override void OnStart(Unit unit, KVEntity buffContext) => UpdateBeadEffects(unit, buffContext);

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => ClearBeadEffects(unit, buffContext);

    /// <summary>Draws the beads for the context's "StackCount" (see the class).</summary>
    public static void UpdateBeadEffects(Unit unit, KVEntity buffContext)
    {
        double count = buffContext[ElfKeys.StackCount].GetDouble();
        if (count >= ElfKeys.NoBeadsFrom)
            return;
        if ((int)count == 0)
            buffContext[UnitKeys.End] = true;
        ClearBeadEffects(unit, buffContext);
        var look = buffContext["MarbleBuffEffectContext"];
        look[UnitKeys.Bind] = unit.entity[UnitKeys.Handle];
        look["Loop"] = true;
        var offset = KVVectorMath.ExtractEntityXYZ(look);
        string effect = buffContext["MarbleBuffEffect"].ToString();
        for (int a = 1; a <= count; a++)
        {
            var copy = look.Clone();
            var turned = Yaw.Turn(offset, a * 360 / count);
            KVVectorMath.MakeXYZToEntity(copy, turned);
            var bead = KVEffect.MakeEffect(effect, copy, unit.world, unit.position + turned, Quaternion.Identity, Vector3.One);
            if (bead is not null)
                BuffEffects.Keep(unit, buffContext, BeadKey + a, bead);
        }
    }

    /// <summary>Ends every bead of the buff.</summary>
    public static void ClearBeadEffects(Unit unit, KVEntity buffContext)
    {
        for (int a = 1; a < ElfKeys.NoBeadsFrom; a++)
            BuffEffects.End(unit, buffContext, BeadKey + a);
    }

    /// <summary>How many beads the buff shows now.</summary>
    public static int Beads(Unit unit, KVEntity buffContext)
    {
        int n = 0;
        for (int a = 1; a < ElfKeys.NoBeadsFrom; a++)
        {
            if (BuffEffects.Find(unit, buffContext, BeadKey + a) is not null)
                n++;
        }
        return n;
    }
}
