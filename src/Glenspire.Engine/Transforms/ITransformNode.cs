namespace Glenspire.Engine.Transforms;

/// <summary>
/// What a transform places (a game object): a move under another node. The node tells its transform of every move
/// (<see cref="Transform.ParentChanged"/>), so the transform knows its parent's placement.
/// </summary>
internal interface ITransformNode
{
    /// <summary>Moves the node under <paramref name="parent"/> (null: to the roots), as the node's own move does.</summary>
    void SetParent(ITransformNode? parent, bool keepWorldPlacement);
}
