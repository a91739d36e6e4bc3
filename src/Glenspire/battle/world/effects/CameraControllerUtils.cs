using Glenspire.Engine.Objects;

namespace Glenspire.Battle.World.Effects;

/// <summary>Camera helpers the effects use.</summary>
public static class CameraControllerUtils
{
    /// <summary>Puts the object and every object below it, inactive ones included, on the named drawing layer.</summary>
    public static void SetLayerRecursively(GameObject gameObject, string layerName) =>
        gameObject.SetLayerRecursively(layerName);
}
