using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// A unit the player can select by tap: "Select" switches the "SELECT_ON" highlight on and names the unit in
/// session "Select" (selecting another unit overwrites it); "Unselect" switches it off and deletes "Select".
/// Another player's hero ("MakeOtherUserHeroUnit") cannot be selected.
/// </summary>
public sealed class Selectable : UnitComponent
{
    /// <summary>The shader keyword of the selection highlight.</summary>
    public const string SelectKeyword = "SELECT_ON";

    /// <summary>Handler of the unit event "Select".</summary>
    public void Select(KVEntity context)
    {
        if (unit is not { } self || EntityRead.Has(entity, "MakeOtherUserHeroUnit"))
            return;
        self.EnableShaderKeyword(SelectKeyword);
        KVGame.session["Select"] = self.entityLink;
    }

    /// <summary>Handler of the unit event "Unselect".</summary>
    public void Unselect(KVEntity context)
    {
        if (unit is not { } self || EntityRead.Has(entity, "MakeOtherUserHeroUnit"))
            return;
        self.DisableShaderKeyword(SelectKeyword);
        KVGame.session["Select"] = false;
    }
}
