/*
 * Drives the Scout unit through events and frame steps, and checks the result in the key-value
 * entities that the game logic writes. The constructor builds a fresh bed with the Scout standing
 * on holding "1", and each test adds the other heroes and holdings it needs, raises an event such
 * as "StartHoldingLink", then steps the bed so that per-frame logic can react. State passes
 * through the static session and the static boost registry as well as through the units, so the
 * constructor must fill both before the Scout exists and Dispose must clear the registry again.
 * The recording registry at the end stands in for account-wide boosts and keeps each call for the
 * patrol test.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Tests.Heroes.Scout;

/// <summary>The Scout's holding link, its line, its skill's strength, hit stacks, boomerangs and relic patrol.</summary>
public sealed class ScoutTests : IDisposable
{
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100 },
          "Relics": {
            "Relic_Scout": {
              "ScoutPatrolInfos": {
                "1": { "RequirePatrolLevel": 1, "Value": 5, "Type": "GoldBonus", "CheckActive": "Normal" },
                "2": { "RequirePatrolLevel": 2, "Value": 9, "Type": "GoldBonus" }
              }
            }
          }
        }
        """;

    /// <summary>
    /// One step advances 0.5 s, so a link line that lasts 1.5 s covers three steps. The step counts
    /// in these tests depend on this value.
    /// </summary>
    private readonly HeroBed _bed = new(Data, frameTime: 0.5f);
    private readonly RecordingBoosts _boosts = new();
    private readonly Unit _scout;
    private readonly Unit _scoutHolding;

    public ScoutTests()
    {
        // The registry is static, so it has to be set before the Scout is created and set back to
        // null in Dispose; otherwise this recorder would stay in place for whatever test runs
        // next.
        Glenspire.Battle.Stats.GlobalBuff.Init(_boosts);
        // The name must match the LinkEffect column given to the Scout below, or the link line
        // would have no template to be made from.
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/ScoutLink", _ => { });
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        _scout = Hero("Scout", """{ "LinkEffect": "Effects/ScoutLink", "BoomerangCountValue": 2, "Range": 100 }""", Vector3.Zero, typeof(Glenspire.Heroes.Scout.Scout));
        // The Scout occupies holding "1", which makes picking "1" mean picking its own place, the
        // case that ends a link.
        _scoutHolding = Holding("1", _scout, Vector3.Zero);
    }

    public void Dispose()
    {
        Glenspire.Battle.Stats.GlobalBuff.Init(null);
        _bed.Dispose();
    }

    /// <summary>
    /// HeroEvents is appended for every hero so that a test can read back the contexts of events
    /// the hero raised, as the boomerang test does with "Attack".
    /// </summary>
    private Unit Hero(string id, string columns, Vector3 at, params Type[] components) =>
        _bed.Hero(id, columns, at, [.. components, typeof(HeroEvents)]);

    /// <summary>A holding of that id with the hero on it, entered in session "Holdings".</summary>
    private Unit Holding(string id, Unit? hero, Vector3 at)
    {
        // Hero and holding are tied in both directions: the session entry stores the hero's id and
        // handle, and the hero stores the holding's handle as ParentHandle. A null hero leaves an
        // empty holding with neither.
        var holding = _bed.Unit("Holding", "{}", at);
        var entry = KVGame.session["Holdings"][id];
        entry["HoldingID"] = id;
        entry["Handle"] = holding.entity["Handle"];
        if (hero is not null)
        {
            entry["HeroID"] = hero.entity["HeroID"];
            entry["HeroHandle"] = hero.entity["Handle"];
            hero.entity["ParentHandle"] = holding.entity["Handle"];
        }
        return holding;
    }

    /// <summary>
    /// Looked up on each read rather than stored, so it follows whichever sub-mode is current at
    /// the time of the assertion.
    /// </summary>
    private static KVEntity SubMode => PlayMode.GetCurrentPlayerSubMode();

    private Glenspire.Heroes.LineEffect Line => _scout.GameObject.GetComponent<Glenspire.Heroes.Scout.Scout>()!.LinkLine;

    /// <summary>
    /// The event's context is the session entry itself, so the holding must have been entered
    /// through Holding before it is picked.
    /// </summary>
    private void Pick(string holding) => _scout.Event("StartHoldingLink", KVGame.session["Holdings"][holding]);

    [Fact]
    public void ALinkedHeroCarriesTheLinkAndTheLineWhichIsGivenOnceAndOutlivesThePlacement()
    {
        _scout.entity["StageSkipMaxStageValue"] = 3;
        var archer = Hero("Archer", "{}", new Vector3(0, 0, 80));
        Holding("2", archer, new Vector3(0, 0, 80));
        Pick("2");
        _bed.Step();

        Assert.Equal("2", SubMode["Scout"].ToString());
        var link = archer.entity["Buffs"]["HoldingLink"];
        // The 3 set on the Scout as StageSkipMaxStageValue arrives on the linked hero under a
        // different key, AddStageSkipMaxStageValue.
        Assert.Equal(3, archer.entity["AddStageSkipMaxStageValue"].GetInt());
        Assert.Equal("STR_Awaken_Scout_StageSkipMaxStage1", link["Name"].ToString());
        // Without the swap the link carries no swap handle and is not given again while it stands.
        Assert.False(EntityRead.Has(link, "SwapHandle"));
        // The marker exists only on this buff instance. If a later frame gave the link again, a
        // new entry would replace it and the marker would be gone.
        link["Marker"] = true;
        _bed.Step(2);
        Assert.True(EntityRead.Has(archer.entity["Buffs"]["HoldingLink"], "Marker"));

        // The line runs out after 1.5 s and is made again by the next frame's link.
        if (!Line.IsLive)
            _bed.Step();
        // The line is centred between the heroes and stretched along its Z axis: from (0, 0, 0) to
        // (0, 0, 80) the midpoint is (0, 0, 40) and the length 80, while the other two scales stay
        // at 30.
        var t = Line.Effect!.Transform;
        Assert.True(Line.IsLive);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 40), t.Position) < 1e-3f);
        Assert.Equal(new Vector3(30, 30, 80), t.LocalScale);

        // Placed again, the Scout relinks at once from the kept choice.
        _bed.World.RemoveUnit(_scout);
        Assert.Equal("2", SubMode["Scout"].ToString());
        // This second Scout gets no holding and no pick event, so the "2" kept in the sub-mode is
        // the only thing it can take its link from.
        var again = Hero("Scout", """{ "LinkEffect": "Effects/ScoutLink" }""", Vector3.Zero, typeof(Glenspire.Heroes.Scout.Scout));
        _bed.Step(2);
        Assert.Equal("2", again.entity["Link"].ToString());
        Assert.True(archer.entity["Buffs"].IsExistChild("HoldingLink"));
    }

    [Fact]
    public void WithTheSwapTheTwoTradeStandingPointsAndAnotherPickEndsTheOldLink()
    {
        _scout.entity["SwapHero"] = true;
        var archer = Hero("Archer", "{}", new Vector3(0, 0, 80));
        var archerHolding = Holding("2", archer, new Vector3(0, 0, 80));
        var knight = Hero("Knight", "{}", new Vector3(80, 0, 0));
        Holding("3", knight, new Vector3(80, 0, 0));
        Pick("2");
        _bed.Step();

        // Each hero receives the handle of the other's holding, so the two handles cross: the
        // Scout points at holding "2" and the Archer at holding "1".
        Assert.Equal(archerHolding.entity["Handle"].GetInt(), _scout.entity["ChangeHoldingHandle"].GetInt());
        Assert.Equal(_scoutHolding.entity["Handle"].GetInt(), archer.entity["ChangeHoldingHandle"].GetInt());
        Assert.Equal("STR_Awaken_Scout_SwapHeroATK1", archer.entity["Buffs"]["HoldingLink"]["Name"].ToString());

        Pick("3");
        // After the new pick the old partner must lose both the buff and its ChangeHoldingHandle;
        // a leftover handle would keep the Archer assigned to the Scout's place.
        _bed.Step(2);
        Assert.False(archer.entity["Buffs"].IsExistChild("HoldingLink"));
        Assert.False(EntityRead.Has(archer.entity, "ChangeHoldingHandle"));
        Assert.True(knight.entity["Buffs"].IsExistChild("HoldingLink"));

        // Its own holding unlinks it and forgets the choice.
        Pick("1");
        _bed.Step(2);
        Assert.False(EntityRead.Has(_scout.entity, "Link"));
        Assert.False(EntityRead.Has(_scout.entity, "ChangeHoldingHandle"));
        Assert.False(EntityRead.Has(SubMode, "Scout"));
        Assert.False(Line.IsLive);
        Assert.False(knight.entity["Buffs"].IsExistChild("HoldingLink"));
    }

    [Fact]
    public void TheSkillsStrengthGrowsWithTheStacksAndTheLinkedHeroHitsFeedThem()
    {
        // Each key of the JSON is copied onto the Scout one by one, which keeps the columns it was
        // created with.
        foreach (var key in HeroBed.Json("""
            {
              "BuffStack": 7, "StackCountValue": 3, "BuffPerHitValue": 10, "BuffPerHitATKRateValue": 50,
              "LocationMissileATKRate": 130, "BuffAddScoutATKRate": 20, "ATK": 500,
              "LinkHeroHitStack": "True", "LinkHeroKillStack": 2, "BuffPerHitMaxValue": 3, "HitActiveAChargeValue": 40
            }
            """))
            _scout.entity[key.ID!] = key;
        var archer = Hero("Archer", """{ "ATKRate": 1 }""", new Vector3(0, 0, 80));
        Holding("2", archer, new Vector3(0, 0, 80));
        Pick("2");

        // The log must be attached before the event is raised, because it only keeps contexts it
        // hears itself.
        _scout.GameObject.AddComponent<TargetBuffLog>();
        _scout.Event("TargetBuff", KVEntity.Empty);
        // Of the 7 stacks, 7 / 3 gives 2 full sets and the remainder counts for no set. The 70 is
        // 7 stacks at 10 each, and the factor 2 agrees with 1 + 2 × 50 percent.
        var shot = _scout.GameObject.GetComponent<TargetBuffLog>()!.Shots.Last();
        // k = 2 full sets, a = 2: (100 + 70) × 2.
        Assert.Equal(340, shot["BuffAddRate"].GetDouble(), 6);
        // The raw attack added is 20 percent of the Scout's own ATK: 500 × 20 / 100 = 100.
        Assert.Equal(100, shot["AddATKRaw"].GetDouble(), 6);
        Assert.Same(archer, _scout.target);

        var buff = HeroBed.Json("""{ "BuffATKRate": 150, "BuffMissileAttackATKRate": 130, "AddATKRaw": 100 }""");
        // The strength computed by the shot is fed into the buff, so the next assertion covers the
        // whole path: a base rate of 1 × 150 percent × 340 percent = 5.1.
        buff["BuffAddRate"] = shot["BuffAddRate"];
        archer.AddBuff("Scout03", "LocationBuff", buff);
        _bed.Step();
        Assert.Equal(1.5 * 3.4, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(130, archer.entity["MissileAttackATKRate"].GetDouble(), 6);
        Assert.Equal(100, archer.entity["AddATKRaw"].GetDouble());
        var call = archer.entity["TargetBuff"]["CallBuffPerHit"];
        Assert.Equal(2, call["KillStack"].GetInt());

        // Hits of the linked hero: stacks up to the cap, every stack event at the cap charges the skill.
        var monster = _bed.Monster(new Vector3(0, 0, 150));
        // Four hits leave 3 stacks because BuffPerHitMaxValue caps them. The charge of 80 is two
        // portions of 40, so two of the four hits charged the skill and the others only added
        // stacks.
        for (int i = 0; i < 4; i++)
            monster.AddBuff("CallBuffPerHit", "CallBuffPerHit", call);
        Assert.Equal(3, _scout.entity["BuffStack"].GetInt());
        Assert.Equal(80, _scout.entity["CurrentActiveACharge"].GetDouble());
        // The kill is worth 2 stacks but still charges once, taking 80 to 120 and not to 160.
        monster.Event("Dead", KVEntity.Empty);
        Assert.Equal(120, _scout.entity["CurrentActiveACharge"].GetDouble());

        // The cast empties the stacks; the buff's end takes back what it gave.
        _scout.Event("AfterTargetBuff", KVEntity.Empty);
        Assert.Equal(0, _scout.entity["BuffStack"].GetInt());
        archer.RemoveBuff("Scout03");
        // The rates are checked after a further frame. They return to the Archer's base of 1 and
        // to the neutral 100, and the added keys are removed altogether instead of being set to
        // zero.
        _bed.Step();
        Assert.Equal(1, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(100, archer.entity["MissileAttackATKRate"].GetDouble(), 6);
        Assert.False(EntityRead.Has(archer.entity, "AddATKRaw"));
        Assert.False(EntityRead.Has(archer.entity["TargetBuff"], "CallBuffPerHit"));
    }

    [Fact]
    public void TheMagazineHoldsTheThrowsUntilABoomerangReturnsAndThrowsPierceBeyondRange()
    {
        _scout.entity["Boomerang"] = true;
        _bed.Step();
        Assert.Equal(2, _scout.entity["BoomerangCountView"].GetInt());
        // BoomerangCount is the number in flight, and the view shows what is left of the magazine:
        // 2 - 2 = 0. A "BoomerangCharge" event brings one back, which gives 1.
        _scout.entity["BoomerangCount"] = 2;
        _bed.Step();
        Assert.Equal(0, _scout.entity["BoomerangCountView"].GetInt());
        // The zero has to be a stored value; reading the number alone would not tell an empty
        // magazine from a missing key.
        Assert.True(_scout.entity["BoomerangCountView"].IsExist());
        _scout.Event("BoomerangCharge", KVEntity.Empty);
        _bed.Step();
        Assert.Equal(1, _scout.entity["BoomerangCountView"].GetInt());

        var far = _bed.Monster(new Vector3(300, 0, 0));
        _scout.target = far;
        _scout.Event("Attack", KVEntity.Empty);
        // For a target not marked as globally ranged, the pierce distance is the Scout's Range
        // plus 10, 100 + 10 = 110, even though this monster stands 300 away.
        Assert.Equal(110, HeroEvents.Of(_scout).Of("Attack").Last()["PenetrateRangeValue"].GetDouble());
        KVGame.session["GlobalRangedTarget"][far.entity["Handle"].ToString()] = far.entity["Handle"];
        _scout.Event("Attack", KVEntity.Empty);
        // Once the target's handle is in GlobalRangedTarget, its distance replaces the range: 300
        // + 10 = 310.
        Assert.Equal(310, HeroEvents.Of(_scout).Of("Attack").Last()["PenetrateRangeValue"].GetDouble(), 3);

        _scout.entity["Boomerang"] = false;
        _scout.Event("Attack", KVEntity.Empty);
        Assert.False(EntityRead.Has(HeroEvents.Of(_scout).Of("Attack").Last(), "PenetrateRangeValue"));
    }

    [Fact]
    public void EachPatrolLevelSwitchesItsBoostsOnOnceFromACopyOfTheRelicRow()
    {
        _scout.entity["RelicBind"] = "Relic_Scout";
        // Level 2 satisfies both rows. The row with CheckActive "Normal" goes to
        // ScoutPatrolNormalBuff and the row without it to ScoutPatrolBuff. The second of the two
        // frames would show a repeated add as a count of 2.
        _scout.entity["PatrolLevelValue"] = 2;
        _bed.Step(2);

        Assert.Equal(5, _boosts.Added["ScoutPatrolNormalBuff"]["Bonus"].GetDouble());
        Assert.Equal(9, _boosts.Added["ScoutPatrolBuff"]["Bonus"].GetDouble());
        Assert.Equal(1, _boosts.AddCount["ScoutPatrolNormalBuff"]);
        // The relic row is shared table data. The boost's Bonus key must be written to a copy, or
        // it would appear here and stay for later readers of the table.
        var row = Glenspire.Framework.Boot.KVSystem.GetEntity("Relics", "Relic_Scout")["ScoutPatrolInfos"]["1"];
        Assert.False(EntityRead.Has(row, "Bonus"));

        _bed.World.RemoveUnit(_scout);
        Assert.Contains("ScoutPatrolNormalBuff", _boosts.Removed);
        Assert.Contains("ScoutPatrolBuff", _boosts.Removed);
        // The per-level marker goes with the boosts, so a level does not count as done after its
        // boost has been taken back.
        Assert.False(EntityRead.Has(_scout.entity, "PatrolDone1"));
    }
}

/// <summary>Account-wide boosts that keep what was added and removed.</summary>
internal sealed class RecordingBoosts : Glenspire.Battle.Stats.GlobalBuff
{
    public Dictionary<string, KVEntity> Added { get; } = new();

    public Dictionary<string, int> AddCount { get; } = new();

    public List<string> Removed { get; } = [];

    /// <summary>
    /// Both reads ignore what was recorded and return constants, so boosts added in a test do not
    /// feed back into any unit's stats.
    /// </summary>
    public override KVEntity GetSumBonus(string category) => KVEntity.Empty;

    public override double GetRateBonus(string category) => 100;

    public override void AddBuff(string buffID, string contentType, KVEntity boost)
    {
        // The boost is cloned so that the assertions see its content at the time of the call, even
        // if the caller changes the entity later. A repeated id overwrites the entry here, and
        // AddCount is what reveals the repeat.
        Added[buffID] = boost.Clone();
        AddCount[buffID] = AddCount.GetValueOrDefault(buffID) + 1;
    }

    public override void RemoveBuff(string buffID) => Removed.Add(buffID);
}
