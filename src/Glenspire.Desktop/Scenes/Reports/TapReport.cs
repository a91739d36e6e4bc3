using System.Globalization;
using Glenspire.Controls.Input;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// Counts what the player's hand did in the game (taps on the battlefield, the session events "StartSkill" of skills
/// started and "GoldAcquire" of gold coins credited) and, when the program ends, logs one line "Tapping: taps T skills S
/// coins C gold G" (G the player's gold then) that the CI step reads.
/// </summary>
internal sealed class TapReport : ReportComponent
{
    private int _skills;
    private int _coins;

    protected override void Listen()
    {
        Hear("StartSkill", _ => _skills++);
        Hear("GoldAcquire", _ => _coins++);
    }

    protected override void OnAppQuit()
    {
        int taps = PZInput.Taps;
        double gold = KVGame.session["Player"]["Gold"].GetDouble();
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Tapping: taps {taps} skills {_skills} coins {_coins} gold {gold:0}"));
    }
}
