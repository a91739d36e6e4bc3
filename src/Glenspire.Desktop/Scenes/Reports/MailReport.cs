using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the mail box and the real-money purchases: "Mail box: N mails, M unclaimed" as the window's list
/// changes, "Gems: A -> B" as the player's gems change while the mail box is open or a purchase is at the server, and
/// "Purchase result TITLE" as a purchase result popup opens.
/// </summary>
public sealed class MailReport : ReportComponent
{
    private string _mail = "";
    private double _gems = double.NaN;
    private bool _result;

    protected override void Listen()
    {
        Watch("MailBox.On", Mails);
        Watch("MailBox.List", Mails);
        WatchRows("MailBox.List", _ => Mails());
        Watch("Player.Gem", () =>
        {
            var session = KVGame.session;
            double gems = session["Player"]["Gem"].GetDouble();
            if (!double.IsNaN(_gems) && gems != _gems && (session["MailBox"]["On"] || session["Purchase"]["On"]))
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Gems: {_gems} -> {gems}"));
            _gems = gems;
        });
        Watch("Purchase.On", () =>
        {
            bool result = KVGame.session["Purchase"]["On"];
            if (result && !_result)
                EngineLog.Info($"Purchase result {KVGame.session["Purchase"]["Title"]}");
            _result = result;
        });
    }

    private void Mails()
    {
        var box = KVGame.session["MailBox"];
        var list = box["List"];
        int mails = list.Count(m => !m.IsValue), unclaimed = list.Count(m => !m.IsValue && !m["Acquire"]);
        string mail = box["On"] ? string.Create(CultureInfo.InvariantCulture, $"{mails} mails, {unclaimed} unclaimed") : "";
        if (mail.Length > 0 && mail != _mail)
            EngineLog.Info("Mail box: " + mail);
        _mail = mail;
    }
}
