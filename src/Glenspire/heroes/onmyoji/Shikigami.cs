using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>
/// The ghostly copy a monster leaves when it dies within the Onmyoji's kill range: an obstacle of "Type" "Shikigami" +
/// the monster's id that looks like that monster and stands "Offset" beside the Onmyoji's holding, following it. For its
/// "LifeTime" (seconds of the "Game" clock; it goes once the time is below 0, or at once when no Onmyoji is in the world)
/// every monster of the same kind ("IndexID" equal to its "MonsterID"), later arrivals too, is turned into a spirit by
/// <see cref="ShikigamiDebuff"/>, which ends with the shikigami. The Onmyoji lists the live one under its "Shikigami".
/// </summary>
public class Shikigami : UnitUpdator
{
    public const string Offset = "Offset";
    public const string Ghost = "GHOST_ON";

    /// <summary>Where a shikigami stands from the Onmyoji's holding.</summary>
    public static readonly Vector3 Beside = new(0, 0, 30);

    protected override void OnStart()
    {
        var self = unit!;
        if (Onmyoji() is { } onmyoji)
            ObstacleCompanion.List(onmyoji, Heroes.Onmyoji.Onmyoji.ShikigamiList, self);
        if (self.GetActionEntityByTag("IDLE") is { } idle)
            self.ChangeAction(idle);
        ShaderLooks.Hold(self, Ghost);
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        double left = EntityRead.Number(e, ObstacleCompanion.LifeTime) - self.gameTime.DeltaTime;
        e[ObstacleCompanion.LifeTime] = left;
        var onmyoji = Onmyoji();
        if (left < 0 || onmyoji is null)
        {
            world?.RemoveUnit(self);
            return;
        }
        self.position = UnitUtil.GetHoldingPosition(onmyoji) + EntityRead.XYZ(e, Offset);
        // One key on both sides: the kill reports the dead monster's "IndexID" as the shikigami's "MonsterID".
        string kind = e["MonsterID"].ToString();
        var debuff = KVEntity.Empty;
        debuff["RequireUnitHandle"] = e[UnitKeys.Handle];
        debuff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Onmyoji_Shikigami";
        debuff[UnitKeys.IsDebuff] = true;
        foreach (var monster in WorldUtil.GetMonsters(world).ToList())
        {
            if (!monster.HasEntity || monster.entity["IndexID"].ToString() != kind
                || EntityRead.Has(monster.entity[UnitKeys.Buffs], ShikigamiDebuff.ID))
                continue;
            monster.AddBuff(ShikigamiDebuff.ID, ShikigamiDebuff.ID, debuff);
        }
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true } self)
            return;
        if (Onmyoji() is { HasEntity: true } onmyoji)
            KeyedMarks.Set(onmyoji.entity[Heroes.Onmyoji.Onmyoji.ShikigamiList], self.entity[UnitKeys.Handle], false);
        ShaderLooks.Release(self, Ghost);
    }

    private Unit? Onmyoji() =>
        WorldUtil.GetWorldHeroUnit(world, Heroes.Onmyoji.Onmyoji.HeroID) is { HasEntity: true } hero ? hero : null;
}
