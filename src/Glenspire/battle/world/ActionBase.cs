using System.Collections;
using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Routines;
using Glenspire.Entity;
using Glenspire.Framework;

namespace Glenspire.Battle.World;

/// <summary>
/// The first component of every unit. Its "Effect" handler shows the effect template named by the context's
/// "Resource" at the unit, raised by "Y" and scaled by "Scale", for "Duration" seconds (1 when absent).
/// A name that no template has is logged once and skipped.
/// </summary>
public class ActionBase : UnitComponent
{
    private const double DefaultEffectSeconds = 1;
    private static readonly HashSet<string> MissingEffects = new();

    public void Effect(KVEntity context)
    {
        string name = context["Resource"].ToString();
        var prefab = name.Length == 0 ? null : ResourceManager.GetPrefab(name);
        if (prefab is null)
        {
            if (MissingEffects.Add(name))
                KVShared.Log.Error("Effect template not found: [{0}]", name);
            return;
        }
        var effect = prefab.Instantiate();
        if (effect is null)
            return;
        var t = effect.Transform;
        t.Position = Transform.Position + new Vector3(0, (float)context["Y"].GetDouble(), 0);
        var scale = context["Scale"];
        if (!Utility.IsNullOrFalse(scale))
            t.LocalScale = new Vector3((float)scale.GetDouble());
        var duration = context[UnitKeys.Duration];
        StartRoutine(RemoveLater(effect, Utility.IsNullOrFalse(duration) ? DefaultEffectSeconds : duration.GetDouble()));
    }

    private static IEnumerator RemoveLater(GameObject effect, double seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!effect.IsDestroyed)
            effect.Destroy();
    }
}
