namespace Glenspire.Engine.Geometry;

/// <summary>
/// The named layers objects are put on (<c>GameObject.Layer</c>) and their bits in the masks of
/// cameras and ray casts: bit i of a mask selects layer i. A name outside the table has no bit: no
/// mask but <see cref="Everything"/> (-1) selects it.
/// </summary>
public static class Layers
{
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string Hero = "Hero";
    public const string Holding = "Holding";
    public const string UI = "UI";
    public const string FixedOverlay = "FixedOverlay";
    public const string EnergySave = "EnergySave";
    public const string Overlay = "Overlay";

    /// <summary>The highlight of a map's monster paths, shown while heroes are being placed.</summary>
    public const string Path = "Path";

    /// <summary>A mask that selects every layer, named or not.</summary>
    public const int Everything = -1;

    public const int Nothing = 0;

    private static readonly string[] Names = [Default, Ground, Hero, Holding, UI, FixedOverlay, EnergySave, Overlay, Path];

    /// <summary>Layer names by index (index = bit of the mask).</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>The index of a layer name, or -1 for a name that is not in the table.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>The name of layer i, or "" when there is none.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }
        return mask;
    }

    /// <summary>Whether the mask selects the layer of that name.</summary>
    public static bool Contains(int mask, string layerName) => Contains(mask, NameToLayer(layerName));

    /// <summary>Whether the mask selects layer <paramref name="layer"/> (an index of the table; -1 for a name outside it).</summary>
    public static bool Contains(int mask, int layer) => mask == Everything || (layer >= 0 && (mask & (1 << layer)) != 0);
}
