using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.UI.Battle;

/// <summary>
/// An HP bar over every monster of the battle world, on the screen of the main camera: a dark back and a fill of
/// "HP" / "MaxHP" (for a monster of several bars: its current bar, in the colour of its "HPBar"."Color"), at the
/// monster's top ("TopOffset" above its model offset). The fill turns from green to red as the HP runs out. A bar
/// follows its monster every frame and goes (to be reused) when the monster leaves the world or is dead. It sits
/// on a screen of its own (a <see cref="Canvas"/> is added to its object).
/// </summary>
public sealed class MonsterHPBars : Component
{
    /// <summary>The colours of the stacked bars of a multi-bar monster, by "HPBar"."Color" (0 to 5).</summary>
    private static readonly Color[] StackColors =
    [
        new(0.85f, 0.25f, 0.9f), new(0.3f, 0.45f, 1f), new(0.25f, 0.85f, 0.85f), new(0.35f, 0.9f, 0.3f),
        new(1f, 0.8f, 0.2f), new(0.95f, 0.25f, 0.2f),
    ];

    private const string MonsterTag = "Monster";

    private static readonly Color Full = new(0.3f, 0.9f, 0.3f);
    private static readonly Color Empty = new(0.95f, 0.2f, 0.15f);

    // By the monster's instance id: a bar keeps where its monster's keys sit (see Bar.Keys), and a monster keeps its bar
    // while it has one.
    private readonly Dictionary<int, Bar> _bars = [];
    private readonly Stack<Bar> _free = new();
    private readonly List<int> _gone = [];
    private int _frame;
    // The bars placed or filled this frame: when that is all of them, none has gone and the bars are not walked again.
    private int _marked;
    // The space of this screen the bars are placed in, and its turn, which moves when the space differs from the last
    // frame's: a bar placed in this turn's space needs no compare of the spaces.
    private LayoutSpace _space;
    private int _spaceTurn;
    // The bars in the order they were placed last frame, and this frame's so far: the monsters come in the same order
    // frame after frame, so the bars after the one being placed are those of the monsters placed next.
    private Bar[] _lastOrder = [];
    private int _lastPlaced;
    private Bar[] _order = [];
    private int _placed;

    /// <summary>The world whose monsters get bars; null reads the factory's battle world.</summary>
    public IWorld? World { get; set; }

    /// <summary>The size of a bar in canvas units.</summary>
    public Vector2 Size { get; set; } = new(46, 7);

    /// <summary>How far above the monster's top the bar sits, in world units.</summary>
    public float Lift { get; set; } = 4f;

    /// <summary>The moves of a bar onto its monster since these bars were made (a bar whose monster has not moved on the screen is not moved).</summary>
    public int Moved { get; private set; }

    /// <summary>The number of bars shown now.</summary>
    public int ShownCount => _bars.Count;

    /// <summary>The filled share of the bar over the monster of that handle, or null when it has none.</summary>
    public float? FillOf(int handle) => BarOf(handle)?.Share;

    /// <summary>Where the bar over the monster of that handle sits on the screen (its pivot, in pixels), or null when it has none.</summary>
    public Vector2? PlaceOf(int handle) => BarOf(handle) is { } bar ? UILayout.PivotScreenPosition(bar.Back) : null;

    private Bar? BarOf(int handle)
    {
        foreach (var bar in _bars.Values)
        {
            if (bar.Handle == handle)
                return bar;
        }
        return null;
    }

    protected override void OnCreated()
    {
        if (GetComponent<Canvas>() is null)
            GameObject.AddComponent<Canvas>().SortingOrder = 5;
    }

