using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Entity;

namespace Glenspire.Progression.Costumes;

/// <summary>
/// Asset names that hero data hands to the screens and the unit factory (portraits, models, sounds). The data can be
/// replaced by a patch, so a name is used only when it stays under the asset root: relative, "/"-separated, without
/// "..", "." or empty segments, a drive, a colon or a backslash. Any other name is logged and replaced by a placeholder.
/// </summary>
public static class HeroAssets
{
    /// <summary>The portrait shown for a hero whose portrait name is refused.</summary>
    public const string PlaceholderIcon = "Sprites/Heroes/Placeholder";

    /// <summary>The model built for a hero whose model name is refused.</summary>
    public const string PlaceholderModel = "Hero_Knight";

    /// <summary>The sound played instead of one whose name is refused: none.</summary>
    public const string PlaceholderSound = "";

    /// <summary>The name when it is a safe asset name, an empty name as it is, else the placeholder (logged).</summary>
    public static KVEntity Safe(KVEntity name, string placeholder)
    {
        if (Utility.IsNullOrFalse(name))
            return name;
        var text = name.ToString();
        if (IsSafe(text))
            return name;
        KVShared.Log.Warn("Refused asset name [{0}] from hero data: using [{1}]", LogEscape.Escape(text), placeholder);
        return placeholder;
    }

    /// <summary>Whether a name stays under the asset root.</summary>
    public static bool IsSafe(string name) => !name.Contains('\\') && AssetNames.IsValid(name);
}
