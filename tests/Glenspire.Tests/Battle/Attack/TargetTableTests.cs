using Glenspire.Battle.Attack;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.Attack;

/// <summary>The session's table of targeted monsters, filled monster by monster as a full field is targeted.</summary>
public sealed class TargetTableTests
{
    [Theory]
    [InlineData(40)]
    [InlineData(300)]
    [InlineData(1000)]
    public void AFieldTargetedMonsterByMonsterGrowsTheTableOnceToTheWorldsSize(int monsters)
    {
        var session = new KVContainer();
        var mirrors = new List<KVEntity>();
        for (int h = 1; h <= monsters; h++)
        {
            var mirror = session["WorldUnit"][h.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            mirror["HP"] = 10;
            // The link a monster's spawn makes ahead, so that its first targeting makes none.
            mirror.Link();
            mirrors.Add(mirror);
        }
        var handles = Enumerable.Range(1, monsters).Select(h => h.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var table = new TargetTable();

        // The table is made at the first targeting and takes a few; from then on at most its one growth to the
        // world's size and the hash index of a large table allocate.
        for (int i = 0; i < 4; i++)
            table.Add(session, handles[i]);
        int allocating = 0;
        for (int i = 4; i < monsters; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            table.Add(session, handles[i]);
            if (GC.GetAllocatedBytesForCurrentThread() != before)
                allocating++;
        }

        Assert.InRange(allocating, 1, 2);
        var targets = session[TargetTable.Key];
        Assert.Equal(monsters, KVInPlace.Count(targets));
        for (int i = 0; i < monsters; i++)
            Assert.Equal(10, targets[handles[i]]["HP"].GetInt());

        // Targeted again, nothing changes and nothing is made.
        long again = GC.GetAllocatedBytesForCurrentThread();
        foreach (var handle in handles)
            table.Add(session, handle);
        Assert.Equal(again, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(monsters, KVInPlace.Count(targets));
    }
}
