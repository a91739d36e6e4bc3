using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the normal mode's stage screens: a line "Stages: list L1,L2,..." whenever the stage list shows other
/// stages, "Stages: prestige window open, medals M" and "Stages: prestige window closed" as the window comes and goes,
/// and at the end one line "Stages result: list L1,L2,... prestige opened N closed C".
/// </summary>
public sealed class StagesReport : ReportComponent
{
    private string _list = "";
    private bool _prestigeOpen;
    private int _opened;
    private int _closed;

    protected override void Listen()
    {
        Watch("StagesView", List);
        WatchRows("StagesView", _ => List());
        Watch("AddOn.Prestige", Prestige);
    }

    private void List()
    {
        var levels = string.Join(',', KVGame.session["StagesView"].Select(row => row["Level"].GetInt().ToString(CultureInfo.InvariantCulture)));
        if (levels == _list)
            return;
        _list = levels;
        if (levels.Length > 0)
            EngineLog.Info($"Stages: list {levels}");
    }

    private void Prestige()
    {
        bool open = KVGame.session["AddOn"]["Prestige"];
        if (open == _prestigeOpen)
            return;
        _prestigeOpen = open;
        if (open)
        {
            _opened++;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Stages: prestige window open, medals {KVGame.session["AddOn"]["Prestige"]["Medal"].GetDouble():0}"));
        }
        else
        {
            _closed++;
            EngineLog.Info("Stages: prestige window closed");
        }
    }

    protected override void OnAppQuit() =>
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Stages result: list {_list} prestige opened {_opened} closed {_closed}"));
}
