/*
 * Exercises how a caster picks the receiver of a buff and how the buff then reaches units. Each
 * test builds its units on one shared bed, raises an event on the caster and reads the outcome at
 * once. "TargetHero" sets the caster's target. "TargetBuff" works from a target that is already
 * set, and a snare or potion ability changes who receives it. Results come from the event log on
 * the units or from the launches the bed records. The order in which units are created matters,
 * since ties between them are settled by it.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Battle.Attack;

public sealed class BuffShotTests : IDisposable
{
    /// <summary>
    /// The "Bless" action names the ability "Bless1". That id links everything here: the ability
    /// entry is stored under it, the buffs on a hero are looked up by it, and the shot carries it
    /// as its BuffID.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "NormalToHugeNumber": 1 },
          "UnitBinds": { "Caster": { "Actions": { "Idle": "Caster_Idle", "Bless": "Caster_Bless" } } },
          "Actions": { "Caster_Idle": { "Length": 60 }, "Caster_Bless": { "Length": 600, "ActiveAbility": "Bless1" } }
        }
        """;

    private readonly AttackBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string json) => AttackBed.Json(json);

    private static int Buffs(Unit u) => AttackBed.Log(u).Heard.Count(h => h.Name == "Buff");

    private static KVEntity LastBuff(Unit u) => AttackBed.Log(u).Heard.Last(h => h.Name == "Buff").Context;

    /// <summary>A caster playing the skill "Bless1", whose ability entry is given.</summary>
    private Unit Caster(string json = "{}", string ability = """{ "Name": "STR_Bless", "Icon": "Icons/Bless", "Level": 3 }""", Vector3 at = default)
    {
        var caster = _bed.Unit("Hero", json, at, typeof(Melee), typeof(EventLog));
        var e = caster.entity;
        // The bind name must be on the entity before the actions are bound, because it selects the
        // "Caster" entry of Data that maps the tags to actions.
        e[UnitKeys.HeroID] = "Priest";
        e[UnitKeys.UnitBind] = "Caster";
        e["Abilities"]["Bless1"] = Json(ability);
        caster.BindActions();
        // The caster has to be inside the skill's action, since that action's ActiveAbility is
        // what ties a later "TargetBuff" to the "Bless1" entry.
        caster.ChangeAction(caster.GetActionEntityByTag("BLESS")!);
        return caster;
    }

    /// <summary>
    /// The hero gets an event log so that Buffs and LastBuff can count what reached it. Heroes on
    /// the same bed keep their order of creation, which the tie test relies on.
    /// </summary>
    private Unit Hero(string id, Vector3 at, string json = "{}")
    {
        var hero = _bed.Unit("Hero", json, at, typeof(EventLog));
        hero.entity[UnitKeys.HeroID] = id;
        return hero;
    }

    /// <summary>
    /// Raises the choice and returns the target it left on the caster. No step of the world runs in
    /// between, so the choice has to be made while the event is handled.
    /// </summary>
    private Unit Chosen(Unit caster, string context = "{}")
    {
        caster.Event("TargetHero", Json(context));
        return caster.target!;
    }

    /// <summary>
    /// The caster stands at the origin with ATK 5 and ATKSpeed 9. ATKHigh takes B for its 30,
    /// ATKSpeedHigh takes the caster for its 9, Far takes B at 40 and Near takes the caster at
    /// distance 0. "Strongest" also ends at the caster, although its ATK is the lowest. The Click
    /// hero leads in ATK, speed and distance, so it would win three of the rows if it were not left
    /// out.
    /// </summary>
    [Theory]
    [InlineData("ATKHigh", "B")]
    [InlineData("ATKSpeedHigh", "Priest")]
    [InlineData("Far", "B")]
    [InlineData("Near", "Priest")]
    [InlineData("Strongest", "Priest")]
    public void ABuffAITypeChoosesTheFirstHeroInItsOrderTheCasterIncluded(string aiType, string chosen)
    {
        var caster = Caster($$"""{ "BuffAIType": "{{aiType}}", "ATK": 5, "ATKSpeed": 9 }""");
        Hero("A", new Vector3(10, 0, 0), """{ "ATK": 10, "ATKSpeed": 3 }""");
        Hero("B", new Vector3(40, 0, 0), """{ "ATK": 30, "ATKSpeed": 1 }""");
        Hero("C", new Vector3(20, 0, 0), """{ "ATK": 20, "ATKSpeed": 2 }""");
        Hero("Tap", new Vector3(90, 0, 0), """{ "ATK": 99, "ATKSpeed": 99, "Type": "Click" }""");

        Assert.Equal(chosen, Chosen(caster).entity[UnitKeys.HeroID].ToString());
    }

    /// <summary>
    /// Both heroes are at distance 0 from the caster, so the key cannot separate them. Early wins
    /// because it was created first; a sort that reorders equal keys would break this.
    /// </summary>
    [Fact]
    public void EqualKeysKeepTheWorldsOrderSoAHeroOnTheCastersSpotListedEarlierIsNearest()
    {
        var early = Hero("Early", new Vector3(5, 0, 5));
        var caster = Caster("""{ "BuffAIType": "Near" }""", at: new Vector3(5, 0, 5));

        Assert.Same(early, Chosen(caster));
    }

    /// <summary>
    /// "Far" makes the limit visible: Edge at exactly 30 would win if the range included its
    /// border, so the choice falls to Inside at 29.
    /// </summary>
    [Fact]
    public void CheckRangeKeepsOnlyHeroesStrictlyWithinRange()
    {
        var caster = Caster("""{ "BuffAIType": "Far", "Range": 30 }""");
        Hero("Edge", new Vector3(30, 0, 0));
        var inside = Hero("Inside", new Vector3(0, 0, 29));

        Assert.Same(inside, Chosen(caster, """{ "CheckRange": "True" }"""));
    }

    [Fact]
    public void WithoutABuffAITypeTheCasterIsNeverChosenAndTargetsItselfWhenNobodyElseQualifies()
    {
        var caster = Caster();
        // The Click type disqualifies the one other hero, which leaves the caster to fall back on
        // itself.
        Hero("Tap", new Vector3(10, 0, 0), """{ "Type": "Click" }""");

        Assert.Same(caster, Chosen(caster));
    }

    [Fact]
    public void WithoutABuffAITypeHeroesWithoutTheBuffComeFirstAndAmongThemThoseThatFight()
    {
        var caster = Caster();
        var monster = _bed.Monster(new Vector3(50, 0, 0));
        var blessed = Hero("Blessed", new Vector3(10, 0, 0));
        // An entry under the ability's own id marks the hero as carrying this buff. It also fights
        // and stands nearest, so lacking the buff has to outweigh both.
        blessed.entity[UnitKeys.Buffs]["Bless1"]["Buff"] = "Heal";
        blessed.target = monster;
        Hero("Idle", new Vector3(20, 0, 0));
        var fighting = Hero("Fighting", new Vector3(30, 0, 0));
        fighting.target = monster;

        // Repeating guards against a choice that comes out right by luck. From the second round on
        // the caster already has a target, which must not sway the result.
        for (int i = 0; i < 10; i++)
            Assert.Same(fighting, Chosen(caster));
    }

    [Fact]
    public void WhenEveryHeroCarriesTheBuffOneThatFightsIsChosen()
    {
        var caster = Caster();
        var monster = _bed.Monster(new Vector3(50, 0, 0));
        var a = Hero("A", new Vector3(10, 0, 0));
        var b = Hero("B", new Vector3(20, 0, 0));
        foreach (var h in new[] { a, b })
            h.entity[UnitKeys.Buffs]["Bless1"]["Buff"] = "Heal";
        // With the buff on both heroes, fighting is what separates them. The fighter is the later
        // and farther one, so neither order nor distance can explain the choice.
        b.target = monster;

        Assert.Same(b, Chosen(caster));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheCasterTurnsTowardItsReceiverUnlessFixedInPlace(bool positionFix, bool turns)
    {
        var caster = Caster(positionFix ? """{ "PositionFix": "True" }""" : "{}");
        // Starts facing along Z, at a right angle to the receiver on the X axis. A Forward.X above
        // 0.99 therefore means a full turn and not a partial one.
        caster.Transform.LookDirection(new Vector3(0, 0, 1));
        Hero("East", new Vector3(40, 0, 0));

        Chosen(caster);

        Assert.Equal(turns, caster.Transform.Forward.X > 0.99f);
    }

    [Fact]
    public void TheBuffShotCarriesTheSkillsAbilityAndTheCasterAndClearsTheTarget()
    {
        var caster = Caster();
        var receiver = Hero("Knight", new Vector3(10, 0, 0));
        caster.target = receiver;

        // The event names just the kind of buff. The id, name, icon and level have to come from
        // the ability entry of the current action, and HeroID and the handle from the caster.
        caster.Event("TargetBuff", Json("""{ "Buff": "Heal" }"""));

        var shot = LastBuff(receiver);
        Assert.Equal("Bless1", shot["BuffID"].ToString());
        Assert.Equal("STR_Bless", shot["Name"].ToString());
        Assert.Equal("Icons/Bless", shot["Icon"].ToString());
        Assert.Equal(3, shot["Level"].GetInt());
        Assert.Equal("Priest", shot["HeroID"].ToString());
        Assert.Equal(caster.entity[UnitKeys.Handle].GetInt(), shot["CasterHandle"].GetInt());
        Assert.True(shot["ResetBuff"].IsExist());
        Assert.Equal("Buff", shot["ShootEvent"].ToString());
        // The target is used up by the shot: a second "TargetBuff" without a new choice would
        // reach nobody, as the next test shows.
        Assert.Null(caster.target);
    }

    [Fact]
    public void WithoutATargetTheBuffShotDoesNothing()
    {
        var caster = Caster();
        var hero = Hero("Knight", new Vector3(10, 0, 0));

        caster.Event("TargetBuff", Json("{}"));

        Assert.Equal(0, Buffs(hero) + Buffs(caster));
    }

    [Fact]
    public void ASnareAlsoCatchesTheTargetableMonstersAroundItsTarget()
    {
        // The reach is 20 + 5 = 25 around the aimed monster. The near one is about 22.4 away, so
        // it is caught through the bonus alone, while the far one at 30 is not. The hidden and the
        // immune monster are 5 away and are left out for their flags.
        var caster = Caster("""{ "SnareSplashValue": 20, "ActiveARangeBonus": 5 }""", """{ "Name": "STR_Snare", "ActiveAAction": "Snare" }""");
        var aimed = _bed.Monster(new Vector3(50, 0, 0));
        var near = _bed.Monster(new Vector3(70, 0, 10));
        var far = _bed.Monster(new Vector3(80, 0, 0));
        var hidden = _bed.Monster(new Vector3(55, 0, 0), """{ "CantTarget": "True" }""");
        var immune = _bed.Monster(new Vector3(45, 0, 0), """{ "Immuned": "True" }""");
        caster.target = aimed;

        caster.Event("TargetBuff", Json("""{ "Buff": "Snare" }"""));

        Assert.Equal([1, 1, 0, 0, 0], new[] { aimed, near, far, hidden, immune }.Select(Buffs));
    }

    /// <summary>
    /// By distance the order is the thrower at 0, then H1, H2 and H3 at 10, 20 and 30. A count of 3
    /// serves the first three. With OnePotionBonus the three potions become one with a bonus of 3 ×
    /// 40 = 120. Without a count nobody is served.
    /// </summary>
    [Theory]
    [InlineData("""{ "BuffAIType": "Near", "PotionCountValue": 3 }""", 3, null)]
    [InlineData("""{ "BuffAIType": "Near", "PotionCountValue": 3, "OnePotionBonus": 40 }""", 1, 120.0)]
    [InlineData("""{ "BuffAIType": "Near" }""", 0, null)]
    public void APotionGoesToTheFirstHeroesOfTheOrderButNeverTheTapHero(string caster, int received, double? bonus)
    {
        var thrower = Caster(caster, """{ "ActiveAAction": "Potion" }""");
        Hero("Tap", new Vector3(1, 0, 0), """{ "Type": "Click" }""");
        var heroes = Enumerable.Range(1, 3).Select(i => Hero("H" + i, new Vector3(10 * i, 0, 0))).ToList();
        // A target is needed for the shot to do anything, but it does not pick the receivers: H3
        // is aimed at and gets nothing in these rows.
        thrower.target = heroes[2];

        thrower.Event("TargetBuff", Json("""{ "Buff": "Haste" }"""));

        var got = new[] { thrower }.Concat(heroes).Select(Buffs).ToList();
        Assert.Equal(received, got.Sum());
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < received ? 1 : 0), got);
        if (received > 0)
        {
            var shot = LastBuff(thrower);
            Assert.True(shot["MovableBuff"].IsExist());
            Assert.Equal(bonus, shot["PotionBonus"].IsExist() ? shot["PotionBonus"].GetDouble() : null);
            // Each potion flies on its own, so its context lists one target and not all the
            // receivers of the throw.
            Assert.Single(shot["Targets"]);
        }
    }

    [Fact]
    public void ARelicPotionIsSpentPerThrowAndStrengthensEveryPotionOfIt()
    {
        var thrower = Caster("""{ "BuffAIType": "Near", "PotionCountValue": 2, "ShinyPotionRatioValue": 10, "AlwaysShinyRateValue": 25 }""",
            """{ "ActiveAAction": "Potion" }""");
        var hero = Hero("H", new Vector3(10, 0, 0));
        // The table lives in the session and is changed in place, so it has to be there before the
        // throw and is read again after it.
        KVGame.session["PotionTable"] = Json("""{ "PotionCount": 2, "RemainPotionCount": 0, "BuffContext": { "Bonus": 7 } }""");
        thrower.target = hero;

        thrower.Event("TargetBuff", Json("""{ "Buff": "Haste", "RelicPotionScale": 1.5, "RelicPotionType": "Critical", "CriticalShoot": "Models/Red", "CriticalIcon": "Icons/Red", "ShinyShoot": "Models/Shiny" }"""));

        var table = KVGame.session["PotionTable"];
        // One throw moves the table from (2, 0) to (1, 1) although it launches two potions: the
        // cost is counted per throw, not per receiver.
        Assert.Equal((1, 1), (table["PotionCount"].GetInt(), table["RemainPotionCount"].GetInt()));
        Assert.Equal([thrower, hero], _bed.Shots.Launches.Select(l => l.Target!));
        foreach (var shot in _bed.Shots.Launches.Select(l => l.Context))
        {
            Assert.True(shot["RelicPotion"].IsExist());
            Assert.Equal(1.5, shot["Scale"].GetDouble());
            Assert.Equal(7, shot["Bonus"].GetInt());
            Assert.Equal("Icons/Red", shot["Icon"].ToString());
            Assert.True(shot["Shiny"].IsExist());
            Assert.Equal(25, shot["ShinyRateValue"].GetInt());
            Assert.Equal("Effects/PotionShinyEffect", shot["Attach"]["Shiny"]["Part"].ToString());
        }
        // The shots are both critical and shiny, and the critical model takes precedence over
        // "Models/Shiny". The shiny part is still visible through the attached effect.
        Assert.All(_bed.Shots.Launches, l => Assert.Equal("Models/Red", l.Context["Shoot"].ToString()));
    }

    /// <summary>
    /// With this order the throw finds no receiver even though a target is set, so the table must
    /// stay at (2, 0). Spending therefore has to wait until the receivers are known.
    /// </summary>
    [Fact]
    public void ARelicPotionIsNotSpentOnAThrowThatReachesNobody()
    {
        var thrower = Caster("""{ "BuffAIType": "Strongest", "PotionCountValue": 2 }""", """{ "ActiveAAction": "Potion" }""");
        var hero = Hero("H", new Vector3(10, 0, 0));
        KVGame.session["PotionTable"] = Json("""{ "PotionCount": 2, "RemainPotionCount": 0 }""");
        thrower.target = hero;

        thrower.Event("TargetBuff", Json("""{ "Buff": "Haste" }"""));

        Assert.Equal(0, Buffs(hero) + Buffs(thrower));
        Assert.Equal((2, 0), (KVGame.session["PotionTable"]["PotionCount"].GetInt(), KVGame.session["PotionTable"]["RemainPotionCount"].GetInt()));
    }
}
