using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Heroes.Witch;

/// <summary>
/// What the Witch family knows of essence: the kind a monster's "DefenseType" gives ("Light" → "Ranged", "Heavy" →
/// "Magic", "Medium" → "Melee", anything else none), the orb model of a kind (the "Resource" of the unit bind
/// "Obstacle_Essence_" + kind) and the parabola shot that carries an essence to the cauldron in 1 second. A kind
/// without such a bind (a donor of another "ATKType") is logged once per game and flies with the melee orb's model.
/// </summary>
public static class EssenceKinds
{
    public const string BindPrefix = "Obstacle_Essence_";

    /// <summary>The essence kind of a monster, or null for a defence type that gives none.</summary>
    public static string? OfMonster(KVEntity monster) => monster["DefenseType"].ToString() switch
    {
        "Light" => WitchKeys.Ranged,
        "Heavy" => WitchKeys.Magic,
        "Medium" => WitchKeys.Melee,
        _ => null,
    };

    /// <summary>The orb model of the kind; an unknown kind is logged once and gets the melee orb's.</summary>
    public static string Model(ObjectRuntime runtime, string kind)
    {
        var bind = KVSystem.GetEntity("UnitBinds", BindPrefix + kind);
        if (EntityRead.Has(bind, "Resource"))
            return bind["Resource"].ToString();
        if (runtime.State<Warned>().Kinds.Add(kind))
            KVShared.Log.Warn("No unit bind [{0}] for essence of kind [{1}]: it shows the melee orb", BindPrefix + kind, kind);
        return KVSystem.GetEntity("UnitBinds", BindPrefix + WitchKeys.Melee)["Resource"].ToString();
    }

    /// <summary>Shoots the context (its "Shoot" set to the kind's model) from the point to the cauldron as a 1-second parabola.</summary>
    public static void Shoot(Unit from, KVEntity context, string kind, Vector3 start, Unit cauldron)
    {
        context["Shoot"] = Model(from.Runtime, kind);
        AttackUtil.ShotFactory.MakeShootUnit("Parabola", 1.0, KVEntity.Empty, start, context, cauldron);
    }

    private sealed class Warned
    {
        public HashSet<string> Kinds { get; } = new(StringComparer.Ordinal);
    }
}
