/*
 * Checks how UnitFactory turns a hero's session view into a unit: which components it adds and in
 * what order, what it writes into the view, when it reuses a pooled unit and how a holding creates
 * its hero. Each test first stores a view under session "HeroesView" through the fixture, because
 * the factory reads the hero from there, then calls MakeHeroUnit or MakeHolding and inspects the
 * result. The fixture's inline rows supply the binds, attack types and awaken sets that the
 * expected values come from. Its disposal also clears the factory's world and the battle random
 * source, which are static.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class HeroAssemblyTests : IDisposable
{
    private readonly FactoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row holds the hero ID, the clicker flag, the view and the expected component names. The
    /// Cannoneer's view lists no abilities, so its TrailHero and StageClearActive come from the
    /// fixture's two Cannoneer awaken sets. The Witch gets StageClearActive from her own W2, and
    /// her "Dance" attack type gives Melee without DamageDealer. The Fighter and the Corsair have
    /// no "Heroes" row and still get both Melee and DamageDealer.
    /// </summary>
    public static TheoryData<string, bool, string, string[]> Orders => new()
    {
        {
            "Cannoneer", false, """{ "HeroID": "Cannoneer", "UnitBind": "Cannoneer" }""",
            ["ActionBase", "MonsterSelector", "Selectable", "Cannoneer", "Summoner", "TrailHero", "StageClearActive", "Chatter", "HeroUnit", "BuffUser"]
        },
        {
            "Witch", false, """{ "HeroID": "Witch", "UnitBind": "Witch", "Abilities": { "W1": { "SummonType": "Ring" }, "W2": { "StageSkipChargeValue": 1 } } }""",
            ["ActionBase", "HoldingChild", "Selectable", "Witch", "Summoner", "Melee", "StageClearActive", "Chatter", "HeroUnit", "BuffUser"]
        },
        {
            "Fighter", true, """{ "HeroID": "Fighter", "UnitBind": "Fighter" }""",
            ["ActionBase", "Clicker", "Melee", "DamageDealer", "Chatter", "HeroUnit", "BuffUser"]
        },
        {
            "Knight", false, """{ "HeroID": "Knight", "UnitBind": "Knight" }""",
            ["ActionBase", "HoldingChild", "MonsterSelector", "Selectable", "Knight", "Melee", "DamageDealer", "Chatter", "HeroUnit", "BuffUser"]
        },
        {
            "Corsair", false, """{ "HeroID": "Corsair", "UnitBind": "Corsair", "Abilities": { "C1": { "ActiveAAction": "Rush" }, "C2": { "FastHero": "True", "SelfBuff": "True" } } }""",
            ["ActionBase", "HoldingChild", "MonsterSelector", "Selectable", "Corsair", "TrailHero", "Melee", "DamageDealer", "SelfBuffer", "Chatter", "HeroUnit", "BuffUser"]
        },
    };

    /// <summary>The unit delivers events to its components in the order they were added (its registration order).</summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void HeroesAreAssembledWithTheirComponentsInOrder(string heroID, bool clicker, string view, string[] expected)
    {
        FactoryFixture.HeroView(heroID, view);

        var hero = UnitFactory.MakeHeroUnit(heroID, new Vector3(4, 0, 2), clicker);

        Assert.Equal(expected, FactoryFixture.ComponentNames(hero));
        Assert.Equal(heroID, hero.GameObject.Name);
        Assert.Equal(new Vector3(4, 0, 2), hero.position);
        // The hero is built facing down the negative X axis; the tolerance leaves room for
        // rounding in the rotation.
        Assert.True(hero.Transform.Forward.X < -0.99f);
    }

    /// <summary>
    /// The Corsair carries a TrailHero in all four cases, even with no abilities, so the component
    /// alone does not decide the look. "LeapAttack" and "FastHero" turn the grey tint on, while
    /// "Strike" leaves the colour at zero.
    /// </summary>
    [Theory]
    [InlineData("""{ }""", false)]
    [InlineData("""{ "C1": { "ActiveAAction": "LeapAttack" } }""", true)]
    [InlineData("""{ "C1": { "ActiveAAction": "Strike" } }""", false)]
    [InlineData("""{ "C1": { "FastHero": "True" } }""", true)]
    public void OnlyAFastAbilityGivesTheFastLookEvenToATrailFamily(string abilities, bool fastLook)
    {
        // The view borrows the Knight's bind, so this is the model the factory builds. It needs a
        // renderer with a material, or the hero would have no materials to tint.
        _f.Bed.Runtime.Templates.Register("Models/Knight", root =>
            root.AddComponent<Glenspire.Engine.Rendering.MeshRenderer>().SharedMaterial = new Glenspire.Engine.Rendering.Material("Body"));
        FactoryFixture.HeroView("Corsair", $$"""{ "HeroID": "Corsair", "UnitBind": "Knight", "Abilities": {{abilities}} }""");

        var hero = UnitFactory.MakeHeroUnit("Corsair", Vector3.Zero, false);

        Assert.Single(hero.GameObject.Components, c => c is TrailHero);
        // Assert.All passes on an empty list, so this line keeps the colour check below from
        // succeeding without a material.
        Assert.NotEmpty(hero.materials);
        Assert.All(hero.materials, m => Assert.Equal(fastLook ? new Vector4(0.5f, 0.5f, 0.5f, 1f) : Vector4.Zero, m.GetVector("_Color2x")));
    }

    /// <summary>
    /// Shows that the unit works on the view itself and not on a copy: the factory's values and a
    /// later write through hero.entity are all read back from the view.
    /// </summary>
    [Fact]
    public void TheHeroEntityIsTheSessionHeroViewWithItsTagBindAndStats()
    {
        var view = FactoryFixture.HeroView("Cannoneer", """{ "HeroID": "Cannoneer", "UnitBind": "Cannoneer", "RangeBase": 60, "ATKRate": 3 }""");

        var hero = UnitFactory.MakeHeroUnit("Cannoneer", Vector3.Zero, false);
        hero.entity["Written"] = 1;

        Assert.Equal("Hero", view[UnitKeys.Tag].ToString());
        // Resource and Radius come from the bind row, and the offset of 30 from "TopOffsetBase".
        // RangeValue takes the view's RangeBase of 60, while the view's ATKRate of 3 is replaced
        // by 1.
        Assert.Equal("Models/Cannoneer", view["Resource"].ToString());
        Assert.Equal(8, view["Radius"].GetInt());
        Assert.Equal(30, view["TopOffset"]["Y"].GetInt());
        Assert.Equal(60, view["RangeValue"].GetInt());
        Assert.Equal(1, view["ATKRate"].GetInt());
        Assert.Equal(1, view["Written"].GetInt());
        Assert.Equal("IDLE", hero.currAction[UnitKeys.Tag].ToString());
    }

    /// <summary>
    /// Removed units are queued by bind, and a reused one keeps the components of its first build.
    /// The second call asks for a clicker and the view has gained a summoning ability, yet no
    /// component is added or dropped.
    /// </summary>
    [Fact]
    public void HeroesOfOneBindShareAPoolQueueAndKeepTheirFirstBuildWhateverTheClickerFlag()
    {
        FactoryFixture.HeroView("Knight", """{ "HeroID": "Knight", "UnitBind": "Knight" }""");
        var built = UnitFactory.MakeHeroUnit("Knight", Vector3.Zero, false);
        var components = FactoryFixture.ComponentNames(built);
        _f.World.AddUnit(built);
        // The unit reaches the pool only by being removed from the world, so this must come before
        // the second MakeHeroUnit call.
        _f.World.RemoveUnit(built);
        KVGame.session["HeroesView"]["Knight"]["Abilities"]["New"]["SummonType"] = "Ring";

        var reused = UnitFactory.MakeHeroUnit("Knight", new Vector3(1, 0, 1), true);

        Assert.Same(built, reused);
        Assert.Equal(components, FactoryFixture.ComponentNames(reused));
        Assert.Equal("Hero", reused.entity[UnitKeys.Tag].ToString());
    }

    /// <summary>
    /// The view has no HeroID, so awaken sets are not narrowed to one hero. StageClearActive can
    /// then come from the "Awaken_CannoneerMaster" set, although the Knight in Orders, which shares
    /// this bind but has an ID, does not get it.
    /// </summary>
    [Fact]
    public void AHeroWithoutAnIdChecksEveryAwakenSet()
    {
        FactoryFixture.HeroView("Nobody", """{ "UnitBind": "Knight" }""");

        var hero = UnitFactory.MakeHeroUnit("Nobody", Vector3.Zero, false);

        Assert.Contains("StageClearActive", FactoryFixture.ComponentNames(hero));
        Assert.Contains("DamageDealer", FactoryFixture.ComponentNames(hero));
    }

    /// <summary>
    /// The null case takes the hero from "HeroesView"; the other takes it from the session path
    /// named in "MakeOtherUserHeroUnit".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Friends.Lent.Knight")]
    public void AHoldingMakesItsHeroAndLinksItBack(string? otherUserPath)
    {
        FactoryFixture.HeroView("Knight", """{ "HeroID": "Knight", "UnitBind": "Knight" }""");
        var hero = JsonLoader.Parse("""{ "HeroID": "Knight", "UnitBind": "Knight" }""")!;
        if (otherUserPath is not null)
        {
            // Only this entry carries "Lent", so finding that key on the made unit proves which of
            // the two Knight entries it uses.
            Utility.Set(KVGame.session, otherUserPath, JsonLoader.Parse("""{ "HeroID": "Knight", "UnitBind": "Knight", "Lent": "True" }""")!);
            hero["MakeOtherUserHeroUnit"] = otherUserPath;
        }
        var holdingUnit = UnitFactory.MakeHolding(hero, JsonLoader.Parse("""{ "HoldingID": "H1" }""")!, new Vector3(7, 0, 3));

        // CreateUnit both builds the hero and puts it in the world; the test never calls AddUnit
        // itself.
        var made = holdingUnit.GetComponent<HeroHolding>()!.CreateUnit()!;

        Assert.Equal(new Vector3(7, 0, 3), made.position);
        // The link runs both ways by handle: the hero names the holding as its parent, and the
        // holding records the hero.
        Assert.Equal(holdingUnit.entity[UnitKeys.Handle].GetInt(), made.entity[UnitKeys.ParentHandle].GetInt());
        Assert.Equal(made.entity[UnitKeys.Handle].GetInt(), holdingUnit.entity[SummonKeys.HeroHandle].GetInt());
        Assert.Contains(made, WorldUtil.GetHeroes(_f.World));
        Assert.False(holdingUnit.Show);
        Assert.All(holdingUnit.GameObject.GetComponentsInChildren<Glenspire.Engine.Rendering.Renderer>(true), r => Assert.False(r.Enabled));
        var entry = otherUserPath is null ? KVGame.session["HeroesView"]["Knight"] : Utility.Get(KVGame.session, otherUserPath);
        Assert.Equal("Hero", entry[UnitKeys.Tag].ToString());
        Assert.Equal(otherUserPath is not null, made.entity.IsExistChild("Lent"));
        // A borrowed hero must leave the player's own Knight view untouched, so the tag appears
        // there only when no other path was given.
        Assert.Equal(otherUserPath is null, KVGame.session["HeroesView"]["Knight"].IsExistChild(UnitKeys.Tag));
    }
}
