using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What a Dancer of the families demo danced: each dance as it starts (a new running dance, or a new one taking over the
/// timer), the kinds it danced, and the monsters and heroes its dance buffs reached.
/// </summary>
internal sealed class DanceTally(Unit dancer)
{
    /// <summary>The demo's beat: the monster dance, the attack dance, the monster dance again and the speed dance.</summary>
    private static readonly string[] Beat = ["Dance1", "Dance2", "Dance1", "Dance4"];

    private readonly SortedSet<string> _kinds = new(StringComparer.Ordinal);
    private readonly HashSet<int> _monsters = [];
    private readonly HashSet<int> _heroes = [];
    private double _elapsed = -1;

    public int Dances { get; private set; }

    /// <summary>Gives the player's beat slots the demo's dances and shows the range auras, before the Dancer starts.</summary>
    public static void Prepare()
    {
        var slots = PlayMode.GetCurrentPlayerSubMode()["Dancer"];
        for (int i = 0; i < Beat.Length; i++)
            slots[(i + 1).ToString(CultureInfo.InvariantCulture)] = Beat[i];
        KVGame.session["Options"]["RangeBuffEffect"] = true;
    }

    public void Watch()
    {
        if (dancer.IsDestroyed || !dancer.entity.IsExist())
            return;
        var e = dancer.entity;
        if (!e["CurrentDance"])
        {
            _elapsed = -1;
            return;
        }
        double elapsed = e["CurrentDanceDuration"].GetDouble();
        if (_elapsed < 0 || elapsed < _elapsed)
        {
            Dances++;
            foreach (var dance in e["CurrentDance"])
            {
                _kinds.Add(dance["DanceAction"].ToString());
                break;
            }
        }
        _elapsed = elapsed;
        foreach (var handle in e["DancerBuff"])
        {
            if (dancer.world?.GetUnit(handle.GetInt()) is not { } unit)
                continue;
            if (unit.entity[UnitKeys.Tag].ToString() == "Monster")
                _monsters.Add(handle.GetInt());
            else
                _heroes.Add(handle.GetInt());
        }
    }

    /// <summary>The tally for the result line: " dances=N kinds=Dance1+Dance2 monsters=M heroes=H".</summary>
    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $" dances={Dances} kinds={string.Join('+', _kinds)} monsters={_monsters.Count} heroes={_heroes.Count}");
}
