using System.Collections;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;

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
    [InlineData(1, 8, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(7, 1, 5)]
    [InlineData(8, 6, 1)]
    public void AreaQueriesMatchAWalkOverEveryUnitAfterArrivalsDeparturesAndMoves(int seed, int cellSize, int resizedTo)
    {
        var random = new Random(seed);
        _bed.World.cellSize = cellSize;
        var walked = new WalkedWorld(_bed.World);
        var live = new List<Unit>();
        string[] tags = ["Monster", "Hero", "Summon"];
        for (int round = 0; round < 40; round++)
        {
            // Halfway the cells change size: cells emptied before then must not hold anybody after.
            if (round == 20 && resizedTo > 0)
                _bed.World.cellSize = resizedTo;
            // Units come, go (freed places are taken again first) and move, by walking or by being put somewhere.
            for (int i = 0; i < 6; i++)
            {
                var unit = _bed.StartUnit(tags[random.Next(tags.Length)]);
                unit.position = RandomPoint(random, 120);
                live.Add(unit);
            }
            RemoveSome(live, random, 3);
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

    [Theory]
    [InlineData(4, 8, 60f)]
    [InlineData(5, 2, 20f)]
    [InlineData(6, 1, 9f)]
    public void TargetChoicesMatchAWalkOverEveryUnitWithTiesAndUnitsOnCellEdges(int seed, int cellSize, float maxRange)
    {
        var random = new Random(seed);
        _bed.World.cellSize = cellSize;
        float edge = cellSize * 4;
        var walked = new WalkedWorld(_bed.World);
        var live = new List<Unit>();
        string[] aiTypes = ["", "Near", "Far", "HPHigh", "HPLow", "SpeedHigh", "SpeedLow", "Forward", "Backward", "NoTarget", "Target"];
        Func<Unit, bool> targetable = u => !EntityRead.Has(u.entity, "CantTarget");
        for (int round = 0; round < 30; round++)
        {
            for (int i = 0; i < 8; i++)
            {
                var unit = _bed.StartUnit(random.Next(4) == 0 ? "Hero" : "Monster");
                // Few distinct values, so many candidates tie and the walk's order must settle them.
                unit.entity["HP"] = random.Next(3);
                unit.entity["MoveSpeed"] = random.Next(2);
                unit.entity["PathValue"] = random.Next(3);
                unit.entity["ReversePathValue"] = random.Next(3);
                if (random.Next(4) == 0)
                    unit.entity["Targeted"] = true;
                if (random.Next(6) == 0)
                    unit.entity["CantTarget"] = true;
                live.Add(unit);
            }
            RemoveSome(live, random, 3);
            foreach (var unit in live)
            {
                // Units stand on cell edges and corners as often as between them, and some walk off their cell.
                var point = RandomPoint(random, 40);
                if (random.Next(2) == 0)
                    point = new Vector3(MathF.Round(point.X / edge) * edge, point.Y, MathF.Round(point.Z / edge) * edge);
                if (random.Next(3) == 0)
                    unit.position = point;
                else
                    unit.dest = point;
            }
            _bed.Step();

            var self = live[random.Next(live.Count)];
            // The circle's centre on a cell corner, its edge on the next corners: units just inside and just outside.
            var center = random.Next(2) == 0 ? live[random.Next(live.Count)].position : new Vector3(edge * random.Next(-2, 3), 0, edge * random.Next(-2, 3));
            float range = random.Next(3) == 0 ? edge * random.Next(1, 3) : (float)random.NextDouble() * maxRange;
            float minRange = (float)random.NextDouble() * range / 2;
            // Measured from the chooser and from the circle's centre (the farthest then stand at the circle's edge).
            foreach (var from in new[] { self.position, center })
            {
                foreach (var aiType in aiTypes)
                {
                    Assert.Same(
                        WorldUtil.GetTargetInArea(walked, self, range, "Monster", aiType, center, from, targetable),
                        WorldUtil.GetTargetInArea(_bed.World, self, range, "Monster", aiType, center, from, targetable));
                    Assert.Same(
                        WorldUtil.GetTargetInAreaWithMinRange(walked, self, range, minRange, "Monster", aiType, center, from, targetable),
                        WorldUtil.GetTargetInAreaWithMinRange(_bed.World, self, range, minRange, "Monster", aiType, center, from, targetable));
                }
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

    [Fact]
    public void ACrowdWalkingFromCellToCellMakesNothing()
    {
        _bed.World.cellSize = 1;
        float edge = 4;
        var crowd = new List<Unit>();
        for (int i = 0; i < 100; i++)
        {
            var unit = _bed.StartUnit("Monster");
            // Each unit stands alone in a cell of its own, so every cell of the walk below is known and held one.
            unit.position = new Vector3(i * edge + 1, 0, 1);
            crowd.Add(unit);
        }
        _bed.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int cell = 0; cell < 100; cell += 7)
        {
            foreach (var unit in crowd)
                unit.position = new Vector3(cell * edge + 2, 0, 2);
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        var near = WorldUtil.GetUnitsArea(_bed.World, 1, "Monster", new Vector3(98 * edge + 2, 0, 2), null);
        Assert.Equal(crowd.Count, near.Count());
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

    /// <summary>Takes up to <paramref name="count"/> units chosen at random out of the world and the list.</summary>
    private void RemoveSome(List<Unit> live, Random random, int count)
    {
        for (int i = 0; i < count && live.Count > 0; i++)
        {
            int at = random.Next(live.Count);
            _bed.World.RemoveUnit(live[at]);
            live.RemoveAt(at);
        }
    }
}
