using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Text;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the hero buff panel: "Hero buff panel shown: N buffs on HERO (BUFF, BUFF, ...)" as it opens, with the
/// unit's and the buffs' names as the panel shows them, and "Hero buff panel closed" as it closes.
/// </summary>
public sealed class HeroBuffPanelReport : ReportComponent
{
    private bool _open;

    protected override void Listen() => Watch("HeroBuffPanel.On", () =>
    {
        var panel = KVGame.session["HeroBuffPanel"];
        bool open = panel["On"];
        if (open && !_open)
        {
            var names = panel["Buffs"].Where(b => !b.IsValue).Select(b => KVStringUtil.Expand(b["BuffName"].ToString(), b)).ToList();
            string hero = KVStringUtil.Expand(panel["HeroName"].ToString(), panel);
            EngineLog.Info($"Hero buff panel shown: {names.Count} buffs on {hero} ({string.Join(", ", names)})");
        }
        else if (!open && _open)
        {
            EngineLog.Info("Hero buff panel closed");
        }
        _open = open;
    });
}
