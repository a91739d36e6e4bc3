using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Demo;

/// <summary>
/// Waves of monsters for the demos: spawns the "Monsters" rows of each wave one after another at the start of a
/// lane (through the unit factory, so they get their stats and their hit component), walks every monster of the
/// world along the lane (back to its path after a push, to the start again at the end), and starts the next wave
/// once the monsters of the last one are gone. Session "Stage" says which wave runs ("Wave" of "WaveCount"), and
/// "Boss" makes the last wave a boss wave.
/// </summary>
public sealed class LaneWaves : Component
{
    private int _wave = -1;
    private int _spawned;
    private float _untilSpawn;

    public PZWorld? World { get; set; }

    public string Lane { get; set; } = "Lane";

    /// <summary>The monster ids of each wave, in spawn order.</summary>
    public string[][] Waves { get; set; } = [];

    /// <summary>The stage level the monsters get.</summary>
    public int Level { get; set; } = 5;

    /// <summary>Seconds between two spawns of a wave.</summary>
    public float SpawnGap { get; set; } = 0.9f;

    /// <summary>Waves started so far.</summary>
    public int WavesStarted { get; private set; }

    protected override void OnFrame()
    {
        if (World is null || Waves.Length == 0)
            return;
        var alive = WorldUtil.GetMonsters(World).Any();
        if (_wave < 0 || (_spawned >= Waves[_wave].Length && !alive))
            StartWave((_wave + 1) % Waves.Length);
        _untilSpawn -= Time.DeltaTime;
        if (_spawned < Waves[_wave].Length && _untilSpawn <= 0)
        {
            Spawn(Waves[_wave][_spawned++]);
            _untilSpawn = SpawnGap;
        }
        foreach (var monster in WorldUtil.GetMonsters(World))
            Walk(monster);
    }

    private void StartWave(int wave)
    {
        _wave = wave;
        _spawned = 0;
        _untilSpawn = 0.3f;
        WavesStarted++;
        var stage = KVGame.session["Stage"];
        stage["Wave"] = wave + 1;
        stage["WaveCount"] = Waves.Length;
    }

    private void Spawn(string monsterID)
    {
        var row = KVSystem.GetEntity("Monsters", monsterID);
        if (!row || World is null)
            return;
        var monster = row.Clone();
        monster["Level"] = Level;
        monster["MoveContext"]["Path"] = Lane;
        monster["MoveContext"]["PathIndex"] = 1;
        monster["MoveContext"]["PathCount"] = World.GetPathCount(Lane);
        float side = Runtime.Random.Range(-4f, 4f);
        monster["PathOffset"]["Z"] = side;
        UnitFactory.MakeMonster(monster, World.GetPath(0, Lane) + new Vector3(0, 0, side));
    }

    /// <summary>One step of a monster's walk: nothing while it is pushed or dead; else toward its next point.</summary>
    private void Walk(Unit monster)
    {
        var e = monster.entity;
        if (e["Dead"] || e["KnockBack"] || World is null)
            return;
        if (monster.currAction["Tag"].ToString() != "MOVE" && monster.GetActionEntityByTag("MOVE") is { } move)
            monster.ChangeAction(move);
        var at = monster.position;
        if (e["NextPosition"])
        {
            var next = KVVectorMath.ExtractEntityXYZ(e["NextPosition"]);
            if (KVVectorMath.Distance2DSq(at, next) < 1)
                e["NextPosition"] = false;
            else
                monster.dest = next;
            return;
        }
        var path = e["MoveContext"];
        int index = path["PathIndex"].GetInt();
        var offset = KVVectorMath.ExtractEntityXYZ(e["PathOffset"]);
        var point = World.GetPath(index, Lane) + offset;
        if (KVVectorMath.Distance2DSq(at, point) < 1)
        {
            index++;
            if (index >= World.GetPathCount(Lane))
            {
                // Through the lane: around again from its start.
                monster.position = World.GetPath(0, Lane) + offset;
                index = 1;
            }
            path["PathIndex"] = index;
            point = World.GetPath(index, Lane) + offset;
        }
        monster.dest = point;
    }
}
