using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the menu panel: "Menu: open, jobs J1,J2,..." and "Menu: closed" as the panel comes and goes,
/// "Menu: auto fever on|off" whenever the battle toggle changes, and at the end one line
/// "Menu result: opened N closed C auto fever switched S".
/// </summary>
public sealed class MenuReport : ReportComponent
{
    private bool _open;
    private bool? _autoFever;
    private int _opened;
    private int _closed;
    private int _switched;

    protected override void Listen()
    {
        Watch("Tabs.MenuPanel.On", () =>
        {
            bool open = KVGame.session["Tabs"]["MenuPanel"]["On"];
            if (open == _open)
                return;
            _open = open;
            if (open)
            {
                _opened++;
                EngineLog.Info($"Menu: open, jobs {string.Join(',', KVGame.session["ClickerJobsView"].Select(job => job.ID))}");
            }
            else
            {
                _closed++;
                EngineLog.Info("Menu: closed");
            }
        });
        Watch("AutoFever", () =>
        {
            bool autoFever = KVGame.session["AutoFever"];
            if (_autoFever is { } seen && seen != autoFever)
            {
                _switched++;
                EngineLog.Info($"Menu: auto fever {(autoFever ? "on" : "off")}");
            }
            _autoFever = autoFever;
        });
    }

    protected override void OnAppQuit() =>
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Menu result: opened {_opened} closed {_closed} auto fever switched {_switched}"));
}
