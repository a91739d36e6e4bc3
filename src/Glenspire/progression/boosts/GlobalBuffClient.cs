using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Boosts;

/// <summary>
/// The game's boost provider: the total a rule asks for is session "GlobalBoost".&lt;type&gt; when the session
/// holds it, else 100 for a type whose name ends in "Rate" and 0 for any other; player and hero are not read.
/// </summary>
public sealed class GlobalBuffClient : GlobalBuff
{
    public override double GetGlobalBuff(KVEntity? player, string type, KVEntity? hero)
    {
        var boosts = KVGame.session[GlobalBuffManager.Boosts];
        if (boosts.IsExistChild(type) && boosts[type].IsExist())
            return boosts[type].GetDouble();
        return type.EndsWith("Rate", StringComparison.Ordinal) ? 100 : 0;
    }

    public override KVEntity GetSumBonus(string category) => GlobalBuffManager.GetSumBonus(category);

    public override double GetRateBonus(string category) => GlobalBuffManager.GetRateBonus(category);

    public override void AddBuff(string buffID, string contentType, KVEntity boost) => GlobalBuffManager.AddBuff(buffID, boost, contentType);

    public override void RemoveBuff(string buffID) => GlobalBuffManager.RemoveBuff(buffID);

    public override KVEntity GetBuffs(string type) => GlobalBuffManager.GetBuffs(type);

    public override void UpdateGlobalBuffActive(string mode) => GlobalBuffManager.UpdateGlobalBuffActive(mode);
}
