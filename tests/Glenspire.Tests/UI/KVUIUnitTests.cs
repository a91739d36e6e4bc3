/*
 * Drives a KVUIUnit view the way a running screen would: a test writes keys under "Details" in the
 * session, builds a screen whose Figure element sits in a block bound to that key, steps the test
 * bed by frames and inspects the battle unit the view holds. Changes to the session show on the
 * unit only once a frame has run, so the order is write, step, assert. The constructor registers
 * the model and effect templates and a camera first, because the units and the pixel positions
 * asserted later depend on them.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

/// <summary>Battle units shown inside screen blocks: built, rebuilt, placed, clipped, sent their events, destroyed.</summary>
public sealed class KVUIUnitTests : IDisposable
{
    /// <summary>
    /// Both heroes share one model and the same actions, so the name of the built object, such as
    /// UI_Hero_Knight, is what tells them apart in the tests.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "TopOffsetBase": 30 },
          "UnitBinds": {
            "Hero_Knight": { "Resource": "Models/ScreenHero", "Actions": { "Idle": "S_Idle", "Attack": "S_Attack" } },
            "Hero_Mage": { "Resource": "Models/ScreenHero", "Actions": { "Idle": "S_Idle", "Attack": "S_Attack" } }
          },
          "Actions": { "S_Idle": { "Length": 60, "ActionLoop": "True" }, "S_Attack": { "Length": 30 } }
        }
        """;

    private readonly UITestBed _bed = new(Data);

    public KVUIUnitTests()
    {
        _bed.Runtime.Templates.Register("Models/ScreenHero", root =>
        {
            var body = root.AddComponent<MeshRenderer>();
            body.Shape = "Cube";
            body.SharedMaterial = new Material("Body");
        });
        _bed.Runtime.Templates.Register("Effects/LevelUp", root =>
        {
            var burst = root.AddComponent<MeshRenderer>();
            burst.Shape = "Cube";
            burst.SharedMaterial = new Material("Burst");
        });
        // One world unit is one pixel: the world origin shows at the middle of the 1280 x 720 window.
        var o = _bed.Runtime.CreateObject("SceneCam");
        o.Transform.Position = new Vector3(0, 0, -100);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        // The orthographic size is half the height of the view, so 360 covers the 720 pixels of
        // the window, and x = 100 in the world lies 100 pixels right of the middle.
        camera.OrthographicSize = 360;
    }

    public void Dispose()
    {
        // The world is held in a static property, so without this it would outlast the test that
        // set it.
        UnitFactory.World = null;
        _bed.Dispose();
    }

    /// <summary>
    /// Figure sits at (100, 50) from the centre of Frame, which is itself centred, so its unit is
    /// expected at world (100, 50, 0) with scale 4. The mask argument does two things together: it
    /// adds a RectMask to Frame and turns on useRectMask2D in the view. Doubled braces mark the
    /// holes, which leaves single braces free for the JSON.
    /// </summary>
    private GameObject Details(bool mask = false) => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Details",
            "layer": "UI",
            "components": [{ "type": "KVUIEntity", "bind": "Details" }],
            "children": [{
              "name": "Frame",
              "rect": { "position": [0, 0], "size": [300, 200] },
              "components": [{ "type": "Image" } {{(mask ? """, { "type": "RectMask" }""" : "")}}],
              "children": [{
                "name": "Figure",
                "layer": "UI",
                "rect": { "position": [100, 50], "size": [10, 10] },
                "scale": [4, 4, 4],
                "components": [{ "type": "KVUIUnit", "useRectMask2D": {{(mask ? "true" : "false")}} }]
              }]
            }]
          }]
        }
        """);

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>
    /// Goes through the screen element and not through the unit, so it still works once the unit is
    /// gone, when bindUnit reads null.
    /// </summary>
    private static KVUIUnit View(GameObject screen) => UITestBed.Find(screen, "Details/Frame/Figure").GetComponent<KVUIUnit>()!;

    [Fact]
    public void AUnitIsBuiltFromTheBlockAndStandsWhereTheElementShowsOutsideTheBattleWorld()
    {
        UITestBed.Set("Details.UnitBind", "Hero_Knight");
        UITestBed.Set("Details.Level", 12);
        // A battle world exists beside the screen so that the checks below can show the unit
        // taking the view as its world and leaving the battle empty.
        var battle = _bed.Runtime.CreateObject("World").AddComponent<PZWorld>();
        var screen = Details();
        _bed.Frame();

        var unit = View(screen).bindUnit!;
        Assert.Equal("UI_Hero_Knight", unit.GameObject.Name);
        Assert.Equal(12, unit.entity["Level"].GetInt());
        Assert.Same(View(screen), unit.world);
        // The view answers world queries with its one unit: nothing here assigns the id 42, yet
        // the lookup returns the shown unit.
        Assert.Same(unit, View(screen).GetUnit(42));
        Assert.Equal([unit], View(screen).ByTag("Hero"));
        Assert.Empty(battle);
        Assert.Equal("UI", unit.GameObject.FindChild("RootObject")!.Layer);
        Assert.NotEmpty(unit.materials);
        Assert.All(unit.materials, m => Assert.True(m.IsKeywordEnabled("UI_ON")));
        AssertAt(new Vector3(100, 50, 0), unit.position);
        Assert.Equal(4f, unit.Transform.LocalScale.X, 4);
        // Negative z points back to the camera at z = -100, so the unit shows its front.
        Assert.Equal(-1f, unit.Transform.Forward.Z, 4);
        Assert.Equal("Frame", unit.entity["Time"].ToString());
    }

    [Fact]
    public void AChangedUnitBindReplacesTheUnitInTheSameFrameAndADeletedOneRemovesIt()
    {
        UITestBed.Set("Details.UnitBind", "Hero_Knight");
        UITestBed.Set("Details.Level", 3);
        var screen = Details();
        _bed.Frame();
        // Kept before the rebind, since bindUnit refers to the new unit afterwards.
        var knight = View(screen).bindUnit!;

        UITestBed.Set("Details.UnitBind", "Hero_Mage");
        _bed.Frame();
        Assert.True(knight.IsDestroyed);
        Assert.Equal("UI_Hero_Mage", View(screen).bindUnit!.GameObject.Name);
        // The replaced unit is destroyed outright and not put aside for reuse, so its pool stays
        // empty.
        Assert.Equal(0, UnitFactory.PooledCount("UI_Hero_Knight"));

        var mage = View(screen).bindUnit!;
        UITestBed.Set("Details.UnitBind", null);
        _bed.Frame();
        Assert.Null(View(screen).bindUnit);
        Assert.True(mage.IsDestroyed);
        // The material list can still be read after destruction and shows that UI_ON was taken off
        // again.
        Assert.All(mage.materials, m => Assert.False(m.IsKeywordEnabled("UI_ON")));
    }

    [Fact]
    public void AnEventWaitsForAUnitThenIsRaisedOnceAndDeleted()
    {
        UITestBed.Set("Details.Event", "LevelUp");
        var screen = Details();
        // Two frames pass with no unit bound and the key must survive them; deleting it here would
        // lose the event before a unit could receive it.
        _bed.Frame(2);
        Assert.Equal("LevelUp", UITestBed.Get("Details.Event").ToString());

        UITestBed.Set("Details.UnitBind", "Hero_Knight");
        _bed.Frame();
        Assert.False(UITestBed.Get("Details.Event"));
        // The event is raised in the very frame that builds the unit, and shows as a current
        // action tagged ATTACK.
        Assert.Equal("ATTACK", View(screen).bindUnit!.currAction["Tag"].ToString());

        // A name no event answers to is deleted as well, so it does not stay in the session to be
        // tried again.
        UITestBed.Set("Details.Event", "NoSuchEvent");
        _bed.Frame();
        Assert.False(UITestBed.Get("Details.Event"));
    }

    [Fact]
    public void AMaskedUnitIsClippedToTheMaskInDeviceCoordinates()
    {
        UITestBed.Set("Details.UnitBind", "Hero_Knight");
        var screen = Details(mask: true);
        _bed.Frame();
        var unit = View(screen).bindUnit!;
        // The frame spans 490..790 across and 260..460 up on the 1280 x 720 window.
        var expected = new Vector4((2f * 790 / 1280) - 1, (2f * 490 / 1280) - 1, (2f * 460 / 720) - 1, (2f * 260 / 720) - 1);
        Assert.All(unit.materials, m =>
        {
            Assert.True(m.IsKeywordEnabled("MASK_ON"));
            Assert.Equal(expected, m.GetVector(MaterialLook.MaskRect));
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEffectTheUnitCarriesIsClippedWithItUntilItGoesBackToItsPool(bool masked)
    {
        UITestBed.Set("Details.UnitBind", "Hero_Knight");
        var screen = Details(mask: masked);
        _bed.Frame();
        UITestBed.Set("Details.Event", "LevelUp");
        _bed.Frame();
        // The effect arrives with the LevelUp event, so it can be read only after the frame above;
        // the reference is kept to end it by hand below.
        var effect = View(screen).bindUnit!.GetComponent<UIUnit>()!.effect!;
        var burst = effect.GetComponent<MeshRenderer>()!;

        Assert.Equal(masked, burst.DrawnMaterial(0)!.IsKeywordEnabled("MASK_ON"));
        if (masked)
        {
            var expected = new Vector4((2f * 790 / 1280) - 1, (2f * 490 / 1280) - 1, (2f * 460 / 720) - 1, (2f * 260 / 720) - 1);
            Assert.Equal(expected, burst.DrawnMaterial(0)!.GetVector(MaterialLook.MaskRect));
        }

        effect.EndEffect();
        _bed.Frame();
        Assert.False(burst.DrawnMaterial(0)!.IsKeywordEnabled("MASK_ON"));
        // The shared material must be free of the keyword too, or other renderers drawing with it
        // would be clipped by a mask that is not theirs.
        Assert.False(burst.SharedMaterial!.IsKeywordEnabled("MASK_ON"));
    }

    [Fact]
    public void AUnitFollowsItsElementAfterEveryFrameButStaysWhileTheBlockIsGone()
    {
        UITestBed.Set("Details.UnitBind", "Hero_Knight");
        var screen = Details();
        _bed.Frame();
        var unit = View(screen).bindUnit!;
        // Moving the parent by -50 takes Figure from x = 100 to x = 50 without touching Figure
        // itself.
        UITestBed.Find(screen, "Details/Frame").Transform.Rect!.AnchoredPosition = new Vector2(-50, 0);
        _bed.Frame();
        AssertAt(new Vector3(50, 50, 0), unit.position);

        // A tween raised on the shown unit moves it, yet the late step puts it back on its element in that frame.
        UITestBed.Set("Details.FromPosition.X", -300);
        UITestBed.Set("Details.ToPosition.X", 300);
        UITestBed.Set("Details.Length", 0.1);
        UITestBed.Set("Details.Event", "TweenTransform");
        _bed.Frame();
        Assert.False(UITestBed.Get("Details.Event"));
        AssertAt(new Vector3(50, 50, 0), unit.position);
        // The tween runs out while the element holds the unit.
        _bed.Frame(20);
        AssertAt(new Vector3(50, 50, 0), unit.position);
        // Duration reading false is the sign that the tween has ended, so the position held
        // through its end and not just during it.
        Assert.False(UITestBed.Get("Details.Duration"));

        // Without the block's entity the view neither follows nor removes its unit. Frame returns
        // to 0, so following would give x = 100, but the unit keeps x = 50. Deleting UnitBind
        // alone destroys the unit instead.
        UITestBed.Set("Details", null);
        UITestBed.Find(screen, "Details/Frame").Transform.Rect!.AnchoredPosition = new Vector2(0, 0);
        _bed.Frame();
        Assert.Same(unit, View(screen).bindUnit);
        AssertAt(new Vector3(50, 50, 0), unit.position);
    }

    [Fact]
    public void DisablingTheViewDestroysItsUnit()
    {
        UITestBed.Set("Details.UnitBind", "Hero_Knight");
        var screen = Details();
        _bed.Frame();
        var unit = View(screen).bindUnit!;
        // The view is still found on the inactive object, so its cleared bindUnit can be read
        // after the frame.
        UITestBed.Find(screen, "Details/Frame/Figure").SetActive(false);
        _bed.Frame();
        Assert.Null(View(screen).bindUnit);
        Assert.True(unit.IsDestroyed);
        Assert.False(unit.entity["Time"]);
    }
}
