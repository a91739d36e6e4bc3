using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>
/// A beast of our Tamer dismissed and called again on the full field of our data: the pooled unit's next beast works out
/// the stats a beast of a fresh unit does, however soon it comes, and nothing of the last beast reads on.
/// </summary>
public sealed class TamerBeastAgainTests
{
    // What the stat engine works out for a beast from its owner, the costs the hero's screens show, and the skill it
    // charges.
    private static readonly string[] Stats =
    [
        "ATK", "ATKIgnoreBuff", "ATKSpeed", "CriticalATK", "CriticalRatio", "DPS", "RangeValue", "Range", "Level", "Cost",
        "RankUpCost", "FinalStatATK", "FinalStatATKSpeed", "ActiveAType", "MaxActiveACharge",
    ];

    private static readonly string[] Views =
        ["PromotionView", "CurrentPromotion", "Costumes", "CostumeStats", "Runes", "ActiveAbility", "RuneStats", "RuneSetAbils", "RelicStats", "RelicTraits"];

    private readonly FullField _field = FullField.Start(20, settleFrames: 0);

    private static Unit TheTamer() => WorldUtil.GetHeroes(PZWorld.inst).First(h => h.entity["HeroID"].ToString() == "Tamer");

    private Unit Call(string kind = "Bear")
    {
        _field.Runtime.MakeCurrent();
        var before = WorldUtil.GetSummons(PZWorld.inst).ToHashSet();
        SummonCalls.Summon(TheTamer(), kind, KVEntity.Empty);
        return Assert.Single(WorldUtil.GetSummons(PZWorld.inst), s => !before.Contains(s));
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            _field.Frame();
    }

    /// <summary>The beast's worked-out stats, the recalculations still asked of it, and its view's containers as sorted JSON.</summary>
    private static List<string> Worked(Unit beast)
    {
        var e = beast.entity;
        var lines = Stats.Select(key => key + "=" + e[key].ToString()).ToList();
        lines.AddRange(e.Where(c => c.ID!.StartsWith("Recalc", StringComparison.Ordinal)).Select(c => "asked " + c.ID));
        lines.AddRange(Views.Select(key => key + "=" + JsonWriter.Write(e[key], sort: true, indented: false)));
        return lines;
    }

    /// <summary>What the session's lists of the beast hold for it: its view, and its entries of the buff and chat lists.</summary>
    private static KVEntity?[] Listed(Unit beast)
    {
        var view = beast.GetComponent<InheritLevelAndAbilities>()!.ViewPath["SummonsView.".Length..];
        var handle = beast.entity.ID!;
        return
        [
            KVInPlace.Child(KVGame.session["SummonsView"], view), KVInPlace.Child(KVGame.session["BuffUsers"], handle),
            KVInPlace.Child(KVGame.session["Chatters"], handle),
        ];
    }

