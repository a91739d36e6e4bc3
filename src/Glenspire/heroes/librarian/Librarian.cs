/*
 * Runs the Librarian's frame: withdraws level books once the crowd value is held, keeps the
 * distorted-logic aura current, then records nearby monster kinds. OnStart loads the kept
 * encyclopedia, which Record edits on the entity and saves only after a change. AuraStep maintains
 * one buff context under "RangeBuffs" and passes it to SetDistortedLogicBuff for the units and to
 * SetAura for the visible effect. LevelBook stands outside the frame step and hands its book out
 * through AuraGiver.
 */
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Heroes.Librarian;

/// <summary>
/// The behaviour of the Librarian hero family. "LevelBook" lends levels to every hero and summon (<see cref="LevelBook"/>),
/// with the synergy of its three partner columns adding "VaylosLevelValue" and binding the book to them too. Once the
/// crowd awakening ("CrowdIntLevelValue") is held, the active books are withdrawn, once per appearance. In the normal
/// mode the monster encyclopedia records the kinds ("IndexID") that come within "RangeValue" of the holding, keeps
/// the newest "MonsterEncyclopediaCount" of them (a kind seen again keeps its place) and is kept with the account
/// ("Player"."Modes"."NormalGame"."Librarian"). The distorted-logic awakening adds an aura (<see cref="DistortedLogic"/>).
/// </summary>
public class Librarian : UnitUpdator
{
    public const string HeroID = "Librarian";
    public const string Encyclopedia = "MonsterEncyclopedia";
    public const string BookID = "LevelBook";
    public const string AuraAbility = "Awaken_Librarian_LogicalDistortionAura1";
    public const string AuraBuff = "DistortedLogicBuff";
    private const string Withdrawn = "LevelBookRemovedAfterCrowdInt";
    private const string RangeBuffs = "RangeBuffs";

    /// <summary>
    /// The fields that decide whether a held buff is current. A context value missing from this
    /// list, such as "Range", can change without reaching units that already hold the buff.
    /// </summary>
    private static readonly string[] Compared = ["Level", "BuffDistortedLogicLevelBookRate", "BuffPower", "WeakGoldRate", "AntiCompatibilityATKRate", "TBDuration"];

    private KVEffect? _aura;

    protected override void OnStart()
    {
        var e = entity;
        if (!NormalModeMirror.InNormalMode())
        {
            e[Encyclopedia] = false;
            return;
        }
        var kept = NormalModeMirror.Read(HeroID);
        // The clone keeps Record's edits on the entity apart from the record read here; they reach
        // the kept one only through Keep.
        if (kept.IsExist())
            e[Encyclopedia] = kept.Clone();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        WithdrawBooks(e);
        AuraStep(self);
        if (EntityRead.Has(e, "PerfectSeizeDamageRate") && NormalModeMirror.InNormalMode())
            Record(self);
    }

    protected override void OnEnd() => RemoveAura();

    /// <summary>Casts the level book on every hero and then every summon.</summary>
    public void LevelBook(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var book = e["ActiveAbility"].Override() ?? KVEntity.Empty;
        book[UnitKeys.Duration] = e["AADurationValue"];
        double lent = EntityRead.Number(e, "HeroLevelAddValue") + EntityRead.Number(e, "ExceedHeroLevelAddValue");
        book["RequireUnitHandles"][HeroID] = e[UnitKeys.Handle];
        book["MovableBuff"] = true;
        var partners = EntityRead.Has(e, "VaylosLevelValue") ? SynergyTracker.Partners(world, e, SynergyTracker.Columns) : null;
        if (partners is not null)
        {
            var chat = KVEntity.Empty;
            chat["Name"] = "STR_Chat_Vaylos";
            chat[UnitKeys.Icon] = e[UnitKeys.Icon];
            self.Event("SkillChat", chat);
            // Each partner is filed under the slot of the same index, so both lists must agree in
            // order and the partners may number three at most.
            string[] slots = ["Tinker", "PlagueDoctor", "Scientist"];
            for (int i = 0; i < partners.Count; i++)
            {
                partners[i].Event("SkillChat", chat);
                book["RequireUnitHandles"][slots[i]] = partners[i].entity[UnitKeys.Handle];
            }
            lent += EntityRead.Number(e, "VaylosLevelValue");
        }
        else
        {
            self.Event("SkillChat", e["ActiveAbility"]);
        }
        // Written only now because the synergy may have raised the sum: 3 base, 2 exceeding and 5
        // synergy levels give 10. It has to precede GiveAll, which passes the book on.
        book["HeroLevelAdd"] = lent;
        AuraGiver.GiveAll(world, BookID, BookID, book);
    }

