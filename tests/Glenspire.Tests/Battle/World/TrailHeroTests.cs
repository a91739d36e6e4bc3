/*
 * Checks the ribbon that a TrailHero component hangs under a hero's model: its place and look, its
 * reuse when a unit comes back into the world, and the moments at which it emits. The tests get
 * their unit from Hero, which builds the model root, the component and the action bind before it
 * adds the unit to the bed's world, and then read the ribbon from the component's t. They steer it
 * through unit events, actions and entity keys, and step the bed so that the component's update
 * can respond.
 */
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class TrailHeroTests : IDisposable
{
    /// <summary>
    /// Both actions loop, so a hero stays in the one a test gave it however often the bed steps.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "Dasher": { "Actions": { "IDLE": "D_Idle", "MOVE": "D_Move" } } },
          "Actions": {
            "D_Idle": { "Length": 60, "ActionLoop": "True" },
            "D_Move": { "Length": 60, "Move": "True", "ActionLoop": "True" }
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Dragoon and Corsair share a tint but not their widths, 10 to 0.1 against 8 to 0.2, so the
    /// rows also show that width is chosen apart from colour.
    /// </summary>
    [Theory]
    [InlineData("Berserker", 0.5f, 0.01f, 0.12f, 0.2f, 0.5f, 8f, 0.2f)]
    [InlineData("Dragoon", 0.7f, 0.02f, 0f, 0.3f, 0.5f, 10f, 0.1f)]
    [InlineData("Corsair", 0.7f, 0.02f, 0f, 0.3f, 0.5f, 8f, 0.2f)]
    [InlineData("Striker", 0.8f, 0.6f, 0f, 0.2f, 0.5f, 8f, 0.2f)]
    [InlineData("Samurai", 0.6f, 0.6f, 0.6f, 0.2f, 1f, 8f, 0.2f)]
    [InlineData("SwordMan", 0.2f, 0.2f, 0.7f, 0.5f, 0.5f, 8f, 0.2f)]
    public void TheRibbonIsMadeUnderTheModelRootAndTintedByHero(string heroId, float r, float g, float b, float a,
        float lifetime, float startWidth, float endWidth)
    {
        var unit = Hero(heroId);
        var trail = unit.GameObject.GetComponent<TrailHero>()!.t!;

        Assert.Equal("Trail", trail.GameObject.Name);
        Assert.Equal("RootObject", trail.GameObject.Parent!.Name);
        Assert.Equal(15f, trail.Transform.LocalPosition.Y);
        Assert.Equal(new Color(r, g, b, a), trail.SharedMaterial!.GetColor(MaterialLook.TintColor, Color.Clear));
        Assert.Equal(Material.AdditiveShader, trail.SharedMaterial.Shader);
        Assert.Equal((lifetime, startWidth, endWidth), (trail.Lifetime, trail.StartWidth, trail.EndWidth));
        Assert.False(trail.Emitting);
    }

    [Fact]
    public void APooledHeroKeepsItsRibbonAndIsTintedAgainAtItsNextStart()
    {
        var unit = Hero("Berserker");
        var trailHero = unit.GameObject.GetComponent<TrailHero>()!;
        var first = trailHero.t!;
        // White differs from the Berserker tint, so the colour check at the end can hold only if
        // the next start tints the ribbon again.
        trailHero.SetColor(Color.White);
        // Leaving the world empties the unit's entity; the pool hands the unit out again with a fresh entity of the same hero.
        var freshEntity = unit.entity.Clone();
        _bed.World.RemoveUnit(unit);

        unit.entity = freshEntity;
        _bed.World.AddUnit(unit);

        Assert.Same(first, trailHero.t);
        // A restart that made another ribbon would leave two objects named "Trail" under the unit.
        Assert.Single(unit.GameObject.Subtree(), o => o.Name == "Trail");
        Assert.Equal(new Color(0.5f, 0.01f, 0.12f, 0.2f), first.SharedMaterial!.GetColor(MaterialLook.TintColor, Color.Clear));
    }

    [Fact]
    public void SkillEventsSwitchTheRibbonOfOrdinaryHeroes()
    {
        var unit = Hero("Dragoon");
        var trail = unit.GameObject.GetComponent<TrailHero>()!.t!;

        unit.Event("TrailStart");
        // The step matters: it shows that the component's update leaves the switch of an ordinary
        // hero alone.
        _bed.Step();
        Assert.True(trail.Emitting);

        unit.Event("TrailEnd");
        _bed.Step();
        Assert.False(trail.Emitting);
    }

    [Fact]
    public void AFastLancerDashesWithItsRibbonOnlyWhileMovingAndSlowsDownWhenTheFlagClears()
    {
        var unit = Hero("Lancer");
        unit.entity[TrailHero.DefaultMoveSpeed] = 120;
        unit.entity[TrailHero.FastHero] = true;
        var trail = unit.GameObject.GetComponent<TrailHero>()!.t!;

        _bed.Step();
        // 2400 is 20 times the default of 120. The flag alone raises the speed, while the unit
        // still stands in IDLE with its ribbon off.
        Assert.Equal(2400, unit.entity[UnitKeys.MoveSpeed].GetInt());
        Assert.False(trail.Emitting);

        unit.ChangeAction(unit.GetActionEntityByTag("MOVE")!);
        _bed.Step();
        Assert.True(trail.Emitting);

        // The unit is still in MOVE, so it is the cleared flag that stops the ribbon and brings
        // the speed back to the stored default.
        unit.entity[TrailHero.FastHero] = false;
        _bed.Step();
        Assert.Equal(120, unit.entity[UnitKeys.MoveSpeed].GetInt());
        Assert.False(trail.Emitting);

        // The event does light the ribbon at once, but with the flag clear the next step puts it
        // out again.
        unit.Event("TrailStart");
        Assert.True(trail.Emitting);
        _bed.Step();
        Assert.False(trail.Emitting);
    }

    private Unit Hero(string heroId)
    {
        var unit = _bed.MakeUnit("Hero");
        _bed.Runtime.CreateObject("RootObject", unit.GameObject);
        // The component goes on before AddUnit, with RootObject already there and HeroID set
        // below, because the ribbon is parented to that object and tinted by that key.
        unit.GameObject.AddComponent<TrailHero>();
        unit.entity[UnitKeys.HeroID] = heroId;
        unit.entity[UnitKeys.UnitBind] = "Dasher";
        unit.BindActions();
        _bed.World.AddUnit(unit);
        return unit;
    }
}
