using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the SwordMan, the Striker and the Tracer: the SwordMan's most hits of one
/// whirlwind and its landings (" spin=N leaps=L"), the Striker's longest chain, how often the combo counter's text
/// changed and the last text it showed (" chain=N counter=C shown=TEXT", the text's space as "_"), and the Tracer's most
/// Trace stacks, most open dark canals and the monsters its unstable space touched (" traces=N canals=C unstable=U").
/// </summary>
internal sealed class BladeTally(string heroID, Unit hero)
{
    private readonly HashSet<int> _touched = [];
    private int _best;
    private int _second;
    private bool _leaping;
    private string _shown = "";

    public static BladeTally? For(string heroID, Unit hero) =>
        heroID is "SwordMan" or "Striker" or "Tracer" ? new BladeTally(heroID, hero) : null;

    public void Watch()
    {
        if (hero.IsDestroyed || !hero.entity.IsExist())
            return;
        var e = hero.entity;
        switch (heroID)
        {
            case "SwordMan":
                _best = Math.Max(_best, e["ActiveAHitCount"].GetInt());
                bool leaping = e["Buffs"].IsExistChild("JumpAttackBuff");
                if (leaping && !_leaping)
                    _second++;
                _leaping = leaping;
                break;
            case "Striker":
                _best = Math.Max(_best, e["CurrentCombo"].GetInt());
                if (hero.Runtime.FindComponents<ComboCounter>().FirstOrDefault() is { } counter)
                {
                    _second = counter.Changes;
                    if (counter.Content.Length > 0)
                        _shown = counter.Content;
                }
                break;
            default:
                _best = Math.Max(_best, e["Buffs"]["Trace"]["StackCount"].GetInt());
                _second = Math.Max(_second, e["DarkCanals"].Count());
                foreach (var monster in WorldUtil.UnitQuerys(hero.world?.ByTag("Monster") ?? [], m => m.entity.IsExist() && m.entity["Buffs"].IsExistChild("UnstableDamageUp")))
                    _touched.Add(monster.entity[UnitKeys.Handle].GetInt());
                break;
        }
    }

    public string Describe() => heroID switch
    {
        "SwordMan" => string.Create(CultureInfo.InvariantCulture, $" spin={_best} leaps={_second}"),
        "Striker" => string.Create(CultureInfo.InvariantCulture, $" chain={_best} counter={_second} shown={_shown.Replace(' ', '_')}"),
        _ => string.Create(CultureInfo.InvariantCulture, $" traces={_best} canals={_second} unstable={_touched.Count}"),
    };
}
