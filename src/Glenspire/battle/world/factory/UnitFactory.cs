using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The one place battle units come from: a maker per kind of unit builds the engine object from the object
/// template its data names, gives it the components of its kind and sets its entity. Units that leave the world
/// are parked by their object name and handed out again, oldest first, by the next maker of that name; a reused
/// unit keeps the components of its first build. Projectiles and screen units are always built new and
/// destroyed when removed. The pool belongs to the runtime its objects live in: a new runtime starts it empty.
/// </summary>
public static partial class UnitFactory
{
    private const string UnusedRootName = "UnusedUnit";
    private const string ShadowTemplate = "Quad";

    /// <summary>Size of the plain shadow quad made when no "Quad" template is registered.</summary>
    private const float ShadowBaseScale = 10f;

    /// <summary>
    /// The battle world the makers add their units to: the current runtime's world, which a new
    /// <see cref="PZWorld"/> makes itself; a tool or test may set another. Null before one exists.
    /// </summary>
    public static IWorld? World
    {
        get => S.World;
        set => S.World = value;
    }

    /// <summary>The world the makers of that runtime add to.</summary>
    internal static IWorld? WorldOf(ObjectRuntime runtime) => runtime.State<FactoryState>().World;

    /// <summary>Sets the world the makers of that runtime add to.</summary>
    internal static void SetWorldOf(ObjectRuntime runtime, IWorld? world) => runtime.State<FactoryState>().World = world;

    /// <summary>
    /// Builds a new unit's engine object: the bind's keys are copied into the entity (a bind without "TopOffset"
    /// first gets "TopOffset"."Y" = global value "TopOffsetBase"), the template named by "Resource" becomes the
    /// child "RootObject", a "Radius" adds a ground shadow, then come the <see cref="Unit"/> and its
    /// <see cref="ActionBase"/>. The unit's entity is not set.
    /// </summary>
    public static Unit Make(KVEntity unitEntity, KVEntity bind)
    {
        if (Utility.IsNullOrFalse(bind["TopOffset"]))
            bind["TopOffset"][UnitKeys.Y] = KVSystem.GetGV("TopOffsetBase");
        foreach (var child in bind)
            unitEntity[child.ID!] = child;

        var runtime = GameRuntime.Current;
        var root = runtime.CreateObject("Unit");
        string resource = unitEntity["Resource"].ToString();
        var model = resource.Length > 0 ? ResourceManager.GetPrefabInstance(resource, true) : null;
        model ??= runtime.CreateObject("RootObject");
        model.SetParent(root, false);
        model.Name = "RootObject";

        var radius = unitEntity[SummonKeys.Radius];
        if (!Utility.IsNullOrFalse(radius))
            MakeShadow(runtime, root, (float)radius.GetDouble());

        var unit = root.AddComponent<Unit>();
        root.AddComponent<ActionBase>();
        root.Transform.LookDirection(new Vector3(0, 0, -1));
        var scale = unitEntity["Scale"];
        if (!Utility.IsNullOrFalse(scale))
            root.Transform.LocalScale = new Vector3((float)scale.GetDouble());
        return unit;
    }

    /// <summary>
    /// Copies the unit-bind row named by the entity's "UnitBind" into it (a missing row copies nothing), makes it
    /// the unit's entity and binds the unit's actions.
    /// </summary>
    public static void SetUnitBind(Unit unit, KVEntity unitEntity)
    {
        var bind = KVSystem.GetEntity("UnitBinds", KVInPlace.Text(unitEntity, UnitKeys.UnitBind));
        if (KVChildLookup.Live(bind) is { } row)
        {
            CopyChildren(unitEntity, row, S.Kept.GetValueOrDefault(unit));
        }
        else
        {
            foreach (var child in bind)
                unitEntity[child.ID!] = child;
        }
        unit.entity = unitEntity;
        unit.BindActions();
    }

    /// <summary>
    /// <c>to[key] = child</c> for each child of the row, in its order: a number or a text is written inline (read, it is
    /// the copy the write would have placed), anything else the ordinary way. For a summon (<paramref name="kept"/>), a
    /// branch of the row the entity has no key for yet is copied into the container its unit's last entity held under
    /// that key, when it left one (<see cref="KeepStorage"/>), and the branches placed are remembered for its next.
    /// </summary>
    private static void CopyChildren(KVEntity to, KVContainer row, KeptStorage? kept)
    {
        var live = kept is null ? null : KVInPlace.Settled(to) as KVContainer;
        if (live is { IsDetached: true })
            live = null;
        kept?.Made.Clear();
        var slots = row.Map.Slots;
        for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
        {
            string key = slots.Key(i);
            if (KVInPlace.TryCopyInline(to, key, row))
                continue;
            if (live is not null && slots.Entry(i).Value is KVContainer { IsDetached: false } branch && live.Map.IndexOf(key) < 0)
            {
                // Where it can stand: copied into the last entity's, else placed as a copy; either is this entity's alone.
                if (kept!.TakeBranch(key) is { } own && EntityCopier.CopyInto(branch, own) is var copy && ReferenceEquals(copy, own))
                    live[key] = own;
                else
                    live[key] = branch;
                if (PlacedBranch(live, key) is { } placed)
                    kept.Made.Add((key, placed));
                continue;
            }
            var child = slots.Value(i);
            // An empty text is written as it is stored: the inline write of one deletes the key.
            if (child is KVValueString { value.Length: 0 })
                to[key] = child;
            else
                KVInPlace.Set(to, key, child);
        }
        kept?.DropBranches();
    }

