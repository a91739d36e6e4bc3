using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Progression;

/// <summary>
/// The account-wide boost manager, on the "Frame" clock. At its start it installs its <see cref="GlobalBuffClient"/>
/// as the game's boost provider. It sums its boosts from session "GlobalBuffs".&lt;type&gt; (the buffs that have
/// "Active"; one with "CheckActive" only while session "GlobalBuffActive".&lt;its CheckActive&gt; is set); the totals that
/// rules query live in session "GlobalBoost".&lt;type&gt;. Keeping those totals up to date as buffs come and go belongs to
/// the boost rules of the hero progression. A removed buff is marked ended and dropped at the manager's next tick.
/// </summary>
[KVOrder(7)]
public class GlobalBuffManager : PZManager
{
    /// <summary>The session space of the boosts by type and id, and the session flags that switch "CheckActive" boosts.</summary>
    public const string Buffs = "GlobalBuffs";

    /// <inheritdoc cref="Buffs"/>
    public const string ActiveFlags = "GlobalBuffActive";

    /// <summary>Keys of a boost entry.</summary>
    public const string ContentType = "ContentType";

    /// <inheritdoc cref="ContentType"/>
    public const string Active = "Active";

    /// <inheritdoc cref="ContentType"/>
    public const string CheckActive = "CheckActive";

    /// <inheritdoc cref="ContentType"/>
    public const string Ended = "Ended";

    /// <summary>The sum (entity addition) of "Bonus" over the active buffs of the type; an absent entity when there are none.</summary>
    public static KVEntity GetSumBonus(string type)
    {
        KVEntity? sum = null;
        foreach (var buff in ActiveBuffs(type))
            sum = sum is null ? buff["Bonus"] : sum + buff["Bonus"];
        return sum is { } found && found.IsExist() ? found : KVEntity.Empty;
    }

    /// <summary>100 times the factor ("Bonus" × 0.01) of each active buff of the type; 100 when there are none.</summary>
    public static double GetRateBonus(string type)
    {
        double rate = 100;
        // Asked often, for types that mostly have no buffs: read without making placeholders or an iterator.
        var session = KVGame.session;
        if (EntityRead.Child(session, Buffs) is not { } all || EntityRead.Child(all, type) is not { IsValue: false } buffs || !buffs.IsExist())
            return rate;
        var flags = EntityRead.Child(session, ActiveFlags);
        foreach (var buff in new KVLiveChildren(buffs))
        {
            if (IsActive(buff, flags))
                rate *= (EntityRead.Child(buff, "Bonus")?.GetDouble() ?? 0) * 0.01;
        }
        return rate;
    }

    /// <summary>
    /// Stores a copy of the boost with "ContentType" and "Active" under session "GlobalBuffs".&lt;its "Type"&gt;.&lt;id&gt;,
    /// replacing one of that id. A boost without a "Type" is not added (with a warning when it carries a "Bonus").
    /// </summary>
    public static void AddBuff(string buffID, KVEntity buff, string contentType)
    {
        string type = buff["Type"].ToString();
        if (type.Length == 0 || string.IsNullOrEmpty(buffID))
        {
            // A boost with no value either (a leader whose row grants nothing) has nothing to lose.
            if (buff["Bonus"].IsExist())
                KVShared.Log.Warn("Boost [{0}] has no \"Type\": not added", buffID ?? "");
            return;
        }
        var copy = buff.Clone();
        copy[ContentType] = contentType;
        copy[Active] = true;
        KVGame.session[Buffs][type][buffID] = copy;
    }

    /// <summary>Marks the boost of that id ended under every type: it stops counting at once and is dropped at the next tick.</summary>
    public static void RemoveBuff(string buffID)
    {
        foreach (var type in KVGame.session[Buffs])
        {
            if (type.IsValue || !type[buffID])
                continue;
            type[buffID][Active] = false;
            type[buffID][Ended] = true;
        }
    }

    /// <summary>Session "GlobalBuffs".&lt;type&gt;: the boosts of one type keyed by boost id.</summary>
    public static KVEntity GetBuffs(string type) => KVGame.session[Buffs][type];

    protected override void OnInit(KVManagerParam param)
    {
        param.timeID = KVTime.Frame;
        GlobalBuff.Init(new GlobalBuffClient());
    }

    protected override void UpdateManager()
    {
        foreach (var type in KVGame.session[Buffs])
        {
            if (!type.IsValue)
                KVLinqUtil.RemoveIf(type, buff => !buff.IsValue && buff[Ended]);
        }
    }

    private static IEnumerable<KVEntity> ActiveBuffs(string type)
    {
        var buffs = KVGame.session[Buffs][type];
        if (!buffs.IsExist() || buffs.IsValue)
            yield break;
        foreach (var buff in buffs)
        {
            if (!buff.IsValue && buff[Active] && (!buff[CheckActive] || KVGame.session[ActiveFlags][buff[CheckActive].ToString()]))
                yield return buff;
        }
    }

    /// <summary>The test of <see cref="ActiveBuffs"/> for one buff, without placeholders.</summary>
    private static bool IsActive(KVEntity buff, KVEntity? flags)
    {
        if (buff.IsValue || !EntityRead.Has(buff, Active))
            return false;
        if (EntityRead.Child(buff, CheckActive) is not { } check || !check.IsExist())
            return true;
        return flags is not null && EntityRead.Has(flags, check.ToString());
    }
}
