using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Battle.World;

/// <summary>A summon made again from the pool: its entity starts on the storage of the last one and is as fresh as a copy of the row.</summary>
public sealed class UnitFactorySummonTests : IDisposable
{
    private readonly FactoryFixture _f = new();
    private readonly Unit _owner;

    public UnitFactorySummonTests()
    {
        var view = FactoryFixture.HeroView("Tamer", """
            { "HeroID": "Tamer", "RelicLevel": 4, "Abilities": { "A1": { "Level": 1 } }, "RuneStats": { "R1": { "Level": 3 } } }
            """);
        _owner = _f.Bed.MakeUnit("Hero");
        _owner.entity = view.Link()!;
        _f.World.AddUnit(_owner);
    }

    public void Dispose() => _f.Dispose();

    private Unit Start(Unit summon)
    {
        summon.Event("SetOwner", _owner.entity);
        _f.World.AddUnit(summon);
        return summon;
    }

    /// <summary>A summon's life: it fights, is hurt, buffed, counts and charges, and leaves the field.</summary>
    private void Live(Unit summon)
    {
        var e = summon.entity;
        e["HP"] = 3;
        e["Targets"]["7"] = 7;
        e["Charges"]["Dash"]["Count"] = 2;
        e[UnitKeys.Buffs]["Fury"]["BuffATKRate"] = 150;
        e["KillCount"] = 12;
        for (int i = 0; i < 40; i++)
            e["Passing" + i] = i;
        _f.World.RemoveUnit(summon);
    }

    /// <summary>Every key of the entity, depth first in the order it enumerates, with its value (a summon's own handle, and what is bound to it, is new each time).</summary>
    private static List<string> Dump(KVEntity entity)
    {
        var lines = new List<string>();
        void Walk(KVEntity node, string path)
        {
            foreach (var child in node)
            {
                string at = path + child.ID;
                if (child.IsValue)
                    lines.Add(at + "=" + (child.ID is UnitKeys.Handle or "Bind" ? "<handle>" : child.ToString()));
                else
                    Walk(child, at + ".");
            }
        }
        Walk(entity, "");
        return lines;
    }

