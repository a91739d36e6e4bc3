/*
 * Checks where WorldFollow, CanvasCameraBinder and PZUIReactiveRectPos put things, using a real
 * runtime, world and orthographic camera instead of mocks. The constructor builds the scene anew
 * for each test, since xUnit creates one instance per test. Tests then put values in the "Follow"
 * block, build a small screen from JSON and compare pixel positions. Placement can happen as soon
 * as an element is enabled, so block values and camera size are set before the screen is built.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

/// <summary>Screen elements on battle units, canvas cameras by name, and elements pushed out by the zoom.</summary>
public sealed class WorldFollowTests : IDisposable
{
    /// <summary>
    /// ZoomMax is the widest view that the push tests compare the camera's orthographic size with.
    /// </summary>
    private readonly UITestBed _bed = new("""{ "GlobalVariable": { "ZoomMax": 720 } }""");
    private readonly PZWorld _world;
    private readonly Camera _camera;

    public WorldFollowTests()
    {
        // One world unit is one pixel: the world origin shows at the middle of the 1280 x 720 window.
        var o = _bed.Runtime.CreateObject("SceneCam");
        o.Transform.Position = new Vector3(0, 0, -100);
        _camera = o.AddComponent<Camera>();
        _camera.Orthographic = true;
        // Half the view height in world units: 2 * 360 covers the 720 pixels, so a world point (x,
        // y) shows at (640 + x, 360 + y).
        _camera.OrthographicSize = 360;
        _world = _bed.Runtime.CreateObject("World").AddComponent<PZWorld>();
    }

    public void Dispose()
    {
        // This is static and outlives the test instance, so it is cleared to keep this world from
        // reaching the next test.
        UnitFactory.World = null;
        _bed.Dispose();
    }

    /// <summary>
    /// The handle is not set here; callers read it back from the unit's entity once the unit is in
    /// the world, and bind the label through it.
    /// </summary>
    private Unit Hero(Vector3 at)
    {
        var unit = _bed.Runtime.CreateObject("Hero").AddComponent<Unit>();
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Hero";
        entity["TopOffset"]["Y"] = 30;
        unit.entity = entity;
        _world.AddUnit(unit);
        unit.position = at;
        return unit;
    }

    private static void AssertAt(float x, float y, GameObject label)
    {
        var at = UILayout.PivotScreenPosition(label);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
    }

    /// <summary>
    /// The settings text is spliced in right after the type of WorldFollow, so it must begin with a
    /// comma. The doubled braces mark the insertion, leaving single braces as plain JSON.
    /// </summary>
    private GameObject Label(string settings) => UITestBed.Find(_bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Follow",
            "components": [{ "type": "KVUIEntity", "bind": "Follow" }],
            "children": [{ "name": "Label", "rect": { "size": [80, 20] }, "components": [{ "type": "Text" }, { "type": "WorldFollow" {{settings}} }] }]
          }]
        }
        """), "Follow/Label");

    [Fact]
    public void ALabelStaysOverItsUnitRaisedByItsOffsets()
    {
        var unit = Hero(new Vector3(100, 50, 0));
        // Only the height of the model's offset counts.
        _bed.Runtime.CreateObject("RootObject", unit.GameObject);
        unit.offset = new Vector3(7, 5, 0);
        UITestBed.Set("Follow.Handle", unit.entity[UnitKeys.Handle].GetInt());
        var label = Label(""", "offset": [0, 20, 0], "useTopOffset": true""");
        // x = 640 + 100, without the 7 of the offset; y = 360 + 50 + 5 (model offset) + 20 (label
        // offset) + 30 (TopOffset).
        AssertAt(740, 465, label);

        unit.position = new Vector3(-200, 0, 0);
        _bed.Frame();
        AssertAt(440, 415, label);
    }

    [Fact]
    public void WithoutTheFrameCheckTheLabelIsPlacedOncePerEnabling()
    {
        var unit = Hero(new Vector3(100, 50, 0));
        UITestBed.Set("Follow.Handle", unit.entity[UnitKeys.Handle].GetInt());
        var label = Label(""", "useFrameCheck": false""");
        unit.position = new Vector3(-200, 0, 0);
        _bed.Frame(2);
        // Still the place of (100, 50), although the unit moved and two frames ran.
        AssertAt(740, 410, label);

        label.SetActive(false);
        label.SetActive(true);
        AssertAt(440, 360, label);
    }

    [Fact]
    public void WithoutAUnitTheLabelGoesToThePointOfTheBlockOrTheOrigin()
    {
        // No unit has been added to the world, so this handle finds nothing and the block's X is
        // used: 640 + 10 + 5 = 655.
        UITestBed.Set("Follow.Handle", 99);
        UITestBed.Set("Follow.X", 10);
        var label = Label(""", "offset": [5, 0, 0]""");
        AssertAt(655, 360, label);

        // With X gone the point falls back to 0, leaving only the offset: 640 + 5 = 645.
        UITestBed.Set("Follow.X", null);
        _bed.Frame();
        AssertAt(645, 360, label);
    }

    [Fact]
    public void AnObjectOutsideAnyScreenIsPutAtThePointAlongItsOwnAxes()
    {
        var unit = Hero(new Vector3(100, 50, 0));
        UITestBed.Set("Follow.Handle", unit.entity[UnitKeys.Handle].GetInt());
        var root = _bed.Runtime.CreateObject("Follow");
        // Kept inactive while bind and offset are assigned, so that enabling it at the end runs
        // the placement with both in place.
        root.SetActive(false);
        root.AddComponent<KVUIEntity>().bind = "Follow";
        var marker = _bed.Runtime.CreateObject("Marker", root);
        // A quarter turn about Y carries local Z onto world X, so the offset of 10 along Z moves
        // the marker from 100 to 110 in X and leaves Z at 0.
        marker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        marker.AddComponent<WorldFollow>().offset = new Vector3(0, 0, 10);
        root.SetActive(true);
        var placed = marker.Transform.Position;
        Assert.Equal(110f, placed.X, 3);
        Assert.Equal(50f, placed.Y, 3);
        Assert.Equal(0f, placed.Z, 3);
    }

    [Fact]
    public void ACanvasGetsTheCameraNamedInItsSettingsOrNone()
    {
        var named = _bed.Build("""{ "components": [{ "type": "Canvas" }, { "type": "CanvasCameraBinder", "cameraName": "SceneCam" }] }""");
        var missing = _bed.Build("""{ "components": [{ "type": "Canvas" }, { "type": "CanvasCameraBinder", "cameraName": "NoSuchCam" }] }""");
        Assert.Same(_camera, named.GetComponent<Canvas>()!.WorldCamera);
        Assert.Null(missing.GetComponent<Canvas>()!.WorldCamera);
    }

    private GameObject Pushed() => UITestBed.Find(_bed.Build("""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{ "name": "Tag", "rect": { "position": [100, 50] }, "components": [{ "type": "PZUIReactiveRectPos" }] }]
        }
        """), "Tag");

    [Fact]
    public void AZoomedCameraPushesThePositionOutwardAtEveryEnableAndTheWidestViewLeavesItThere()
    {
        _camera.OrthographicSize = 360;
        var tag = Pushed();
        // The factor is 720 / 360 = 2, applied to the authored (100, 50).
        Assert.Equal(new Vector2(200, 100), tag.Transform.Rect!.AnchoredPosition);

        tag.SetActive(false);
        tag.SetActive(true);
        // The push starts from the current position, not the authored one, so each enabling at
        // this zoom doubles it again.
        Assert.Equal(new Vector2(400, 200), tag.Transform.Rect!.AnchoredPosition);

        _camera.OrthographicSize = 720;
        tag.SetActive(false);
        tag.SetActive(true);
        // At 720 the factor is 1: the position is neither pushed further nor brought back.
        Assert.Equal(new Vector2(400, 200), tag.Transform.Rect!.AnchoredPosition);
    }

    [Fact]
    public void AtTheWidestViewNothingMoves()
    {
        _camera.OrthographicSize = 720;
        var tag = Pushed();
        Assert.Equal(new Vector2(100, 50), tag.Transform.Rect!.AnchoredPosition);
    }
}
