/*
 * Checks that gear boosts follow a gear power reduction as it starts and ends, without the test
 * calling GearManager.UpdateGears again. The game runs with GlobalBuffManager and
 * GearPowerFollower as its managers, and the gear total is read back from the session's buffs.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Progression.Boosts;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Items;

public sealed class GearPowerFollowerTests : IDisposable
{
    private const string Data = """
        { "Gears": { "Crown": { "Grade": "Common", "Tier": 1, "MaxLevel": 5, "Bonus1": "ATKRate", "BaseRate1": 50, "BonusRate1": 0 } } }
        """;

    private readonly HeadlessGame _game = new(new GameBootOptions
    {
        Data = new InlineData(Data),
        Managers = [new GlobalBuffManager(), new GearPowerFollower()],
    });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void StartingAndEndingAGearPowerReductionRescalesTheGearBoostsAtOnce()
    {
        // KVGame.session is static, so this game has to be the current one before the session is
        // filled.
        _game.MakeCurrent();
        KVGame.session["Player"]["Gears"]["Crown"]["Level"] = 1;
        // Sets the starting boost: Crown's 50 around the base of 100, that is 150.
        GearManager.UpdateGears();
        var boost = JsonLoader.Parse("""{ "Type": "GearPowerReduceRateValue", "Bonus": 20 }""")!;

        GlobalBuffManager.AddBuff("Event", boost, "Event");

        // Crown's 50 is cut by 20 % to 40, so the boost drops to 140 right after AddBuff.
        Assert.Equal(140, KVGame.session[GlobalBuffManager.Buffs]["ATKRate"]["Gear_ATKRate"]["Bonus"].GetDouble(), 9);

        GlobalBuffManager.RemoveBuff("Event");
        // The removal is followed by UpdateStatic before the boost is read; the total is then back
        // at 150.
        GlobalBuffManager.UpdateStatic();

        Assert.Equal(150, KVGame.session[GlobalBuffManager.Buffs]["ATKRate"]["Gear_ATKRate"]["Bonus"].GetDouble(), 9);
    }
}