    [Fact]
    public void ASummonMadeAgainIsTheSameAsAFreshOneAtItsMakingAndAfterItsStart()
    {
        // Two units of one kind: the first leaves its storage to its next entity, the second's entity stays placed
        // elsewhere, so its next entity is a plain copy of the row; both are started again the same way.
        var first = UnitFactory.MakeSummonUnit("Beast", _owner);
        var made = Dump(first.entity);
        var last = KVInPlace.Settled(Start(first).entity);
        var other = UnitFactory.MakeSummonUnit("Beast", _owner);
        KVGame.session["WorldUnit"]["77"] = other.entity;
        Start(other);
        Live(first);
        Live(other);

        var again = UnitFactory.MakeSummonUnit("Beast", _owner);
        var copied = UnitFactory.MakeSummonUnit("Beast", _owner);

        Assert.Same(first, again);
        Assert.NotSame(last, KVInPlace.Settled(again.entity));
        Assert.Equal(made, Dump(again.entity));
        Assert.Equal(made, Dump(copied.entity));
        // Nothing reads the order of a summon's own keys after its start: its keys and values are compared.
        Assert.Equal(Dump(Start(copied).entity).Order(StringComparer.Ordinal), Dump(Start(again).entity).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void WhatStillHoldsTheLastEntityReadsItAsGoneAndNeverAsTheNextSummon()
    {
        var first = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        var last = first.entity;
        var actions = last["Actions"];
        KVGame.session["Followed"]["Summon"] = last.Link();
        Live(first);

        var again = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        again.entity["HP"] = 9;

        Assert.True(Utility.IsNullOrFalse(last));
        Assert.False(last.IsExistChild("HP"));
        Assert.False(last.IsExistChild(UnitKeys.Tag));
        Assert.Empty(last);
        Assert.False(KVGame.session["Followed"].IsExistChild("Summon"));
        // A branch taken from the last entity keeps what it held; the next summon has its own.
        Assert.NotSame(actions, again.entity["Actions"]);
        Assert.Equal("Hero_Idle", actions["Idle"].ToString());
    }

    /// <summary>The branch the entity holds under the key, found in place, as no reader would have it handed out.</summary>
    private static KVContainer BranchInPlace(KVEntity entity, string key)
    {
        var live = (KVContainer)KVInPlace.Settled(entity)!;
        return (KVContainer)live.Map.EntryAt(live.Map.IndexOf(key)).Value!;
    }

    [Fact]
    public void ABranchOfTheBindTakenOverByTheNextSummonHoldsNothingOfItsLastLife()
    {
        var first = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        var actions = BranchInPlace(first.entity, "Actions");
        // Written through the entity's own code paths in place, never read out: the branch stays the entity's alone.
        KVInPlace.SetText(actions, "Idle", "Hero_Run");
        KVInPlace.SetText(actions, "Cheer", "Hero_Cheer");
        actions["Inner"]["Deep"] = 3;
        var inner = actions["Inner"];
        Live(first);

        var again = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        var fresh = Start(UnitFactory.MakeSummonUnit("Beast", _owner));

        Assert.Same(first, again);
        Assert.Same(actions, BranchInPlace(again.entity, "Actions"));
        Assert.Equal(["Idle=Hero_Idle"], Dump(again.entity["Actions"]));
        Assert.Equal(Dump(fresh.entity).Order(StringComparer.Ordinal), Dump(again.entity).Order(StringComparer.Ordinal));
        // What the branch held and someone read out is let go of as it was.
        Assert.Equal(3, inner["Deep"].GetInt());
    }

    [Theory]
    [InlineData("read")]
    [InlineData("linked")]
    [InlineData("moved")]
    public void ABranchSomeoneReadLinkedOrMovedBeforeTheDismissalKeepsWhatItHeld(string how)
    {
        var first = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        var actions = BranchInPlace(first.entity, "Actions");
        KVInPlace.SetText(actions, "Cheer", "Hero_Cheer");
        switch (how)
        {
            case "read":
                Assert.Same(actions, first.entity["Actions"]);
                break;
            case "linked":
                KVGame.session["Followed"]["Actions"] = actions.Link();
                break;
            case "moved":
                actions.Move(KVGame.session["Taken"], "Actions");
                break;
        }
        Live(first);

        var again = Start(UnitFactory.MakeSummonUnit("Beast", _owner));

        Assert.Same(first, again);
        Assert.NotSame(actions, BranchInPlace(again.entity, "Actions"));
        Assert.Equal(["Cheer=Hero_Cheer", "Idle=Hero_Idle"], Dump(actions).Order(StringComparer.Ordinal));
        Assert.Equal(["Idle=Hero_Idle"], Dump(again.entity["Actions"]));
        if (how == "linked")
            Assert.Equal("Hero_Cheer", KVGame.session["Followed"]["Actions"]["Cheer"].ToString());
        if (how == "moved")
            Assert.Same(actions, KVGame.session["Taken"]["Actions"]);
    }

    [Fact]
    public void AnEntityStillPlacedElsewhereKeepsWhatItHoldsAndTheNextSummonIsACopy()
    {
        var first = UnitFactory.MakeSummonUnit("Beast", _owner);
        var made = Dump(first.entity);
        // Placed before it joins the world, the world's mirror of it is a link, which the world's removal deletes alone.
        KVGame.session["WorldUnit"]["77"] = first.entity;
        var placed = KVGame.session["WorldUnit"]["77"];
        Start(first);
        Live(first);

        var again = UnitFactory.MakeSummonUnit("Beast", _owner);

        Assert.Equal(3, placed["HP"].GetInt());
        Assert.Equal("Summon", placed[UnitKeys.Tag].ToString());
        Assert.Equal(150, placed[UnitKeys.Buffs]["Fury"]["BuffATKRate"].GetInt());
        Assert.NotSame(KVInPlace.Settled(placed), KVInPlace.Settled(again.entity));
        Assert.Equal(made, Dump(again.entity));
    }

    [Fact]
    public void TheBuffsOfASummonMadeAgainHoldNothingOfTheLastOnesBuffs()
    {
        var first = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        first.AddBuff("Held", nameof(RecordBuff), JsonLoader.Parse("""{ "X": 1, "Inner": { "Y": 2 } }""")!);
        first.AddBuff("Shared", nameof(RecordBuff), JsonLoader.Parse("""{ "Level": 2, "W": 4 }""")!);
        first.AddBuff("Plain", nameof(RecordBuff), KVEntity.Empty);
        Live(first);

        var again = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        var fresh = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        foreach (var unit in new[] { again, fresh })
        {
            unit.AddBuff("Shared", nameof(RecordBuff), KVEntity.Empty);
            unit.AddBuff("New", nameof(RecordBuff), JsonLoader.Parse("""{ "Z": 3 }""")!);
            unit.AddBuff("Other", nameof(AtkRateBuff), JsonLoader.Parse("""{ "Value": 100 }""")!);
        }

        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        Assert.Equal(Dump(fresh.entity[UnitKeys.Buffs]), Dump(again.entity[UnitKeys.Buffs]));
        Assert.Equal(Dump(fresh.entity[UnitKeys.EventBuff]), Dump(again.entity[UnitKeys.EventBuff]));
        Assert.Equal(["BeastCountBuff", "New", "Other", "Shared"], again.entity[UnitKeys.Buffs].Select(b => b.ID!).Order(StringComparer.Ordinal));
        _f.World.RemoveUnit(again);
        _f.World.RemoveUnit(fresh);
        var third = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        third.AddBuff("Plain", nameof(RecordBuff), KVEntity.Empty);
        Assert.Equal(["Bind=<handle>", "Buff=RecordBuff", "Run=True"], Dump(third.entity[UnitKeys.Buffs]["Plain"]).Order(StringComparer.Ordinal));
        Assert.Equal(["Plain"], third.entity[UnitKeys.EventBuff][nameof(RecordBuff)].Select(b => b.ID!));
    }

    [Fact]
    public void ASummonMadeAgainPlacesItsFirstBuffsOnTheEntriesItsLastOneLeft()
    {
        var first = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        first.AddBuff("Held", nameof(RecordBuff), JsonLoader.Parse("""{ "X": 1 }""")!);
        var buffs = KVInPlace.Branch(first.entity, UnitKeys.Buffs)!;
        var entries = buffs.Map.Slots;
        var left = new HashSet<KVContainer>(ReferenceEqualityComparer.Instance);
        for (int i = entries.Next(-1); i < entries.Used; i = entries.Next(i))
            left.Add((KVContainer)entries.Entry(i).Value!);
        Live(first);

        var again = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        again.AddBuff("Held", nameof(RecordBuff), JsonLoader.Parse("""{ "X": 1 }""")!);

        Assert.Same(first, again);
        // The entries of the last life, let go of with the container that held them, hold the new life's buffs.
        Assert.Equal(2, left.Count);
        foreach (var id in new[] { "BeastCountBuff", "Held" })
            Assert.Contains(KVInPlace.Branch(KVInPlace.Branch(again.entity, UnitKeys.Buffs)!, id)!, left);
        Assert.Equal(["Bind=<handle>", "Buff=RecordBuff", "Run=True", "X=1"], Dump(again.entity[UnitKeys.Buffs]["Held"]).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ASummonMadeAgainOnTheLastEntitysStorageAllocatesLessThanAFreshCopy()
    {
        // Two units of one kind: the first leaves its storage, the second's entity stays placed elsewhere and leaves none.
        var carried = Start(UnitFactory.MakeSummonUnit("Beast", _owner));
        var copied = UnitFactory.MakeSummonUnit("Beast", _owner);
        KVGame.session["WorldUnit"]["77"] = copied.entity;
        Start(copied);
        int room = ((KVContainer)KVInPlace.Settled(carried.entity)).Map.Capacity;
        Live(carried);
        Live(copied);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = UnitFactory.MakeSummonUnit("Beast", _owner);
        long onStorage = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        var second = UnitFactory.MakeSummonUnit("Beast", _owner);
        long fresh = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(carried, first);
        Assert.Same(copied, second);
        // A fresh copy takes an entry (a reference and a number) for each slot its kind needs; the carried one takes none.
        Assert.True(onStorage + 16 * room <= fresh, $"{onStorage} B on the kept storage, {fresh} B fresh, room for {room} keys");
    }
}
