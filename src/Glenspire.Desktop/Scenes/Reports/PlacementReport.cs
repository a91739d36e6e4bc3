using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of hero placement: "Placement: deploy mode on" and "... off"; when a hero starts to wait for its
/// holding, "Placement: waiting HERO, free holdings ID,..." (the map's holdings nobody stands in);
/// "Placement: line-up ID=HERO,..." whenever the normal game's current line-up changes; and the deploy guide's
/// "Placement: guide shown" and "... gone"; each change of the hero list's filter after the first, "Placement: hero list
/// filter TYPE" (or "none").
/// </summary>
public sealed class PlacementReport : ReportComponent
{
    private bool _deploy;
    private string _waiting = "";
    private string _lineUp = "";
    private bool? _guide;

    protected override void Listen()
    {
        Watch("DeployMode", Deploy);
        Watch("EntryUp", Waiting);
        // A placement marks the map's holdings it fills or frees ("Up"), so their rows say when the line-up changed.
        Watch("Player.Modes", LineUp);
        WatchRows("Map.Holdings", _ => LineUp());
        Watch("DeployGuide", Guide);
        Watch("Tabs.Hero.Filter", Filter);
    }

    private string? _filter;

    private void Filter()
    {
        string filter = KVGame.session["Tabs"]["Hero"]["Filter"]["Type"].ToString();
        if (filter == _filter)
            return;
        bool first = _filter is null;
        _filter = filter;
        if (!first)
            EngineLog.Info($"Placement: hero list filter {(filter.Length > 0 ? filter : "none")}");
    }

    private void Deploy()
    {
        bool on = KVGame.session["DeployMode"]["On"];
        if (on == _deploy)
            return;
        _deploy = on;
        EngineLog.Info(on ? "Placement: deploy mode on" : "Placement: deploy mode off");
    }

    private void Waiting()
    {
        string hero = KVGame.session["EntryUp"]["HeroID"].ToString();
        if (hero == _waiting)
            return;
        _waiting = hero;
        if (hero.Length == 0)
            return;
        var modes = KVGame.session["Player"]["Modes"]["NormalGame"];
        var lineUp = modes[modes["SubMode"].ToString()]["Holdings"];
        var free = KVGame.session["Map"]["Holdings"].Where(h => !h.IsValue && h.ID is { } id && !lineUp[id]).Select(h => h.ID);
        EngineLog.Info($"Placement: waiting {hero}, free holdings {string.Join(',', free)}");
    }

    private void LineUp()
    {
        var modes = KVGame.session["Player"]["Modes"]["NormalGame"];
        var holdings = modes[modes["SubMode"].ToString()]["Holdings"];
        string text = string.Join(',', holdings.Where(h => !h.IsValue || h.ID is not null).Select(h => h.ID + "=" + h.ToString()));
        if (text == _lineUp || text.Length == 0)
            return;
        _lineUp = text;
        EngineLog.Info($"Placement: line-up {text}");
    }

    private void Guide()
    {
        bool shown = KVGame.session["DeployGuide"]["On"];
        if (shown == _guide)
            return;
        _guide = shown;
        EngineLog.Info(shown ? "Placement: guide shown" : "Placement: guide gone");
    }
}
