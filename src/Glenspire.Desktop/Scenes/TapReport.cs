using System.Globalization;
using Glenspire.Controls.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Counts what the player's hand did in the game (taps on the battlefield, skills started, gold coins credited) and,
/// when the program ends, logs one line "Tapping: taps T skills S coins C gold G" (G the player's gold then) that
/// the CI step reads.
/// </summary>
internal sealed class TapReport : Component
{
    private readonly Dictionary<string, (int Seen, int Total)> _counted = new(StringComparer.Ordinal)
    {
        ["StartSkill"] = (0, 0),
        ["GoldAcquire"] = (0, 0),
    };

    protected override void OnFrame()
    {
        foreach (var name in _counted.Keys.ToList())
        {
            // The counters cycle 0 to 99; fewer than 100 events come between two frames.
            int now = KVGame.session["EventCounts"][name].GetInt();
            var (seen, total) = _counted[name];
            _counted[name] = (now, total + ((now - seen + 100) % 100));
        }
    }

    protected override void OnAppQuit()
    {
        int taps = PZInput.Taps;
        double gold = KVGame.session["Player"]["Gold"].GetDouble();
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Tapping: taps {taps} skills {_counted["StartSkill"].Total} coins {_counted["GoldAcquire"].Total} gold {gold:0}"));
    }
}
