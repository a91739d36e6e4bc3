using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Resources;

namespace Glenspire.Play.Field;

/// <summary>One weather effect over the map (such as "MapEffects/Rain"), replaced or cleared when the stage changes; one per game.</summary>
public static class MapEffectGenerator
{
    private static EffectState S => GameRuntime.Current.State<EffectState>();

    /// <summary>The current effect object, or null.</summary>
    public static GameObject? effect => S.Effect;

    /// <summary>Clears the effect, then shows the one the entity's "Effect" names (a missing resource is logged).</summary>
    public static void GenerateMapEffect(KVEntity currMap)
    {
        ClearMapEffect();
        if (currMap["Effect"])
            S.Effect = ResourceManager.GetPrefabInstance(currMap["Effect"].ToString(), false);
    }

    /// <summary>Destroys the effect object.</summary>
    public static void ClearMapEffect()
    {
        var state = S;
        if (state.Effect is { IsDestroyed: false } shown)
            shown.Destroy();
        state.Effect = null;
    }

    private sealed class EffectState
    {
        public GameObject? Effect { get; set; }
    }
}
