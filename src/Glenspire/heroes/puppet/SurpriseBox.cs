using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Puppet;

/// <summary>
/// The Puppet's surprise box on the monsters' path (session "SurpriseBox" lists the standing boxes, which limits the
/// relic). It keeps to the nearest path point; a monster within "ViewRange" starts its count ("Waiting", seconds of the
/// "Game" clock), which goes on by itself; at "WaitTime" it opens: every targetable monster within "RangeValue" gets
/// <see cref="SurpriseBoxBuff"/> (stun, then fear, and the defence type paired with the Puppet's attack type at that
/// moment), and the box is gone. It leaves without opening when the Puppet is gone.
/// </summary>
public class SurpriseBox : ObstacleCompanion
{
    private const string Waiting = "Waiting";

    // A box has no lifetime of its own: it stands until it opens or its Puppet leaves.
    private const double StandsUntilOpened = 1e9;

    protected override string? OwnerHeroID => PuppetKeys.Puppet;

    protected override bool LeavesWithoutOwner => true;

    protected override string? Registry => PuppetKeys.SurpriseBox;

    protected override void Begin() => entity[LifeTime] = StandsUntilOpened;

    protected override void Step(Unit? owner, double dt)
    {
        var self = unit!;
        var e = self.entity;
        if (world is PZWorld field)
        {
            var nearest = field.GetNearestPath(self.position);
            if (KVVectorMath.Distance2DSq(nearest, self.position) > 0.1f)
            {
                self.position = nearest;
                self.dest = nearest;
            }
        }
        if (!e.IsExistChild(Waiting))
        {
            if (Monsters(self, e[AttackKeys.ViewRange].GetDouble()).Count > 0)
                e[Waiting] = dt;
            return;
        }
        double waited = e[Waiting].GetDouble() + dt;
        e[Waiting] = waited;
        if (waited < e["WaitTime"].GetDouble() || owner is null)
            return;
        var blast = KVEntity.Empty;
        blast["StunDuration"] = e["StunDurationValue"];
        blast["FearDuration"] = e["FearDurationValue"];
        blast[UnitKeys.Icon] = e["BuffIcon"];
        blast["Time"] = 0;
        blast[UnitKeys.ResetBuff] = true;
        blast[UnitKeys.IsDebuff] = true;
        blast["SurpriseBoxDefenseType"] = PuppetKeys.PairedDefense(owner.entity[PuppetKeys.ATKType].ToString());
        foreach (var monster in Monsters(self, e["RangeValue"].GetDouble()))
            monster.AddBuff("SurprisesBoxBuff", nameof(SurpriseBoxBuff), blast);
        KVEffect.MakeEffect("Effects/SurpriseBoxOpen", KVEntity.Empty, self);
        Remove();
    }

    private List<Unit> Monsters(Unit self, double range) =>
        WorldUtil.GetUnitsArea(world, (float)range, "Monster", self.position, m => !EntityRead.Has(m.entity, HitKeys.CantTarget));
}