    protected override void OnLateFrame()
    {
        _frame++;
        _marked = 0;
        var camera = UICameras.Main(Runtime);
        // Taken once for all the bars: nothing the loop does moves the camera or this screen.
        var projection = camera?.Projection;
        var space = UILayout.ChildSpace(GameObject);
        if (_spaceTurn == 0 || space != _space)
        {
            _space = space;
            _spaceTurn++;
        }
        if (projection is { } view)
        {
            var world = World ?? UnitFactory.World;
            if (world is IUnitViews views)
            {
                if (views.TagView(MonsterTag) is { } monsters)
                {
                    foreach (var monster in monsters)
                        Place(monster, view, space);
                }
            }
            else
            {
                foreach (var monster in WorldUtil.GetMonsters(world))
                    Place(monster, view, space);
            }
        }
        // Kept as they are: the bars of monsters gone are only asked for in vain, and taken again when reused.
        (_lastOrder, _order) = (_order, _lastOrder);
        (_lastPlaced, _placed) = (_placed, 0);
        if (_marked == _bars.Count)
            return;
        foreach (var (monster, bar) in _bars)
        {
            if (bar.Frame != _frame)
                _gone.Add(monster);
        }
        foreach (var monster in _gone)
        {
            var bar = _bars[monster];
            _bars.Remove(monster);
            bar.Back.SetActive(false);
            bar.Monster = null;
            _free.Push(bar);
        }
        _gone.Clear();
    }

    /// <summary>Puts the monster's bar (taken when it has none) over it and fills it; a dead monster or one without "MaxHP" gets none.</summary>
    private void Place(Unit monster, CameraProjection view, LayoutSpace space)
    {
        // The keys are read for every monster every frame: a monster with a bar is read through the bar's slots, one
        // without in place ("TopOffset" is usually absent).
        var e = monster.entity;
        // The monsters come in the order of last frame's: the bar placed here then is this monster's bar while it still
        // is over it (a bar let go of is over none), found without the look-up by id.
        var bar = _placed < _lastPlaced && _lastOrder[_placed] is { } last && ReferenceEquals(last.Monster, monster) ? last : null;
        if (bar is not null || _bars.TryGetValue(monster.InstanceId, out bar))
        {
            // Left unmarked, a bar whose monster died or lost its "MaxHP" goes at the end of the frame.
            if (bar.Keys.Has(e, B.Dead) || !bar.Keys.Has(e, B.MaxHP))
                return;
        }
        else
        {
            if (KVInPlace.Has(e, HitKeys.Dead) || !KVInPlace.Has(e, MonsterKeys.MaxHP))
                return;
            _bars[monster.InstanceId] = bar = Take();
        }
        var keys = bar.Keys;
        bar.Handle = keys.Int(e, B.Handle);
        if (bar.Frame != _frame)
        {
            bar.Frame = _frame;
            _marked++;
        }
        if (!ReferenceEquals(bar.Monster, monster) || bar.ModelRoot is null)
        {
            // The monster's transforms, kept with its bar so a placing reads them without the monster's fields.
            bar.Monster = monster;
            bar.Placement = monster.Transform;
            bar.ModelRoot = monster.ModelRootPlacement;
        }
        if (_placed == _order.Length)
            Array.Resize(ref _order, Math.Max(64, _order.Length * 2));
        _order[_placed++] = bar;
        PrefetchAhead(_placed);
        // A "TopOffset" as the bar last read it is known from its slot and stamp alone.
        double topOffset = bar.TopSeen.UnchangedAt(keys.Stored(e, B.TopOffset)) ? bar.TopY
            : keys.Child(e, B.TopOffset) is { } offset ? TopOffsetY(bar, offset) : 0;
        // As monster.position and monster.offset read them.
        var offsetY = bar.ModelRoot is { } root ? root.LocalPosition.Y : monster.offset.Y;
        var top = bar.Placement!.Position + new Vector3(0, offsetY + (float)topOffset + Lift, 0);
        var screen = view.WorldToScreenPoint(top);
        var point = new Vector2(screen.X, screen.Y);
        // A bar already on that point of this screen's space stays where it is (a monster standing still).
        if (bar.Placed && point == bar.Point && (bar.SpaceTurn == _spaceTurn || space == bar.Space))
        {
            Fill(bar, e);
            return;
        }
        // The layout's own move for a child of this screen (a bar is never a screen of its own), without asking the
        // bar for a canvas every frame.
        var rect = bar.Rect;
        var local = rect.Resolve(space.Rect);
        var pivot = space.Mapping.Apply(local.Min + (local.Size * rect.Pivot));
        rect.AnchoredPosition += space.Mapping.Inverse(point) - space.Mapping.Inverse(pivot);
        bar.Placed = true;
        bar.Point = point;
        bar.Space = space;
        bar.SpaceTurn = _spaceTurn;
        Moved++;
        Fill(bar, e);
    }

