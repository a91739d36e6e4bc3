using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Particles;
using Glenspire.Entity;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Effects;

/// <summary>
/// A short visual effect made from a named object template and pooled by that name. Effects are placed at a
/// unit or a point, may follow a unit ("Bind"), face the camera ("Billboard"), live for "Duration" seconds of
/// the clock "Time" (the clock "Frame" when absent), until code ends them ("Loop", "EndEffect") or until their
/// animations and particles end. A global cap keeps the live count down; "Priority" in the caller's context
/// passes it. An "Aura" lives only while the player's option "RangeBuffEffect" is on.
/// </summary>
public sealed partial class KVEffect : Component
{
    /// <summary>The cap the performance option writes when nothing else did.</summary>
    public const int DefaultEffectMax = 20;

    private static readonly string[] ContextKeys =
    [
        "Scale", "X", "Y", "Z", "Billboard", "RotateY", "Bind", "BindTransform", "BindTop", "Layer",
        "NoBindRotate", "NoBindOffset", "Duration", "Time", "Loop", "Aura",
    ];

    private KVEntity _context = KVEntity.Empty;
    private IWorld? _world;
    private LegacyAnimation[] _anims = [];
    private Animator[] _animators = [];
    private ParticleSystem[] _ps = [];
    private TrailRenderer[] _ts = [];
    private VoxelEffect[] _vs = [];

    // The end handler the parts' "OnEnd" take, made once: each start and end would otherwise make one.
    private Action? _ender;

    private Action Ender => _ender ??= EndEffect;
    private bool _isAnimEnd;
    private bool _update;
    private bool _counted;
    private Engine.Transforms.Transform? _bindtr;
    private string _templateName = "";

    /// <summary>The effect's own context: its copy of the caller's effect keys. Writing "EndEffect" ends it next frame.</summary>
    public KVEntity context => _context;

    /// <summary>The world whose units it may follow.</summary>
    public IWorld? world => _world;

    /// <summary>The number of live effects (started and not yet returned).</summary>
    public static int EffectsCount => S.Count;

    /// <summary>The cap on live effects.</summary>
    public static int EffectMax => S.Max;

    /// <summary>The number of pooled instances of a template name.</summary>
    public static int PooledCount(string effectName) => S.Pool.Count(effectName);

    /// <summary>Sets the cap; the performance option writes 0 for "Low", 3 for "Mid", 20 otherwise.</summary>
    public static void SetEffectMax(int count) => S.Max = count;

    /// <summary>An effect at the unit's position plus its model offset, with its rotation and world scale, in its world.</summary>
    public static KVEffect? MakeEffect(string effectName, KVEntity effectContext, Unit unit) =>
        MakeEffect(effectName, effectContext, unit.world, unit.position + unit.offset, unit.Transform.Rotation, unit.Transform.LossyScale);

    /// <summary>
    /// Makes an effect: null when the cap refuses it (a context without "Priority" while more effects live than
    /// the cap) or when no template has the name. An aura made while auras are off is returned to the pool at
    /// once; the instance is still given back.
    /// </summary>
    public static KVEffect? MakeEffect(string effectName, KVEntity effectContext, IWorld? world, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Read without a placeholder: most contexts have no "Priority".
        if (S.Count > S.Max && !KVInPlace.Has(effectContext, "Priority"))
            return null;
        var effect = TakePooled(effectName) ?? Create(effectName);
        if (effect is null)
            return null;
        var t = effect.Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = scale;
        effect.StartEffect(effectContext, world);
        if (KVInPlace.Has(effectContext, "Aura") && !AurasShown)
            effect.EndEffect();
        return effect;
    }

    /// <summary>Destroys every pooled instance and empties the pool.</summary>
    public static void ClearPool() => S.Pool.Clear();

    /// <summary>True while the player's option shows the auras of range buffs.</summary>
    internal static bool AurasShown =>
        KVInPlace.Child(KVGame.session, "Options") is { } options && KVInPlace.Has(options, "RangeBuffEffect");

    /// <summary>Whether this effect's engine object is live (active and not destroyed).</summary>
    public bool IsLive => !IsDestroyed && GameObject.ActiveSelf;

    /// <summary>Whether the effect's per-frame update runs.</summary>
    public bool UpdatesEveryFrame => _update;

    /// <summary>Returns the effect to the pool; nothing when it is already pooled or gone, so twice is harmless.</summary>
    public void EndEffect()
    {
        if (IsDestroyed || GameObject.IsDestroyed || !GameObject.ActiveSelf)
            return;
        Runtime.State<EffectState>().Pool.Park(_templateName, this);
        if (!KVInPlace.Has(_context, "Loop"))
        {
            foreach (var v in _vs)
                v.OnEnd -= Ender;
        }
        Transform.LocalScale = Vector3.One;
        GameObject.SetActive(false);
        Uncount();
    }

    protected override void OnFrame()
    {
        if (_update && IsLive)
            Step();
    }

    protected override void OnDestroyed() => Uncount();

    private void Uncount()
    {
        if (!_counted)
            return;
        _counted = false;
        Runtime.State<EffectState>().Count--;
    }

    private static KVEffect? TakePooled(string effectName)
    {
        var effect = S.Pool.Take(effectName);
        if (effect is null)
            return null;
        effect.GameObject.SetParent(null);
        effect.GameObject.SetActive(true);
        return effect;
    }

    private static KVEffect? Create(string effectName)
    {
        var prefab = effectName.Length == 0 ? null : ResourceManager.GetPrefab(effectName);
        var instance = prefab?.Instantiate();
        if (instance is null)
        {
            if (S.MissingTemplates.Add(effectName))
                KVShared.Log.Error("Effect template not found: [{0}]", effectName);
            return null;
        }
        instance.Name = effectName;
        var effect = instance.AddComponent<KVEffect>();
        effect._templateName = effectName;
        effect._anims = [.. instance.GetComponentsInChildren<LegacyAnimation>(true)];
        effect._animators = [.. instance.GetComponentsInChildren<Animator>(true)];
        effect._ps = [.. instance.GetComponentsInChildren<ParticleSystem>(true)];
        effect._ts = [.. instance.GetComponentsInChildren<TrailRenderer>(true)];
        effect._vs = [.. instance.GetComponentsInChildren<VoxelEffect>(true)];
        return effect;
    }

    private static EffectState S => GameRuntime.Current.State<EffectState>();

    /// <summary>The effects of a game: pool, live count and cap; one per runtime.</summary>
    private sealed class EffectState
    {
        public HashSet<string> MissingTemplates { get; } = new(StringComparer.Ordinal);

        public ComponentPool<KVEffect> Pool { get; } = new("UnusedEffects");

        public int Count { get; set; }

        public int Max { get; set; } = DefaultEffectMax;
    }
}
