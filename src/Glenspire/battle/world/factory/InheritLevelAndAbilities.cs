using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// Turns a summon into a copy of its owner for the stat engine: the owner's gear and relic keys are copied once,
/// its ability, trait, rune, badge and costume maps are linked (live aliases that follow the owner; the rune and relic
/// entries that the view rebuild at the start writes anew are the unit's own, kept from one summon to the next), and the
/// summon is registered under session "SummonsView".&lt;its view id&gt; while it stays in the world. At its end the
/// links are removed from the summon, never the owner's maps themselves, and the view is deleted. The view id is the
/// unit's own, made at its first start and kept while the unit is pooled (no two units of a game share one), so the
/// stat engine's parked registration of the last summon serves the unit's next summon.
/// </summary>
public sealed class InheritLevelAndAbilities : UnitUpdator
{
    /// <summary>The owner's keys copied at the start.</summary>
    public static readonly string[] CopiedKeys = ["HeroID", "CustomGearBind", "CustomGearOptionDesc", "CustomGearLevel", "RelicBind", "RelicLevel"];

    /// <summary>The owner's maps linked while the summon stays.</summary>
    public static readonly string[] LinkedKeys =
    [
        "Abilities", "AwakenAbilities", "Promotions", "ExceedTraits", "RelicTraits", "RelicStats", "RuneStats",
        "RuneSetAbils", "BadgeStats", "CostumeStats",
    ];

    /// <summary>
    /// The linked keys that the view rebuild at the start always writes anew (or deletes), never through the link: the
    /// containers it made are the unit's own, kept for its next summon.
    /// </summary>
    private static readonly string[] RebuiltKeys = ["RuneStats", "RuneSetAbils", "RelicStats", "RelicTraits"];

    private const string SummonsView = "SummonsView";
    private const string CostumeStats = "CostumeStats";
    private readonly OwnerLookup _owner = new();
    private string _viewId = "";
    private string _viewPath = "";

    /// <summary>The summon's session view path ("SummonsView".&lt;view id&gt;); empty before the unit's first start.</summary>
    public string ViewPath => _viewPath;

    public void SetOwner(KVEntity ownerEntity) => OwnerLookup.SetOwner(entity, ownerEntity);

    protected override void OnStart()
    {
        _owner.Reset();
        var e = entity;
        if (_viewId.Length == 0)
        {
            _viewId = (++Runtime.State<ViewIds>().Last).ToString(CultureInfo.InvariantCulture);
            _viewPath = SummonsView + "." + _viewId;
        }
        if (unit!.entityLink is { } link && !Utility.IsNullOrFalse(link))
            KVGame.session[SummonsView][_viewId] = link;
        if (_owner.Find(unit, nameof(InheritLevelAndAbilities)) is not { } owner)
            return;
        var o = owner.entity;
        // The owner lacks some of these keys: they are read (and the copies deleted) without a placeholder each.
        foreach (var key in CopiedKeys)
            KVInPlace.Copy(e, key, o);
        foreach (var key in LinkedKeys)
        {
            // The view rebuild below writes these anew over a link: where the unit kept its own from its last summon,
            // that one is placed for the rebuild to write over instead.
            if (IsRebuilt(key) && UnitFactory.KeepsView(unit, key))
                continue;
            var source = KVInPlace.Child(o, key);
            if (!Utility.IsNullOrFalse(source) && !source!.IsValue)
                e[key] = source.Link();
        }
        BattleStats.Current.InitHero(e, _viewPath);
        // Read without a placeholder: most owners are heroes of the player's own.
        var record = !KVInPlace.Has(o, UnitKeys.MakeOtherUserHeroUnit)
            ? KVGame.session["Player"]["Heroes"][KVInPlace.Text(o, UnitKeys.HeroID)]
            : o;
        // The rebuild writes over the view containers the unit's last summon left, where they fit.
        UnitFactory.PlaceKeptView(unit, e);
        BattleStats.Current.UpdateHeroEntity(e, record);
        KVInPlace.SetInt(e, "CurrentSummonCount", 999);
        GiveSkeletonBuffs(owner);
    }

    private void GiveSkeletonBuffs(Unit owner)
    {
        var e = entity;
        var o = owner.entity;
        if (!KVInPlace.Has(e, "Skeleton"))
            return;
        var summons = o[SummonKeys.Summons];
        if (!Utility.IsNullOrFalse(o["MadnessSkeletonRatio"])
            && (Utility.IsNullOrFalse(summons) || o["MadnessSkeletonRatio"].GetDouble() > BattleRandom.Chance()))
        {
            var madness = KVEntity.Empty;
            madness["BuffATKRate"] = e["MadnessSkeletonATKRate"];
            if (!UnitBuff.IsRegistered("MadnessSkeleton"))
                KVShared.Log.Warn("No buff class [{0}]", "MadnessSkeleton");
            unit!.AddBuff("MadnessSkeleton", "MadnessSkeleton", madness);
        }
        if (Utility.IsNullOrFalse(o["ATKRatePerSkeletonBonus"]))
            return;
        foreach (var entry in summons)
        {
            var specter = world?.GetUnit(entry.GetInt());
            if (specter is null || Utility.IsNullOrFalse(specter.entity["Specter"]))
                continue;
            var effect = KVEntity.Empty;
            effect["Resource"] = "Effects/CriticalDamage_Up";
            effect["Scale"] = 1;
            effect[UnitKeys.Y] = 20;
            specter.Event("Effect", effect);
            break;
        }
    }

    protected override void OnUpdateBehavior()
    {
        if (_owner.Find(unit, nameof(InheritLevelAndAbilities)) is not { } owner)
            return;
        var e = entity;
        var o = owner.entity;
        EntityWrite.Copy(e, UnitKeys.ChangeHoldingHandle, o);
        if (EntityRead.Has(e, "Specter"))
            e[UnitKeys.MoveSpeedModifyAdd]["ATKRatePerSkeleton"] = Utility.IsNullOrFalse(o["ATKRatePerSkeletonBonus"]) ? KVEntity.Empty : 50;
    }

    /// <summary>The owner's hero data changed: the summon's view is rebuilt from the record and every hero's attack recalculated.</summary>
    public void UpdateSummon(KVEntity hero)
    {
        BattleStats.Current.UpdateMyHeroEntity(entity);
        KVGame.session["Recalc"]["ATKRate"] = true;
    }

    /// <summary>
    /// Parks the summon's registration, deletes its view and removes every link key (the links leave the owner's maps
    /// untouched); costume stats of its own are left for the world to keep for the unit's next summon.
    /// </summary>
    protected override void OnEnd()
    {
        var e = entity;
        if (unit is not null)
            UnitFactory.KeepSize(unit);
        if (_viewId.Length > 0)
        {
            BattleStats.Current.ParkHero(e, _viewPath);
            KVInPlace.Clear(KVGame.session[SummonsView], _viewId);
        }
        foreach (var key in LinkedKeys)
        {
            // What the view rebuild made of its own in place of a link (the costume stats, the rune and relic entries)
            // stays for the unit to keep.
            if ((key != CostumeStats && !IsRebuilt(key)) || KVInPlace.Child(e, key) is not KVContainer)
                KVInPlace.Clear(e, key);
        }
    }

    private static bool IsRebuilt(string key) => Array.IndexOf(RebuiltKeys, key) >= 0;

    /// <summary>The last view id given to a summon unit of the game.</summary>
    private sealed class ViewIds
    {
        public int Last;
    }
}
