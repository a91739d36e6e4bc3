/*
 * Checks the life of an effect: it is made from a template's name and a context, runs until its
 * animation, countdown, unit or a caller ends it, and then waits in a pool under its name to be
 * used again. Make gives an unbound effect at the origin; tests that need a unit call
 * KVEffect.MakeEffect themselves. The number of live effects, the pools and the cap are reached
 * through static members of KVEffect, so a test that changes the cap relies on Dispose to put it
 * back. The bed steps 0.25 seconds a frame, and the step counts in the tests follow from that.
 */
using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Animation;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class KVEffectTests : IDisposable
{
    private const string Dot = "Effects/TestDot";
    private const string Pop = "Effects/TestPop";
    private readonly UnitTestBed _bed = new(frameTime: 0.25f);

    public KVEffectTests()
    {
        // This template has nothing to play, so such an effect stays until a countdown, its unit
        // or a caller ends it.
        _bed.Runtime.Templates.Register(Dot, _ => { });
        _bed.Runtime.Templates.Register(Pop, root =>
        {
            var anim = root.AddComponent<LegacyAnimation>();
            // The clip lasts 0.5 seconds, two steps of this bed.
            anim.Clip = new AnimationClip("Pop", 0.5f, false, []);
        });
    }

    public void Dispose()
    {
        // Puts the cap back while the bed still stands, so the low cap of one test does not hold
        // back effects in another.
        KVEffect.SetEffectMax(KVEffect.DefaultEffectMax);
        _bed.Dispose();
    }

    private static KVEntity Context(string json = "{}") => JsonLoader.Parse(json)!;

    private static KVEffect? Make(string name, KVEntity context) =>
        KVEffect.MakeEffect(name, context, null, Vector3.Zero, Quaternion.Identity, Vector3.One);

    /// <summary>
    /// With a cap of 3, a new effect is refused once more than 3 are live: the fourth is made, the
    /// fifth is not, unless its context has "Priority".
    /// </summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(4, false, false)]
    [InlineData(4, true, true)]
    public void TheCapAllowsOneEffectMoreThanItsValueUnlessTheContextHasPriority(int live, bool priority, bool made)
    {
        KVEffect.SetEffectMax(3);
        // Looping effects stay live, so the count is exact when the next one is asked for. Even
        // four fit here, since the cap lets one more through.
        for (int i = 0; i < live; i++)
            Assert.NotNull(Make(Dot, Context("""{ "Loop": true }""")));

        var next = Make(Dot, Context(priority ? """{ "Loop": true, "Priority": "High" }""" : """{ "Loop": true }"""));

        Assert.Equal(made, next is not null);
        Assert.Equal(live + (made ? 1 : 0), KVEffect.EffectsCount);
    }

    [Fact]
    public void AReturnedEffectIsReusedByNameAndReturningTwiceCountsOnce()
    {
        var first = Make(Dot, Context("""{ "Loop": true, "Scale": 2 }"""))!;
        Assert.Equal(new Vector3(2), first.Transform.LocalScale);

        first.EndEffect();
        // The second return must neither lower the live count below zero nor put the effect in the
        // pool twice, where two callers could then get the same one.
        first.EndEffect();

        Assert.Equal(0, KVEffect.EffectsCount);
        Assert.Equal(1, KVEffect.PooledCount(Dot));
        Assert.Equal("UnusedEffects", first.GameObject.Parent?.Name);
        var again = Make(Dot, Context("""{ "Loop": true }"""))!;
        Assert.Same(first, again);
        Assert.True(again.IsLive);
        // The new context names no scale, so the 2 from the first use must have gone back to 1.
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(1, KVEffect.EffectsCount);
    }

    [Fact]
    public void AnEffectTakenAgainFromThePoolKeepsNothingOfItsLastContext()
    {
        var first = Make(Dot, Context("""{ "Loop": true, "Y": 4, "RotateY": 90 }"""))!;
        // Written to the effect's own context after the making, as running code may do; these keys
        // have to go as well as the ones it was given.
        first.context["EndEffect"] = true;
        first.context["Time"] = "Frame";
        first.EndEffect();

        // Bound, it steps every frame: an "EndEffect" kept from the last use would end it.
        var again = Make(Dot, Context("""{ "Loop": true, "Scale": 2, "BindTop": true }"""))!;
        Assert.Same(first, again);
        Assert.Equal(2, again.context["Scale"].GetInt());
        foreach (var key in new[] { "EndEffect", "Time", "Y", "RotateY" })
            Assert.False(again.context.IsExistChild(key), key);
        _bed.Step();
        Assert.True(again.IsLive);

        again.EndEffect();
        var third = Make(Dot, Context("""{ "Loop": true, "Y": 1 }"""))!;
        Assert.Same(first, third);
        Assert.False(third.context.IsExistChild("Scale"));
        Assert.Equal(1, third.context["Y"].GetInt());

        // Used with an empty context, and written to then: neither that use nor the next reads what went before.
        third.EndEffect();
        // An empty context is a case of its own: the effect must then read as having none, not
        // keep the one before. The write that follows must not turn up in the fifth use.
        var empty = Make(Dot, KVEntity.Empty)!;
        Assert.Same(first, empty);
        Assert.False(empty.context.IsExist());
        empty.context["EndEffect"] = true;
        empty.EndEffect();
        var fifth = Make(Dot, Context("""{ "Loop": true }"""))!;
        Assert.Same(first, fifth);
        Assert.False(fifth.context.IsExistChild("EndEffect"));
        // Comparing the full list of keys catches any leftover, not just the ones named above.
        Assert.Equal(["Loop"], fifth.context.Select(c => c.ID!));
    }

    [Fact]
    public void OnlyTheEffectKeysAreCopiedAndEndEffectInTheContextEndsItNextFrame()
    {
        var given = Context("""{ "Loop": true, "Y": 4, "Damage": 10, "Priority": "High" }""");
        var effect = Make(Dot, given)!;

        Assert.Equal(4, effect.context["Y"].GetInt());
        Assert.False(effect.context.IsExistChild("Damage"));
        Assert.False(effect.context.IsExistChild("Priority"));
        Assert.Equal(new Vector3(0, 4, 0), effect.Transform.Position);

        Assert.True(Make(Dot, Context("""{ "Duration": 1 }"""))!.UpdatesEveryFrame);
        // Nothing plays, nothing is bound, no countdown: no per-frame step; code ends it.
        Assert.False(Make(Dot, Context())!.UpdatesEveryFrame);

        // This effect is neither bound nor counting down, so it takes no step and the key goes
        // unread: it is still live afterwards. The bound one below does step, and ends.
        effect.context["EndEffect"] = true;
        effect.context["Loop"] = false;
        _bed.Step();
        Assert.True(effect.IsLive);
        var bound = Make(Dot, Context("""{ "BindTop": true }"""))!;
        bound.context["EndEffect"] = true;
        _bed.Step();
        Assert.False(bound.IsLive);
    }

    [Fact]
    public void AnEffectMadeFromAnEventsOverlayTakesWhatTheOverlayReads()
    {
        // An action's effect frame: its data below, the event's overlays above, one writing over a key, one hiding one.
        var data = Context("""{ "Loop": true, "Y": 4, "RotateY": 90, "Scale": 3, "Damage": 10 }""");
        // Two layers lie over the data. The effect must see the topmost value of each key: Y 4
        // from the data, Scale 2 from the frame, Time and Z from the event, and no RotateY,
        // because false hides it.
        var frame = data.Override()!;
        KVInPlace.SetNumber(frame, "Scale", 2);
        frame["RotateY"] = false;
        var lent = frame.Override()!;
        KVInPlace.SetText(lent, "Time", "Frame");
        KVInPlace.SetInt(lent, "Z", 5);

        var effect = Make(Dot, lent)!;

        var kept = effect.context;
        Assert.Equal((4, 5, 2.0, "Frame"), (kept["Y"].GetInt(), kept["Z"].GetInt(), kept["Scale"].GetDouble(), kept["Time"].ToString()));
        // The whole number must keep its type when it is copied out of the layers.
        Assert.IsType<KVValueInt>(kept["Y"]);
        Assert.False(kept.IsExistChild("RotateY"));
        Assert.False(kept.IsExistChild("Damage"));
        Assert.Equal(new Vector3(2), effect.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 4, 5), effect.Transform.Position);
        // The data below is shared with later events, so the overlay's Scale of 2 must not have
        // been written through to it.
        Assert.Equal(3, data["Scale"].GetInt());
    }

    [Fact]
    public void ADurationCountsOnTheFrameClockEvenWhileTheGameClockIsPaused()
    {
        KVTime.Get(KVTime.Game).Pause("Test");
        var effect = Make(Dot, Context("""{ "Duration": 1 }"""))!;

        // One second is four steps of 0.25: live after three, gone after the fourth.
        _bed.Step(3);
        Assert.True(effect.IsLive);
        _bed.Step();
        Assert.False(effect.IsLive);
    }

    [Fact]
    public void ABoundEffectRidesAtTheUnitsTopAndIsPooledTheFrameAfterTheUnitIsRemoved()
    {
        var unit = _bed.StartUnit("Monster");
        unit.position = new Vector3(10, 0, 5);
        unit.entity["TopOffset"]["Y"] = 30;
        var context = Context();
        context["Bind"] = unit.entity[UnitKeys.Handle];
        context["BindTop"] = true;
        context["NoBindRotate"] = true;
        context["Loop"] = true;
        var effect = KVEffect.MakeEffect(Dot, context, unit)!;

        unit.position = new Vector3(12, 0, 5);
        _bed.Step();
        // The unit's new place plus its top offset of 30, taken up in the same step.
        Assert.Equal(new Vector3(12, 30, 5), effect.Transform.Position);

        _bed.World.RemoveUnit(unit);
        // Removing the unit does not end the effect by itself; the effect finds its unit gone at
        // its next step and returns to the pool then.
        Assert.True(effect.IsLive);
        _bed.Step();
        Assert.False(effect.IsLive);
        Assert.Equal(0, KVEffect.EffectsCount);
    }

    [Fact]
    public void AReusedEffectPlaysItsLegacyAnimationAgainAndIsReturnedOneFrameAfterItEnds()
    {
        // The second round gets the pooled effect, whose animation has already run out. Unless it
        // starts from the beginning again, the effect would end too early.
        for (int use = 0; use < 2; use++)
        {
            var effect = Make(Pop, Context())!;
            _bed.Step();
            Assert.True(effect.IsLive);
            _bed.Step();
            Assert.True(effect.IsLive);
            // The clip's 0.5 seconds are over after two steps, and the third returns the effect.
            _bed.Step();
            Assert.False(effect.IsLive);
        }
        Assert.Equal(1, KVEffect.PooledCount(Pop));
    }

    [Fact]
    public void AurasFollowTheOptionAndCheckResetAuraTellsWhenToMakeThemAgain()
    {
        KVGame.session["Options"]["RangeBuffEffect"] = true;
        var hero = _bed.StartUnit("Hero");
        var context = Context("""{ "Aura": true, "Loop": "True", "NoBindOffset": true }""");
        context["Bind"] = hero.entity[UnitKeys.Handle];
        var aura = KVEffect.MakeEffect(Dot, context, hero)!;
        Assert.False(EffectUtil.CheckResetAura(aura));

        KVGame.session["Options"]["RangeBuffEffect"] = false;
        _bed.Step();
        Assert.False(aura.IsLive);
        // An aura that ended because the option is off needs no new one; asking again each time
        // would make it for nothing.
        Assert.False(EffectUtil.CheckResetAura(aura));
        var whileOff = KVEffect.MakeEffect(Dot, context, hero);
        Assert.NotNull(whileOff);
        // While the option is off the call still gives an object, but one that is not live, so a
        // caller must look at IsLive and not just for null.
        Assert.False(whileOff!.IsLive);

        KVGame.session["Options"]["RangeBuffEffect"] = true;
        // With the option on again, an aura that is no longer live has to be made anew, and so
        // does one that was never made, given as null.
        Assert.True(EffectUtil.CheckResetAura(aura));
        Assert.True(EffectUtil.CheckResetAura(null));
    }

    [Fact]
    public void ChangeRangeScalesTheAuraByRangeTimesItsBase()
    {
        var aura = Make(Dot, Context("""{ "Loop": true }"""))!;

        // Range 0.5 times base 4 gives scale 2, written to the transform and to the context alike.
        // The null call shows that a missing aura is accepted.
        EffectUtil.ChangeRange(aura, 0.5, 4);
        EffectUtil.ChangeRange(null, 0.5, 4);

        Assert.Equal(new Vector3(2), aura.Transform.LocalScale);
        Assert.Equal(2, aura.context["Scale"].GetDouble());
    }

    [Fact]
    public void AnUnknownTemplateGivesNoEffectAndIsLoggedOnce()
    {
        using var log = LogCapture.Start();

        Assert.Null(Make("Effects/NoSuchEffect", Context()));
        // Asked for twice so that the single log line proves the second failure is silent; neither
        // attempt may add to the live count.
        Assert.Null(Make("Effects/NoSuchEffect", Context()));

        Assert.Single(log.Lines, l => l.Text.Contains("Effects/NoSuchEffect", StringComparison.Ordinal));
        Assert.Equal(0, KVEffect.EffectsCount);
    }

    [Fact]
    public void EffectsAreDrawnOnTheirLayerAndClearPoolDestroysThePooledOnes()
    {
        var effect = Make(Dot, Context("""{ "Layer": "Hero", "Loop": true }"""))!;
        Assert.Equal("Hero", effect.GameObject.Layer);
        effect.EndEffect();

        // The effect must already be in the pool here, since clearing destroys the pooled ones;
        // the step after it lets the destruction take place before the check.
        KVEffect.ClearPool();
        _bed.Step();

        Assert.True(effect.GameObject.IsDestroyed);
        Assert.Equal(0, KVEffect.PooledCount(Dot));
        // The pool is empty, so this one is built new, and without a "Layer" in its context it is
        // drawn on "Default".
        Assert.Equal("Default", Make(Dot, Context())!.GameObject.Layer);
    }
}
