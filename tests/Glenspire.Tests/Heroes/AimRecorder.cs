using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps the hero's target handle, start point and damage rate of every attack it raises.</summary>
public sealed class AimRecorder : UnitComponent
{
    public List<(int Target, Vector3 From, double Rate)> Attacks { get; } = [];

    public void Attack(KVEntity context) =>
        Attacks.Add((unit!.target?.entity[UnitKeys.Handle].GetInt() ?? 0, EntityRead.XYZ(context, "StartPosition"), context["DamageRate"].GetDouble()));

    public static AimRecorder Of(Unit hero) => hero.GameObject.GetComponent<AimRecorder>()!;
}
