using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Text;
using Glenspire.UI;

namespace Glenspire.Play.Field;

/// <summary>
/// Turns a row of data space "Maps" into the battlefield: the map's object (resource "Resource"), its monster paths
/// in the battle world, its collider object ("Maps/Collider/" + map id) with one holding trigger per holding, the
/// global ambient and shadow colours, the path display and the map's music; the row becomes session "Map", from
/// which hero placement and the waves read holdings and paths. Map objects are kept by resource (cut back to the
/// current one at every <see cref="SetMap"/>) and collider objects by map id (kept for the run), so coming back to
/// a map loads nothing again. The objects and caches belong to the current game.
/// </summary>
public static class MapGenerator
{
    /// <summary>The prefix of the collider resources, followed by the map id.</summary>
    public const string ColliderPrefix = "Maps/Collider/";

    /// <summary>The name of the object that carries the collider objects across scenes.</summary>
    public const string ColliderRootName = "ColliderRoot";

    /// <summary>The global colour names the map sets.</summary>
    public const string AmbientColor = "_AmbientColor2x";

    /// <inheritdoc cref="AmbientColor"/>
    public const string ShadowColor = "_ShadowColor";

    private static readonly Color PathOn = new(1f, 1f, 1f, 1f);
    private static readonly Color PathOff = new(0f, 0f, 0f, 0f);
    private static readonly Color OthersOn = new(0.4f, 0.4f, 0.4f, 0.8f);
    private static readonly Color OthersOff = new(1f, 1f, 1f, 1f);

    private static MapState S => GameRuntime.Current.State<MapState>();

    /// <summary>The object "ColliderRoot" that holds the collider objects; null before <see cref="InitMapGenerator"/>.</summary>
    public static GameObject? root => S.Root;

    /// <summary>The current map object, or null.</summary>
    public static GameObject? map => S.Map;

    /// <summary>The current collider object, or null.</summary>
    public static GameObject? col => S.Col;

    /// <summary>Every renderer under the current map object, taken after each generation.</summary>
    public static IReadOnlyList<Renderer> sprites => S.Sprites;

    /// <summary>The map objects by resource name.</summary>
    public static IReadOnlyDictionary<string, GameObject> maps => S.Maps;

    /// <summary>The collider objects by map id.</summary>
    public static IReadOnlyDictionary<string, GameObject> colliders => S.Colliders;

    /// <summary>Once per run: the object "ColliderRoot", kept across scene loads, and the map resources' templates.</summary>
    public static void InitMapGenerator()
    {
        var runtime = GameRuntime.Current;
        MapArt.Register(runtime);
        var state = S;
        if (state.Root is { IsDestroyed: false })
            return;
        state.Root = runtime.CreateObject(ColliderRootName);
        state.Root.KeepAcrossSceneLoads = true;
    }

    /// <summary>
    /// Shows the map <paramref name="mapID"/>: plays its music (on a boss stage of a mode with "NormalGame", the
    /// boss music from the start), clears the pools when the resource changes, builds the map when the id changes
    /// (then recounts the holdings) and cuts the map cache back to the current resource. The same id again only
    /// plays the music and prunes.
    /// </summary>
    public static void SetMap(string mapID)
    {
        var state = S;
        var currMap = KVSystem.GetEntity("Maps", mapID);
        if (!currMap)
            KVShared.Log.Warn("No \"Maps\" row [{0}]", mapID);
        var session = KVGame.session;
        if (session["PlayMode"]["NormalGame"] && session["Stage"]["Boss"])
            KVSound.PlaySound(KVSystem.GetEntity("Sounds", "BossStage")["Resource"].ToString(), "BGM", true, true, true, 1f);
        else
            KVSound.PlaySound(currMap["BGM"].ToString(), "BGM", true, true, false, 1f);
        var resource = currMap["Resource"].ToString();
        if (session["Map"]["Resource"].ToString() != resource)
        {
            UnitFactory.ClearPool();
            BoxParticleGenerator.ClearPool();
            KVEffect.ClearPool();
            KVSound.ClearPool();
        }
        if (session["Map"]["MapID"].ToString() != mapID)
        {
            // The row is the data's own: the id is written on the copy that becomes session "Map".
            var row = currMap.Clone();
            row["MapID"] = mapID;
            GenerateMap(row);
            HeroPlacement.UpdateHoldings();
        }
        foreach (var (name, cached) in state.Maps.ToList())
        {
            if (name == resource)
                continue;
            if (!cached.IsDestroyed)
                cached.Destroy();
            state.Maps.Remove(name);
            if (ReferenceEquals(state.Map, cached))
                state.Map = null;
        }
    }

