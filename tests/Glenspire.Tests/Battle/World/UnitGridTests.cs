using System.Collections;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Battle.World.Factory;

namespace Glenspire.Tests.Battle.World;

/// <summary>
/// The battle world's grid answers area queries and separation from the units near the point: the answers must be
/// the very lists (same units, same order) a walk over every unit gives, however units came, went and moved.
/// </summary>
public sealed class UnitGridTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    public void AreaQueriesMatchAWalkOverEveryUnitAfterArrivalsDeparturesAndMoves(int seed, int cellSize)
    {
        var random = new Random(seed);
        _bed.World.cellSize = cellSize;
        var walked = new WalkedWorld(_bed.World);
        var live = new List<Unit>();
        string[] tags = ["Monster", "Hero", "Summon"];
        for (int round = 0; round < 40; round++)
        {
            // Units come, go (freed places are taken again first) and move, by walking or by being put somewhere.
            for (int i = 0; i < 6; i++)
            {
                var unit = _bed.StartUnit(tags[random.Next(tags.Length)]);
                unit.position = RandomPoint(random, 120);
                live.Add(unit);
            }
            for (int i = 0; i < 3 && live.Count > 0; i++)
            {
                int at = random.Next(live.Count);
                _bed.World.RemoveUnit(live[at]);
                live.RemoveAt(at);
            }
            foreach (var unit in live)
            {
                if (random.Next(3) == 0)
                    unit.position = RandomPoint(random, 120);
                else
                    unit.dest = RandomPoint(random, 120);
            }
            _bed.Step();

            var center = RandomPoint(random, 100);
            float range = (float)random.NextDouble() * 60;
            foreach (var tag in tags)
            {
                Assert.Equal(WorldUtil.GetUnitsArea(walked, range, tag, center, null), WorldUtil.GetUnitsArea(_bed.World, range, tag, center, null));
                Assert.Equal(WorldUtil.GetUnitsArea3D(walked, range, tag, center, null), WorldUtil.GetUnitsArea3D(_bed.World, range, tag, center, null));
            }
        }
    }

    [Fact]
    public void ASummonIsPushedByTheOverlappingUnitsAsAWalkOverEveryUnitWouldPushIt()
    {
        var summon = _bed.StartUnit("Summon", typeof(Spreader));
        summon.entity[SummonKeys.Radius] = 10;
        summon.position = Vector3.Zero;
        var near = _bed.StartUnit("Monster");
        near.entity[SummonKeys.Radius] = 30;
        near.position = new Vector3(15, 0, 0);
        var far = _bed.StartUnit("Monster");
        far.position = new Vector3(0, 0, 200);
        var heavy = _bed.StartUnit("Hero");
        heavy.entity[SummonKeys.Weight] = 5;
        heavy.position = new Vector3(-2, 0, 0);

        _bed.Step();

        // Only the unit whose circle overlaps pushes: (10 + 30) / 2 − 15 = 5 away from it; the heavier one does not.
        Assert.Equal(-5, summon.dest.X, 3);
        Assert.Equal(0, summon.dest.Z, 3);
    }

    private static Vector3 RandomPoint(Random random, float half) =>
        new((float)(random.NextDouble() * 2 - 1) * half, (float)random.NextDouble() * 10, (float)(random.NextDouble() * 2 - 1) * half);

    /// <summary>The battle world seen only as a world, so queries walk its units one by one.</summary>
    private sealed class WalkedWorld(PZWorld world) : IWorld
    {
        public int AddUnit(Unit unit) => world.AddUnit(unit);

        public void RemoveUnit(Unit unit) => world.RemoveUnit(unit);

        public Unit? GetUnit(int handle) => world.GetUnit(handle);

        public IEnumerable<Unit> ByTag(string tag) => world.ByTag(tag);

        public IEnumerator<Unit> GetEnumerator() => world.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