    /// <summary>
    /// "Y" of the monster's "TopOffset" (a row's value, which nothing writes while the monster walks), read again only
    /// when something was written to that container since the bar last read it (its own stamp tells): the container's
    /// node is read every frame, its keys and slots only then.
    /// </summary>
    private static double TopOffsetY(Bar bar, KVEntity offset)
    {
        if (!bar.TopSeen.Unchanged(offset))
        {
            bar.TopY = bar.TopKeys.Number(offset, 0);
            bar.TopSeen.Mark(offset, bar.TopKeys.ValuesOnly(offset));
        }
        return bar.TopY;
    }

    /// <summary>The levels of objects asked for ahead of placing, one level a bar.</summary>
    private const int PrefetchLevels = 5;

    /// <summary>The bytes of a bar asked for ahead: at least its size.</summary>
    private const int BarBytes = 192;

    /// <summary>The bytes of a transform asked for ahead, its header up to its local position and scale.</summary>
    private const int TransformBytes = 88;

    /// <summary>
    /// A full field's monsters no longer fit the processor's caches between two frames, so placing each bar would wait
    /// for its objects one after another. While a bar is placed, the bars after it (as last frame placed them) have
    /// their objects asked for ahead, one level of references deeper the nearer they are: the bar five ahead, then the
    /// slots, monster, rectangle and the monster's two transforms kept with the bar of the one four ahead, the slots'
    /// keys, the monster's entity and object of the one three ahead, the entity's slots of the keys read of the one
    /// two ahead and the nodes those slots hold of the next one, so each level's references are in the cache when the
    /// next level reads them. Hints only: nothing is written, and a bar
    /// whose monster is gone only asks for memory in vain.
    /// </summary>
    private void PrefetchAhead(int placed)
    {
        var order = _lastOrder;
        for (int level = 0; level < PrefetchLevels; level++)
        {
            int at = placed + PrefetchLevels - level;
            if (at >= _lastPlaced)
                continue;
            var bar = order[at];
            switch (level)
            {
                case 0:
                    // The whole bar: a placing of a moving monster reads and writes all of its fields.
                    CachePrefetch.Object(bar, BarBytes);
                    break;
                case 1:
                    CachePrefetch.Object(bar.Keys, 64);
                    CachePrefetch.Object(bar.Monster, 192);
                    CachePrefetch.Object(bar.Rect, 64);
                    // Up to the local position (the transform's fields after its references and rotation).
                    CachePrefetch.Object(bar.Placement, TransformBytes);
                    CachePrefetch.Object(bar.ModelRoot, TransformBytes);
                    break;
                case 2:
                    bar.Keys.Prefetch();
                    if (bar.Monster is { } monster)
                    {
                        CachePrefetch.Object(monster.entity, 64);
                        if (!monster.IsDestroyed)
                            CachePrefetch.Object(monster.GameObject, 64);
                    }
                    break;
                case 3:
                    // The slots of the keys a placed bar reads (the others are usually absent), not the entity's whole map.
                    bar.Keys.PrefetchSlot(B.MaxHP);
                    bar.Keys.PrefetchSlot(B.HP);
                    bar.Keys.PrefetchSlot(B.Handle);
                    break;
                default:
                    // The top offset's node, whose stamp a placing reads (its keys only after a write), and the nodes
                    // of the numbers read (a number written through the entity's indexer is kept in a node of its own).
                    bar.Keys.PrefetchChild(B.TopOffset);
                    bar.Keys.PrefetchChild(B.MaxHP);
                    bar.Keys.PrefetchChild(B.HP);
                    bar.Keys.PrefetchChild(B.Handle);
                    break;
            }
        }
    }

