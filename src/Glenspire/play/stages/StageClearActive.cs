using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Stages;

/// <summary>
/// The stage-skip charge of a hero whose abilities hold "StageSkipChargeValue" (the factory adds it by class): while
/// the hero is on the field it stands in session "StageSkipUnits".&lt;HeroID&gt; as a link to its world entry, where the
/// stage clear finds the heroes to charge, and a hero with a charge value gets a gauge of
/// <see cref="MaxCharge"/> points starting at 0 (a gauge it already has is kept).
/// </summary>
public class StageClearActive : UnitUpdator
{
    /// <summary>The size of the charge gauge.</summary>
    public const int MaxCharge = 100;

    protected override void OnStart()
    {
        string heroID = entity[UnitKeys.HeroID].ToString();
        if (heroID.Length == 0 || unit is null)
            return;
        var link = unit.entityLink;
        KVGame.session[StageSkips.StageSkipUnits][heroID] = link ? link : entity.Link() ?? KVEntity.Empty;
    }

    protected override void OnUpdateBehavior()
    {
        var hero = entity;
        if (hero["StageSkipChargeValue"].GetInt() == 0 || hero.IsExistChild("MaxActiveACharge"))
            return;
        hero["MaxActiveACharge"] = MaxCharge;
        hero["CurrentActiveACharge"] = 0;
    }

    protected override void OnEnd()
    {
        string heroID = entity[UnitKeys.HeroID].ToString();
        if (heroID.Length > 0)
            KVGame.session[StageSkips.StageSkipUnits][heroID] = false;
    }
}
