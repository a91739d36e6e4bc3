namespace Glenspire.Battle.World.Units;

/// <summary>
/// A world whose unit tables can be walked with struct enumerators, so the queries that run every frame allocate
/// nothing: the battle world is one. The views are live: do not add or remove units of them while walking.
/// </summary>
internal interface IUnitViews
{
    /// <summary>Every live unit.</summary>
    Dictionary<int, Unit>.ValueCollection AllView { get; }

    /// <summary>The live units of the tag, or null for a tag that has none.</summary>
    Dictionary<int, Unit>.ValueCollection? TagView(string tag);

    /// <summary>At least the largest "Radius" of any unit held (NaN when one is not a number).</summary>
    float MaxRadius { get; }

    /// <summary>
    /// Adds to <paramref name="into"/> the units of the tag (null: every unit) that may stand within
    /// <paramref name="reach"/> of the point on the ground (all that do, perhaps some more), in the order a walk
    /// over the tag's units meets them; false, adding nothing, when walking the units would be quicker.
    /// </summary>
    bool Near(System.Numerics.Vector3 center, float reach, string? tag, List<Unit> into);

    /// <summary>
    /// As <see cref="Near"/>, the units in no particular order; <paramref name="order"/> tells which of two of them
    /// a walk over the tag's units meets first (for a query that needs the order only to settle ties).
    /// </summary>
    bool NearAnyOrder(System.Numerics.Vector3 center, float reach, string? tag, List<Unit> into, out IComparer<Unit> order);

    /// <summary>The world's own spare lists for <see cref="Near"/>, so a query makes none in steady state.</summary>
    Stack<List<Unit>> SpareLists { get; }

    /// <summary>The handle as text: for a live unit the text its world files it under, made once.</summary>
    string HandleKey(int handle);
}