    /// <summary>Gives the distorted-logic buff to the heroes and summons within the Librarian's "Range" (3D) that lack it or hold an older one.</summary>
    public void SetDistortedLogicBuff(KVEntity buffContext)
    {
        var self = unit!;
        double range = EntityRead.Number(self.entity, "Range");
        var targets = WorldUtil.GetRangeBuffTarget(world, "Hero", range, "Hero", self.position, true);
        targets.AddRange(WorldUtil.GetRangeBuffTarget(world, "Summon", range, "Hero", self.position, true));
        foreach (var target in targets)
        {
            var held = target.entity[UnitKeys.Buffs][AuraBuff];
            // AuraStep calls this each frame, so a unit whose held values all match is skipped;
            // one differing value, such as a new "BuffPower", gives the buff again.
            if (held.IsExist() && Compared.All(k => held[k] == buffContext[k]))
                continue;
            target.AddBuff(AuraBuff, nameof(DistortedLogic), buffContext);
        }
    }

    /// <summary>Shows the aura named by the context's "RangeBuffAura" around the Librarian unless it shows already.</summary>
    public void SetAura(KVEntity buffContext)
    {
        if (!EffectUtil.CheckResetAura(_aura) || unit is not { HasEntity: true } self)
            return;
        // An effect due for replacement may still be live; ending it first keeps two auras from
        // showing at once.
        RemoveAura();
        var e = self.entity;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = e[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look["Priority"] = "High";
        look["Scale"] = buffContext["RangeBuffAuraScaleBase"].GetDouble() * AuraRange(e);
        look["Aura"] = true;
        _aura = KVEffect.MakeEffect(buffContext["RangeBuffAura"].ToString(), look, world, self.position, self.Transform.Rotation, System.Numerics.Vector3.One);
    }

    /// <summary>Ends the aura effect; nothing when there is none.</summary>
    public void RemoveAura()
    {
        if (_aura is { IsLive: true } aura)
            aura.EndEffect();
        _aura = null;
    }

    private void WithdrawBooks(KVEntity e)
    {
        if (!EntityRead.Has(e, "CrowdIntLevelValue"))
        {
            // Losing the crowd value rearms the withdrawal, so gaining it again takes off the
            // books active then.
            e[Withdrawn] = false;
            return;
        }
        if (EntityRead.Has(e, Withdrawn))
            return;
        foreach (var unit in AuraGiver.Side(world))
        {
            // Copied to a list because RemoveBuff may change the collection being walked. Books
            // are recognised by their "ActiveAAction", not by the key they sit under.
            foreach (var buff in EntityRead.Children(unit.entity, UnitKeys.Buffs).ToList())
            {
                if (!buff.IsValue && buff["ActiveAAction"].ToString() == BookID)
                    unit.RemoveBuff(buff.ID!);
            }
        }
        e[Withdrawn] = true;
    }

    /// <summary>
    /// Sizes the drawn aura and the context's "Range"; SetDistortedLogicBuff picks its targets by
    /// the entity's "Range" alone.
    /// </summary>
    private static double AuraRange(KVEntity e) =>
        EntityRead.Number(e, "Range") + EntityRead.Number(e, "AuraRangeAddValue") + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();

    private void AuraStep(Unit self)
    {
        var e = self.entity;
        if (!EntityRead.Has(e, "BuffDistortedLogicLevelBookRate"))
        {
            e[RangeBuffs] = false;
            RemoveAura();
            return;
        }
        var awakening = e["AwakenAbilities"][AuraAbility];
        var context = e[RangeBuffs][AuraAbility];
        if (!context.IsExist() || context[UnitKeys.Level] != awakening[UnitKeys.Level])
        {
            // Cloned so that the handles and live values written below leave the awakening itself
            // unchanged.
            e[RangeBuffs][AuraAbility] = awakening.Clone();
            context = e[RangeBuffs][AuraAbility];
            context["BuffKey"] = AuraBuff;
            context["AuraOwnerHandle"] = e[UnitKeys.Handle];
            context["AbilityOwnerHandle"] = e[UnitKeys.Handle];
            context["AbilityID"] = AuraAbility;
        }
        double range = AuraRange(e);
        // A live effect is resized here, while a missing one gets the right scale when SetAura
        // makes it below.
        if (!context.IsExistChild("Range") || context["Range"].GetDouble() != range)
        {
            context["Range"] = range;
            if (_aura is not null)
                EffectUtil.ChangeRange(_aura, context["RangeBuffAuraScaleBase"].GetDouble(), (int)range);
        }
        // These can change without a new awakening level, so they are rewritten each frame before
        // SetDistortedLogicBuff compares them. "BuffPower" is stored with its rate already
        // multiplied in.
        context["BuffDistortedLogicLevelBookRate"] = awakening["BuffDistortedLogicLevelBookRate"];
        context["BuffPower"] = EntityRead.Number(e, "BuffPower") * Framework.Numbers.KVMath.ToKVRate(e["BuffPowerRate"]);
        context["WeakGoldRate"] = e["WeakGoldRate"];
        context["TBDuration"] = e["TargetBuffDurationValue"];
        context["AntiCompatibilityATKRate"] = e["AntiCompatibilityATKRate"];
        SetDistortedLogicBuff(context);
        SetAura(context);
    }

    /// <summary>The encyclopedia's watch: new kinds within range are recorded, the oldest leave past the count.</summary>
    private void Record(Unit self)
    {
        var e = self.entity;
        var at = BattleStats.Current.GetHoldingPosition(self);
        float range = (float)EntityRead.Number(e, "RangeValue");
        bool changed = false;
        foreach (var monster in WorldUtil.GetMonsters(world).ToList())
        {
            // Distance is squared and two-dimensional, unlike the aura's reach; a monster at
            // exactly the range is left out.
            if (!monster.HasEntity || EntityRead.Has(monster.entity, "CantTarget")
                || Framework.Numbers.KVVectorMath.Distance2DSq(monster.position, at) >= range * range)
                continue;
            string key = monster.entity["IndexID"].ToString();
            if (key.Length == 0 || EntityRead.Has(e[Encyclopedia], key))
                continue;
            var book = e[Encyclopedia];
            var entry = book[key];
            entry["On"] = true;
            // Setting "On" has created the entry, so the count includes it and the newest kind
            // gets the highest index.
            entry["Index"] = EntityRead.Children(e, Encyclopedia).Count();
            entry[UnitKeys.Icon] = KVSystem.GetEntity("Monsters", key)[UnitKeys.Icon];
            // With a limit of 3 and indexes 1, 2 and 3 held, a new kind gets 4 and starts the
            // shift: 1 falls to 0 and is dropped, the others become 1, 2 and 3. Indexes thus stay
            // consecutive, which the next count relies on.
            if (EntityRead.Children(e, Encyclopedia).Count() > EntityRead.Number(e, "MonsterEncyclopediaCount"))
            {
                foreach (var kind in EntityRead.Children(e, Encyclopedia).ToList())
                {
                    int index = kind["Index"].GetInt() - 1;
                    if (index <= 0)
                        book[kind.ID!] = false;
                    else
                        kind["Index"] = index;
                }
            }
            changed = true;
        }
        // One save after the loop covers all kinds found this frame, and a frame without a new one
        // writes nothing.
        if (changed)
            NormalModeMirror.Keep(HeroID, e[Encyclopedia].IsExist() ? e[Encyclopedia].Clone() : KVEntity.Empty);
    }
}
