/*
 * Builds units through UnitFactory's Make methods and checks the game object's name, its component
 * list and its entity's keys. xUnit creates the class anew for each test case, so the fixture
 * field gives each case its own setup, which Dispose tears down. Pool tests follow a fixed order:
 * build, remove through the world, build again, because removal is what parks a unit for reuse.
 * Session flags, boosts, templates and data rows are put in place before the Make call, which
 * reads them while it builds.
 */
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitFactoryTests : IDisposable
{
    private readonly FactoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The id goes into both HeroID and UnitBind, so one text decides the hero, the bind row and
    /// the object name. The $$ prefix keeps single braces as JSON and makes only the double ones
    /// insert the id.
    /// </summary>
    private static KVEntity Hero(string id) => JsonLoader.Parse($$"""{ "HeroID": "{{id}}", "UnitBind": "{{id}}" }""")!;

    private static KVEntity Holding(string id) => JsonLoader.Parse($$"""{ "HoldingID": "{{id}}" }""")!;

    [Fact]
    public void RemovedUnitsAreParkedByObjectNameAndHandedOutOldestFirst()
    {
        // The two holdings differ in HoldingID but share the hero, so both objects are called
        // HoldingKnight and land in one pool queue.
        var first = UnitFactory.MakeHolding(Hero("Knight"), Holding("A"), new Vector3(1, 0, 0));
        var second = UnitFactory.MakeHolding(Hero("Knight"), Holding("B"), new Vector3(2, 0, 0));
        Assert.Equal("HoldingKnight", first.GameObject.Name);

        _f.World.RemoveUnit(first);
        _f.World.RemoveUnit(second);

        // The queue is looked up by object name, not by HoldingID: A and B together give a count
        // of 2.
        Assert.Equal(2, UnitFactory.PooledCount("HoldingKnight"));
        Assert.False(first.GameObject.ActiveSelf);
        // A parked unit is switched off and hung below the UnusedUnit object; taking it out again
        // must undo both, which is checked further down.
        Assert.Equal("UnusedUnit", first.GameObject.Parent!.Name);
        var again = UnitFactory.MakeHolding(Hero("Knight"), Holding("C"), new Vector3(3, 0, 0));
        var againToo = UnitFactory.MakeHolding(Hero("Knight"), Holding("D"), new Vector3(4, 0, 0));
        // First in, first out: the unit removed first comes back first. A last-in order would hand
        // out the second one here and fail.
        Assert.Same(first, again);
        Assert.Same(second, againToo);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Null(again.GameObject.Parent);
        // The unit object is old but its entity is that of the new call, so the id reads C rather
        // than the A it was first built with.
        Assert.Equal("C", again.entity["HoldingID"].ToString());
        Assert.Equal(new Vector3(3, 0, 0), again.position);
        // The handle in the new entity must lead back to the unit, which shows that reuse
        // registers it in the world again.
        Assert.Same(again, _f.World.GetUnit(again.entity[UnitKeys.Handle].GetInt()));
    }

    [Fact]
    public void APooledUnitKeepsTheComponentsOfItsFirstBuildAndAFreshEntity()
    {
        var built = UnitFactory.MakeHolding(Hero("Knight"), Holding("A"), Vector3.Zero);
        // TopOffset is written while the unit is first built; the reused unit below must lack it,
        // so its value is pinned down here first.
        Assert.Equal(30, built.entity["TopOffset"]["Y"].GetInt());
        var components = FactoryFixture.ComponentNames(built);
        Assert.Equal(["ActionBase", "HeroHolding", "Selectable"], components);
        // Names are collected before the removal, so the later comparison is against the first
        // build and not against the same reading twice.
        _f.World.RemoveUnit(built);

        var reused = UnitFactory.MakeHolding(Hero("Knight"), Holding("B"), Vector3.Zero);

        Assert.Same(built, reused);
        Assert.Equal(components, FactoryFixture.ComponentNames(reused));
        // The second entity starts fresh and the step that wrote TopOffset is not repeated for a
        // pooled unit, so code that needs this key cannot count on it after reuse.
        Assert.False(reused.entity.IsExistChild("TopOffset"));
        Assert.Equal("Holding", reused.entity[UnitKeys.Tag].ToString());
    }

    [Theory]
    [InlineData("Knight", "Effects/Pattern_001", true)]
    [InlineData("Cannoneer", "Effects/Pattern_003", true)]
    [InlineData("Witch", "", false)]
    public void AHoldingShowsTheHeroModelOverThePatternOfItsAttackType(string heroID, string pattern, bool hasModel)
    {
        var holding = UnitFactory.MakeHolding(Hero(heroID), Holding("A"), Vector3.Zero);

        // The pattern hangs under Attach, Base, Part, apart from the model in Resource. The Witch
        // row shows that a holding is still built, with its HeroID, when no Resource is written.
        Assert.Equal(pattern, holding.entity[UnitKeys.Attach]["Base"]["Part"].ToString());
        Assert.Equal(hasModel, holding.entity.IsExistChild("Resource"));
        Assert.Equal(heroID, holding.entity[UnitKeys.HeroID].ToString());
    }

    [Fact]
    public void ProjectilesAreAlwaysBuiltNewAndDestroyedOnRemoval()
    {
        // The context asks for a Scale of -2 while the missile's own entity is expected to read 1,
        // so the context's scale is not taken over as it stands.
        var context = JsonLoader.Parse("""{ "Shoot": "Models/CannonBall", "Scale": -2, "Attach": { "Trail": { "Part": "Effects/Pattern_001" } } }""")!;
        var target = _f.Bed.StartUnit("Monster");

        var shot = UnitFactory.MakeShootUnit("Curve", 0.5, 200, new Vector3(5, 0, 5), context, target);
        // The same context serves a second shot without a target, which must leave TargetHandle
        // out altogether instead of writing a placeholder handle.
        var plain = UnitFactory.MakeShootUnit("Curve", 0.5, 200, Vector3.Zero, context, null);

        Assert.Equal("Models/CannonBall", shot.GameObject.Name);
        var e = shot.entity;
        Assert.Equal(["Missile", "Missile", "Curve", "1"], new[] { e[UnitKeys.Tag].ToString(), e["Type"].ToString(), e["ShootType"].ToString(), e["Scale"].ToString() });
        Assert.Equal(target.entity[UnitKeys.Handle].GetInt(), e["TargetHandle"].GetInt());
        // The shot's context stays reachable as a child of the entity, so its keys do not mix with
        // the missile's own ones such as Scale.
        Assert.Equal("Models/CannonBall", e["Context"]["Shoot"].ToString());
        Assert.False(plain.entity.IsExistChild("TargetHandle"));
        _f.World.RemoveUnit(shot);
        // A step is run between removal and the check, so a destroy that is only carried out
        // during the frame has taken effect by then.
        _f.Bed.Step();
        Assert.True(shot.IsDestroyed);
        // Nothing may be queued under the missile's name, otherwise the next missile could be this
        // destroyed object.
        Assert.Equal(0, UnitFactory.PooledCount("Models/CannonBall"));
        Assert.NotSame(shot, UnitFactory.MakeMissile("Models/CannonBall", 0));
    }

    [Fact]
    public void ACoinSharesTheCallersContextAndBuildingLeavesTheDataRowAsLoaded()
    {
        // The row is fetched before the build and inspected after it, so a key the factory wrote
        // into the loaded data by mistake would show up.
        var row = KVSystem.GetEntity("UnitBinds", "Coin_Gold");
        var context = JsonLoader.Parse("""{ "Type": "Gold", "Gold": 7 }""")!;

        var coin = UnitFactory.MakeCoin(context, Vector3.Zero);

        // The context is not copied: it becomes the coin's entity, so the Tag and Handle written
        // during the build appear in the caller's own object. One context should therefore serve
        // one coin.
        Assert.Same(context, coin.entity);
        Assert.Equal("Coin", context[UnitKeys.Tag].ToString());
        Assert.True(context.IsExistChild(UnitKeys.Handle));
        Assert.False(row.IsExistChild("TopOffset"));
        // The row must still hold exactly its single Resource key; a bind step that wrote into the
        // row would change every later coin built from it.
        Assert.Equal(["Resource"], row.Select(c => c.ID!));
        Assert.Contains("Coin", FactoryFixture.ComponentNames(coin));
    }

    [Fact]
    public void SummonsAndAlliesAreBuiltFromACopyOfTheirRow()
    {
        var owner = _f.Bed.StartUnit("Hero");
        var summonRow = KVSystem.GetEntity("Summons", "Cannon");
        var allyRow = KVSystem.GetEntity("Allys", "Ballista");
        // Key counts are taken before the build, because afterwards there would be nothing to
        // compare the rows with.
        int summonKeys = summonRow.Count(), allyKeys = allyRow.Count();

        var summon = UnitFactory.MakeSummonUnit("Cannon", owner);
        // Writing to the summon's entity is a probe: if the entity were the row itself, the row
        // would gain Hurt and its count would no longer match.
        summon.entity["Hurt"] = 3;
        var ally = UnitFactory.MakeAlly("Ballista", Vector3.Zero);

        Assert.Equal(summonKeys, summonRow.Count());
        Assert.Equal(allyKeys, allyRow.Count());
        // Resource is found in the summon's entity but not in its row, so the bind's keys were
        // written into the copy.
        Assert.False(summonRow.IsExistChild("Resource"));
        Assert.Equal("Models/Cannon", summon.entity["Resource"].ToString());
        Assert.Equal("Summon", summon.entity[UnitKeys.Tag].ToString());
        Assert.Equal(["Ally", "Ballista", "50"], new[] { ally.entity[UnitKeys.Tag].ToString(), ally.entity["AllyID"].ToString(), ally.entity["ATK"].ToString() });
        Assert.Equal(["ActionBase", "AllyUnit"], FactoryFixture.ComponentNames(ally));
        // RaidStatue gets one more component than Ballista, so the ally's id adds to the two
        // common components and does not replace them.
        Assert.Equal(["ActionBase", "AllyUnit", "RaidStatue"], FactoryFixture.ComponentNames(UnitFactory.MakeAlly("RaidStatue", Vector3.Zero)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAwakenedOwnerPoolsItsSummonsApartAndShowsTheAwakenLookOnlyInAnotherCostume(bool otherLook)
    {
        // The awakened model adds a child with a name of its own, so finding that child tells
        // which model was loaded without looking at any mesh.
        _f.Bed.Runtime.Templates.Register("Models/RingAwaken", root => root.Runtime.CreateObject("AwakenLook", root));
        var owner = _f.Bed.StartUnit("Hero");
        owner.entity["Awaken"] = true;
        // The look depends on whether the owner's bind differs from that of its Basic costume:
        // Knight_Gold against Knight shows the awakened model, Knight against Knight does not.
        owner.entity[UnitKeys.UnitBind] = otherLook ? "Knight_Gold" : "Knight";
        owner.entity["Costumes"]["List"]["Basic"][UnitKeys.UnitBind] = "Knight";

        var summon = UnitFactory.MakeSummonUnit("Ring", owner);

        // The name carries the Awaken suffix in both cases, whatever the costume. As pools go by
        // name, awakened and plain rings never share a queue.
        Assert.Equal("Summon_RingAwaken", summon.GameObject.Name);
        Assert.Equal(otherLook, summon.GameObject.FindChild("RootObject")!.FindChild("AwakenLook") is not null);
        // Only the object name changes with awakening; the bind key stays that of the plain ring,
        // so data lookups by UnitBind are unaffected.
        Assert.Equal("Summons_Ring", summon.entity[UnitKeys.UnitBind].ToString());
        Assert.Equal(["ActionBase", "Summonee", "Spreader", "BuffUser"], FactoryFixture.ComponentNames(summon));
        // The flag is switched off and on again to show that the name follows the owner's state at
        // each call and is not remembered from the first one.
        owner.entity["Awaken"] = false;
        Assert.Equal("Summon_Ring", UnitFactory.MakeSummonUnit("Ring", owner).GameObject.Name);
        owner.entity["Awaken"] = true;
        Assert.Equal("Summon_RingAwaken", UnitFactory.MakeSummonUnit("Ring", owner).GameObject.Name);
    }

    [Fact]
    public void ObstaclesTakeTheirRowThenTheContextAndNeedAType()
    {
        // Without a Type there is no row to build from, so the result is null, and the empty world
        // shows that no half-built unit was registered.
        Assert.Null(UnitFactory.MakeObstacle(JsonLoader.Parse("""{ "Life": 2 }""")!, Vector3.Zero));
        Assert.Empty(_f.World);

        var totem = UnitFactory.MakeObstacle(JsonLoader.Parse("""{ "Type": "Totem", "Life": 2 }""")!, Vector3.Zero)!;

        Assert.Equal("Obstacle_Totem", totem.GameObject.Name);
        // Life comes from the context and Resource from the data, while UnitBind is the type with
        // the Obstacle_ prefix, the same text as the object name.
        Assert.Equal(["Obstacle_Totem", "Obstacle", "2", "Models/Totem"],
            new[] { totem.entity[UnitKeys.UnitBind].ToString(), totem.entity[UnitKeys.Tag].ToString(), totem.entity["Life"].ToString(), totem.entity["Resource"].ToString() });
        Assert.Equal(["ActionBase", "Totem"], FactoryFixture.ComponentNames(totem));
    }

    /// <summary>
    /// Both an empty text and a node without children count as no type. Each has the key present,
    /// so a mere test for the key's existence would let them through.
    /// </summary>
    [Theory]
    [InlineData("""{ "Type": "" }""")]
    [InlineData("""{ "Type": { } }""")]
    public void AnObstacleOfAnEmptyTypeIsNone(string context)
    {
        Assert.Null(UnitFactory.MakeObstacle(JsonLoader.Parse(context)!, Vector3.Zero));
        Assert.Empty(_f.World);
        // The bare prefix is what an empty type would produce as a name; no queue may have formed
        // under it.
        Assert.Equal(0, UnitFactory.PooledCount("Obstacle_"));
    }

    [Theory]
    // A potion table without its Scientist takes itself away at once.
    [InlineData("PotionTable", new[] { "ActionBase", "PotionTable", "HoldingChild" }, false)]
    [InlineData("Flag2", new[] { "ActionBase", "Flag" })]
    [InlineData("RashomonSura", new[] { "ActionBase", "Rashomon" })]
    [InlineData("HugeTornado", new[] { "ActionBase", "HugeTornado" })]
    [InlineData("Rock", new[] { "ActionBase" })]
    public void ObstaclesGetTheClassesOfTheirType(string type, string[] expected, bool stays = true)
    {
        // The stays parameter defaults to true, so only the row for the type that leaves the world
        // has to state it.
        var obstacle = UnitFactory.MakeObstacle(JsonLoader.Parse($$"""{ "Type": "{{type}}" }""")!, Vector3.Zero)!;

        Assert.Equal(expected, FactoryFixture.ComponentNames(obstacle));
        // The obstacle must face along negative X. Forward has length one, so a value below -0.99
        // means nearly exact alignment while allowing for rounding in the rotation.
        Assert.True(obstacle.Transform.Forward.X < -0.99f);
        Assert.Equal(stays, _f.World.Contains(obstacle));
    }

    /// <summary>
    /// The last row shows the fallback: a type with neither flags nor a behaviour still yields a
    /// working summon with the two common components, unlike an obstacle, which needs its type.
    /// </summary>
    [Theory]
    [InlineData("Cannon", new[] { "ActionBase", "Summonee", "HoldingChild", "AttackByOwner", "Cannon" })]
    [InlineData("Beast", new[] { "ActionBase", "Summonee", "InheritLevelAndAbilities", "TamerBear" })]
    [InlineData("Unknown", new[] { "ActionBase", "Summonee" })]
    public void SummonsGetTheClassesOfTheirFlagsThenTheirBehaviour(string type, string[] expected)
    {
        var summon = UnitFactory.MakeSummonUnit(type, _f.Bed.StartUnit("Hero"));

        Assert.Equal(expected, FactoryFixture.ComponentNames(summon));
        Assert.Equal("Summon_" + type, summon.GameObject.Name);
        // The factory leaves the summon outside the world, so it has no world until the caller
        // adds it; holdings and monsters are registered by their Make call.
        Assert.Null(summon.world);
        Assert.True(summon.Transform.Forward.X < -0.99f);
    }

    [Fact]
    public void AFakeHoldingIsAnEmptyStandWithItsHoldingKeys()
    {
        var holding = JsonLoader.Parse("""{ "HoldingID": "H9", "EmptyHolding": "True" }""")!;

        var fake = UnitFactory.MakeFakeHolding(Hero("Knight"), holding, new Vector3(2, 0, 2));

        Assert.Equal("HoldingFake", fake.GameObject.Name);
        Assert.Equal(["ActionBase", "HeroHoldingFake"], FactoryFixture.ComponentNames(fake));
        // The model root exists but has no children, so no hero model was loaded although the
        // hero's id was given and is kept in the entity.
        Assert.Empty(fake.GameObject.FindChild("RootObject")!.Children);
        Assert.Equal(["Holding", "H9", "True", "Knight"],
            new[] { fake.entity[UnitKeys.Tag].ToString(), fake.entity["HoldingID"].ToString(), fake.entity["EmptyHolding"].ToString(), fake.entity[UnitKeys.HeroID].ToString() });
    }

    [Fact]
    public void ShikigamiOfOneTypeShareAQueueAndAReusedOneKeepsItsFirstModel()
    {
        // Each model adds a body named after itself, which lets the test see later which of the
        // two was really loaded.
        foreach (var model in new[] { "Fox", "Crow" })
            _f.Bed.Runtime.Templates.Register("Models/" + model, root => root.Runtime.CreateObject(model + "Body", root));
        var fox = UnitFactory.MakeObstacle(JsonLoader.Parse("""{ "Type": "ShikigamiA", "MonsterID": "Fox" }""")!, Vector3.Zero)!;
        // The fox has to be parked before the crow is asked for; otherwise the queue is empty and
        // a new object would be built.
        _f.World.RemoveUnit(fox);

        var crow = UnitFactory.MakeObstacle(JsonLoader.Parse("""{ "Type": "ShikigamiA", "MonsterID": "Crow" }""")!, Vector3.Zero)!;

        // MonsterID is no part of the pool name, so a request for a crow receives the parked fox
        // object.
        Assert.Same(fox, crow);
        Assert.Equal("Obstacle_ShikigamiA", crow.GameObject.Name);
        // The entity is renewed on reuse but the model is not: the bind reads Monsters_Crow while
        // the body below the root is still FoxBody.
        Assert.Equal("Monsters_Crow", crow.entity[UnitKeys.UnitBind].ToString());
        Assert.NotNull(crow.GameObject.FindChild("RootObject")!.FindChild("FoxBody"));
        Assert.Equal(["ActionBase", "Shikigami"], FactoryFixture.ComponentNames(crow));
    }

    [Fact]
    public void ScreenUnitsAreAlwaysBuiltNewOutsideAnyWorldAndDrawAtTheirOrder()
    {
        // The template needs a renderer, since Assert.All passes on an empty collection and the
        // sorting check below would then prove nothing.
        _f.Bed.Runtime.Templates.Register("Models/Knight", root => root.AddComponent<Glenspire.Engine.Rendering.MeshRenderer>().Shape = "Cube");
        var unitBase = JsonLoader.Parse("""{ "UnitBind": "Knight", "HeroID": "Knight" }""")!;

        var first = UnitFactory.MakeUIUnit(unitBase, 7);
        var second = UnitFactory.MakeUIUnit(unitBase, 7);

        Assert.NotSame(first, second);
        Assert.Equal("UI_Knight", first.GameObject.Name);
        Assert.Null(first.world);
        Assert.Empty(_f.World);
        // Unlike a coin, a screen unit gets its own entity, so the same unitBase can be used for
        // several units, as it is here for two.
        Assert.NotSame(unitBase, first.entity);
        Assert.Equal("Models/Knight", first.entity["Resource"].ToString());
        Assert.All(first.GameObject.GetComponentsInChildren<Glenspire.Engine.Rendering.Renderer>(true), r => Assert.Equal(7, r.SortingOrder));
        // The unit already has its idle action when it is returned, without having been added to a
        // world.
        Assert.Equal("IDLE", first.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void AMonsterGetsItsFlagClassesWithOneChatterAfterTheFirstTalkingOne()
    {
        // Teleport and Aura are set together with Immune to show that Chatter is added once, right
        // behind the first class that brings it, and not again for the later ones.
        var entity = JsonLoader.Parse("""{ "MonsterID": "Slime", "UnitBind": "Monster_Slime", "HPBase": 30, "Teleport": "True", "Aura": "True", "Immune": "True" }""")!;

        var monster = UnitFactory.MakeMonster(entity, new Vector3(0, 0, 9));

        Assert.Equal("Monster_Slime", monster.GameObject.Name);
        Assert.Equal(["ActionBase", "Enemy", "BuffUser", "Hitable", "TeleporterMonster", "Chatter", "AuraMonster", "ImmuneMonster"],
            FactoryFixture.ComponentNames(monster));
        // MaxHP is not in the given entity; it is worked out from HPBase, and 30 stays 30 here.
        Assert.Equal(30, monster.entity["MaxHP"].GetInt());
        Assert.Equal("Monster", monster.entity[UnitKeys.Tag].ToString());
        Assert.NotSame(entity, monster.entity);
        Assert.Contains(monster, WorldUtil.GetMonsters(_f.World));
    }

    /// <summary>
    /// The Consume row lists its flags the other way round from the expected classes, so the order
    /// comes from the factory's table and not from the JSON. Immune and Dispel bring no Chatter.
    /// </summary>
    [Theory]
    [InlineData("""{ "Rage": "True" }""", new[] { "RageMonster", "Chatter" })]
    [InlineData("""{ "RageBoss": "True", "Silence": "True" }""", new[] { "RageMonster", "Chatter", "SilenceMonster" })]
    [InlineData("""{ "Immune": "True", "Dispel": "True" }""", new[] { "ImmuneMonster", "DispelMonster" })]
    [InlineData("""{ "Consume": "True", "SelfHeal": "True" }""", new[] { "SelfHealMonster", "Chatter", "ConsumeMonster" })]
    [InlineData("""{ }""", new string[0])]
    public void MonsterFlagsAddTheirClassesInTableOrderAndOnlyTalkingOnesAChatter(string flags, string[] behaviours)
    {
        var entity = JsonLoader.Parse(flags)!;
        // The rows hold only flags, so the id is added here from the text's length: the empty row
        // of three characters becomes Flags3.
        entity["MonsterID"] = "Flags" + flags.Length;

        var monster = UnitFactory.MakeMonster(entity, Vector3.Zero);

        // Four components are common to all rows and the behaviours follow them; with an empty
        // list, exactly those four must remain.
        Assert.Equal(["ActionBase", "Enemy", "BuffUser", "Hitable", .. behaviours], FactoryFixture.ComponentNames(monster));
    }

    [Theory]
    [InlineData("Shell", "ShieldInShellMonster")]
    [InlineData("Wall", "ShieldMonster")]
    public void AShieldFlagPicksItsClassByText(string shield, string component)
    {
        // Other flags are simply True, but here the text itself selects the class, so an
        // additional kind of shield needs a case of its own.
        var entity = JsonLoader.Parse($$"""{ "MonsterID": "S{{shield}}", "Shield": "{{shield}}" }""")!;

        Assert.Contains(component, FactoryFixture.ComponentNames(UnitFactory.MakeMonster(entity, Vector3.Zero)));
    }

    [Fact]
    public void HardModeMonstersGetTheHardModeBuffAndABarrierScaledByTheirRadius()
    {
        KVGame.session["HardMode"] = true;
        var boosts = new FixedBoosts();
        // The sum must be in place before the monster is made: it becomes the BarrierCount of 3
        // during the build.
        boosts.Sums["FixDamageBarrierCountValue"] = 3;
        GlobalBuff.Current = boosts;
        var entity = JsonLoader.Parse("""{ "MonsterID": "Slime", "UnitBind": "Monster_Slime" }""")!;

        var buffs = UnitFactory.MakeMonster(entity, Vector3.Zero).entity[UnitKeys.Buffs];

        Assert.Equal("Sprites/Icons/Ability/icon_warlock11", buffs["HardModeMonster"][UnitKeys.Icon].ToString());
        Assert.Equal(3, buffs["Barrier"]["BarrierCount"].GetInt());
        // The scale is a floating-point value, so it is compared to six decimals rather than for
        // exact equality.
        Assert.Equal(1.5, buffs["Barrier"]["BuffEffectContext"]["Scale"].GetDouble(), 6);
        Assert.Equal("High", buffs["Barrier"]["BuffEffectContext"]["Priority"].ToString());
    }

    [Fact]
    public void AMonsterTakenFromThePoolInHardModeGetsTheHardModeBuffAgainAndNoBarrierWithoutOne()
    {
        KVGame.session["HardMode"] = true;
        var first = UnitFactory.MakeMonster(JsonLoader.Parse("""{ "MonsterID": "Slime", "UnitBind": "Monster_Slime" }""")!, Vector3.Zero);
        _f.World.RemoveUnit(first);

        // The pooled monster receives a new entity, so buffs written only at the first build would
        // be missing from it; the hard mode buff has to be written on every call.
        var again = UnitFactory.MakeMonster(JsonLoader.Parse("""{ "MonsterID": "Slime", "UnitBind": "Monster_Slime" }""")!, Vector3.Zero);

        Assert.Same(first, again);
        Assert.True(again.entity[UnitKeys.Buffs].IsExistChild("HardModeMonster"));
        // No boost is set in this test, so hard mode alone must not bring a Barrier entry.
        Assert.False(again.entity[UnitKeys.Buffs].IsExistChild("Barrier"));
    }

    /// <summary>
    /// The three entities cover a bind written over nothing, over values of the same kind, and over
    /// values of another kind, such as text where the bind has a number or a number where it has a
    /// node.
    /// </summary>
    [Theory]
    [InlineData("""{ "UnitBind": "Probe" }""")]
    [InlineData("""{ "UnitBind": "Probe", "Resource": "Models/Bear", "Radius": 9, "Scale": 1.5, "Actions": { "Idle": "Hero_Idle" } }""")]
    [InlineData("""{ "UnitBind": "Probe", "Resource": "Models/Other", "Radius": "wide", "Scale": { "X": 1 }, "Actions": 3, "Empty": "x" }""")]
    public void ABindsKeysAreWrittenIntoTheEntityAsAnOrdinaryWriteOfEachWrites(string entity)
    {
        // A bind whose values are kept inline (never read) and as nodes (read), of every kind, one of them empty.
        var bind = JsonLoader.Parse("""
            { "Resource": "Models/Bear", "Radius": 9, "Scale": 1.5, "Tall": 2.0, "Actions": { "Idle": "Hero_Idle", "Move": "Hero_Move" } }
            """)!;
        // An empty text is never read from a file, but a row written by code may hold one.
        bind["Empty"] = new KVValueString("");
        // The row is placed in the loaded data under the name that the entities carry in UnitBind,
        // which is how SetUnitBind finds it.
        KVSystem.GetFileRoot()["UnitBinds"]["Probe"] = bind;
        // Reading these four keys is what turns their values into nodes. Resource and Scale are
        // left unread on purpose, so both storage forms occur in one bind.
        foreach (var key in new[] { "Radius", "Tall", "Empty", "Actions" })
            _ = KVSystem.GetEntity("UnitBinds", "Probe")[key].ToString();
        var written = JsonLoader.Parse(entity)!;
        var unit = _f.Bed.MakeUnit("Probe");

        UnitFactory.SetUnitBind(unit, written);
        // The expected entity is parsed anew from the same text and filled by the plain indexer,
        // one child at a time; this slow way is the yardstick for SetUnitBind.
        var expected = JsonLoader.Parse(entity)!;
        foreach (var child in KVSystem.GetEntity("UnitBinds", "Probe"))
            expected[child.ID!] = child;

        // The unit takes over the very object it was given, so the comparison below may read the
        // written entity directly.
        Assert.Same(written, unit.entity);
        // Change marks are compared along with the values, because a bulk write that skipped them
        // would look right and still hide the changes from code that relies on the marks.
        Assert.Equal(EntityLines.Of(expected, withChanged: true), EntityLines.Of(written, withChanged: true));
        Assert.Equal(expected.IsAddOrRemove, written.IsAddOrRemove);
    }
}
