/*
 * Checks what a summoned unit takes from its owner: maps it shares by link, keys it copies once,
 * and the level, abilities, buffs and speed worked out from them. The constructor puts a Tamer
 * view in the session and gives the owner a link to it, so a test changes the owner by writing to
 * _view. Summon then makes a Beast, names its owner and adds it to the world, in that order; rows
 * and view keys that the making should read have to be written before it is called. Removal and
 * reuse from the pool are checked for links and keys left behind.
 */
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

/// <summary>Records the "Effect" events a unit gets.</summary>
public sealed class EffectRecorder : UnitComponent
{
    /// <summary>
    /// Handle, resource and height go into one line, so a single comparison shows who got which
    /// effect and where.
    /// </summary>
    public void Effect(KVEntity context) => Journal.Add("effect:" + entity[UnitKeys.Handle] + ":" + context["Resource"] + ":" + context[UnitKeys.Y]);
}

public sealed class InheritLevelAndAbilitiesTests : IDisposable
{
    private readonly FactoryFixture _f = new();
    private readonly KVEntity _view;
    private readonly Unit _owner;

    public InheritLevelAndAbilitiesTests()
    {
        // The four levels differ, so a value taken from the wrong map shows up in the asserts.
        _view = FactoryFixture.HeroView("Tamer", """
            { "HeroID": "Tamer", "RelicLevel": 4, "Abilities": { "A1": { "Level": 1 } }, "BadgeStats": { "B1": { "Level": 2 } },
              "RuneStats": { "R1": { "Level": 3 } } }
            """);
        _owner = _f.Bed.MakeUnit("Hero");
        // The owner gets a link and not a copy: later writes to _view must be visible through the
        // owner and through its summons.
        _owner.entity = _view.Link()!;
        _f.World.AddUnit(_owner);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// SetOwner comes before AddUnit so that the owner is known when the unit starts in the world.
    /// </summary>
    private Unit Summon()
    {
        var summon = UnitFactory.MakeSummonUnit("Beast", _owner);
        summon.Event("SetOwner", _owner.entity);
        _f.World.AddUnit(summon);
        return summon;
    }

    [Fact]
    public void LinkedMapsFollowTheOwnerWhileCopiedKeysDoNot()
    {
        var summon = Summon();

        // All three writes come after the making. The changed level and the new ability reach the
        // summon through the link, while HeroID was copied and stays "Tamer".
        _view["Abilities"]["A1"]["Level"] = 3;
        _view["Abilities"]["A2"]["Level"] = 1;
        _view["HeroID"] = "Other";

        var e = summon.entity;
        Assert.Equal(3, e["Abilities"]["A1"]["Level"].GetInt());
        Assert.Equal(1, e["Abilities"]["A2"]["Level"].GetInt());
        Assert.Equal(2, e["BadgeStats"]["B1"]["Level"].GetInt());
        Assert.Equal("Tamer", e["HeroID"].ToString());
        Assert.Equal(4, e["RelicLevel"].GetInt());
        Assert.Equal(999, e["CurrentSummonCount"].GetInt());
        Assert.Equal(_owner.entity[UnitKeys.Handle].GetInt(), e[SummonKeys.HeroHandle].GetInt());
    }

    [Fact]
    public void ACopiedKeyItsOwnerLacksIsTakenFromTheSummonToo()
    {
        // The row gives the summon two keys its owner does not have. Copying from the owner then
        // clears them, while RelicLevel, which the owner has, arrives as 4.
        var row = KVSystem.GetEntity("Summons", "Beast");
        row["RelicBind"] = "RowRelic";
        row["CustomGearLevel"] = 3;

        var e = Summon().entity;

        Assert.False(e.IsExistChild("RelicBind"));
        Assert.False(e.IsExistChild("CustomGearLevel"));
        Assert.Equal(4, e["RelicLevel"].GetInt());
    }

    [Fact]
    public void EndingRemovesEveryLinkAndLeavesTheOwnersMapsWhole()
    {
        var summon = Summon();
        var e = summon.entity;
        // Held from before the removal, to prove below that the owner's view still gives out the
        // very same link, not a rebuilt one.
        var badgeLink = e["BadgeStats"];

        _f.World.RemoveUnit(summon);

        // The key is passed as the assert's message, so a failure names the link that stayed.
        foreach (var key in InheritLevelAndAbilities.LinkedKeys)
            Assert.False(e.IsExistChild(key), key);
        Assert.Equal(1, _view["Abilities"]["A1"]["Level"].GetInt());
        Assert.Equal(2, _view["BadgeStats"]["B1"]["Level"].GetInt());
        Assert.Equal(3, _view["RuneStats"]["R1"]["Level"].GetInt());
        Assert.Same(badgeLink, _view["BadgeStats"].Link());
    }

    [Fact]
    public void ASummonIsListedUnderSummonsViewWhileItStays()
    {
        var summon = UnitFactory.MakeSummonUnit("Beast", _owner);
        summon.Event("SetOwner", _owner.entity);
        KVGame.session["WorldUnit"]["77"] = summon.entity;

        _f.World.AddUnit(summon);
        string view = summon.GetComponent<InheritLevelAndAbilities>()!.ViewPath;
        var listed = KVGame.SessionGet(view);
        Assert.StartsWith("SummonsView.", view, StringComparison.Ordinal);
        Assert.Equal("Tamer", listed["HeroID"].ToString());
        Assert.Equal(1, listed["Abilities"]["A1"]["Level"].GetInt());
        _f.World.RemoveUnit(summon);

        // Cutting off the prefix leaves the summon's own key: a path "SummonsView.12" gives "12".
        Assert.False(KVGame.session["SummonsView"].IsExistChild(view["SummonsView.".Length..]));
    }

    [Fact]
    public void ASummonMadeAgainFromThePoolLinksAfresh()
    {
        var first = Summon();
        _f.World.RemoveUnit(first);

        var again = Summon();

        Assert.Same(first, again);
        Assert.Equal(1, again.entity["Abilities"]["A1"]["Level"].GetInt());
        // Written after the reuse: a link left over from the first life, or a copy, would still
        // read 2.
        _view["BadgeStats"]["B1"]["Level"] = 5;
        Assert.Equal(5, again.entity["BadgeStats"]["B1"]["Level"].GetInt());
    }

    [Fact]
    public void ASummonMadeAgainHasRoomForTheMostKeysTheLastOneHeldAtOnce()
    {
        // Keys a summon takes during its life and lets go of before it ends (a dash, an override, a buff's marks).
        var first = Summon();
        var e = first.entity;
        for (int i = 0; i < 100; i++)
            e["Passing" + i] = i;
        // Counted at the peak, while the hundred passing keys are held. If the summon has 20 keys
        // of its own, this is 120, and the next one needs room for 120 although the first ended
        // with 20.
        int most = ((KVContainer)KVInPlace.Settled(e)).Count;
        for (int i = 0; i < 100; i++)
            e["Passing" + i] = false;
        _f.World.RemoveUnit(first);

        var again = Summon();

        var made = (KVContainer)KVInPlace.Settled(again.entity);
        // The new summon must have a container of its own: it takes over the size the last one
        // needed, not its contents.
        Assert.NotSame(KVInPlace.Settled(e), made);
        Assert.True(made.Map.Capacity >= most, $"room for {made.Map.Capacity} keys, the last summon held {most} at once");
        Assert.False(made.IsExistChild("Passing0"));
        Assert.Equal(1, again.entity["Abilities"]["A1"]["Level"].GetInt());
    }

    [Fact]
    public void TheFirstSkeletonOfAnEmptySummonerGoesMad()
    {
        // The ratio is read from the owner's view and the rate from the summon's row, so the
        // buff's 180 shows that both were found. The owner has no other summon yet.
        _view["MadnessSkeletonRatio"] = 1;
        var row = KVSystem.GetEntity("Summons", "Beast");
        row["Skeleton"] = true;
        row["MadnessSkeletonATKRate"] = 180;

        var summon = Summon();

        Assert.Equal(180, summon.entity[UnitKeys.Buffs]["MadnessSkeleton"]["BuffATKRate"].GetInt());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASpecterMovesFasterWhileItsOwnerHasTheSkeletonBonus(bool bonus)
    {
        var row = KVSystem.GetEntity("Summons", "Beast");
        row["Specter"] = true;
        _view["ATKRatePerSkeletonBonus"] = 10;
        var summon = Summon();
        _f.Bed.Step();
        if (!bonus)
        {
            // The bonus is taken away after a step with it, so this case proves that the modifier
            // is removed, not merely that it was never added.
            _view["ATKRatePerSkeletonBonus"] = false;
            _f.Bed.Step();
        }

        Assert.Equal(bonus, summon.entity[UnitKeys.MoveSpeedModifyAdd].IsExistChild("ATKRatePerSkeleton"));
        if (bonus)
            Assert.Equal(50, summon.entity[UnitKeys.MoveSpeedModifyAdd]["ATKRatePerSkeleton"].GetInt());
    }

    [Fact]
    public void ANewSkeletonLightsTheFirstSpecterOfAnOwnerWithTheSkeletonBonus()
    {
        _view["ATKRatePerSkeletonBonus"] = 10;
        // The order matters: the first summon is no specter and must be passed over, and the third
        // is one but comes too late.
        var plain = Summon();
        var specter = Summon();
        var later = Summon();
        foreach (var s in new[] { plain, specter, later })
            s.GameObject.AddComponent<EffectRecorder>();
        specter.entity["Specter"] = true;
        later.entity["Specter"] = true;
        // The owner's list is filled by hand in the order of making, which is the order the search
        // for the first specter depends on.
        foreach (var s in new[] { plain, specter, later })
            _view[SummonKeys.Summons][s.entity[UnitKeys.Handle].ToString()] = s.entity[UnitKeys.Handle];
        // Set after the three are made, so of the four summons just the last one is made as a
        // skeleton.
        KVSystem.GetEntity("Summons", "Beast")["Skeleton"] = true;
        // Drops whatever was recorded during the set-up, since the assert compares the whole
        // journal.
        Journal.Clear();

        Summon();

        Assert.Equal(["effect:" + specter.entity[UnitKeys.Handle] + ":Effects/CriticalDamage_Up:20"], Journal.Lines);
    }

    [Fact]
    public void UpdateSummonAsksForANewAttackComputation()
    {
        var summon = Summon();

        summon.Event("UpdateSummon", KVEntity.Empty);

        Assert.True(KVGame.session["Recalc"]["ATKRate"]);
    }

    /// <summary>
    /// For the player's own hero the record under "Player" counts, level 12 and ability 3. With
    /// "MakeOtherUserHeroUnit" set, the view's own 9 and 2 must win although the player's record is
    /// still there.
    /// </summary>
    [Theory]
    [InlineData(false, 12, 3)]
    [InlineData(true, 9, 2)]
    public void ASummonTakesTheLevelAndLearnedAbilitiesOfItsOwnersRecordThroughTheHeroManager(bool otherUser, int level, int abilityLevel)
    {
        KVGame.session["Player"]["Heroes"]["Tamer"]["Level"] = 12;
        KVGame.session["Player"]["Heroes"]["Tamer"]["A1"] = 3;
        if (otherUser)
        {
            _view["MakeOtherUserHeroUnit"] = "ClanRaidView.Supporters.1";
            _view["Level"] = 9;
            _view["A1"] = 2;
        }

        var summon = Summon();

        Assert.Equal(level, summon.entity["Level"].GetInt());
        Assert.Equal("True", summon.entity["Abilities"]["A1"]["Learned"].ToString());
        Assert.Equal(abilityLevel, summon.entity["Abilities"]["A1"]["Level"].GetInt());
        Assert.Equal(1, summon.entity["ATKRate"].GetDouble());
    }

    [Fact]
    public void AnUpdatedSummonIsRebuiltFromThePlayersRecord()
    {
        KVGame.session["Player"]["Heroes"]["Tamer"]["Level"] = 12;
        var summon = Summon();
        // Changed after the making, so the summon still holds 12 until the event makes it read the
        // record again.
        KVGame.session["Player"]["Heroes"]["Tamer"]["Level"] = 15;

        summon.Event("UpdateSummon", KVEntity.Empty);

        Assert.Equal(15, summon.entity["Level"].GetInt());
    }

    [Fact]
    public void ASummonKnowsItsAttackSpeedBeforeTheStatPumpRuns()
    {
        // The summon's first frame may come before the pump's next pass: its first attack delay must be finite.
        KVSystem.GetEntity("Summons", "Beast")["ATKSpeedBase"] = 110;
        // The limit lies far above 110, so it cannot cut the expected speed. No step follows the
        // making: the value must be there at once.
        KVSystem.GetEntities("GlobalVariable")["MaxATKSpeed"] = 1000;

        var summon = Summon();

        Assert.Equal(110, summon.entity["ATKSpeed"].GetDouble(), 6);
    }
}
