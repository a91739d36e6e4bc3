namespace Glenspire.Engine.Transforms;

/// <summary>What a transform places (a game object): where its parent's placement comes from, and a move under another node.</summary>
internal interface ITransformNode
{
    /// <summary>The transform of the parent node; null at a root.</summary>
    Transform? ParentTransform { get; }

    /// <summary>Moves the node under <paramref name="parent"/> (null: to the roots), as the node's own move does.</summary>
    void SetParent(ITransformNode? parent, bool keepWorldPlacement);
}
