/*
 * Checks how global buffs are looked up, both through the static GlobalBuff front and through
 * GlobalBuffManager itself. The headless game must be booted first, because booting it with the
 * manager is what puts a GlobalBuffClient behind GlobalBuff.Current. Each test then writes totals
 * or buff rows straight into KVGame.session and reads them back through the lookups. xUnit builds
 * a new instance for each case, so each starts on its own game.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression;

public sealed class GlobalBuffManagerTests : IDisposable
{
    private readonly HeadlessGame _game = new(new GameBootOptions { Managers = [new GlobalBuffManager()] });

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("MonsterGoldBonus", 0)]
    [InlineData("WaveReduceRate", 100)]
    [InlineData("GlobalLockSkillValue", 0)]
    public void TheManagersProviderAnswersTheSessionTotalOrTheNeutralValue(string type, double neutral)
    {
        var player = KVEntity.Empty;
        player["Name"] = "P";

        Assert.IsType<GlobalBuffClient>(GlobalBuff.Current);
        Assert.Equal(neutral, GlobalBuff.GetGlobalBoost(type, null, null));
        // The stored total replaces the neutral value and is not added to it: WaveReduceRate goes
        // from 100 to 80, not to 180.
        KVGame.session["GlobalBoost"][type] = 80;
        Assert.Equal(80, GlobalBuff.GetGlobalBoost(type, player, player));
    }

    [Fact]
    public void SumsAndRatesCountOnlyTheActiveBuffsOfTheType()
    {
        var buffs = KVGame.session["GlobalBuffs"];
        buffs["GoldRate"]["Clan"] = JsonLoader.Parse("""{ "Bonus": 150, "Active": "True" }""");
        buffs["GoldRate"]["Store"] = JsonLoader.Parse("""{ "Bonus": 200, "Active": "True" }""");
        // With no Active entry this buff must be left out; counted in, it would make the rate
        // 2700.
        buffs["GoldRate"]["Old"] = JsonLoader.Parse("""{ "Bonus": 900 }""");
        buffs["AuraRangeAddValue"]["Clan"] = JsonLoader.Parse("""{ "Bonus": 4, "Active": "True" }""");
        buffs["AuraRangeAddValue"]["Event"] = JsonLoader.Parse("""{ "Bonus": 6, "Active": "True" }""");

        // Rates multiply as percentages: 150% of 200% is 300, where adding the two surpluses would
        // give 250.
        Assert.Equal(300, GlobalBuffManager.GetRateBonus("GoldRate"), 6);
        Assert.Equal(10, GlobalBuffManager.GetSumBonus("AuraRangeAddValue").GetDouble());
        Assert.Equal(100, GlobalBuffManager.GetRateBonus("MedalRate"));
        // With no buffs a sum is a missing entity, while a rate falls back to 100.
        Assert.False(GlobalBuffManager.GetSumBonus("MedalBonus").IsExist());
        Assert.Equal(10, GlobalBuff.Current.GetSumBonus("AuraRangeAddValue").GetDouble());
    }
}
