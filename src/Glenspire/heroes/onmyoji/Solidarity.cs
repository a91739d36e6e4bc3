using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>
/// A seal turned by the Onmyoji's relic into a link. Every linked monster is listed in session "Solidarity" (handle to
/// handle), and the damage sharing copies each hit on one of them to the others, marked "SolidarityHit". Every frame a
/// monster links to the highest listed handle below its own (the lowest links to itself), so when one dies or its link
/// ends its neighbour relinks at its next frame; a line (<see cref="LineEffect"/>, one per monster, kept in the
/// runtime's state) is drawn between the two. A shared copy is scaled by "SolidarityDamageRate" %, and every hit by
/// 1 + "DamagePerSolidarityRateValue" % × (linked monsters − 1).
/// </summary>
public sealed class Solidarity : UnitBuff
{
    public const string ID = nameof(Solidarity);
    public const string LinkHandle = "LinkHandle";
    public const string LineEffectName = "Effects/OnmyojiLine";

    private static readonly Vector3 Lift = new(0, 20, 0);

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        buffContext[LinkHandle] = false;
        var handle = unit.entity[UnitKeys.Handle];
        KeyedMarks.Set(KVGame.session[ID], handle, handle);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        int own = unit.entity[UnitKeys.Handle].GetInt();
        int link = LinkOf(own);
        if (EntityRead.Number(buffContext, LinkHandle) != link)
        {
            buffContext[LinkHandle] = link;
            SetEffect(unit);
        }
        if (unit.world?.GetUnit(link) is not { HasEntity: true } linked)
        {
            ResetEffect(unit);
            buffContext[LinkHandle] = false;
            return;
        }
        UpdateEffect(unit, linked);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        KeyedMarks.Set(KVGame.session[ID], unit.entity[UnitKeys.Handle], false);
        ResetEffect(unit);
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        bool shared = EntityRead.Has(context, "SolidarityHit");
        bool perLink = EntityRead.Has(buffContext, "DamagePerSolidarityRateValue");
        if (!shared && !perLink)
            return;
        double rate = EntityRead.Has(context, "DamageRate") ? context["DamageRate"].GetDouble() : 1;
        if (shared)
            rate *= KVMath.ToKVRate(buffContext["SolidarityDamageRate"]);
        if (perLink)
            rate *= 1 + KVMath.ToKVRateValue(buffContext["DamagePerSolidarityRateValue"]) * (Linked().Count - 1);
        context["DamageRate"] = rate;
    }

    /// <summary>The handles listed in session "Solidarity", as numbers (an entry that is not one is skipped).</summary>
    public static List<int> Linked()
    {
        var found = new List<int>();
        foreach (var entry in EntityRead.Children(KVGame.session, ID))
        {
            if (int.TryParse(entry.ID, NumberStyles.Integer, CultureInfo.InvariantCulture, out int handle))
                found.Add(handle);
        }
        return found;
    }

    /// <summary>The handle a monster links to: the highest listed below its own, else the lowest listed (its own when it is the lowest).</summary>
    public static int LinkOf(int own)
    {
        int below = int.MinValue, lowest = int.MaxValue;
        foreach (int handle in Linked())
        {
            if (handle < own && handle > below)
                below = handle;
            if (handle < lowest)
                lowest = handle;
        }
        if (below != int.MinValue)
            return below;
        return lowest == int.MaxValue ? own : lowest;
    }

    /// <summary>The live link line of the monster, or null (no link, or its line has ended).</summary>
    public static Battle.World.Effects.KVEffect? LineOf(Unit unit) =>
        unit.HasEntity && Lines(unit).Find(unit) is { IsLive: true } line ? line.Effect : null;

    private static void SetEffect(Unit unit)
    {
        ResetEffect(unit);
        var look = KVEntity.Empty;
        look["Priority"] = "High";
        look["Y"] = 20;
        Lines(unit).GetOrAdd(unit).Show(LineEffectName, look, unit.world);
    }

    private static void ResetEffect(Unit unit)
    {
        var lines = Lines(unit);
        if (lines.Take(unit) is { } line)
            line.End();
    }

    private static void UpdateEffect(Unit unit, Unit linkUnit)
    {
        if (Lines(unit).Find(unit) is not { IsLive: true } line)
            return;
        var a = linkUnit.position + linkUnit.offset;
        var b = unit.position + unit.offset;
        // The line hangs 20 above the midpoint, faces from this monster toward its link and is as long as the
        // distance between the two units' positions (without their offsets).
        LineEffect.Place(line.Effect!.Transform, b + Lift, a + Lift, 15, Vector3.Distance(unit.position, linkUnit.position));
    }

    private static LineTable Lines(Unit unit) => unit.Runtime.State<LineTable>();

    /// <summary>The link lines of the linked monsters by handle; one table per runtime.</summary>
    private sealed class LineTable
    {
        private readonly Dictionary<string, LineEffect> _lines = new();

        public LineEffect GetOrAdd(Unit unit)
        {
            string key = unit.entity[UnitKeys.Handle].ToString();
            if (!_lines.TryGetValue(key, out var line))
                _lines[key] = line = new LineEffect();
            return line;
        }

        public LineEffect? Find(Unit unit) => _lines.GetValueOrDefault(unit.entity[UnitKeys.Handle].ToString());

        public LineEffect? Take(Unit unit) => _lines.Remove(unit.entity[UnitKeys.Handle].ToString(), out var line) ? line : null;
    }
}
