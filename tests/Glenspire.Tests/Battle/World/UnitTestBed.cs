using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

/// <summary>
/// A headless game (<see cref="HeadlessGame"/>) with a battle world (<see cref="PZWorld"/>, which the factory adds to),
/// fixed frame times on the named clocks, the handler tables of the game's and these tests' classes, and optional
/// inline data. A component or buff call that throws inside a frame, or any error line of a frame, fails the test at
/// that step.
/// </summary>
public sealed class UnitTestBed : IDisposable
{
    private static readonly Lazy<KVClassRegistry> Registry = new(() =>
        new KVClassRegistry(typeof(Unit).Assembly.GetTypes().Concat(typeof(UnitTestBed).Assembly.GetTypes()
            .Where(t => t.Namespace is "Glenspire.Tests.Battle.World" or "Glenspire.Tests.Battle.Attack"))));

    /// <param name="managers">Managers booted with the bed, in order (none when null); they are stepped every frame.</param>
    /// <param name="game">The game object (the target of commands), or the boot's own when null.</param>
    public UnitTestBed(string? dataJson = null, float frameTime = 0.1f, IReadOnlyList<KVManager>? managers = null, Glenspire.Framework.Session.KVGame? game = null)
    {
        Game = new HeadlessGame(new GameBootOptions
        {
            Data = dataJson is null ? null : new InlineData(dataJson),
            Managers = managers ?? [],
            Game = game,
        }, frameTime);
        UnitBuff.Init(Registry.Value);
        UnitComponent.CacheMethodInfos(Registry.Value);
        World = BattleWorlds.Make(Runtime);
    }

    public HeadlessGame Game { get; }

    public GameRuntime Runtime => Game.Runtime;

    public PZWorld World { get; }

    public FixedTimeSource Clock => Game.Clock;

    /// <summary>A unit with a new entity of the tag and the given components, not started yet.</summary>
    public Unit MakeUnit(string tag = "Monster", params Type[] components)
    {
        var go = Runtime.CreateObject(tag);
        var unit = go.AddComponent<Unit>();
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = tag;
        unit.entity = entity;
        foreach (var type in components)
            go.AddComponent(type);
        return unit;
    }

    /// <summary>A unit made and started in the world.</summary>
    public Unit StartUnit(string tag = "Monster", params Type[] components)
    {
        var unit = MakeUnit(tag, components);
        World.AddUnit(unit);
        return unit;
    }

    /// <summary>A unit made with the unit-bind row's actions bound, then started in the world.</summary>
    public Unit StartBoundUnit(string tag, string unitBind, params Type[] components)
    {
        var unit = MakeUnit(tag, components);
        unit.entity[UnitKeys.UnitBind] = unitBind;
        unit.BindActions();
        World.AddUnit(unit);
        return unit;
    }

    /// <summary>Runs frames of the clock's frame time.</summary>
    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}

/// <summary>A settable set of account-wide boosts.</summary>
public sealed class FixedBoosts : GlobalBuff
{
    public Dictionary<string, double> Sums { get; } = new();

    public Dictionary<string, double> Rates { get; } = new();

    /// <summary>Values of <see cref="GlobalBuff.GetGlobalBoost"/> by boost type; 0 for the others.</summary>
    public Dictionary<string, double> Boosts { get; } = new();

    public override KVEntity GetSumBonus(string category) =>
        Sums.TryGetValue(category, out var sum) ? sum : KVEntity.Empty;

    public override double GetRateBonus(string category) => Rates.GetValueOrDefault(category, 100);

    public override double GetGlobalBuff(KVEntity? player, string type, KVEntity? hero) => Boosts.GetValueOrDefault(type);
}