    /// <summary>
    /// Builds the map of the row: session "Map" (a copy), the map object (cached by resource) turned by "Longitude"
    /// and "Latitude", the world's cell size and paths, the collider object (cached by map id; its holding triggers
    /// are made when it is first loaded), the global colours, the renderers and the path display of session
    /// "DeployMode"."On". A missing map or collider resource stops the building at that step (logged).
    /// </summary>
    public static void GenerateMap(KVEntity currMap)
    {
        var state = S;
        var runtime = GameRuntime.Current;
        MapArt.Register(runtime);
        ClearMap();
        KVGame.session["Map"] = currMap;
        currMap = KVGame.session["Map"];
        var resource = currMap["Resource"].ToString();
        if (state.Maps.TryGetValue(resource, out var cached) && !cached.IsDestroyed)
        {
            state.Map = cached;
            cached.SetActive(true);
        }
        else
        {
            var made = ResourceManager.GetPrefabInstance(resource, false);
            if (made is null)
                return;
            state.Map = made;
            state.Maps[resource] = made;
        }
        state.Map.Transform.LocalEulerAngles = new Vector3(currMap["Longitude"], currMap["Latitude"], 0f);
        if (PZWorld.inst is { } world)
            world.cellSize = currMap["CellSize"].GetInt();
        SetMapPath(currMap);
        var mapID = currMap["MapID"].ToString();
        if (state.Colliders.TryGetValue(mapID, out var collider) && !collider.IsDestroyed)
        {
            state.Col = collider;
            collider.SetActive(true);
        }
        else
        {
            var made = ResourceManager.GetPrefabInstance(ColliderPrefix + mapID, false);
            if (made is null)
                return;
            if (state.Root is { IsDestroyed: false } holder)
                made.SetParent(holder);
            state.Col = made;
            state.Colliders[mapID] = made;
            foreach (var holding in currMap["Holdings"])
                SetHoldingCollider(holding.ID!, KVVectorMath.ExtractEntityXYZ(holding));
        }
        SetUnitGlobalColors(KVColor.HexToColor(currMap["AColor"].ToString()), KVColor.HexToColor(currMap["SColor"].ToString()));
        state.Sprites.Clear();
        state.Sprites.AddRange(state.Map.GetComponentsInChildren<Renderer>(includeInactive: true));
        PathMode(KVGame.session["DeployMode"]["On"]);
    }

    /// <summary>Deletes session "Map" and hides the map and collider objects (they stay in their caches).</summary>
    public static void ClearMap()
    {
        var state = S;
        KVGame.session["Map"] = false;
        if (state.Map is { IsDestroyed: false } shown)
            shown.SetActive(false);
        if (state.Col is { IsDestroyed: false } collider)
            collider.SetActive(false);
    }

    /// <summary>Turns the current map object by the row's "Longitude" and "Latitude" again.</summary>
    public static void UpdateMap(KVEntity currMap)
    {
        if (S.Map is { IsDestroyed: false } shown)
            shown.Transform.LocalEulerAngles = new Vector3(currMap["Longitude"], currMap["Latitude"], 0f);
    }

    /// <summary>Replaces the battle world's paths with the row's children whose id contains "Path", each a list of points.</summary>
    public static void SetMapPath(KVEntity currMap)
    {
        if (PZWorld.inst is not { } world)
        {
            KVShared.Log.Warn("No battle world for the paths of map [{0}]", currMap["MapID"]);
            return;
        }
        world.ClearPath();
        foreach (var child in currMap)
        {
            if (child.ID is { } id && id.Contains("Path", StringComparison.Ordinal))
                world.MakePath(child);
        }
    }

