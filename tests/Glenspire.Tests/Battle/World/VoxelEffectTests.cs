/*
 * Exercises a flip book, an effect that shows one of its child objects at a time. Away from a unit
 * it advances on its own clock and reports each wrap; under a unit it takes its picture from the
 * progress of the current action. Inside a pooled effect, the end of a cycle also returns the
 * effect. Frames last 0.25 s here, so the tests can count steps against FrameTime.
 */
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

public sealed class VoxelEffectTests : IDisposable
{
    private readonly UnitTestBed _bed = new(frameTime: 0.25f);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Single throws unless exactly one frame object is active, so each call also checks that
    /// pictures never overlap or vanish.
    /// </summary>
    private static int Shown(VoxelEffect voxel) =>
        voxel.FrameObjects.Select((f, i) => (f, i)).Single(p => p.f.ActiveSelf).i;

    private VoxelEffect MakeFlipBook(GameObject parent, int frames)
    {
        var root = _bed.Runtime.CreateObject("FlipBook", parent);
        // The frames are made before the component is added, so they are already there whenever it
        // collects its children.
        for (int i = 0; i < frames; i++)
            _bed.Runtime.CreateObject("Frame" + i, root);
        return root.AddComponent<VoxelEffect>();
    }

    [Fact]
    public void ATimedFlipBookCyclesItsFramesAndTellsEachWrapFromTheLastToTheFirst()
    {
        var voxel = MakeFlipBook(_bed.Runtime.CreateObject("Holder"), 3);
        voxel.FrameTime = 0.3f;
        int ends = 0;
        voxel.OnEnd += () => ends++;
        voxel.SetEffect(KVEntity.Empty);
        Assert.True(voxel.IsTimed);
        Assert.Equal(0, Shown(voxel));

        // Were the excess kept, the 0.2 s left after the second step would already bring picture 2
        // on the third.
        var shown = new List<int>();
        var endsSeen = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            _bed.Step();
            shown.Add(Shown(voxel));
            endsSeen.Add(ends);
        }

        // 0.25 s frames: a picture changes each time more than 0.3 s has gathered, the excess dropped.
        Assert.Equal([0, 1, 1, 2, 2, 0, 0, 1], shown);
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1], endsSeen);
    }

    [Fact]
    public void AFlipBookOnAUnitFollowsTheActionFrames()
    {
        var unit = _bed.StartUnit("Hero");
        var voxel = MakeFlipBook(unit.GameObject, 4);
        var action = KVEntity.Empty;
        action[UnitKeys.Tag] = "ATTACK";
        action[UnitKeys.Length] = 40;
        unit.ChangeAction(action);
        unit.currAction[UnitKeys.CurrFrame] = 20;

        _bed.Step();
        // Frame 20 of 40 across 4 pictures gives 20 × 4 / 40 = 2; frame 39 gives 3.9, cut down to
        // 3.
        Assert.Equal(2, Shown(voxel));
        Assert.False(voxel.IsTimed);

        unit.currAction[UnitKeys.CurrFrame] = 39;
        unit.Show = false;
        _bed.Step();
        // A hidden unit's flip book keeps its last picture and catches up once the unit is shown
        // again.
        Assert.Equal(2, Shown(voxel));
        unit.Show = true;
        _bed.Step();
        Assert.Equal(3, Shown(voxel));
    }

    [Fact]
    public void ATimedFlipBookInAPooledEffectReturnsItAtTheEndOfItsCycleUnlessItLoops()
    {
        _bed.Runtime.Templates.Register("Effects/TestFlip", root =>
        {
            root.Runtime.CreateObject("A", root);
            root.Runtime.CreateObject("B", root);
            root.AddComponent<VoxelEffect>().FrameTime = 0.2f;
        });
        var once = KVEffect.MakeEffect("Effects/TestFlip", KVEntity.Empty, null, default, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One)!;
        var looping = KVEntity.Empty;
        looping["Loop"] = true;
        var loop = KVEffect.MakeEffect("Effects/TestFlip", looping, null, default, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One)!;

        // Each 0.25 s step exceeds the 0.2 s FrameTime, so the first step shows B and the second
        // wraps to A and ends the cycle. The looping effect passes three wraps in the six steps
        // and stays live.
        _bed.Step();
        Assert.True(once.IsLive);
        _bed.Step();
        Assert.False(once.IsLive);
        _bed.Step(4);
        Assert.True(loop.IsLive);
    }
}
