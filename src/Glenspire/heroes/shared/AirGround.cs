using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// The air and ground registry of a monster, shared by every effect that lifts or grounds one. Each active effect is
/// an entry under "ToAir".&lt;caster&gt; or "ToGround".&lt;caster&gt; (one per caster handle); the first effect saves the
/// monster's own state as "BaseState" {"Air", "Ground", "On"}, which is kept from then on so that later effects
/// restore to it. "Air" and "Ground" are the current state; a monster with "FixedAir" or "FixedGround" never has that
/// key changed. When an effect ends, the state follows what remains: nothing (the base state), only lifts (in the
/// air), only groundings (on the ground), or both (no change).
/// </summary>
public static class AirGround
{
    public const string BaseState = "BaseState";
    public const string ToAir = "ToAir";
    public const string ToGround = "ToGround";
    public const string Air = "Air";
    public const string Ground = "Ground";
    public const string FixedAir = "FixedAir";
    public const string FixedGround = "FixedGround";

    /// <summary>Saves the monster's own air and ground state unless it was saved already.</summary>
    public static void SaveBase(KVEntity monster)
    {
        if (EntityRead.Has(monster, BaseState))
            return;
        var state = monster[BaseState];
        state[Air] = monster[Air];
        state[Ground] = monster[Ground];
        state["On"] = true;
    }

    /// <summary>The caster lifts the monster: in the air, off the ground (each unless fixed).</summary>
    public static void Lift(KVEntity monster, string caster)
    {
        SaveBase(monster);
        monster[ToAir][caster] = true;
        Set(monster, air: true, ground: false);
    }

    /// <summary>The caster grounds the monster: on the ground, out of the air (each unless fixed).</summary>
    public static void PutDown(KVEntity monster, string caster)
    {
        SaveBase(monster);
        monster[ToGround][caster] = true;
        Set(monster, air: false, ground: true);
    }

    /// <summary>Ends the caster's lift and sets the state from what remains.</summary>
    public static void EndLift(KVEntity monster, string caster)
    {
        monster[ToAir][caster] = false;
        Restore(monster);
    }

    /// <summary>Ends the caster's grounding and sets the state from what remains.</summary>
    public static void EndPutDown(KVEntity monster, string caster)
    {
        monster[ToGround][caster] = false;
        Restore(monster);
    }

    /// <summary>The four cases: none left (base state), only lifts, only groundings, both (unchanged).</summary>
    public static void Restore(KVEntity monster)
    {
        bool lifted = EntityRead.Has(monster, ToAir);
        bool grounded = EntityRead.Has(monster, ToGround);
        if (!lifted && !grounded)
        {
            var state = monster[BaseState];
            if (!EntityRead.Has(monster, FixedAir))
                monster[Air] = state[Air];
            if (!EntityRead.Has(monster, FixedGround))
                monster[Ground] = state[Ground];
        }
        else if (lifted && !grounded)
        {
            Set(monster, air: true, ground: false);
        }
        else if (grounded && !lifted)
        {
            Set(monster, air: false, ground: true);
        }
    }

    /// <summary>Whether the monster is in the air now.</summary>
    public static bool InAir(KVEntity monster) => EntityRead.Has(monster, Air);

    private static void Set(KVEntity monster, bool air, bool ground)
    {
        if (!EntityRead.Has(monster, FixedAir))
            monster[Air] = air;
        if (!EntityRead.Has(monster, FixedGround))
            monster[Ground] = ground;
    }
}
