using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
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

    private readonly Dictionary<int, Bar> _bars = new();
    private readonly Stack<Bar> _free = new();
    private readonly List<int> _gone = [];
    private int _frame;

    /// <summary>The world whose monsters get bars; null reads the factory's battle world.</summary>
    public IWorld? World { get; set; }

    /// <summary>The size of a bar in canvas units.</summary>
    public Vector2 Size { get; set; } = new(46, 7);

    /// <summary>How far above the monster's top the bar sits, in world units.</summary>
    public float Lift { get; set; } = 4f;

    /// <summary>The number of bars shown now.</summary>
    public int ShownCount => _bars.Count;

    /// <summary>The filled share of the bar over the monster of that handle, or null when it has none.</summary>
    public float? FillOf(int handle) => _bars.TryGetValue(handle, out var bar) ? bar.Share : null;

    /// <summary>Where the bar over the monster of that handle sits on the screen (its pivot, in pixels), or null when it has none.</summary>
    public Vector2? PlaceOf(int handle) => _bars.TryGetValue(handle, out var bar) ? UILayout.PivotScreenPosition(bar.Back) : null;

    protected override void OnCreated()
    {
        if (GetComponent<Canvas>() is null)
            GameObject.AddComponent<Canvas>().SortingOrder = 5;
    }

    protected override void OnLateFrame()
    {
        _frame++;
        var camera = UICameras.Main(Runtime);
        // Taken once for all the bars: nothing the loop does moves the camera or this screen.
        var projection = camera?.Projection;
        var space = UILayout.ChildSpace(GameObject);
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
        foreach (var (handle, bar) in _bars)
        {
            if (bar.Frame != _frame)
                _gone.Add(handle);
        }
        foreach (var handle in _gone)
        {
            var bar = _bars[handle];
            _bars.Remove(handle);
            bar.Back.SetActive(false);
            _free.Push(bar);
        }
        _gone.Clear();
    }

    /// <summary>Puts the monster's bar (taken when it has none) over it and fills it; a dead monster or one without "MaxHP" gets none.</summary>
    private void Place(Unit monster, CameraProjection view, LayoutSpace space)
    {
        // Read in place: the keys are read for every monster every frame and "TopOffset" is usually absent.
        var e = monster.entity;
        if (KVInPlace.Has(e, HitKeys.Dead) || !KVInPlace.Has(e, MonsterKeys.MaxHP))
            return;
        int handle = KVInPlace.Int(e, UnitKeys.Handle);
        if (!_bars.TryGetValue(handle, out var bar))
            _bars[handle] = bar = Take();
        bar.Frame = _frame;
        double topOffset = KVInPlace.Child(e, "TopOffset") is { } offset ? KVInPlace.Number(offset, UnitKeys.Y) : 0;
        var top = monster.position + new Vector3(0, monster.offset.Y + (float)topOffset + Lift, 0);
        var screen = view.WorldToScreenPoint(top);
        UILayout.SetPivotScreenPosition(bar.Back, new Vector2(screen.X, screen.Y), space);
        Fill(bar, e);
    }

    private static void Fill(Bar bar, KVEntity e)
    {
        double max = KVInPlace.Number(e, MonsterKeys.MaxHP);
        double share = max > 0 ? KVInPlace.Number(e, MonsterKeys.HP) / max : 0;
        float s = double.IsFinite(share) ? (float)Math.Clamp(share, 0, 1) : 0;
        bar.Share = s;
        var rect = bar.Fill.GameObject.Transform.EnsureRect();
        rect.AnchorMax = new Vector2(s, 1);
        if (KVInPlace.Has(e, MonsterKeys.MultiHPBarHP))
            bar.Fill.Color = StackColors[Math.Clamp(e[MonsterKeys.HPBar]["Color"].GetInt(), 0, StackColors.Length - 1)];
        else
            bar.Fill.Color = Color.Lerp(Empty, Full, s);
    }

    private Bar Take()
    {
        if (_free.Count > 0)
        {
            var reused = _free.Pop();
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

        public float Share { get; set; }

        public int Frame { get; set; }
    }
}
