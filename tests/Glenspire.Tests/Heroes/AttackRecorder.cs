using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of every attack context its unit raises, with the time it came, and the trail switches.</summary>
public sealed class AttackRecorder : UnitComponent
{
    public List<(double Time, KVEntity Context)> Heard { get; } = [];

    public List<string> Trail { get; } = [];

    public void Attack(KVEntity context) => Heard.Add((Time.Time, context.Clone()));

    public void TrailStart(KVEntity context) => Trail.Add("Start");

    public void TrailEnd(KVEntity context) => Trail.Add("End");

    /// <summary>The handles in the "Targets" of each attack.</summary>
    public List<int[]> Targets => Heard.Select(h => h.Context["Targets"].Select(t => t[UnitKeys.Handle].GetInt()).Order().ToArray()).ToList();

    public static AttackRecorder Of(Unit hero) => hero.GameObject.GetComponent<AttackRecorder>()!;
}

/// <summary>Short reads of a unit's buffs and handle for the family tests.</summary>
public static class Units
{
    public static KVEntity Buff(Unit unit, string id) => unit.entity[UnitKeys.Buffs][id];

    public static bool HasBuff(Unit unit, string id) => EntityRead.Has(unit.entity[UnitKeys.Buffs], id);

    public static int Handle(Unit unit) => unit.entity[UnitKeys.Handle].GetInt();

    public static EventLog Log(Unit unit) => AttackBed.Log(unit);
}
