using Glenspire.Progression.Heroes;
using Glenspire.Battle.Attack;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Raylib.Rendering;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Shell;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the demo scenes set up alike: the game's data and models, the orthographic scene camera of the battle rig,
/// ground slabs, captions and the autoplay switch with its pointer targets.
/// </summary>
internal static class DemoStage
{
    /// <summary>The battle scenes' boot: the mobile data, and templates that name the engine's and the battle's components.</summary>
    public static readonly GameBootOptions Battle = new() { DataSpace = EntitySpace.MobileLoader, TemplateComponents = true };

    /// <summary>
    /// Boots the game as <paramref name="boot"/> says (<see cref="Battle"/> when null), makes sure the
    /// <paramref name="models"/> are there and sets the effect pools to their usual size.
    /// </summary>
    public static void StartBattle(GameRuntime runtime, GameBootOptions? boot, params string[] models)
    {
        GameBoot.Install(runtime, boot ?? Battle);
        LoadModels(runtime, models);
        KVEffect.SetEffectMax(KVEffect.DefaultEffectMax);
    }

    /// <summary>
    /// Makes sure the models, their templates and their clip controllers are there: the program loads every model
    /// at start, a bare runtime (the tests') reads the missing ones here.
    /// </summary>
    public static void LoadModels(GameRuntime runtime, params string[] names)
    {
        var visuals = VisualResources.For(runtime);
        var missing = names.Where(n => visuals.Models.Models.All(m => m.Name != n)).ToList();
        if (missing.Count == 0)
            return;
        foreach (var name in missing)
            visuals.Models.Load(runtime.Assets, name);
        visuals.Models.RegisterTemplates(runtime.Templates);
        visuals.Models.RegisterControllers(visuals.Controllers);
    }

