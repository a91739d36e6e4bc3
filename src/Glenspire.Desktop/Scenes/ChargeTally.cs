using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the charging families. A Knight: how far its rushes and escorts took it from
/// where it stood at the start (" moved=D", whole units on the ground). A Lancer: the most Weaken stacks seen on one
/// monster (" weaken=N") and the monsters seen with a Weaken (" weakened=M").
/// </summary>
internal sealed class ChargeTally
{
    private readonly Unit _hero;
    private readonly string _heroID;
    private readonly System.Numerics.Vector3 _start;
    private readonly HashSet<int> _weakened = [];
    private double _moved;
    private double _stacks;

    private ChargeTally(string heroID, Unit hero)
    {
        _heroID = heroID;
        _hero = hero;
        _start = hero.position;
    }

    /// <summary>The tally of a Knight or a Lancer; null for the other families.</summary>
    public static ChargeTally? For(string heroID, Unit hero) => heroID is "Knight" or "Lancer" ? new ChargeTally(heroID, hero) : null;

    public void Watch()
    {
        if (_hero.IsDestroyed || !_hero.entity.IsExist())
            return;
        if (_heroID == "Knight")
        {
            var d = _hero.position - _start;
            _moved = Math.Max(_moved, Math.Sqrt(d.X * d.X + d.Z * d.Z));
            return;
        }
        foreach (var monster in WorldUtil.GetMonsters(_hero.world))
        {
            if (!monster.entity.IsExist())
                continue;
            double stacks = Heroes.Lancer.Weaken.MostStacks(monster);
            if (stacks <= 0)
                continue;
            _weakened.Add(monster.entity[UnitKeys.Handle].GetInt());
            _stacks = Math.Max(_stacks, stacks);
        }
    }

    public string Describe() => _heroID == "Knight"
        ? string.Create(CultureInfo.InvariantCulture, $" moved={_moved:0}")
        : string.Create(CultureInfo.InvariantCulture, $" weaken={_stacks:0} weakened={_weakened.Count}");
}
