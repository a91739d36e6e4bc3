using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// Effects that belong to one running buff (an aura it shows while it lasts). A buff kind has one shared handler
/// for every bearer, so the effect cannot live in the handler: each buff context carries the number of its own effect
/// under a key of its choice, and the effects are kept by number in the state of the bearer's runtime. Two bearers of
/// one buff kind thus never end each other's effect.
/// </summary>
public static class BuffEffects
{
    /// <summary>Keeps the effect as the buff's effect under the key (an earlier one under that key is ended).</summary>
    public static void Keep(Unit unit, KVEntity buffContext, string key, KVEffect? effect)
    {
        End(unit, buffContext, key);
        if (effect is null)
            return;
        var kept = unit.Runtime.State<Kept>();
        int id = ++kept.Next;
        kept.Effects[id] = effect;
        buffContext[key] = id;
    }

    /// <summary>The buff's live effect under the key, or null.</summary>
    public static KVEffect? Find(Unit unit, KVEntity buffContext, string key)
    {
        if (!EntityRead.Has(buffContext, key))
            return null;
        return unit.Runtime.State<Kept>().Effects.GetValueOrDefault(buffContext[key].GetInt()) is { IsLive: true } effect ? effect : null;
    }

    /// <summary>Ends the buff's effect under the key and forgets it; nothing when there is none.</summary>
    public static void End(Unit unit, KVEntity buffContext, string key)
    {
        if (!EntityRead.Has(buffContext, key))
            return;
        var effects = unit.Runtime.State<Kept>().Effects;
        int id = buffContext[key].GetInt();
        if (effects.Remove(id, out var effect) && effect.IsLive)
            effect.EndEffect();
        buffContext[key] = false;
    }

    /// <summary>The effects kept for buffs, by number; one table per runtime.</summary>
    private sealed class Kept
    {
        public int Next { get; set; }

        public Dictionary<int, KVEffect> Effects { get; } = new();
    }
}
