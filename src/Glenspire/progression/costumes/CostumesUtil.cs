using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Progression.Costumes;

/// <summary>Lookups over the data's costumes.</summary>
public static class CostumesUtil
{
    /// <summary>A copy of the first costume, hero by hero in data order, whose "CostumeID" equals the id; false when none does.</summary>
    public static KVEntity GetCostume(KVEntity costumeID)
    {
        foreach (var hero in KVSystem.GetEntities("Costumes"))
        {
            foreach (var costume in hero)
            {
                if (!costume.IsValue && costume["CostumeID"].ToString() == costumeID.ToString())
                    return costume.Clone();
            }
        }
        return false;
    }
}
