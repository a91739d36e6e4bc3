/*
 * Checks that the grid ground component sets its object's scale and its material's tiling on a
 * step, and does so again when the grid size changes.
 */
using Glenspire.DevTools;
using Glenspire.Engine;
using Glenspire.Engine.Rendering;

namespace Glenspire.Tests.DevTools;

public class GridGroundTests
{
    [Fact]
    public void The_ground_takes_its_scale_and_its_grid_tiling_from_the_sizes()
    {
        var runtime = new GameRuntime();
        var plane = runtime.CreateObject("Ground");
        // The renderer has its material before the first step, in which the tiling is written.
        plane.AddComponent<MeshRenderer>().SharedMaterial = new Material("Grid");
        var grid = plane.AddComponent<GridGround>();
        runtime.Step(1f / 60f);

        Assert.Equal(6.4f, plane.Transform.LocalScale.X, 4);
        Assert.Equal(6.4f, plane.Transform.LocalScale.Z, 4);
        Assert.Equal(0.4f, plane.GetComponent<MeshRenderer>()!.Material.GetVector(GridGround.TilingProperty).X, 4);

        // A size of 32 gives a scale of 3.2 and a tiling of 0.2.
        grid.gridSize = 32;
        runtime.Step(1f / 60f);
        Assert.Equal(3.2f, plane.Transform.LocalScale.Y, 4);
        Assert.Equal(0.2f, plane.GetComponent<MeshRenderer>()!.Material.GetVector(GridGround.TilingProperty).Y, 4);
    }
}
