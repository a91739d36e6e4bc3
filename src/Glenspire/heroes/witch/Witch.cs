using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Witch;

/// <summary>
/// The behaviour of the Witch hero family. She never strikes herself: she keeps one cauldron (<see cref="Cauldron"/>)
/// beside her holding, collects the essence orbs that monsters dying in her tower range drop (session "WitchEssence"),
/// strictly in drop order, pours them into the cauldron and stirs it while there is nothing to collect. Her one-step
/// states (<see cref="UpdateWitchState"/>) steer the attack cycle through "ActionOverride" only. A move to another
/// holding banishes the cauldron and discards what she carries; she flies over with the empty jar and summons the
/// cauldron again there. Her active charge extracts essence from the other heroes and the summons; her relic gives
/// her <see cref="WitchHalloween"/> and its aura (not in the clan raid); "RandomEssenceValue" adds random essence on a
/// timer. Charges run on the "Game" clock and only while the stage runs and a cauldron stands.
/// </summary>
public partial class Witch : UnitUpdator
{
    private const string HijackTargetHandle = "HijackTargetHandle";
    private const string MoveHolding = "MoveHolding";
    private const string CauldronHolding = "CauldronHolding";
    private const string ActionOverride = "ActionOverride";
    private const string Broom = "Pelvis_Broom";

    private Unit? cauldron;
    private KVEffect? halloweenAura;

    /// <summary>Whether the relic aura shows.</summary>
    public bool ShowsHalloweenAura => halloweenAura is { IsLive: true };

    /// <summary>The standing cauldron, or null.</summary>
    public Unit? CauldronUnit => cauldron is { HasEntity: true, IsDestroyed: false } c ? c : null;

    protected override void OnStart()
    {
        // She never strikes on the attack timer, and the holding follower leaves her flights alone.
        entity["NoAttack"] = true;
        Reset();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        int index = Store[WitchKeys.NextHijack].GetInt();
        float distSq = KVVectorMath.Distance2DSq(self.position, self.dest);
        UpdateWitchAction(UpdateWitchState(index, distSq));
        if (!EntityRead.Has(KVGame.session["Stage"], "Start"))
        {
            e["MaxActiveACharge"] = false;
            e["CurrentActiveACharge"] = false;
            return;
        }
        if (CauldronUnit is null)
            return;
        EntityWrite.Number(EntityWrite.Into(e, "MoveSpeedModify"), "Stat", KVMath.ToKVBonus(EntityRead.Number(e, "MoveSpeedBonus")));
        float dt = self.gameTime.DeltaTime;
        if (Charge(e, "ActiveAChargeBonus", "MaxActiveACharge", "CurrentActiveACharge", dt)
            && KVLinqUtil.Count(KVGame.session["Holdings"]) >= 2)
        {
            EssenceExtract(KVEntity.Empty);
            e["CurrentActiveACharge"] = 0;
        }
        if (Charge(e, "ActiveRelicChargeBonus", "MaxActiveRelicCharge", "CurrentActiveRelicCharge", dt))
            Halloween();
        if (EntityRead.Child(e, UnitKeys.Buffs) is not { } buffs || !EntityRead.Has(buffs, WitchKeys.WitchHalloween))
            RemoveHalloweenAura();
        if (EntityRead.Has(e, "RandomEssenceValue"))
        {
            double time = EntityRead.Number(e, "CurrentEssenceAddTime") + dt;
            EntityWrite.Number(e, "CurrentEssenceAddTime", time);
            if (time > EntityRead.Number(e, "EssenceAddTimeValue"))
            {
                RandomBatch(e["RandomEssenceValue"].GetInt());
                e["CurrentEssenceAddTime"] = time - EntityRead.Number(e, "EssenceAddTimeValue");
            }
        }
    }

    /// <summary>Fills a charge by its bonus per second; true when it is full (a maximum of 0 never is).</summary>
    private static bool Charge(KVEntity e, string bonus, string max, string current, float dt)
    {
        if (EntityRead.Has(e, bonus))
        {
            if (!EntityRead.Has(e, max))
            {
                e[max] = 1000;
                e[current] = 0;
            }
            EntityWrite.Number(e, current, EntityRead.Number(e, current) + EntityRead.Number(e, bonus) * dt);
        }
        return EntityRead.Int(e, max) != 0 && EntityRead.Number(e, current) >= EntityRead.Number(e, max);
    }

