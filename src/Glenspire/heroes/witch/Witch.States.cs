using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Witch;

public partial class Witch
{
    /// <summary>
    /// This step's state (the first matching row; null for none), kept for the step alone, not in her entity (a key
    /// written and deleted each step would change her entity's keys every frame): a new holding → "HoldingMoveReady";
    /// on the holding after a flight with the jar → "HoldingMoveDone"; on the holding with a cauldron and orbs listed →
    /// "HijackMoveReady" (toward orb "NextHijack"); on the holding idle or stirring → "Whisk"; within 1 of a targeted
    /// orb → "HijackReady"; after a pick-up, toward the next orb while more were dropped than picked up, else to the
    /// cauldron ("HijackDone") and, within 1 of it, "AddEssence"; away with nothing pending → "Return". Otherwise the
    /// attack cycle gets her back.
    /// </summary>
    private string? UpdateWitchState(int index, float distSq)
    {
        var self = unit!;
        var e = self.entity;
        bool atHolding = Vector3.DistanceSquared(self.position, UnitUtil.GetHoldingPosition(self)) < 1e-10f;
        bool near = distSq <= 1;
        bool cauldronAlive = CauldronUnit is not null;
        bool listed = EntityRead.Child(Store, WitchKeys.List) is { } list && list.IsExist() && !list.IsValue && list.Any();
        string tag = EntityRead.Text(self.PlayingNow, UnitKeys.Tag);
        // A first placement has no "CauldronHolding" yet; a Witch without any holding has nothing to move to, so
        // two absent holdings are the same one (else she would banish her cauldron on every step).
        if (e["Holding"] != e[CauldronHolding] || (!EntityRead.Has(e, CauldronHolding) && EntityRead.Has(e, "Holding")))
        {
            e[CauldronHolding] = e["Holding"];
            return "HoldingMoveReady";
        }
        else if (atHolding)
        {
            if (EntityRead.Has(e, MoveHolding))
                return "HoldingMoveDone";
            else if (cauldronAlive && listed)
                return TargetNextOrb(e);
            else if (!cauldronAlive)
                EntityWrite.Clear(e, ActionOverride);
            else if (tag is "IDLE" or "WHISK")
                return "Whisk";
            else
                EntityWrite.Clear(e, ActionOverride);
        }
        else if (near && EntityRead.Has(e, HijackTargetHandle))
            return "HijackReady";
        else if (index > 0 && tag != "HIJACK" && Store[WitchKeys.NextDrop].GetInt() > index)
            return TargetNextOrb(e);
        else if (index > 0 && tag != "HIJACK")
            return AtPourPoint(self, near) ? "AddEssence" : "HijackDone";
        else if (near && KVVectorMath.Distance2DSq(self.position, UnitUtil.GetHoldingPosition(self)) > 1)
            return "Return";
        else
            EntityWrite.Clear(e, ActionOverride);
        return null;
    }

    /// <summary>
    /// Whether she is within 1 of the cauldron on the ground, where she pours. (Her destination is still the last orb
    /// right after its pick-up: measuring from it would pour there, far from the cauldron.) Without a cauldron, near.
    /// </summary>
    private bool AtPourPoint(Unit self, bool near) =>
        CauldronUnit is { } pot ? KVVectorMath.Distance2DSq(self.position, pot.position) <= 1 : near;

    private static string TargetNextOrb(KVEntity e)
    {
        e[HijackTargetHandle] = Store[WitchKeys.List][Store[WitchKeys.NextHijack].ToString()][UnitKeys.Handle];
        return "HijackMoveReady";
    }

    /// <summary>Acts on this step's state once.</summary>
    private void UpdateWitchAction(string? state)
    {
        var self = unit!;
        var e = self.entity;
        switch (state)
        {
            case "HoldingMoveReady":
                LeaveHolding(self);
                break;
            case "HoldingMoveDone":
                e[MoveHolding] = false;
                self.DetachObject(WitchKeys.Cauldron);
                break;
            case "HijackMoveReady":
                if (world?.GetUnit(e[HijackTargetHandle].GetInt()) is { } orb)
                {
                    e[ActionOverride]["NeedMove"] = true;
                    self.dest = orb.position + new Vector3(0, 20, 0);
                }
                break;
            case "HijackReady":
                SetAction("HIJACK");
                RemoveWorldUnit(e[HijackTargetHandle]);
                e[HijackTargetHandle] = false;
                break;
            case "HijackDone":
                e[ActionOverride]["NeedMove"] = true;
                if (CauldronUnit is { } pot)
                    self.dest = pot.position + new Vector3(0, 30, 0);
                break;
            case "AddEssence":
                Pour(self);
                break;
            case "Whisk":
                if (CauldronUnit is { } stirred)
                {
                    var forward = stirred.position - self.position;
                    forward.Y = 0;
                    if (forward.LengthSquared() > 1e-10f)
                        self.Transform.LookDirection(Vector3.Normalize(forward));
                }
                EntityWrite.Flag(EntityWrite.Into(e, ActionOverride), "CanCustomAction", true);
                EntityWrite.Text(e, "CustomAction", "WHISK");
                break;
            case "Return":
                self.dest = UnitUtil.GetHoldingPosition(self);
                e[ActionOverride]["NeedMove"] = true;
                break;
        }
    }