    /// <summary>
    /// One holding trigger under the collider object: an object "Holding" on the layer "Holding" at the position,
    /// with a box of centre (0, 30, 0) and size (50, 100, 50), shown while session "Map.Holdings." + id exists.
    /// </summary>
    public static void SetHoldingCollider(string id, Vector3 position)
    {
        var state = S;
        var runtime = GameRuntime.Current;
        var holding = runtime.CreateObject("Holding", state.Col is { IsDestroyed: false } collider ? collider : null);
        holding.SetActive(false);
        holding.Layer = Layers.Holding;
        holding.Transform.Position = position;
        var box = holding.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 30f, 0f);
        box.Size = new Vector3(50f, 100f, 50f);
        var binding = holding.AddComponent<KVUIEntity>();
        binding.bind = "Map.Holdings." + id;
        binding.useOnOff = true;
        holding.SetActive(true);
    }

    /// <summary>Sets the global colours "_AmbientColor2x" and "_ShadowColor".</summary>
    public static void SetUnitGlobalColors(Color ambientColor, Color shadowColor)
    {
        var globals = ShaderGlobals.Of(GameRuntime.Current);
        globals.SetColor(AmbientColor, ambientColor);
        globals.SetColor(ShadowColor, shadowColor);
    }

    /// <summary>The path display: on, the path highlight shows white over a greyed map; off, it is clear and the map shows as it is.</summary>
    public static void PathMode(bool onOff)
    {
        UpdateSpriteColor(onOff ? PathOn : PathOff, true);
        UpdateSpriteColor(onOff ? OthersOn : OthersOff, false);
    }

    /// <summary>
    /// Colours the map's renderers on the layer "Path" (<paramref name="usePath"/>) or on any other layer: a shared
    /// material's "_Color" (every renderer sharing it changes with it), else the renderer's own colour.
    /// </summary>
    public static void UpdateSpriteColor(Color color, bool usePath)
    {
        foreach (var renderer in S.Sprites)
        {
            if (renderer.IsDestroyed || (renderer.GameObject.Layer == Layers.Path) != usePath)
                continue;
            if (renderer.SharedMaterial is { } shared)
                shared.Color = color;
            else
                renderer.Material.Color = color;
        }
    }

    /// <summary>
    /// A ground collider object for a map whose paths the world holds: one ground box per cell of the paths' bounds
    /// (which always hold the origin), each at the height of the nearest path point, and aprons 20 cells wide around.
    /// </summary>
    public static GameObject SetMapCollider(KVEntity currMap)
    {
        var runtime = GameRuntime.Current;
        var ground = runtime.CreateObject(currMap["MapID"].ToString());
        if (PZWorld.inst is not { } world)
            return ground;
        float minX = 0, maxX = 0, minZ = 0, maxZ = 0;
        foreach (var child in currMap)
        {
            if (child.ID is not { } id || !id.Contains("Path", StringComparison.Ordinal))
                continue;
            for (var i = 0; !world.IsPathEnd(i, id); i++)
            {
                var p = world.GetPath(i, id);
                minX = Math.Min(minX, p.X);
                maxX = Math.Max(maxX, p.X);
                minZ = Math.Min(minZ, p.Z);
                maxZ = Math.Max(maxZ, p.Z);
            }
        }
        var cs = world.cellSize;
        if (cs <= 0)
        {
            KVShared.Log.Warn("Map [{0}] has no cell size; no ground collider", currMap["MapID"]);
            return ground;
        }
        var nx = (int)((maxX - minX) / cs);
        var nz = (int)((maxZ - minZ) / cs);
        for (var i = 0; i <= nx; i++)
        {
            for (var j = 0; j <= nz; j++)
            {
                float x = minX + i * cs, z = minZ + j * cs;
                var y = world.GetNearestPath(new Vector3(x, 0f, z)).Y;
                MakeMapCollider(ground, new Vector3(x, y, z), new Vector3(cs, cs, cs));
                var r = i == 0 ? -1 : i == nx ? 1 : 0;
                var v = j == 0 ? -1 : j == nz ? 1 : 0;
                if (r != 0)
                    MakeMapCollider(ground, new Vector3(x + 11 * r * cs, y, z), new Vector3(21 * cs, cs, cs));
                if (v != 0)
                    MakeMapCollider(ground, new Vector3(x, y, z + 11 * v * cs), new Vector3(cs, cs, 21 * cs));
                if (r != 0 && v != 0)
                    MakeMapCollider(ground, new Vector3(x + 11 * r * cs, y, z + 11 * v * cs), new Vector3(21 * cs, cs, 21 * cs));
            }
        }
        return ground;
    }

    /// <summary>One ground box under the collider object: "Ground" on the layer "Ground", centre (0, −25, 0), size (x, 50, z).</summary>
    public static void MakeMapCollider(GameObject mapCollider, Vector3 position, Vector3 size)
    {
        var box = GameRuntime.Current.CreateObject("Ground");
        box.Layer = Layers.Ground;
        box.Transform.Position = position;
        box.SetParent(mapCollider, keepWorldPlacement: true);
        var collider = box.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -25f, 0f);
        collider.Size = new Vector3(size.X, 50f, size.Z);
    }

    private sealed class MapState
    {
        public GameObject? Root { get; set; }

        public GameObject? Map { get; set; }

        public GameObject? Col { get; set; }

        public List<Renderer> Sprites { get; } = [];

        public Dictionary<string, GameObject> Maps { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, GameObject> Colliders { get; } = new(StringComparer.Ordinal);
    }
}
