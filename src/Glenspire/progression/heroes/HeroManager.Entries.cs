using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    /// <summary>The ability entry's "Value" at its level (at least 1) from its data row "Base", also under its "MainStat".</summary>
    internal static void ApplyAbilityLevel(KVEntity entry)
    {
        KVInPlace.SetNumber(entry, HeroStatKeys.Value, HeroUtil.GetAbilityValue(KVInPlace.Child(entry, "Base") ?? KVEntity.Empty, LevelOf(entry)));
        SetMainStat(entry);
    }

    /// <summary>The awaken ability entry's "Value" at its level (at least 1), also under its "MainStat".</summary>
    internal static void ApplyAwakenAbilityLevel(KVEntity entry)
    {
        var row = KVInPlace.Child(entry, "Base") ?? KVEntity.Empty;
        int level = LevelOf(entry);
        // Read and written in place, as the entity arithmetic of the value would give it, without value nodes: a row
        // with one of the rates gives that one, a row with both numbers their sum at the level.
        if (KVInPlace.Child(row, "BaseRate") is not { } baseRate || !baseRate)
            KVInPlace.Copy(entry, HeroStatKeys.Value, row, "BonusRate");
        else if (KVInPlace.Child(row, "BonusRate") is not { } bonus || !bonus)
            KVInPlace.Copy(entry, HeroStatKeys.Value, row, "BaseRate");
        else if (KVInPlace.TryNumber(row, "BaseRate", out double first) && KVInPlace.TryNumber(row, "BonusRate", out double step))
            KVInPlace.SetNumber(entry, HeroStatKeys.Value, first + step * level);
        else
            KVInPlace.Set(entry, HeroStatKeys.Value, HeroUtil.GetAwakenAbilityValue(row, level));
        SetMainStat(entry);
    }

    /// <summary>The exceed trait entry's "Value" at its level (at least 1), also under its "MainStat".</summary>
    internal static void ApplyExceedTraitLevel(KVEntity entry)
    {
        var row = KVInPlace.Child(entry, "Base") ?? KVEntity.Empty;
        int level = LevelOf(entry);
        // Worked out without value nodes where both rates are numbers or absent, as the entity arithmetic would give it.
        if (HeroUtil.TryExceedTraitValue(row, level, out double value))
            KVInPlace.SetNumber(entry, HeroStatKeys.Value, value);
        else
            KVInPlace.Set(entry, HeroStatKeys.Value, HeroUtil.GetExceedTraitValue(row, level));
        SetMainStat(entry);
    }

    private static int LevelOf(KVEntity entry) => Math.Max(1, KVInPlace.Int(entry, HeroStatKeys.Level));

    private static void SetMainStat(KVEntity entry)
    {
        var mainStat = KVInPlace.Text(entry, HeroStatKeys.MainStat);
        if (mainStat.Length > 0)
            KVInPlace.Copy(entry, mainStat, entry, HeroStatKeys.Value);
    }

    /// <summary>
    /// The next level of an awaken ability as an overlay of its entry (the entry itself is not changed): "Level" + 1,
    /// "Value" = "BaseRate" of the data row + "BonusRate" × that level, also under its "MainStat". Always the linear form.
    /// </summary>
    public static KVEntity ApplyAwakenAbilityNextLevel(KVEntity entry)
    {
        var overlay = entry.Override() ?? entry.Clone();
        overlay[HeroStatKeys.Level] = entry[HeroStatKeys.Level].GetInt() + 1;
        int level = Math.Max(1, overlay[HeroStatKeys.Level].GetInt());
        overlay[HeroStatKeys.Value] = entry["Base"]["BaseRate"] + overlay["BonusRate"] * level;
        SetMainStat(overlay);
        return overlay;
    }

    /// <summary>
    /// The reasons an exceed trait cannot be active, rebuilt under its "Lock": an unlearned required ability, a
    /// missing required awaken stat, none of a list of awaken stats (the names of those that exist in data, numbered
    /// from "0", with "LockText" telling how many), or custom gear the hero lacks. No reason leaves no "Lock".
    /// </summary>
    public static void UpdateExceedTraitLock(KVEntity hero, KVEntity trait)
    {
        // Most rebuilds find the reasons the trait holds already (or none): a "Lock" that reads as them is kept, where
        // making it again would make its containers and texts anew.
        if (!KVInPlace.Has(trait, "RequireAnyAwakenAbilityStat") && LockReadsAsReasons(hero, trait))
            return;
        KVInPlace.Clear(trait, "Lock");
        var awaken = hero[HeroStatKeys.AwakenAbilities];
        // Most traits require little: the absent requirements are read without a placeholder each.
        var ability = KVInPlace.Child(trait, "RequireAbility");
        if (ability && !hero[HeroStatKeys.Abilities][ability!.ToString()][HeroStatKeys.Learned])
            trait["Lock"]["RequireAbility"]["Name"] = "STR_Up_" + ability.ToString();
        var stat = KVInPlace.Child(trait, "RequireAwakenAbilityStat");
        if (stat && !HasAwakenStat(awaken, stat!.ToString()))
            trait["Lock"]["RequireAwakenAbilityStat"]["Name"] = trait["RequireAwakenAbilityName"];
        var any = KVInPlace.Child(trait, "RequireAnyAwakenAbilityStat");
        if (any)
        {
            int count = 0;
            foreach (var type in any!.ToString().Split(','))
            {
                if (HasAwakenStat(awaken, type))
                {
                    trait["Lock"]["RequireAnyAwakenAbilityStat"] = false;
                    break;
                }
                if (FirstAwakenRowOf(type) is { } row)
                {
                    var reason = trait["Lock"]["RequireAnyAwakenAbilityStat"];
                    reason[count.ToString(System.Globalization.CultureInfo.InvariantCulture)] = row["Name"];
                    count++;
                    reason["LockText"] = "STR_ExceedTrait_RequireAnyAbility" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        var gear = KVInPlace.Child(trait, "RequireCustomGear");
        if (gear && KVInPlace.Number(hero, "CustomGearLevel") < 1)
            trait["Lock"]["RequireCustomGear"]["Name"] = "STR_" + gear!.ToString();
    }

    /// <summary>
    /// Whether the trait's "Lock" holds exactly the reasons <see cref="UpdateExceedTraitLock"/> would write (each
    /// {"Name"}), or is absent where there are none; read without placeholders or texts made.
    /// </summary>
    private static bool LockReadsAsReasons(KVEntity hero, KVEntity trait)
    {
        var held = KVInPlace.Child(trait, "Lock");
        int reasons = 0;
        var ability = KVInPlace.Child(trait, "RequireAbility");
        if (ability && !AbilityLearned(hero, ability!.ToString()))
        {
            if (!HoldsReason(held, "RequireAbility", "STR_Up_", ability.ToString()))
                return false;
            reasons++;
        }
        var stat = KVInPlace.Child(trait, "RequireAwakenAbilityStat");
        if (stat && !HasAwakenStat(KVInPlace.Child(hero, HeroStatKeys.AwakenAbilities) ?? KVEntity.Empty, stat!.ToString())
            && KVInPlace.Child(trait, "RequireAwakenAbilityName") is { } name && name.IsExist())
        {
            if (!HoldsReason(held, "RequireAwakenAbilityStat", "", name.ToString()))
                return false;
            reasons++;
        }
        var gear = KVInPlace.Child(trait, "RequireCustomGear");
        if (gear && KVInPlace.Number(hero, "CustomGearLevel") < 1)
        {
            if (!HoldsReason(held, "RequireCustomGear", "STR_", gear!.ToString()))
                return false;
            reasons++;
        }
        return held is null ? reasons == 0 : held is KVContainer && KVInPlace.Count(held) == reasons;
    }

    private static bool AbilityLearned(KVEntity hero, string id) =>
        KVInPlace.Child(hero, HeroStatKeys.Abilities) is { } abilities && KVInPlace.Child(abilities, id) is { } entry
        && KVInPlace.Has(entry, HeroStatKeys.Learned);

    /// <summary>Whether the lock holds the reason as {"Name": prefix + name}, compared without making the text.</summary>
    private static bool HoldsReason(KVEntity? held, string reason, string prefix, string name)
    {
        if (held is null || KVInPlace.Child(held, reason) is not KVContainer entry || KVInPlace.Count(entry) != 1)
            return false;
        var text = KVInPlace.Text(entry, HeroStatKeys.Name);
        return text.Length == prefix.Length + name.Length && text.StartsWith(prefix, StringComparison.Ordinal)
            && text.EndsWith(name, StringComparison.Ordinal);
    }

    private static bool HasAwakenStat(KVEntity awaken, string statType)
    {
        foreach (var entry in awaken)
        {
            if (!entry.IsValue && entry["StatType"].ToString() == statType)
                return true;
        }
        return false;
    }

    private static KVEntity? FirstAwakenRowOf(string statType)
    {
        foreach (var row in KVSystem.GetEntities("AwakenAbils"))
        {
            if (!row.IsValue && row["StatType"].ToString() == statType)
                return row;
        }
        return null;
    }
}