    /// <summary>Every model our units name (heroes, their summons and shots, monsters), in name order.</summary>
    public static string[] BoundModels()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var bind in KVSystem.GetEntities("UnitBinds"))
        {
            foreach (var key in new[] { "Resource", "Shoot" })
            {
                string resource = bind[key].ToString();
                if (resource.StartsWith("Models/", StringComparison.Ordinal))
                    names.Add(resource["Models/".Length..]);
            }
        }
        return [.. names];
    }

    /// <summary>The text resource of the projectiles' flight clips.</summary>
    public const string FlightClips = "ShootTypes/Flights";

    /// <summary>Makes sure the projectiles' flight clips ("ShootType/" + kind) are there; the program loads them at start.</summary>
    public static void LoadFlightClips(GameRuntime runtime)
    {
        var visuals = VisualResources.For(runtime);
        if (!visuals.Controllers.TryGet(Missile.ShootTypePrefix + "Parabola", out _))
            visuals.LoadClipControllers(runtime.Assets, FlightClips, Missile.ShootTypePrefix);
    }

    /// <summary>The window shape the scenes are framed for: narrower windows see the same width (see <see cref="Camera.DesignAspect"/>).</summary>
    public const float DesignAspect = 16f / 9f;

    /// <summary>
    /// An orthographic camera turned by <paramref name="pitch"/> and <paramref name="yaw"/> (degrees) that looks at
    /// the point <paramref name="lift"/> above the origin from <paramref name="distance"/> away, drawing the default,
    /// ground and hero layers; <paramref name="size"/> is half the view's height in world units at the design window
    /// shape, whose width narrower windows keep.
    /// </summary>
    public static Camera SceneCamera(
        GameRuntime runtime, float pitch, float yaw, float lift, float size, Color background,
        float distance = 300f, string name = SceneRenderPass.MainCameraName)
    {
        var o = runtime.CreateObject(name);
        o.Transform.Rotation = Rotations.FromEuler(pitch, yaw, 0f);
        o.Transform.Position = new Vector3(0f, lift, 0f) - o.Transform.Forward * distance;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.DesignAspect = DesignAspect;
        cam.NearClip = 1f;
        cam.FarClip = 2000f;
        cam.BackgroundColor = background;
        cam.CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero);
        return cam;
    }

    /// <summary>A flat piece of ground on the ground layer: a mesh of <paramref name="shape"/> scaled and tinted.</summary>
    public static GameObject Slab(GameRuntime runtime, string name, string shape, Vector3 at, Vector3 scale, Color color)
    {
        var o = runtime.CreateObject(name);
        o.Layer = Layers.Ground;
        o.Transform.Position = at;
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material.Color = color;
        return o;
    }

    /// <summary>
    /// A hero that only stands and plays its actions: its model on the hero layer, facing +Z, with its action player,
    /// its animator and, with <paramref name="buffs"/>, a buff host; no attack of its own.
    /// </summary>
    public static Unit StandingHero(GameRuntime runtime, string heroID, Vector3 at, bool buffs)
    {
        var root = runtime.CreateObject(heroID);
        var modelRoot = runtime.CreateObject("RootObject", root);
        var body = runtime.Templates.Instantiate("Models/" + heroID, modelRoot) ?? runtime.CreateObject("Model", modelRoot);
        body.SetParent(modelRoot, false);
        root.SetLayerRecursively(Layers.Hero);
        var unit = root.AddComponent<Unit>();
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Hero";
        entity[UnitKeys.HeroID] = heroID;
        entity[UnitKeys.UnitBind] = heroID;
        unit.entity = entity;
        root.AddComponent<ActionBase>();
        if (buffs)
            root.AddComponent<BuffUser>();
        root.AddComponent<UnitAnimatorController>();
        unit.BindActions();
        unit.position = at;
        root.Transform.LookDirection(new Vector3(0, 0, 1));
        return unit;
    }

    /// <summary>The road of a lane: a slab of <paramref name="width"/> under each leg between two of its points, a little longer than the leg so the legs join.</summary>
    public static void LaneRoad(GameRuntime runtime, ReadOnlySpan<Vector3> points, float width, float overlap, Color color)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var piece = Slab(runtime, "Lane", "Cube", (a + b) / 2 + new Vector3(0, -0.3f, 0), new Vector3(Vector3.Distance(a, b) + overlap, 1f, width), color);
            piece.Transform.LookDirection(new Vector3(b.Z - a.Z, 0, a.X - b.X));
        }
    }

    /// <summary>The battle world with a path under each of <paramref name="names"/>, every one along the lane's points.</summary>
    public static PZWorld LaneWorld(GameRuntime runtime, ReadOnlySpan<Vector3> points, params string[] names)
    {
        var world = runtime.CreateObject("World").AddComponent<PZWorld>();
        foreach (var name in names)
        {
            var path = KVEntity.Empty;
            for (int i = 0; i < points.Length; i++)
                KVVectorMath.MakeXYZToEntity(path[i.ToString(System.Globalization.CultureInfo.InvariantCulture)], points[i]);
            path.ID = name;
            world.MakePath(path);
        }
        return world;
    }

    /// <summary>
    /// Hires each hero of <paramref name="stands"/>, makes its view and a holding "Demo" + its id at its place, and
    /// returns the heroes their holdings made, in the order of <paramref name="stands"/>.
    /// </summary>
    public static List<Unit> HeroesInHoldings(params (string HeroID, Vector3 At)[] stands)
    {
        var heroes = new List<Unit>();
        foreach (var (heroID, at) in stands)
        {
            HeroManager.HireHero(heroID);
            HeroManager.CreateHeroView(heroID);
            var holdingEntity = KVEntity.Empty;
            holdingEntity["HoldingID"] = "Demo" + heroID;
            var holding = UnitFactory.MakeHolding(KVGame.session["HeroesView"][heroID], holdingEntity, at);
            if (holding.GetComponent<HeroHolding>()?.CreateUnit() is { } hero)
                heroes.Add(hero);
        }
        return heroes;
    }

    /// <summary>The scene's title in the top-left corner.</summary>
    public static Caption Title(GameRuntime runtime, string text, int fontSize = 30)
    {
        var title = runtime.CreateObject("Title").AddComponent<Caption>();
        title.Text = text;
        title.FontSize = fontSize;
        return title;
    }

    /// <summary>A caption on an object of its own, at <paramref name="at"/> in pixels from the top left.</summary>
    public static Caption Line(GameRuntime runtime, string name, Vector2 at, int fontSize, string text = "")
    {
        var line = runtime.CreateObject(name).AddComponent<Caption>();
        line.Position = at;
        line.FontSize = fontSize;
        line.Text = text;
        return line;
    }

    /// <summary>Whether the environment variable <paramref name="variable"/> asks for the scene's scripted autoplay.</summary>
    public static bool AutoplayOn(string variable) => Environment.GetEnvironmentVariable(variable) == "1";

    /// <summary>The middle of a screen object on the screen, where a scripted pointer aims; the origin without one.</summary>
    public static Vector2 CenterOf(GameObject? screenObject) =>
        screenObject is null ? Vector2.Zero : UILayout.ScreenRect(screenObject).Center;
}