    private static void Fill(Bar bar, KVEntity e)
    {
        var keys = bar.Keys;
        double max = keys.Number(e, B.MaxHP);
        double share = max > 0 ? keys.Number(e, B.HP) / max : 0;
        float s = double.IsFinite(share) ? (float)Math.Clamp(share, 0, 1) : 0;
        bool multi = keys.Has(e, B.MultiHPBarHP);
        // A single bar whose share has not moved since it was last filled (most bars, most frames) stays as it is.
        if (bar.Filled && !multi && !bar.Multi && s == bar.Share)
            return;
        bar.Share = s;
        bar.Filled = true;
        bar.Multi = multi;
        var rect = bar.Fill.GameObject.Transform.EnsureRect();
        rect.AnchorMax = new Vector2(s, 1);
        if (multi)
            bar.Fill.Color = StackColors[Math.Clamp(e[MonsterKeys.HPBar]["Color"].GetInt(), 0, StackColors.Length - 1)];
        else
            bar.Fill.Color = Color.Lerp(Empty, Full, s);
    }

    private Bar Take()
    {
        if (_free.Count > 0)
        {
            var reused = _free.Pop();
            reused.Placed = false;
            reused.Back.SetActive(true);
            return reused;
        }
        var back = Runtime.CreateObject("HPBar", GameObject);
        back.Transform.EnsureRect().SizeDelta = Size;
        var backImage = back.AddComponent<Image>();
        backImage.Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        backImage.RaycastTarget = false;
        var fill = Runtime.CreateObject("Fill", back);
        var rect = fill.Transform.EnsureRect();
        rect.Stretch();
        rect.OffsetMin = new Vector2(1, 1);
        rect.OffsetMax = new Vector2(-1, -1);
        var fillImage = fill.AddComponent<Image>();
        fillImage.RaycastTarget = false;
        return new Bar(back, fillImage);
    }

    private sealed class Bar(GameObject back, Image fill)
    {
        public GameObject Back { get; } = back;

        public Image Fill { get; } = fill;

        public UIRect Rect { get; } = back.Transform.EnsureRect();

        public float Share { get; set; }

        /// <summary>Whether the fill has been set since the bar was made, and whether it was set as a stacked bar's.</summary>
        public bool Filled { get; set; }

        public bool Multi { get; set; }

        public int Frame { get; set; }

        /// <summary>Whether the bar has been placed since it was taken, at which screen point and in which space of its screen.</summary>
        public bool Placed { get; set; }

        public Vector2 Point { get; set; }

        public LayoutSpace Space { get; set; }

        /// <summary>The turn of the screen's space it was placed in: while that is the screen's turn, its space is the same.</summary>
        public int SpaceTurn { get; set; }

        /// <summary>The monster it was last placed over.</summary>
        public Unit? Monster { get; set; }

        /// <summary>That monster's transform, and the transform of its model's root while it has one (see <see cref="Unit.offset"/>).</summary>
        public Transform? Placement { get; set; }

        public Transform? ModelRoot { get; set; }

        /// <summary>The handle its monster's entity held when the bar was last placed.</summary>
        public int Handle { get; set; }

        /// <summary>Where the keys of <see cref="B"/> sit in the entity of the monster the bar was last placed over.</summary>
        public KVKeySlots Keys { get; } = new(B.Names);

        /// <summary>Where "Y" sits in the monster's "TopOffset", the "TopOffset" last read and what its "Y" held then (see <see cref="TopOffsetY"/>).</summary>
        public KVKeySlots TopKeys { get; } = new([UnitKeys.Y]);

        public KVSeen TopSeen;

        public double TopY;
    }

    /// <summary>The monster keys a bar reads every frame.</summary>
    private static class B
    {
        public const int Dead = 0, MaxHP = 1, HP = 2, Handle = 3, TopOffset = 4, MultiHPBarHP = 5;

        public static readonly string[] Names = [HitKeys.Dead, MonsterKeys.MaxHP, MonsterKeys.HP, UnitKeys.Handle, "TopOffset", MonsterKeys.MultiHPBarHP];
    }
}
