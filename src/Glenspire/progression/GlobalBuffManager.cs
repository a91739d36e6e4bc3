using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Progression;

/// <summary>
/// The account-wide boost manager, on the "Frame" clock. At its start it installs its <see cref="GlobalBuffClient"/>
/// as the game's boost provider. It sums its boosts from session "GlobalBuffs".&lt;type&gt; (the buffs that have
/// "Active"); the totals that rules query live in session "GlobalBoost".&lt;type&gt;. Keeping those totals up to date
/// as buffs come and go belongs to the boost rules of the hero progression.
/// </summary>
[KVOrder(7)]
public class GlobalBuffManager : PZManager
{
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
        foreach (var buff in ActiveBuffs(type))
            rate *= buff["Bonus"].GetDouble() * 0.01;
        return rate;
    }

    protected override void OnInit(KVManagerParam param)
    {
        param.timeID = KVTime.Frame;
        GlobalBuff.Init(new GlobalBuffClient());
    }

    protected override void UpdateManager()
    {
    }

    private static IEnumerable<KVEntity> ActiveBuffs(string type)
    {
        var buffs = KVGame.session["GlobalBuffs"][type];
        if (!buffs.IsExist() || buffs.IsValue)
            yield break;
        foreach (var buff in buffs)
        {
            if (!buff.IsValue && buff["Active"])
                yield return buff;
        }
    }
}
