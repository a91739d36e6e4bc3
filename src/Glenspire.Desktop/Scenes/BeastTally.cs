using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Heroes;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of a Tamer: the most units seen at once in the session's "Beasts" registry
/// (" beasts=N"), the most of its summons out at once (" out=M") and the beast kinds seen among them (" kinds=K").
/// </summary>
internal sealed class BeastTally(Unit hero)
{
    private readonly HashSet<string> _kinds = [];
    private int _beasts;
    private int _out;

    public static BeastTally? For(string heroID, Unit hero) => heroID == "Tamer" ? new BeastTally(hero) : null;

    public void Watch()
    {
        _beasts = Math.Max(_beasts, UnitRegistry.Count(UnitRegistry.Beasts));
        if (hero.IsDestroyed || !hero.entity.IsExist())
            return;
        int n = 0;
        foreach (var kind in Heroes.Tamer.TamerKeys.Kinds)
        {
            int count = SummonCalls.OfKind(hero, Heroes.Tamer.TamerKeys.Beast, kind).Count;
            if (count > 0)
                _kinds.Add(kind);
            n += count;
        }
        _out = Math.Max(_out, n);
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $" beasts={_beasts} out={_out} kinds={_kinds.Count}");
}