    /// <summary>Off to another holding: the cauldron is banished, the jar rides on the broom, the orbs and what she carries are discarded.</summary>
    private void LeaveHolding(Unit self)
    {
        var e = self.entity;
        self.Event("UnsummonAll", KVEntity.Empty);
        cauldron = null;
        var jar = KVEntity.Empty;
        jar["Target"] = Broom;
        jar["Part"] = KVSystem.GetEntity("UnitBinds", "Summons_WitchJar")["Resource"];
        jar["X"] = 0;
        jar["Y"] = 20;
        jar["Z"] = 0;
        KVVectorMath.MakeXYZToEntity(jar["Rotation"], new Vector3(90, 0, 0));
        jar["Scale"] = 1;
        self.AttachObject(WitchKeys.Cauldron, jar);
        foreach (var orb in Orbs())
        {
            RemoveWorldUnit(orb[UnitKeys.Handle]);
            if (EntityRead.Has(orb, "AttachName"))
                self.DetachObject(orb["AttachName"].ToString());
        }
        Reset();
        e[HijackTargetHandle] = false;
        e[MoveHolding] = true;
    }

    /// <summary>Pours every carried orb into the cauldron, in list order, and starts the list afresh.</summary>
    private void Pour(Unit self)
    {
        var add = KVEntity.Empty;
        add[WitchKeys.Value] = 1;
        foreach (var orb in Orbs())
        {
            if (!EntityRead.Has(orb, "Hijacked"))
                continue;
            foreach (var key in (string[])[WitchKeys.Compatibility, WitchKeys.MonsterID, WitchKeys.Boss])
                add[key] = orb[key];
            CauldronUnit?.Event(WitchKeys.AddEssence, add);
            self.DetachObject(orb["AttachName"].ToString());
        }
        Reset();
    }

    /// <summary>The active skill: each other hero and each summon may give up an essence (shot into the cauldron) and, over-extracted, be stunned.</summary>
    public void EssenceExtract(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var chat = KVEntity.Empty;
        chat["Name"] = "STR_Up_Witch04";
        self.Event("SkillChat", chat);
        if (CauldronUnit is not { } pot)
            return;
        var donors = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var hero in WorldUtil.GetHeroes(world))
        {
            string id = hero.entity[UnitKeys.HeroID].ToString();
            if (id is not (WitchKeys.HeroID or "Fighter"))
                donors[hero.entity.ID ?? ""] = hero.entity[UnitKeys.Handle].GetInt();
        }
        foreach (var summon in WorldUtil.GetSummons(world))
            donors[summon.entity.ID ?? ""] = summon.entity[UnitKeys.Handle].GetInt();
        if (donors.Count == 0)
            return;
        var shot = KVEntity.Empty;
        shot["ShootEvent"] = WitchKeys.AddEssence;
        shot[WitchKeys.Value] = EntityRead.Has(e, "ExtractStunRatio") ? 1 + EntityRead.Number(e, "EssenceExtractAddValue") : 1;
        foreach (var handle in donors.Values)
        {
            if (world?.GetUnit(handle) is not { HasEntity: true } donor)
                continue;
            if (!HeroChance.Roll(EntityRead.Number(e, "EssenceExtractRatio")))
                continue;
            string kind = donor.entity["ATKType"].ToString();
            shot[WitchKeys.Compatibility] = kind;
            EssenceKinds.Shoot(self, shot, kind, donor.position, pot);
            if (EntityRead.Has(e, "ExtractStunRatio") && HeroChance.Roll(EntityRead.Number(e, "ExtractStunRatio")))
            {
                var stun = KVEntity.Empty;
                stun[UnitKeys.IsDebuff] = true;
                stun[UnitKeys.Duration] = e["OverExtractStunDurationValue"];
                donor.AddBuff("Stun", "Stun", stun);
            }
        }
    }

    /// <summary>The relic: the Halloween buff (refreshed when it runs), its aura outside the clan raid, and its random essence.</summary>
    private void Halloween()
    {
        var self = unit!;
        var e = self.entity;
        var buff = KVEntity.Empty;
        buff["Name"] = "STR_RelicTraits_Witch01_Name";
        buff["Icon"] = "Sprites/Icons/RelicsFull/Relic_Witch";
        buff[UnitKeys.HeroID] = WitchKeys.HeroID;
        buff[UnitKeys.Duration] = e["RelicDurationValue"];
        buff["RangeValue"] = e["TowerRange"];
        buff["HalloweenExtractsAir"] = e["HalloweenExtractsAir"];
        buff["HalloweenExtractsMagic"] = e["HalloweenExtractsMagic"];
        buff["BuffCauldronMaxStackValue"] = e["HalloweenMaxEssenceValue"];
        self.AddBuff(WitchKeys.WitchHalloween, WitchKeys.WitchHalloween, buff);
        if (KVGame.session["PlayMode"]["Mode"].ToString() != "ClanRaid")
            SetHalloweenAura(e["RelicTraits"]["RelicTraits_Witch01"]);
        var chat = KVEntity.Empty;
        chat["Name"] = "STR_RelicTraits_Witch01_Name";
        self.Event("SkillChat", chat);
        e["CurrentActiveRelicCharge"] = 0;
        if (EntityRead.Has(e, "HalloweenRandomEssenceValue"))
            RandomBatch(e["HalloweenRandomEssenceValue"].GetInt());
    }
}
