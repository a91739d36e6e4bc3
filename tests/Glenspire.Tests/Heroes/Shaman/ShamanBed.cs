/*
 * Builds the common scene for the Shaman tests on top of a HeroBed, with a started stage, a map id
 * and a Shaman that counts as having arrived. Tests change the Shaman's entity or raise kills,
 * call Step, then read totems and obstacles back from the world and the session.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Shaman;

/// <summary>A Shaman at the origin standing at its holding, the curse field and totem binds, monsters that carry buffs, frames of 0.1 s.</summary>
internal sealed class ShamanBed : IDisposable
{
    public const string Data = """
        {
          "UnitBinds": {
            "Obstacle_CurseField": { "Tag": "Obstacle", "Actions": { "Idle": "S_Idle" } },
            "Obstacle_Totem": { "Tag": "Obstacle", "Actions": { "Idle": "S_Idle" } }
          },
          "Actions": { "S_Idle": { "Length": 60 } }
        }
        """;

    public ShamanBed(string columns)
    {
        Bed = new HeroBed(Data);
        KVGame.session["Stage"]["Start"] = true;
        KVGame.session["Map"]["MapID"] = "Map1";
        Shaman = Bed.Hero("Shaman", columns, Vector3.Zero, typeof(Glenspire.Heroes.Shaman.Shaman));
        // Equal Holding and OldHolding values mean the Shaman has arrived; while they differ it is
        // still walking and no totems rise.
        Shaman.entity["Holding"] = "H1";
        Shaman.entity["OldHolding"] = "H1";
    }

    public HeroBed Bed { get; }

    public Unit Shaman { get; }

    public PZWorld World => Bed.World;

    public Unit Monster(Vector3 at, string json = """{ "HP": 100, "MaxHP": 100 }""") =>
        Bed.Unit("Monster", json, at, typeof(BuffUser));

    public List<Unit> Obstacles(string type) =>
        WorldUtil.UnitQuerys(World.ByTag("Obstacle"), u => u.entity["Type"].ToString() == type);

    /// <summary>The standing totems by place, each with its offset from the Shaman.</summary>
    public SortedDictionary<int, Vector3> Totems()
    {
        // Sorted by place so that tests can compare the keys as an ordered list. Two totems with
        // the same Idx would show as one.
        var ring = new SortedDictionary<int, Vector3>();
        foreach (var totem in Obstacles("Totem"))
            ring[totem.entity["Idx"].GetInt()] = totem.position - Shaman.position;
        return ring;
    }

    /// <summary>
    /// The session entry may not exist before the first totem registers, which counts as zero.
    /// </summary>
    public int Registered => KVGame.session["Totems"].IsExist() ? KVGame.session["Totems"].Count() : 0;

    public void Kill(int times = 1)
    {
        // Raises the event directly, without a monster dying or any range check.
        for (int i = 0; i < times; i++)
            Shaman.Event("KillMonsterInRange", KVEntity.Empty);
    }

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