    /// <summary>The live container the entity holds under the key, found in place (so not handed out); null for anything else.</summary>
    private static KVContainer? PlacedBranch(KVContainer entity, string key)
    {
        int i = entity.Map.IndexOf(key);
        return i >= 0 && entity.Map.EntryAt(i).Value is KVContainer { IsDetached: false } placed ? placed : null;
    }

    /// <summary>
    /// Destroys the unit's engine object (<paramref name="destroyNow"/>), or parks the unit under its object name
    /// with an empty entity, inactive, until a maker asks for that name again.
    /// </summary>
    public static void DestroyUnit(Unit unit, bool destroyNow)
    {
        if (unit is null || unit.IsDestroyed)
            return;
        var go = unit.GameObject;
        if (destroyNow)
        {
            go.Destroy();
            return;
        }
        S.Pool.Park(go.Name, unit);
        unit.LetGoOfEntity();
        go.SetActive(false);
    }

    /// <summary>Does nothing: the pool lives as long as the game (its runtime).</summary>
    public static void ClearPool()
    {
    }

    /// <summary>The number of parked units under an object name.</summary>
    public static int PooledCount(string objectName)
    {
        return S.Pool.Count(objectName);
    }

    /// <summary>The oldest parked unit of the name, unparked and active; null when there is none.</summary>
    private static Unit? Take(string objectName)
    {
        var unit = S.Pool.Take(objectName);
        if (unit is null)
            return null;
        unit.GameObject.SetParent(null, true);
        unit.GameObject.SetActive(true);
        return unit;
    }

