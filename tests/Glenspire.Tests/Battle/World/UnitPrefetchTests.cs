using System.Runtime.CompilerServices;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Play.Monsters;

namespace Glenspire.Tests.Battle.World;

public class UnitPrefetchTests
{
    public static TheoryData<Type, int> Sizes() => new()
    {
        { typeof(Unit), Unit.UnitBytes },
        { typeof(Enemy), BytesOf(typeof(Enemy)) },
        { typeof(Hitable), BytesOf(typeof(Hitable)) },
        { typeof(UnitAction), Unit.ActionBytes },
        { typeof(Glenspire.Entity.KVKeySlots), Unit.SlotsBytes },
    };

    private static int BytesOf(Type updator) => ((UnitUpdator)RuntimeHelpers.GetUninitializedObject(updator)).PrefetchBytes;

    /// <summary>
    /// The bytes a step asks for ahead cover the whole object (its header included), so a field added to it later
    /// is not silently left to be waited for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheBytesAskedForCoverTheObject(Type type, int bytes)
    {
        RuntimeHelpers.GetUninitializedObject(type);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var made = RuntimeHelpers.GetUninitializedObject(type);
        long size = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(made);
        Assert.InRange(size, 1, bytes);
    }
}
