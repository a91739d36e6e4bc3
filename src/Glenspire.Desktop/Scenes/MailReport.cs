using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The report of the mail box and the real-money purchases: "Mail box: N mails, M unclaimed" as the window's list
/// changes, "Gems: A -> B" as the player's gems change while the mail box is open or a purchase is at the server, and
/// "Purchase result TITLE" as a purchase result popup opens.
/// </summary>
public sealed class MailReport : Component
{
    private string _mail = "";
    private double _gems = double.NaN;
    private bool _result;

    protected override void OnFrame()
    {
        var session = KVGame.session;
        var list = session["MailBox"]["List"];
        int mails = list.Count(m => !m.IsValue), unclaimed = list.Count(m => !m.IsValue && !m["Acquire"]);
        string mail = session["MailBox"]["On"] ? string.Create(CultureInfo.InvariantCulture, $"{mails} mails, {unclaimed} unclaimed") : "";
        if (mail.Length > 0 && mail != _mail)
            EngineLog.Info("Mail box: " + mail);
        _mail = mail;
        double gems = session["Player"]["Gem"].GetDouble();
        if (!double.IsNaN(_gems) && gems != _gems && (session["MailBox"]["On"] || session["Purchase"]["On"]))
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Gems: {_gems} -> {gems}"));
        _gems = gems;
        bool result = session["Purchase"]["On"];
        if (result && !_result)
            EngineLog.Info($"Purchase result {session["Purchase"]["Title"]}");
        _result = result;
    }
}