    /// <summary>The object name of a type of a kind, through the name cache.</summary>
    private static string ObjectName(string kind, string typeKey, Func<string, string> rule)
    {
        if (!S.Ids.TryGetValue(kind, out var names))
            S.Ids[kind] = names = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!names.TryGetValue(typeKey, out var name))
            names[typeKey] = name = rule(typeKey);
        return name;
    }

    private static void MakeShadow(GameRuntime runtime, GameObject root, float radius)
    {
        var shadow = runtime.Templates.Exists(ShadowTemplate) ? runtime.Templates.Instantiate(ShadowTemplate) : null;
        if (shadow is null)
        {
            shadow = runtime.CreateObject(ShadowTemplate);
            var renderer = shadow.AddComponent<MeshRenderer>();
            renderer.Shape = ShadowTemplate;
            renderer.Material.Color = new Color(0f, 0f, 0f, 0.35f);
            shadow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            shadow.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            shadow.Transform.LocalScale = new Vector3(ShadowBaseScale);
        }
        shadow.SetParent(root, false);
        shadow.Transform.LocalScale = new Vector3(shadow.Transform.LocalScale.X * radius / 5f);
        shadow.Name = "UnitShadow";
    }

    /// <summary>Places a unit: position and move destination.</summary>
    private static void Place(Unit unit, Vector3 position) => unit.position = position;

    private static void Face(Unit unit, Vector3 direction) => unit.Transform.LookDirection(direction);

    /// <summary>Adds the unit to <see cref="World"/>; logged and left out when there is no world.</summary>
    private static void AddToWorld(Unit unit)
    {
        if (World is null)
        {
            KVShared.Log.Error("No battle world for unit [{0}]", unit.GameObject.Name);
            return;
        }
        World.AddUnit(unit);
    }

    private static bool HasAnimator(Unit unit) =>
        unit.GameObject.GetComponentInChildren<Glenspire.Engine.Animation.Animator>(true) is not null;

    private static void AddAnimatorWhenAnimated(Unit unit)
    {
        if (HasAnimator(unit) && unit.GetComponent<UnitAnimatorController>() is null)
            unit.GameObject.AddComponent<UnitAnimatorController>();
    }

    /// <summary>
    /// Remembers how many keys the unit's entity held at most at once (before the world lets go of it: the slots its
    /// map took, as a deleted key's slot is reused before a new one), so the next entity made for a unit of its object
    /// name starts with that room (<see cref="Fresh"/>). The keys it held as it ended would fall short: a unit deletes
    /// keys during its life and its end.
    /// </summary>
    internal static void KeepSize(Unit unit)
    {
        if (KVInPlace.Settled(unit.entity) is KVContainer { IsDetached: false } ending)
        {
            var sizes = S.Sizes;
            string name = unit.GameObject.Name;
            sizes[name] = Math.Max(ending.Map.Used, sizes.GetValueOrDefault(name));
        }
    }

    /// <summary>
    /// A fresh copy of the row for a unit of the object name: a new container on the storage the unit's last entity
    /// left (<see cref="KeepStorage"/>), or else made with room for the most keys its units held at once
    /// (<see cref="KeepSize"/>), so a summon's rebuild does not grow its map step by step; it takes over the room the
    /// last entity kept its links in (<see cref="KVContainer.TakeLinkRoom"/>), not the links. Only the storage differs
    /// from a plain copy: the same keys in the same order, and nothing of the last entity.
    /// </summary>
    private static KVEntity Fresh(Unit unit, KVEntity row, string objectName)
    {
        var state = S;
        if (!state.Kept.TryGetValue(unit, out var kept))
            return EntityCopier.Copy(row, state.Sizes.GetValueOrDefault(objectName));
        var made = kept.Map.Capacity > 0 && row is KVContainer { IsDetached: false }
            ? EntityCopier.CopyInto(row, new KVContainer(ref kept.Map))
            : EntityCopier.Copy(row, state.Sizes.GetValueOrDefault(objectName));
        // The readers that link to a summon's entity (its view, buff and chat lists among them) link to the next one too.
        if (kept.Last is { } last && made is KVContainer container)
            container.TakeLinkRoom(last);
        kept.Last = null;
        return made;
    }

    /// <summary>
    /// Keeps the storage of a summon's entity that the world is about to delete from <paramref name="place"/> under
    /// <paramref name="key"/>, for the next entity of the unit (<see cref="Fresh"/>): the entity is emptied and then
    /// deleted as before, so whoever still holds it reads it as gone, and what it held is let go of, never carried
    /// into the next summon. Nothing is kept unless the entity is a live container that sits right there (deleting the
    /// key detaches it): an entity placed elsewhere, reached through a link, stays as it is. Only units a summon maker
    /// built keep storage.
    /// </summary>
    internal static void KeepStorage(Unit unit, KVEntity place, string key)
    {
        if (!S.Kept.TryGetValue(unit, out var kept))
            return;
        if (KVInPlace.Settled(unit.entity) is KVContainer { IsDetached: false } ending && ending.ID == key
            && ending.Parent is KVContainer parent && ReferenceEquals(parent, KVInPlace.Settled(place))
            && ReferenceEquals(parent.FindChild(key), ending))
        {
            var view = kept.View;
            var spares = kept.Spares;
            for (int i = 0; i < ViewKeys.Length; i++)
                view[i] = ending.FindChild(ViewKeys[i]) as KVContainer;
            for (int i = 0; i < SpareKeys.Length; i++)
                spares[i] = ending.FindChild(SpareKeys[i]) as KVContainer;
            // Only the branches the bind's copy placed, still there: one replaced, moved or deleted since is not the entity's own.
            var made = kept.Made;
            for (int i = made.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(PlacedBranch(ending, made[i].Key), made[i].Branch))
                    made.RemoveAt(i);
            }
            bool given = ending.TryGiveUpStorage(ref kept.Map);
            kept.Last = ending;
            TakeOut(view, given);
            TakeOut(spares, given);
            kept.FreeBranches(given);
        }
        kept.Made.Clear();
    }

    /// <summary>Takes each container out of the entity that gave up its storage, keeping what it holds; null where that is refused.</summary>
    private static void TakeOut(KVContainer?[] containers, bool given)
    {
        for (int i = 0; i < containers.Length; i++)
        {
            if (!given || containers[i] is not { } held || !held.TryTakeOutKeeping())
                containers[i] = null;
        }
    }

    /// <summary>Whether <see cref="PlaceKeptView"/> has a container of the unit's last entity to place under the key.</summary>
    internal static bool KeepsView(Unit? unit, string key)
    {
        if (unit is null || !S.Kept.TryGetValue(unit, out var kept))
            return false;
        int i = Array.IndexOf(ViewKeys, key);
        return i >= 0 && kept.View[i] is not null;
    }

    /// <summary>
    /// Places under the summon's new entity the hero view containers its unit's last entity held as it left its storage
    /// (<see cref="KeepStorage"/>), each where the entity holds nothing under its key, for the view rebuild that follows
    /// at once to write over (it writes a container of another shape anew), and offers it the ones the rebuild writes
    /// only for some owners (<see cref="SpareViews"/>). Each is handed over once; one the entity already holds a key for
    /// is dropped.
    /// </summary>
    internal static void PlaceKeptView(Unit unit, KVEntity entity)
    {
        if (!S.Kept.TryGetValue(unit, out var kept) || KVInPlace.Settled(entity) is not KVContainer { IsDetached: false } target)
            return;
        var view = kept.View;
        for (int i = 0; i < view.Length; i++)
        {
            if (view[i] is { } held && target.FindChild(ViewKeys[i]) is null)
                target[ViewKeys[i]] = held;
            view[i] = null;
        }
        var spares = kept.Spares;
        for (int i = 0; i < spares.Length; i++)
        {
            if (spares[i] is { } spare)
                SpareViews.Current.Offer(target, SpareKeys[i], spare);
            spares[i] = null;
        }
    }

    private static FactoryState S => GameRuntime.Current.State<FactoryState>();

    /// <summary>The factory's pool, its id names and the world it adds to; one per runtime.</summary>
    private sealed class FactoryState
    {
        public ComponentPool<Unit> Pool { get; } = new(UnusedRootName);

        public Dictionary<string, Dictionary<string, string>> Ids { get; } = new(StringComparer.Ordinal);

        /// <summary>By object name, the most keys the entity of a unit of that name held as the unit ended.</summary>
        public Dictionary<string, int> Sizes { get; } = new(StringComparer.Ordinal);

        /// <summary>By summon unit, the storage its last entity left for the next (see <see cref="KeepStorage"/>).</summary>
        public Dictionary<Unit, KeptStorage> Kept { get; } = new(ReferenceEqualityComparer.Instance);

        public IWorld? World { get; set; }
    }

    /// <summary>
    /// The hero view containers of a summon's entity that its next view rebuild always writes over (or deletes, for an
    /// owner without rune sets or relic); "CostumeStats" is not one, as a summon's start links it to its owner's, nor
    /// "ActiveAbility", which the rebuild writes only for an owner with an active skill, so a kept one would show the last
    /// summon's skill where a fresh view has none.
    /// </summary>
    private static readonly string[] ViewKeys =
        ["PromotionView", "CurrentPromotion", "Costumes", "Runes", "RuneStats", "RuneSetAbils", "RuneSetPage", "RelicStats", "RelicTraits"];

    /// <summary>
    /// The hero view containers of a summon's entity that its next view rebuild may write over instead of making them
    /// anew, when it writes them at all: offered to it, never placed (see <see cref="SpareViews"/>).
    /// </summary>
    private static readonly string[] SpareKeys = ["ActiveAbility", "CostumeStats"];

    /// <summary>
    /// The map storage a unit's last entity left, empty until it leaves one, and the hero view containers it held then
    /// (by <see cref="ViewKeys"/> and <see cref="SpareKeys"/>; null where none is kept), until the next view takes them.
    /// </summary>
    private sealed class KeptStorage
    {
        public KVMap Map;

        /// <summary>The unit's last entity, deleted since, whose room for links its next entity takes over; null once taken.</summary>
        public KVContainer? Last;

        public readonly KVContainer?[] View = new KVContainer?[ViewKeys.Length];

        public readonly KVContainer?[] Spares = new KVContainer?[SpareKeys.Length];

        /// <summary>The branches the bind's copy placed in the unit's entity (see <see cref="CopyChildren"/>), by key.</summary>
        public readonly List<(string Key, KVContainer Branch)> Made = new(2);

        /// <summary>The branches the unit's last entity left, emptied, for its next entity's copy of the bind, by key.</summary>
        private readonly List<(string Key, KVContainer Branch)> _free = new(2);

        /// <summary>
        /// Keeps for the next entity each branch of <see cref="Made"/> that nothing but the entity can hold (never read out,
        /// unlinked, placed nowhere, see <see cref="KVContainer.TryReuseUnread"/>), once the entity gave up its storage
        /// (<paramref name="given"/>); any other stays as it is, holding what it held.
        /// </summary>
        public void FreeBranches(bool given)
        {
            _free.Clear();
            if (given)
            {
                foreach (var (key, branch) in Made)
                {
                    if (branch.TryReuseUnread())
                        _free.Add((key, branch));
                }
            }
            Made.Clear();
        }

        /// <summary>The kept branch of the key, handed over once; null when there is none.</summary>
        public KVContainer? TakeBranch(string key)
        {
            for (int i = 0; i < _free.Count; i++)
            {
                if (_free[i].Key == key)
                {
                    var branch = _free[i].Branch;
                    _free.RemoveAt(i);
                    return branch;
                }
            }
            return null;
        }

        /// <summary>Lets go of the kept branches no copy took.</summary>
        public void DropBranches() => _free.Clear();
    }
}
