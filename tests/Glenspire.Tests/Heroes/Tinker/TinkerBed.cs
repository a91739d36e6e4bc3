using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Tinker;

/// <summary>
/// A Tinker (its behaviour, its summoner and a summon-event recorder) in a holding at the origin, with summon rows of
/// the four turret kinds (each gets the owner's handles through "SetOwner"), in frames of 0.1 s, playing the normal
/// game. The hero's unlocks and values are given by each test as extra JSON columns.
/// </summary>
internal sealed class TinkerBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "ATKSpeedSetting": { "Pow": 0.5 } },
          "UnitBinds": { "TurretT": { "Actions": { "Idle": "TT_Idle" } } },
          "Actions": { "TT_Idle": { "Length": 60 } },
          "Summons": {
            "Turret": { "UnitBind": "TurretT", "BattleAI": "Turret", "InheritLevelAndAbilities": "True" },
            "TurretBuff": { "UnitBind": "TurretT", "BattleAI": "TurretBuff", "InheritLevelAndAbilities": "True" },
            "TurretSlow": { "UnitBind": "TurretT", "BattleAI": "TurretSlow", "InheritLevelAndAbilities": "True" },
            "TurretSuperRobot": { "UnitBind": "TurretT", "BattleAI": "TurretSuperRobot", "InheritLevelAndAbilities": "True", "ClanRaidType": "RaidUnit" }
          }
        }
        """;

    /// <param name="choices">Slot choices the player kept before the Tinker starts (slot number → kind).</param>
    public TinkerBed(string columns = "", string? data = null, params (string Slot, string Kind)[] choices)
    {
        Bed = new HeroBed(data ?? Data);
        foreach (var effect in (string[])["Effects/Warp_End", "Effects/Hit_Common", "Effects/Fire_001"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        foreach (var (slot, kind) in choices)
            Choices[slot] = kind;
        Holding = Bed.Unit("Holding", "{}", Vector3.Zero);
        string count = columns.Contains("\"SummonCountValue\"", StringComparison.Ordinal) ? "" : """, "SummonCountValue": 3""";
        string json = """{ "Type": "Unit", "ATK": 100, "ATKSpeed": 100, "SummonType": "Turret", "SummonDist": 10, "UnitBind": "TurretT" """
            + count + (columns.Length > 0 ? ", " + columns : "") + " }";
        Tinker = Bed.Hero("Tinker", json, Vector3.Zero, typeof(Glenspire.Heroes.Tinker.Tinker), typeof(Summoner), typeof(SummonEvents), typeof(HeroEvents));
        Tinker.entity["HeroHandle"] = Tinker.entity["Handle"];
        Tinker.entity["ParentHandle"] = Holding.entity["Handle"];
    }

    public HeroBed Bed { get; }

    public Unit Holding { get; }

    public Unit Tinker { get; }

    public KVEntity E => Tinker.entity;

    /// <summary>The player's slot choices of the normal game's default line-up.</summary>
    public static KVEntity Choices => KVGame.session["Player"]["Modes"]["NormalGame"]["Default"]["Tinker"];

    /// <summary>Fills every empty slot (the summoner's "Summon" at the holding) and runs a frame so the census sees them.</summary>
    public void SummonAll()
    {
        Tinker.Event("Summon", KVEntity.Empty);
        Step();
    }

    /// <summary>The live turret of the slot, or null.</summary>
    public Unit? Slot(int slot) => Bed.World.GetUnit(E["Summons"][slot.ToString(System.Globalization.CultureInfo.InvariantCulture)].GetInt());

    /// <summary>The toggle of the slot's turret reaching the Tinker ("SwapTurretMode" with the turret's entity), then a frame.</summary>
    public void Toggle(int slot)
    {
        Tinker.Event("SwapTurretMode", Slot(slot)!.entity);
        Step();
    }

    /// <summary>The kinds of slots 1 to 3 as their turrets' "BattleAI".</summary>
    public string[] Kinds() => [.. Enumerable.Range(1, 3).Select(i => Slot(i)?.entity["BattleAI"].ToString() ?? "")];

    public Unit Monster(Vector3 at, string json = """{ "HP": 100, "MaxHP": 100 }""") => Bed.Monster(at, json);

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
