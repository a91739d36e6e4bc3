/*
 * Sets up the world the Miner tests share: static data, a recording coin manager, a settable
 * clock, a started stage at level 10 and the Miner with its event recorder. The constructor
 * prepares the session and effects before it creates the Miner, then copies the test's columns
 * onto the Miner's entity. Tests add units with Hero and Monster and move time with Step. Session
 * and clock are static, so a bed should be disposed before the next is built.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Tests.Store.Rewards;

namespace Glenspire.Tests.Heroes.Miner;

/// <summary>
/// A Miner at the origin (its behaviour and buffs, recording what it hears) with its skill action, a stage's clear
/// bonus in the data, recorded coin bursts, a game clock the test sets, frames of 0.1 s and the normal game.
/// </summary>
internal sealed class MinerBed : IDisposable
{
    /// <summary>
    /// Names here are tied to the constructor: MinerBind is the UnitBind given to the Miner, and
    /// Stage0010 belongs to the session's level 10.
    /// </summary>
    public const string Data = """
        {
          "GlobalVariable": { "WaveBaseCost": 10, "StageClearBonus": 5, "HardModeStartStage": 500, "NormalToHugeNumber": 1, "GoldPower": 1.13 },
          "Stages": { "Stage0010": { "FirstWaveCost": 33 } },
          "StageDifficults": { "Difficult01": { "Difficult": 100 } },
          "UnitBinds": { "MinerBind": { "Actions": { "Idle": "M_Idle", "Skill": "M_Skill", "Relic": "M_Relic" } } },
          "Actions": { "M_Idle": { "Length": 6000 }, "M_Skill": { "Length": 6000 }, "M_Relic": { "Length": 6000 } }
        }
        """;

    /// <summary>
    /// Columns may be a whole JSON object or bare members such as "MiningRuneMax": 3, which are
    /// wrapped in braces before parsing. Without normalGame the session's mode is left unset.
    /// </summary>
    public MinerBed(string columns = "{}", bool normalGame = true)
    {
        Bed = new HeroBed(Data, managers: [Coins]);
        KVDateTimeUtil.KVDateTime.Init(Clock);
        KVGame.session["Stage"]["Start"] = true;
        KVGame.session["Stage"]["Level"] = 10;
        if (normalGame)
            KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        foreach (var effect in (ReadOnlySpan<string>)["Effects/MiningBuff", "Effects/ManaStone", "Effects/GoldRush"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Miner = Bed.Hero("Miner", """{ "UnitBind": "MinerBind", "ATKRate": 100, "MiningDelay": 1, "MiningGearStoneMax": 30, "MiningGemMaxValue": 50 }""",
            Vector3.Zero, [typeof(Glenspire.Heroes.Miner.Miner), typeof(HeroEvents), typeof(BuffUser)]);
        // Copied after the Miner is created, so a column replaces a default of the same name
        // above, such as the gem cap of 50.
        foreach (var key in HeroBed.Json(columns.TrimStart().StartsWith('{') ? columns : "{" + columns + "}"))
            Miner.entity[key.ID!] = key;
    }

    public HeroBed Bed { get; }

    public Unit Miner { get; }

    public KVEntity E => Miner.entity;

    public RewardBed.RecordingCoins Coins { get; } = new();

    /// <summary>
    /// Starts at midday, which leaves room on both sides before a day boundary.
    /// </summary>
    public SetClock Clock { get; } = new() { Time = new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Utc) };

    public static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Builds a new list on each read, with the chat names heard so far in order, so a test
    /// compares the whole history.
    /// </summary>
    public List<string> Chats => HeroEvents.Of(Miner).Of("SkillChat").Select(c => c["Name"].ToString()).ToList();

    /// <summary>
    /// Rates start at 100, so a buffed rate reads directly as a percentage. The unit gets BuffUser
    /// but no hero behaviour of its own.
    /// </summary>
    public Unit Hero(string heroID, Vector3 at, string json = """{ "ATKRate": 100, "ATKSpeedRate": 100 }""") =>
        Bed.Hero(heroID, json, at, typeof(BuffUser));

    /// <summary>
    /// Stands on the ground by default; a test wanting a flyer passes its own JSON.
    /// </summary>
    public Unit Monster(Vector3 at, string json = """{ "HP": 100, "MaxHP": 100, "Ground": true }""") =>
        Bed.Unit("Monster", json, at, typeof(Glenspire.Tests.Battle.Attack.EventLog), typeof(BuffUser));

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();

    /// <summary>A game clock the test sets.</summary>
    internal sealed class SetClock : KVDateTimeUtil.KVDateTime
    {
        public DateTime Time { get; set; }

        public override DateTime GetNow() => Time;

        public override void SetNow(DateTime now) => Time = now;
    }
}
