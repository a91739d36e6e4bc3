using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Factory;

public sealed partial class Summoner
{
    private const string EndShotHitEffect = "Effects/Hit_Shadow";
    private static readonly string[] EndShotBindKeys = ["Shoot", "ShootEndEffect", "ShootType", "ShootTime", "ShootSpeed", "Scale"];

    /// <summary>Ends every summon.</summary>
    public void UnsummonAll(KVEntity context) => EndAll();

    /// <summary>Ends the summons of the context's "List" (entry key to handle).</summary>
    public void Unsummon(KVEntity context)
    {
        // The list is only read, so it is walked where the context keeps it rather than copied into the event's overlay.
        var list = context is KVContainerOverride overlay ? overlay.Peek(ListKey) : EntityRead.Child(context, ListKey);
        if (list is not null)
            UnsummonList(list);
    }

    private const string ListKey = "List";

    /// <summary>
    /// Ends one random regular summon (index 1 to "BaseSummonCount") and lowers "BaseSummonCount", so the next
    /// permission update lets the hero refill it; a drawn index whose summon is already gone still lowers the count.
    /// Nothing without regular summons.
    /// </summary>
    public void UnsummonRandom(KVEntity context)
    {
        var e = entity;
        int baseCount = e[SummonKeys.BaseSummonCount].GetInt();
        if (baseCount < 1)
            return;
        string key = BattleRandom.Range(1, baseCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var entry = e[SummonKeys.Summons][key];
        if (!Utility.IsNullOrFalse(entry))
            Remove(entry);
        e[SummonKeys.Summons][key] = false;
        e[SummonKeys.BaseSummonCount] = baseCount - 1;
    }

    /// <summary>
    /// Makes every summon and then the hero fire an end shot; nothing without "SummonEndShootDamageRate" or for
    /// a context that came from an end shot itself.
    /// </summary>
    public void SummonEndShootAll(KVEntity context)
    {
        if (!Set(entity, SummonKeys.SummonEndShootDamageRate) || Set(context, "SummonEndShuriken") || Set(context, "ShurikenCount"))
            return;
        foreach (var summon in LiveSummons())
            summon.Event("SummonEndShoot", KVEntity.Empty);
        unit?.Event("SummonEndShoot", KVEntity.Empty);
    }

    /// <summary>The hero's own end shot at its target (or the one found in its view), resolved in its name.</summary>
    public void SummonEndShoot(KVEntity context)
    {
        if (unit is null || FindEndShotTarget(unit) is not { } aim)
            return;
        FillEndShot(context, aim, unit);
        context[SummonKeys.DamageRate] = KVMath.ToKVRate(entity[SummonKeys.SummonEndShootDamageRate]);
        AttackRules.Current.Attack(unit, context);
    }

    /// <summary>
    /// The unit's target, else the first monster found in its "ViewRange" − 10 around its holding (not nearer
    /// than "MinRange"), which becomes its target and is told so by "Target".
    /// </summary>
    internal static Unit? FindEndShotTarget(Unit shooter)
    {
        if (shooter.target is { } current)
            return current;
        var e = shooter.entity;
        float range = e[SummonKeys.ViewRange].GetInt() - 10;
        var holding = BattleStats.Current.GetHoldingPosition(shooter);
        static bool Targetable(Unit u) => Utility.IsNullOrFalse(u.entity[SummonKeys.CantTarget]);
        string ai = e[SummonKeys.AIType].ToString();
        var found = e[SummonKeys.MinRange].GetDouble() > 0
            ? WorldUtil.GetTargetInAreaWithMinRange(shooter.world, shooter, range, (float)e[SummonKeys.MinRange].GetDouble(), "Monster", ai, holding, shooter.position, Targetable)
            : WorldUtil.GetTargetInArea(shooter.world, shooter, range, "Monster", ai, holding, shooter.position, Targetable);
        shooter.target = found;
        found?.Event("Target");
        return found;
    }

    /// <summary>The shot keys of an end shot: the big shuriken's look, no relay or skill, a shadow hit.</summary>
    internal static void FillEndShot(KVEntity context, Unit aim, Unit shooter)
    {
        AttackRules.Current.SetTarget(context[SummonKeys.Targets][SummonKeys.Target], aim);
        var bind = KVSystem.GetEntity("UnitBinds", SummonKeys.EndShotBind);
        foreach (var key in EndShotBindKeys)
            context[key] = bind[key];
        context["HitSkill"] = "Null";
        context["RelayHitCountValue"] = 0;
        WritePosition(context[SummonKeys.StartPosition], shooter.position);
        context["SummonEndShuriken"] = true;
        context["Shadow"] = true;
        context["HitEffect"] = EndShotHitEffect;
    }

    internal static void WritePosition(KVEntity target, System.Numerics.Vector3 p)
    {
        target[UnitKeys.X] = p.X;
        target[UnitKeys.Y] = p.Y;
        target[UnitKeys.Z] = p.Z;
    }

    /// <summary>Removes every summon from the world, then forgets them and the wave's count.</summary>
    private void EndAll()
    {
        var e = entity;
        foreach (var entry in e[SummonKeys.Summons])
            Remove(entry);
        e[SummonKeys.Summons] = false;
        e[SummonKeys.BaseSummonCount] = false;
    }

    /// <summary>
    /// Ends the summons of a list; an entry key also clears the extra summon "Add" + key. The list is one no summon's
    /// end writes into (an event's list, or the due entries gathered for it), so it is walked in place.
    /// </summary>
    private void UnsummonList(KVEntity list)
    {
        var e = entity;
        var walk = new KVLiveChildren(list).GetEnumerator();
        while (walk.MoveNext())
        {
            // A handle kept inline is read without its value node.
            Remove(walk.TryCurrentNumber(out double handle) ? KVValueDouble.ToInt(handle) : walk.Current.GetInt());
            // Cleared without placeholders: a summon's end would otherwise make two of them and the "Add" text.
            string key = walk.CurrentKey;
            if (EntityRead.Child(e, SummonKeys.Summons) is { } summons)
                KVInPlace.Clear(summons, key);
            if (EntityRead.Child(e, SummonKeys.Summons) is { } left && ExtraKey(left, key) is { } extra)
                KVInPlace.Clear(left, extra);
        }
    }

    private const string ExtraPrefix = "Add";

    /// <summary>
    /// The key of the extra summon "Add" + key the list may hold: the very text its own map holds it under, none when
    /// that map is known not to hold it, else the text made.
    /// </summary>
    private static string? ExtraKey(KVEntity summons, string key)
    {
        if (KVChildLookup.Live(summons) is not { } live || key.Length > 64)
            return ExtraPrefix + key;
        Span<char> name = stackalloc char[ExtraPrefix.Length + key.Length];
        ExtraPrefix.CopyTo(name);
        key.CopyTo(name[ExtraPrefix.Length..]);
        int i = live.Map.IndexOf(name);
        return i >= 0 ? live.Map.KeyAt(i) : null;
    }

    /// <summary>Removes the entry's summon; one that already left the world (a world cleared before its summoner) is passed quietly.</summary>
    private void Remove(KVEntity handleEntry) => Remove(handleEntry.GetInt());

    private void Remove(int handle)
    {
        if (world?.GetUnit(handle) is { HasEntity: true } summon)
            summon.world?.RemoveUnit(summon);
    }
}
