using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Stats;

/// <summary>
/// A headless runtime with inline data for the stat engine: the global values of <see cref="BaseValues"/> (merged
/// under the test's own spaces), fixed frame times, and <see cref="SessionBoosts"/> as the account-wide boosts.
/// </summary>
public sealed class StatBed : IDisposable
{
    /// <summary>Global values that keep the numbers readable: no huge-number scale, a flat level curve of 1.</summary>
    public const string BaseValues = """
        "NormalToHugeNumber": 1, "HugeToNormalNumber": 1, "MaxHeroLevel": 1000,
        "TierATKBase": 1, "TierATKBonus": 1, "ATKRate0": 0, "ATKRate1": 0, "ATKRate2": 0, "ATKRate3": 0, "ATKRate4": 0,
        "ATKRate5": 0, "ATKRate6": 0, "ATKRate7": 0, "ATKRate8": 0, "ATKRate9": 0,
        "CriticalDamageBase": 200, "MaxATKSpeed": 1000, "AttackPerATKSpeed": 100, "AwakenATKSpeedMul": 2,
        "ATKSpeedSetting": { "Pow": 0.5 },
        "HeroCostBase": 10, "ClickerCostBase": 5, "CostPower": 2, "ClickerCostPower": 3, "TierGoldBonusBase": 1,
        "TierGoldBonusTier": 0, "TierGoldBonusAdd": 0, "OverMaxTier": 0, "OverMaxTierBase": 1, "OverMaxTierMulTier": 0,
        "OverMaxTierMul": 1
        """;

    /// <summary>
    /// <paramref name="globals"/> are more global values ("Key": value pairs, replacing those of the same key),
    /// <paramref name="spaces"/> more data spaces ("Space": { ... } pairs).
    /// </summary>
    public StatBed(string globals = "", string spaces = "", float frameTime = 0.1f)
    {
        var values = Json("{" + BaseValues + "}");
        foreach (var value in Json("{" + globals + "}"))
            values[value.ID!] = value;
        var data = Json("{" + spaces + "}");
        data["GlobalVariable"] = values;
        Units = new UnitTestBed(JsonLoader.SaveToJsonNoIndent(data), frameTime);
        GlobalBuff.Current = Boosts;
    }

    public UnitTestBed Units { get; }

    public SessionBoosts Boosts { get; } = new();

    /// <summary>An entity from a JSON object.</summary>
    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>Stores the JSON object at session "HeroesView".&lt;id&gt; and returns the stored view.</summary>
    public static KVEntity View(string heroID, string json)
    {
        KVGame.session["HeroesView"][heroID] = Json(json);
        return KVGame.session["HeroesView"][heroID];
    }

    /// <summary>The entity's top-level keys with their texts, "key=value" in ordinal key order, joined by spaces (containers show as "{}").</summary>
    public static string Keys(KVEntity e) =>
        string.Join(" ", e.Select(c => c.ID + "=" + (c.IsValue ? c.ToString() : "{}")).Order(StringComparer.Ordinal));

    public void Dispose() => Units.Dispose();
}

/// <summary>
/// Account-wide boosts as the boost manager's client answers them: a type reads session "GlobalBoost".&lt;type&gt;,
/// else 100 for a "Rate" type and 0 for any other; sums and products of active boosts are set by the test.
/// </summary>
public sealed class SessionBoosts : GlobalBuff
{
    public Dictionary<string, double> Sums { get; } = new();

    public Dictionary<string, double> Rates { get; } = new();

    public override KVEntity GetSumBonus(string category) => Sums.TryGetValue(category, out var sum) ? sum : KVEntity.Empty;

    public override double GetRateBonus(string category) => Rates.GetValueOrDefault(category, 100);

    public override double GetGlobalBuff(KVEntity? player, string type, KVEntity? hero)
    {
        var value = KVGame.session["GlobalBoost"][type];
        if (value.IsExist())
            return value.GetDouble();
        return type.EndsWith("Rate", StringComparison.Ordinal) ? 100 : 0;
    }
}
