using System.Collections;
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Routines;
using Glenspire.Entity;
using Glenspire.Framework.Resources;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Effect instances of the unit components, by template name: placed at a unit or bound to it, raised by the
/// context's "Y" and scaled by its "Scale". A name that no template has is logged once and skipped.
/// </summary>
internal static class UnitEffects
{
    /// <summary>A new instance of the effect, under <paramref name="parent"/> when given; null when there is none.</summary>
    public static GameObject? Spawn(string name, KVEntity context, GameObject? parent)
    {
        var prefab = name.Length == 0 ? null : ResourceManager.GetPrefab(name);
        if (prefab is null)
        {
            if (Logged.Names.Add(name))
                KVShared.Log.Error("Effect template not found: [{0}]", name);
            return null;
        }
        var effect = prefab.Instantiate(parent);
        if (effect is null)
            return null;
        var lift = new Vector3(0, (float)context["Y"].GetDouble(), 0);
        if (parent is null)
            effect.Transform.Position += lift;
        else
            effect.Transform.LocalPosition = lift;
        var scale = context["Scale"];
        if (!Utility.IsNullOrFalse(scale))
            effect.Transform.LocalScale = new Vector3((float)scale.GetDouble());
        return effect;
    }

    /// <summary>Destroys the effect after <paramref name="seconds"/> of scaled engine time, run by <paramref name="owner"/>.</summary>
    public static void RemoveLater(Component owner, GameObject effect, double seconds) =>
        owner.StartRoutine(Remove(effect, seconds));

    private static IEnumerator Remove(GameObject effect, double seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!effect.IsDestroyed)
            effect.Destroy();
    }

    private static MissingEffectNames Logged => GameRuntime.Current.State<MissingEffectNames>();

    /// <summary>The effect names already logged as missing; one set per runtime.</summary>
    private sealed class MissingEffectNames
    {
        public HashSet<string> Names { get; } = new(StringComparer.Ordinal);
    }
}
