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
}