    protected override void OnEnd()
    {
        foreach (var orb in Orbs())
            RemoveWorldUnit(orb[UnitKeys.Handle]);
        KVGame.session[WitchKeys.WitchEssence] = false;
        entity[HijackTargetHandle] = false;
    }

    private static KVEntity Store => KVGame.session[WitchKeys.WitchEssence];

    /// <summary>The orb entries of the list in drop order.</summary>
    private static List<KVEntity> Orbs()
    {
        var list = EntityRead.Child(Store, WitchKeys.List);
        var orbs = new List<KVEntity>();
        if (list is null || list.IsValue || !list.IsExist())
            return orbs;
        for (int i = 0; EntityRead.Child(list, Index(i)) is { } orb && orb.IsExist(); i++)
            orbs.Add(orb);
        return orbs;
    }

    private static string Index(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The list starts afresh: nothing dropped, nothing picked up, orbs may drop.</summary>
    private static void Reset()
    {
        KVGame.session[WitchKeys.WitchEssence] = false;
        var store = Store;
        store[WitchKeys.NextHijack] = 0;
        store[WitchKeys.NextDrop] = 0;
        store[WitchKeys.Droppable] = true;
    }

    private void RemoveWorldUnit(KVEntity handle)
    {
        if (world?.GetUnit(handle.GetInt()) is { } orb)
            world.RemoveUnit(orb);
    }

    /// <summary>Summons the cauldron beside her once she stands on her holding.</summary>
    public void SummonCauldron(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (e["Holding"] != e["OldHolding"])
            return;
        e["SummonCountValue"] = 1;
        e["SummonType"] = WitchKeys.Cauldron;
        var summon = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(summon["1"]["CustomOffset"], new Vector3(-15, -18, 5));
        self.Event("Summon", summon);
        foreach (var handle in EntityRead.Children(e, "Summons"))
        {
            if (world?.GetUnit(handle.GetInt()) is { HasEntity: true } summoned)
            {
                summoned.DisableShaderKeyword("SELECT_ON");
                cauldron = summoned;
            }
        }
    }

    /// <summary>Ends a pick-up: the orb rides on her broom and the next one is due.</summary>
    public void HijackEnd(KVEntity context)
    {
        var self = unit!;
        int i = Store[WitchKeys.NextHijack].GetInt();
        if (EntityRead.Child(Store[WitchKeys.List], Index(i)) is not { } orb || !orb.IsExist())
            return;
        string id = WitchKeys.Essence + Index(i);
        var part = KVEntity.Empty;
        part["Target"] = Broom;
        part["Part"] = EssenceKinds.Model(self.Runtime, orb[WitchKeys.Compatibility].ToString());
        part["X"] = 0;
        part["Y"] = 20;
        part["Z"] = 8 * i;
        part["Scale"] = 1;
        self.AttachObject(id, part);
        orb["AttachName"] = id;
        orb["Hijacked"] = true;
        Store[WitchKeys.NextHijack] = i + 1;
    }

    /// <summary>Raises a random batch of essences into the cauldron: n draws of a kind, then one addition per kind (also of 0).</summary>
    private void RandomBatch(int n)
    {
        if (CauldronUnit is not { } pot)
            return;
        var counts = new int[3];
        for (int i = 0; i < n; i++)
            counts[HeroChance.Range(0, 3)]++;
        var add = KVEntity.Empty;
        add[WitchKeys.NoDrop] = true;
        for (int k = 0; k < 3; k++)
        {
            add[WitchKeys.Compatibility] = WitchKeys.Kinds[k];
            add[WitchKeys.Value] = counts[k];
            pot.Event(WitchKeys.AddEssence, add);
        }
    }

    /// <summary>The relic aura of the trait, made again only when it is not shown.</summary>
    public void SetHalloweenAura(KVEntity trait)
    {
        if (!EffectUtil.CheckResetAura(halloweenAura) || unit is not { } self)
            return;
        var e = self.entity;
        var look = KVEntity.Empty;
        look["Bind"] = e[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look["Time"] = e["Time"];
        look["Priority"] = "High";
        look["Aura"] = true;
        look["Scale"] = EntityRead.Number(trait, "RelicRangeBuffAuraScaleBase") * EntityRead.Number(e, "TowerRange");
        halloweenAura = KVEffect.MakeEffect(trait["RelicRangeBuffAura"].ToString(), look, self.world, self.position, self.Transform.Rotation, Vector3.One);
    }

    private void RemoveHalloweenAura()
    {
        halloweenAura?.EndEffect();
        halloweenAura = null;
    }
}
