using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Resources;

namespace Glenspire.Battle.World.Effects;

/// <summary>
/// Plays short bursts of box particles (hit sparks, death debris) and pools finished bursts by effect name and
/// type, so each burst's gradient and emitter are built once. Counts the live bursts per type for the hit code;
/// the performance option can switch bursts off, after which live bursts finish and are destroyed.
/// </summary>
public sealed class BoxParticleGenerator : Component
{
    /// <summary>The generator template in the built-in resources.</summary>
    public const string TemplateName = "Particles/BoxParticleGenerator";

    private BoxParticleEmitter? _boxEmitter;
    private string _key = "";
    private bool _playing;

    /// <summary>The burst type; "" until played.</summary>
    public string type { get; private set; } = "";

    /// <summary>The burst's emitter.</summary>
    public BoxParticleEmitter? boxEmitter => _boxEmitter;

    /// <summary>Whether bursts are allowed.</summary>
    public static bool IsOn => S.On;

    /// <summary>
    /// Plays one burst of the data entity ("Prefab", "Count", "MaxRatio", "Colors", "ShaderKeyword", "Offset") at
    /// the target point raised by "Offset", lit from the target and the ground point. Nothing while bursts are off.
    /// </summary>
    public static void PlayBoxParticle(string effectName, string type, KVEntity entity, Vector3 targetPos, Vector3 groundPos)
    {
        if (!S.On)
            return;
        S.Template ??= ResourceManager.GetPrefab(TemplateName);
        if (S.Template is null)
        {
            if (S.MissingPrefabs.Add(TemplateName))
                KVShared.Log.Error("Box particle template not found: [{0}]", TemplateName);
            return;
        }
        string key = effectName + "_" + type;
        var generator = S.Pool.Take(key) ?? Create(key, entity);
        if (generator?._boxEmitter is null)
            return;
        generator._boxEmitter.Reset(targetPos, groundPos, entity["ShaderKeyword"].ToString());
        var t = generator.Transform;
        generator.GameObject.SetParent(null);
        t.Position = targetPos + new Vector3(0, (float)entity["Offset"].GetDouble(), 0);
        generator.type = type;
        generator.GameObject.SetActive(true);
        generator._boxEmitter.Play();
        generator._playing = true;
        var counts = S.TypeCount;
        counts[type] = counts[type].GetInt() + 1;
    }

    /// <summary>The number of live bursts of a type; 0 for a type never played.</summary>
    public static int ActiveParticleCount(string type)
    {
        return S.TypeCount[type].GetInt();
    }

    /// <summary>The number of pooled generators under an effect name and type.</summary>
    public static int PooledCount(string effectName, string type)
    {
        return S.Pool.Count(effectName + "_" + type);
    }

    /// <summary>Destroys every pooled generator and empties the pool.</summary>
    public static void ClearPool() => S.Pool.Clear();

    /// <summary>Forbids bursts and clears the pool; live bursts finish and are then destroyed.</summary>
    public static void Off()
    {
        S.On = false;
        ClearPool();
    }

    /// <summary>Allows bursts.</summary>
    public static void On() => S.On = true;

    protected override void OnFrame()
    {
        if (!_playing || _boxEmitter is null || !_boxEmitter.IsEnd)
            return;
        _playing = false;
        var state = Runtime.State<BurstState>();
        state.TypeCount[type] = state.TypeCount[type].GetInt() - 1;
        if (!state.On)
        {
            GameObject.Destroy();
            return;
        }
        GameObject.SetActive(false);
        state.Pool.Park(_key, this);
    }

    protected override void OnDestroyed()
    {
        if (!_playing)
            return;
        _playing = false;
        var counts = Runtime.State<BurstState>().TypeCount;
        counts[type] = counts[type].GetInt() - 1;
    }

    private static BoxParticleGenerator? Create(string key, KVEntity entity)
    {
        var instance = S.Template!.Instantiate();
        if (instance is null)
            return null;
        instance.SetActive(false);
        instance.Name = key;
        var generator = instance.GetComponent<BoxParticleGenerator>() ?? instance.AddComponent<BoxParticleGenerator>();
        generator._key = key;
        string prefab = entity["Prefab"].ToString();
        var emitterObject = prefab.Length > 0 ? ResourceManager.GetPrefabInstance(prefab, false) : null;
        if (emitterObject is null)
        {
            if (S.MissingPrefabs.Add(prefab))
                KVShared.Log.Error("Box particle emitter not found: [{0}]", prefab);
            instance.Destroy();
            return null;
        }
        emitterObject.Transform.Position = instance.Transform.Position;
        emitterObject.Transform.Rotation = instance.Transform.Rotation;
        emitterObject.SetParent(instance);
        generator._boxEmitter = emitterObject.GetComponent<BoxParticleEmitter>() ?? emitterObject.AddComponent<BoxParticleEmitter>();
        generator._boxEmitter.Setting(entity);
        return generator;
    }

    private static BurstState S => GameRuntime.Current.State<BurstState>();

    /// <summary>The box particle bursts of a game; one per runtime.</summary>
    private sealed class BurstState
    {
        public ComponentPool<BoxParticleGenerator> Pool { get; } = new("UnusedBoxParticles");

        public HashSet<string> MissingPrefabs { get; } = new(StringComparer.Ordinal);

        public KVPrefab? Template { get; set; }

        public KVEntity TypeCount { get; set; } = KVEntity.Empty;

        public bool On { get; set; } = true;
    }
}
