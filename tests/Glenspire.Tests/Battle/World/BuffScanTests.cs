using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>
/// The buff step's one walk over a buff context: it reads the same whether the context keeps its class name, flags,
/// countdown and owner handles inline (as the in-place writes leave them) or in value nodes (as the ordinary writes
/// do), and a context kept inline is read without making a node for any of them.
/// </summary>
public class BuffScanTests
{
    private static KVEntity Context(bool inline, bool running)
    {
        // A container, as a buff context stands under the unit's "Buffs".
        var buff = new KVContainer(8);
        if (inline)
        {
            KVInPlace.SetText(buff, UnitKeys.Buff, "BeastCountBuff");
            KVInPlace.SetInt(buff, "AbilityOwnerHandle", 12);
            KVInPlace.SetNumber(buff, UnitKeys.Duration, 2.5);
            if (running)
                KVInPlace.SetFlag(buff, UnitKeys.Run, true);
        }
        else
        {
            buff[UnitKeys.Buff] = "BeastCountBuff";
            buff["AbilityOwnerHandle"] = 12;
            buff[UnitKeys.Duration] = 2.5;
            if (running)
                buff[UnitKeys.Run] = true;
        }
        buff["Icon"] = "Sprites/Icons/Ability/icon_tamer05";
        return buff;
    }

    private static string Read(BuffScan scan) =>
        $"{scan.ClassName} run={scan.Running} end={scan.Ended} duration={scan.HasDuration}:{scan.Duration} owners={scan.Owners}";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AContextKeptInlineScansAsOneInNodesAndGetsNoNodes(bool running)
    {
        var expected = Read(BuffScan.Of(Context(inline: false, running)));
        Assert.Equal($"BeastCountBuff run={running} end=False duration=True:2.5 owners=Ability", expected);
        // The first scan of one context warms the walk up, so the second context's shows only what the scan makes.
        Assert.Equal(expected, Read(BuffScan.Of(Context(inline: true, running))));
        var buff = Context(inline: true, running);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var scan = BuffScan.Of(buff);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, Read(scan));
        Assert.Equal(0, made);
    }

    // Anything but a number or a text is read through its node, as before: an empty container holds nothing.
    [Fact]
    public void AnEmptyContainerUnderAKeyCountsAsNothingHeld()
    {
        var buff = Context(inline: true, running: false);
        buff[UnitKeys.End] = KVEntity.Empty;
        buff["RequireUnitHandle"] = 7;

        var scan = BuffScan.Of(buff);

        Assert.False(scan.Ended);
        Assert.Equal(OwnerKeys.Ability | OwnerKeys.Require, scan.Owners);
    }
}
