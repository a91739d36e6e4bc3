/*
 * Presses the battle switches and picks by command name and checks where each result lands: in the
 * preset, in the session, on the tapping hero or as an event on a unit. Tests of switches read the
 * preset and session directly, and step the bed when the hero has to catch up. Tests of events
 * place units with Receiver, whose ToggleRecorder notes what reaches them. The constructor must
 * cache the method table first, because events find the recorder's methods through it.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Controls;

/// <summary>The battle switches and picks in a normal-mode battle of our data.</summary>
public sealed class BattleToggleTests : IDisposable
{
    /// <summary>
    /// Built once and shared by the tests. ToggleRecorder is appended by hand because it is not in
    /// the assembly that holds Unit, so the scan of that assembly would miss it.
    /// </summary>
    private static readonly Lazy<KVClassRegistry> Registry = new(() =>
        new KVClassRegistry(typeof(Unit).Assembly.GetTypes().Append(typeof(ToggleRecorder))));

    private readonly TapBed _bed = new();

    public BattleToggleTests() => UnitComponent.CacheMethodInfos(Registry.Value);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => TapBed.Session;

    /// <summary>A bare hero unit of the id that records the battle toggles' events.</summary>
    private ToggleRecorder Receiver(string heroID)
    {
        // The entity and the recorder are both in place before AddUnit puts the unit into the
        // world. Tests afterwards read the unit's handle from the recorder's entity to address it.
        var go = _bed.Runtime.CreateObject(heroID);
        var unit = go.AddComponent<Unit>();
        var e = KVEntity.Empty;
        e[UnitKeys.Tag] = "Hero";
        e[UnitKeys.HeroID] = heroID;
        unit.entity = e;
        var recorder = go.AddComponent<ToggleRecorder>();
        _bed.World.AddUnit(unit);
        return recorder;
    }

    [Fact]
    public void TheAutomaticFeverSwitchFlipsThePresetAndTheSessionAndTwiceIsOffAgain()
    {
        KVGame.Command("ToggleAutoFever", KVEntity.Empty);
        Assert.True(TapBed.Preset["AutoFever"]);
        Assert.True(Session["AutoFever"]);

        KVGame.Command("ToggleAutoFever", KVEntity.Empty);
        // Off is stored by removing the key from the preset, so the check is for a missing child
        // and not for a false value.
        Assert.False(TapBed.Preset.IsExistChild("AutoFever"));
        Assert.False(Session["AutoFever"]);
    }

    [Fact]
    public void TheManualSwitchFlipsThePresetAndTheTappingHeroFollowsItNextFrame()
    {
        KVGame.Command("ToggleClickerAuto", KVEntity.Empty);
        // The flag is inverted: true means the hero does not tap by itself. The preset changes at
        // once, but the hero's own copy follows only after a step.
        Assert.True(TapBed.Preset["NotAutoClick"]);
        _bed.Step();
        Assert.True(TapBed.Hero!.entity["NotAutoClick"]);

        KVGame.Command("ToggleClickerAuto", KVEntity.Empty);
        _bed.Step();
        Assert.False(TapBed.Hero!.entity["NotAutoClick"]);
    }

    [Fact]
    public void ChoosingAPresetBringsItsSwitchesIntoForce()
    {
        // Preset2 differs from Preset1 in both switches and in the tapping job, so the values
        // checked after the choice can only come from it.
        var second = TapBed.Player["Modes"]["NormalGame"]["Preset2"];
        second["AutoFever"] = true;
        second["NotAutoClick"] = true;
        second["ClickerJob"] = "Fighter";
        Glenspire.Shell.PZGame player = (Glenspire.Shell.PZGame)KVGame.GetSessionObject()!;
        PresetCommands.UpdatePresetIcon("Preset1");

        KVGame.Command("SelectPreset", Session["DeployMode"]["SubModes"]["Preset2"]);
        _bed.Step();

        Assert.Equal("Preset2", TapBed.Player["Modes"]["NormalGame"]["SubMode"].ToString());
        Assert.True(Session["AutoFever"]);
        Assert.NotNull(TapBed.Hero);
        Assert.True(TapBed.Hero!.entity["NotAutoClick"]);
        // The pictures are still those of the UpdatePresetIcon("Preset1") call above; choosing
        // Preset2 moves the mode and its switches but leaves the icons as they were.
        Assert.Equal("Sprites/Game/Deploy/preset02", Session["DeployMode"]["SubModes"]["Preset2"]["Icon"].ToString());
        Assert.Equal("Sprites/Game/Deploy/preset01_selected", Session["DeployMode"]["SubModes"]["Preset1"]["Icon"].ToString());

        // Preset1 has no AutoFever, so going back must turn the session's switch off and not leave
        // Preset2's value behind.
        KVGame.Command("SelectPreset", Session["DeployMode"]["SubModes"]["Preset1"]);
        Assert.False(Session["AutoFever"]);
    }

    [Fact]
    public void ALockedPresetCannotBeChosen()
    {
        // The lock is looked up by preset ID. The command is then ignored, and SubMode stays on
        // Preset1.
        Session["TimeChallenge"]["PresetLock"]["Preset2"] = true;
        PresetCommands.UpdatePresetIcon("Preset1");

        KVGame.Command("SelectPreset", Session["DeployMode"]["SubModes"]["Preset2"]);

        Assert.Equal("Preset1", TapBed.Player["Modes"]["NormalGame"]["SubMode"].ToString());
    }

    [Fact]
    public void TheAimSwitchArmsALinkToTheHerosViewAndASecondPressCancelsIt()
    {
        var view = TapBed.Json("""{ "HeroID": "Knight" }""");

        KVGame.Command("ToggleAttackHoldMode", view);
        Assert.Equal("Knight", Session["AttackHold"]["HeroID"].ToString());
        // The mark is written to the hero's view after the switch was pressed, yet it is read
        // through AttackHold. That only works if AttackHold is a link; a copy would lack the 7.
        Session["HeroesView"]["Knight"]["Mark"] = 7;
        Assert.Equal(7, Session["AttackHold"]["Mark"].GetInt());

        KVGame.Command("ToggleAttackHoldMode", view);
        Assert.False(Session["AttackHold"]);
    }

    [Fact]
    public void TheDanceSwapGoesToTheDancerOnTheFieldAndWithoutOneChangesNothing()
    {
        var slot = TapBed.Json("""{ "Dance": "Waltz" }""");
        // With no dancer on the field this call must simply do nothing. The session's Dancer
        // handle, set below, is what leads the second call to the unit.
        KVGame.Command("SwapDance", slot);

        var dancer = Receiver("Dancer");
        Session["Dancer"]["Handle"] = dancer.entity[UnitKeys.Handle];
        KVGame.Command("SwapDance", slot);

        Assert.Equal("SwapDance:Waltz", Assert.Single(dancer.Heard));
    }

    [Fact]
    public void TheHoldingPicksGoToTheirHeroesWhenTheyAreOnTheField()
    {
        var holding = Session["Map"]["Holdings"]["3"];
        // Both picks are first made with no hero on the field and must pass without effect. The
        // recorders are added later, so each should hear exactly one event.
        KVGame.Command("SelectHawkRiderHolding", holding);
        KVGame.Command("SelectPaladinHolding", holding);

        var rider = Receiver("HawkRider");
        var paladin = Receiver("Paladin");
        var scout = Receiver("Scout");
        KVGame.Command("SelectHawkRiderHolding", holding);
        KVGame.Command("SelectPaladinHolding", holding);
        KVGame.Command("SelectScoutHolding", holding);

        Assert.Equal("StartHoldingChange:3", Assert.Single(rider.Heard));
        Assert.Single(paladin.Heard, h => h.StartsWith("StartHoldingChange", StringComparison.Ordinal));
        // The scout's pick raises StartHoldingLink, where the other two raise StartHoldingChange.
        // Only the rider's check also compares the holding's ID.
        Assert.Single(scout.Heard, h => h.StartsWith("StartHoldingLink", StringComparison.Ordinal));
    }

    /// <summary>
    /// Any one of the three upgrades is enough, and CanSummonSuperRobot counts even as the text
    /// "True". A turret with none of them sends its owner nothing.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{ "BuffATKRate": 20 }""", true)]
    [InlineData("""{ "SlowBuffRate": 20 }""", true)]
    [InlineData("""{ "CanSummonSuperRobot": "True" }""", true)]
    public void TheTurretSwitchNeedsAnUpgradeAndGoesToTheTurretsOwner(string turret, bool heard)
    {
        var tinker = Receiver("Tinker");
        var view = TapBed.Json(turret);
        // The event goes to the unit behind OwnerHandle, not to the turret, so the recorder sits
        // on the owner.
        view["OwnerHandle"] = tinker.entity[UnitKeys.Handle];

        KVGame.Command("ToggleTurretMode", view);

        Assert.Equal(heard ? 1 : 0, tinker.Heard.Count(h => h.StartsWith("SwapTurretMode", StringComparison.Ordinal)));
    }
}

/// <summary>Records the battle toggles' unit events as "event:detail".</summary>
public sealed class ToggleRecorder : UnitComponent
{
    /// <summary>
    /// Filled in order of arrival. The public methods below are named after the unit events they
    /// catch, so renaming one stops it from hearing its event.
    /// </summary>
    public List<string> Heard { get; } = [];

    public void SwapDance(KVEntity context) => Heard.Add("SwapDance:" + context["Dance"]);

    public void StartHoldingChange(KVEntity context) => Heard.Add("StartHoldingChange:" + context["HoldingID"]);

    public void StartHoldingLink(KVEntity context) => Heard.Add("StartHoldingLink:" + context["HoldingID"]);

    public void SwapTurretMode(KVEntity context) => Heard.Add("SwapTurretMode");
}
