using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Objects;

/// <summary>
/// The game object of a transform. A transform knows only the node it places, so the placement math needs nothing
/// of the object model; every such node is a game object.
/// </summary>
public static class TransformObject
{
    extension(Transform transform)
    {
        /// <summary>The game object this transform places.</summary>
        public GameObject GameObject => (GameObject)transform.Node;
    }
}