    /// <summary>Each list holds a link of its own that leads to the beast's entity.</summary>
    private static void AssertListed(Unit beast, KVEntity?[] listed)
    {
        var e = KVInPlace.Settled(beast.entity);
        Assert.All(listed, link => Assert.Same(e, KVInPlace.Settled(Assert.IsType<KVContainerLink>(link))));
        Assert.Equal(listed.Length, listed.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    // Called again in the frame it was dismissed in, a session pass later, while its view's paths are still cached,
    // and after they left the cache.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(200)]
    public void ABeastCalledAgainWorksOutWhatABeastOfAFreshUnitDoes(int framesBetween)
    {
        var first = Call();
        Frames(120);
        var last = first.entity;
        var firstWorked = Worked(first);
        var firstListed = Listed(first);
        AssertListed(first, firstListed);
        // The view containers the rebuild writes only for some owners, which the next beast's rebuild writes over.
        var skill = KVInPlace.Child(last, "ActiveAbility");
        var costumeStats = KVInPlace.Child(last, "CostumeStats");

        SummonCalls.Unsummon(TheTamer(), [first]);
        Assert.DoesNotContain(first, WorldUtil.GetSummons(PZWorld.inst));
        Frames(framesBetween);
        var again = Call();
        var fresh = Call();

        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        Assert.Same(skill, KVInPlace.Child(again.entity, "ActiveAbility"));
        Assert.Same(costumeStats, KVInPlace.Child(again.entity, "CostumeStats"));
        Assert.Contains("ATK=240", firstWorked);
        Assert.DoesNotContain(firstWorked, line => line.StartsWith("asked", StringComparison.Ordinal));
        foreach (int frames in new[] { 0, 1, 1, 60 })
        {
            Frames(frames);
            Assert.Equal(Worked(fresh), Worked(again));
            // The charge starts anew with each life and fills as a fresh beast's does.
            Assert.Equal(fresh.entity["CurrentActiveACharge"].ToString(), again.entity["CurrentActiveACharge"].ToString());
        }
        Assert.NotEqual("", again.entity["CurrentActiveACharge"].ToString());
        Assert.Equal(firstWorked, Worked(again));
        Assert.False(last.IsExist());
        Assert.False(last.IsExistChild("ATK"));
        // The lists lead to the beasts now in the world, through new links; one a reader kept of the last beast reads it as gone.
        var againListed = Listed(again);
        AssertListed(again, againListed);
        AssertListed(fresh, Listed(fresh));
        Assert.DoesNotContain(againListed, link => firstListed.Any(old => ReferenceEquals(old, link)));
        Assert.All(firstListed, link => Assert.False(link!.IsExist() || link.IsExistChild("ATK")));
    }

    // The owner's record changes while the beast waits in the pool: its active skill not learned (the record of another
    // account loaded into the game), another promotion, another level.
    [Theory]
    [InlineData("Tamer01", null)]
    [InlineData("Promote", 3)]
    [InlineData("Level", 40)]
    public void ABeastCalledAgainAfterItsOwnersRecordChangedShowsThatRecordAsAFreshBeastDoes(string key, int? value)
    {
        var first = Call();
        Frames(60);
        SummonCalls.Unsummon(TheTamer(), [first]);
        Frames(1);
        var record = KVGame.session["Player"]["Heroes"]["Tamer"];
        if (value is { } number)
            record[key] = number;
        else
            KVInPlace.Clear(record, key);
        var again = Call();
        var fresh = Call();

        Assert.Same(first, again);
        foreach (int frames in new[] { 0, 1, 60 })
        {
            Frames(frames);
            Assert.Equal(Worked(fresh), Worked(again));
        }
        Assert.Equal(value is not null, again.entity.IsExistChild("ActiveAbility"));
    }

    // The owner's awakening costume is acquired and worn while the beast waits in the pool: the costume stats its last
    // beast held showed it unacquired.
    [Fact]
    public void ABeastCalledAgainAfterItsOwnersCostumeChangedShowsItAsAFreshBeastDoes()
    {
        var first = Call();
        Frames(60);
        Assert.DoesNotContain("\"Acquired\"", JsonWriter.Write(first.entity["CostumeStats"], sort: true, indented: false));
        SummonCalls.Unsummon(TheTamer(), [first]);
        Frames(1);
        var awaken = KVGame.session["Player"]["Costumes"]["Tamer"]["Awaken"];
        awaken["Acquired"] = true;
        awaken["Active"] = true;
        var again = Call();
        var fresh = Call();

        Assert.Same(first, again);
        Assert.Contains("\"Acquired\"", JsonWriter.Write(again.entity["CostumeStats"], sort: true, indented: false));
        foreach (int frames in new[] { 0, 1, 60 })
        {
            Frames(frames);
            Assert.Equal(Worked(fresh), Worked(again));
        }
    }

    private static readonly string[] Modes = ["NeedMove", "NeedCustomAction"];

    /// <summary>What the beast's override asks (read in place, so reading it hands nothing out), the action it names and the one playing.</summary>
    private static string Overridden(Unit beast)
    {
        var e = beast.entity;
        var asks = KVInPlace.Branch(e, "ActionOverride") is { } over ? string.Join(",", Modes.Where(mode => KVInPlace.Has(over, mode))) : "-";
        return $"{asks} {EntityRead.Text(e, "CustomAction")} {EntityRead.Text(beast.PlayingNow, UnitKeys.Tag)}";
    }

    // Dismissed while it still runs or flies to its holding under its override, and after it handed itself back; its
    // override read out by someone who may keep it, or only ever read in place by its own unit.
    [Theory]
    [InlineData("Bear", 2, false)]
    [InlineData("Bear", 120, false)]
    [InlineData("Eagle", 2, false)]
    [InlineData("Eagle", 120, false)]
    [InlineData("Bear", 2, true)]
    [InlineData("Bear", 120, true)]
    public void ABeastCalledAgainIsOverriddenAsABeastOfAFreshUnitIsAndNoHolderOfTheLastOverrideSeesIt(string kind, int framesBefore, bool readOut)
    {
        var first = Call(kind);
        Assert.NotEqual("-", Overridden(first).Split(' ')[0]);
        KVEntity? holder = readOut ? first.entity["ActionOverride"] : null;
        var kept = KVInPlace.Branch(first.entity, "ActionOverride");
        Frames(framesBefore);
        Assert.Equal(framesBefore < 100, Overridden(first).Split(' ')[0] != "-");
        string? held = holder is null ? null : JsonWriter.Write(holder, sort: true, indented: false);

        SummonCalls.Unsummon(TheTamer(), [first]);
        Frames(1);
        var again = Call(kind);
        var fresh = Call(kind);

        Assert.Same(first, again);
        if (readOut)
            Assert.NotSame(holder, KVInPlace.Branch(again.entity, "ActionOverride"));
        else
            Assert.Same(kept, KVInPlace.Branch(again.entity, "ActionOverride"));
        for (int frame = 0; frame < 300; frame++)
        {
            Assert.Equal(Overridden(fresh), Overridden(again));
            Frames(1);
        }
        Assert.Equal("-", Overridden(again).Split(' ')[0]);
        if (held is not null)
            Assert.Equal(held, JsonWriter.Write(holder!, sort: true, indented: false));
    }
}
