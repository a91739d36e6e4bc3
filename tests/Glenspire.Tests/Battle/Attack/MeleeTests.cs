/*
 * Checks where a melee unit is sent relative to the range band around its target, and which named
 * action its ability or relic starts. xUnit builds a fresh instance for each case, so the bed and
 * the hero start anew, while the session and the journal are reached through static members.
 * Movement cases go through DestinationFacing, which places a monster, sets the attack delay and
 * runs one step. Action cases write keys on the hero's entity, step the bed and read the current
 * action back.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Attack;

public sealed class MeleeTests : IDisposable
{
    private readonly AttackBed _bed = new(AttackCycleTests.Data);
    private readonly Unit _hero;

    public MeleeTests()
    {
        KVGame.session["Stage"]["Start"] = true;
        _hero = AttackCycleTests.MakeHero(_bed, """{ "Type": "Unit", "Range": 4, "MinRange": 1 }""");
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A dest that a test wants to see kept must be set before this call, since the single step
    /// inside is what may rewrite it. A delay of 0 makes the hero ready; 5 leaves it waiting.
    /// </summary>
    private Vector3 DestinationFacing(Vector3 target, bool ready)
    {
        _hero.target = _bed.Monster(target);
        _hero.entity["ATKDelay"] = ready ? 0 : 5;
        _bed.Step();
        return _hero.dest;
    }

    /// <summary>
    /// The band runs from 1 to 4, so its middle is 2.5. With the hero at the origin and the target
    /// at X 6, a ready hero is sent to X 2 and a waiting one to 3.5; with the target at 0.5 it
    /// backs off to -0.5 or -2.
    /// </summary>
    [Theory]
    [InlineData(6f, true, 4f)]
    [InlineData(6f, false, 2.5f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0.5f, false, 2.5f)]
    public void AWalkerStepsToTheEdgeOfItsBandWhenReadyAndToTheMiddleWhileItWaits(float distance, bool ready, float expected)
    {
        var target = new Vector3(distance, 0, 0);

        var dest = DestinationFacing(target, ready);

        Assert.Equal(expected, Vector3.Distance(target, dest), 4);
        Assert.Equal(0, dest.Z, 4);
        Assert.True(dest.X < target.X);
    }

    [Fact]
    public void WithinTheBandTheDestinationIsLeftAlone()
    {
        _hero.dest = new Vector3(0, 0, -7);

        var dest = DestinationFacing(new Vector3(3, 0, 0), ready: true);

        Assert.Equal(new Vector3(0, 0, -7), dest);
    }

    /// <summary>
    /// Hero and target share the origin, so there is no direction to step along; normalizing the
    /// zero offset would give NaN.
    /// </summary>
    [Fact]
    public void AUnitOnItsTargetGoesToTheTargetsPoint()
    {
        var dest = DestinationFacing(Vector3.Zero, ready: true);

        Assert.Equal(Vector3.Zero, dest);
    }

    [Fact]
    public void TheBandIsMeasuredOnTheGroundButTheStepFollowsTheHeight()
    {
        var target = new Vector3(6, 8, 0);

        var dest = DestinationFacing(target, ready: true);

        // Ground distance 6 is beyond the range: the step of 4 runs along the slanted line of length 10.
        Assert.Equal(4, Vector3.Distance(target, dest), 4);
        Assert.Equal(new Vector3(6 - 2.4f, 8 - 3.2f, 0), dest, new Near());
    }

    [Fact]
    public void AHeroThatDoesNotWalkNeverMoves()
    {
        _hero.entity["Type"] = false;
        _hero.dest = new Vector3(1, 0, 1);

        var dest = DestinationFacing(new Vector3(40, 0, 0), ready: true);

        Assert.Equal(new Vector3(1, 0, 1), dest);
    }

    [Fact]
    public void TheAbilityPlaysItsNamedActionWithItsLoopsAndARelicSpeaksFirst()
    {
        var e = _hero.entity;
        e["ActiveAType"] = "Buff";
        e["ActiveAAction"] = "skill";
        e["AALoopCountValue"] = 3;
        e["MaxActiveACharge"] = 1;
        e["CurrentActiveACharge"] = 1;
        // Added before the first step, so the single journal line at the end also proves that the
        // ability's start said nothing.
        _hero.GameObject.AddComponent<ChatRecorder>();

        _bed.Step();
        Assert.Equal("SKILL", _hero.currAction[UnitKeys.Tag].ToString());
        Assert.Equal(3, _hero.currAction[UnitKeys.LoopCount].GetInt());

        e["ActiveAAction"] = false;
        e["ActiveRelicType"] = "Buff";
        e["ActiveRelicAction"] = "Storm";
        e["ActiveRelic"]["Name"] = "STR_Relic";
        e["MaxActiveRelicCharge"] = 1;
        e["CurrentActiveRelicCharge"] = 1;
        _hero.unitAction.ChangeAction(_hero.unitAction.GetActionEntityByTag("IDLE"));
        _bed.Step();

        Assert.Equal("STORM", _hero.currAction[UnitKeys.Tag].ToString());
        Assert.Equal(["chat:STR_Relic"], Journal.Lines);
    }

    [Fact]
    public void EachStartPlaysTheActionTheKeysNameThenWithTheLoopsTheyGiveThen()
    {
        var e = _hero.entity;
        e["ActiveAType"] = "Buff";
        e["MaxActiveACharge"] = 1;
        // The same few names come again in any order, each in the case the data writes it.
        (string Action, int Loops, string Tag)[] starts =
            [("skill", 3, "SKILL"), ("Storm", 0, "STORM"), ("sKiLl", 2, "SKILL"), ("long", 0, "LONG"), ("Relic", 1, "RELIC"), ("STORM", 4, "STORM"), ("skill", 0, "SKILL")];
        foreach (var (action, loops, tag) in starts)
        {
            e["ActiveAAction"] = action;
            // Zero loops are written as false and must read back as 0, so the 3 of the first start
            // cannot carry over into the second.
            e["AALoopCountValue"] = loops > 0 ? loops : false;
            // A start spends the charge, so it is refilled on each pass.
            e["CurrentActiveACharge"] = 1;
            _hero.unitAction.ChangeAction(_hero.unitAction.GetActionEntityByTag("IDLE"));
            _bed.Step();

            Assert.Equal(tag, _hero.currAction[UnitKeys.Tag].ToString());
            Assert.Equal(loops, _hero.currAction[UnitKeys.LoopCount].GetInt());
            Assert.Equal(0, e["CurrentActiveACharge"].GetInt());
        }
    }

    /// <summary>
    /// No action name is set, yet the ability still reports itself once; the hero stays idle and
    /// nothing is logged.
    /// </summary>
    [Fact]
    public void AnAbilityWithoutAnActionStartsNothing()
    {
        var e = _hero.entity;
        e["ATKSpeed"] = 100;
        e["ActionOverride"]["NeedActiveAbility"] = true;
        using var log = LogCapture.Start();

        _bed.Step();

        Assert.Equal("IDLE", _hero.currAction[UnitKeys.Tag].ToString());
        Assert.Equal(1, AttackCycleTests.Count("OnActiveAbility"));
        Assert.Empty(log.Lines);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors equal within the tolerance must share a hash code, which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>Records the skill chats its unit hears.</summary>
public sealed class ChatRecorder : UnitComponent
{
    public void SkillChat(Glenspire.Entity.KVEntity context) => Journal.Add("chat:" + context["Name"]);
}
