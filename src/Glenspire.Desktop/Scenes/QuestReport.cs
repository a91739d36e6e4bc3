using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The report of the quest window: "Quest window opened on TAB" as it opens, "Quest: daily ID taken, gems A -> B" and
/// "Quest: achievement ID level L, gems A" and "Quest: beginner ID taken, gems A -> B" as claims land (a quest already
/// taken when its list arrives is not one), and at the end "Quest result: opened N daily D achievements A beginner B".
/// </summary>
public sealed class QuestReport : Component
{
    private bool _open;
    private int _opened;
    private int _daily;
    private int _achievements;
    private double _gems;
    private readonly Dictionary<string, string> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _beginner = new(StringComparer.Ordinal);
    private int _beginnerTaken;

    protected override void OnFrame()
    {
        var session = KVGame.session;
        bool open = session["Quest"]["On"];
        if (open && !_open)
        {
            _opened++;
            EngineLog.Info($"Quest window opened on {session["Quest"]["Tab"]}");
        }
        _open = open;
        double gems = session["Player"]["Gem"].GetDouble();
        foreach (var view in session["DailyQuestView"]["List"])
        {
            string state = view["State"].ToString();
            bool taken = state == "End" && _states.TryGetValue(view.ID!, out var before) && before != "End";
            _states[view.ID!] = state;
            if (taken)
            {
                _daily++;
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest: daily {view.ID} taken, gems {_gems} -> {gems}"));
            }
        }
        foreach (var level in session["Player"]["Achievements"])
        {
            int now = level["Level"].GetInt();
            if (_levels.TryGetValue(level.ID!, out int before) && now > before)
            {
                _achievements++;
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest: achievement {level.ID} level {now}, gems {gems}"));
            }
            _levels[level.ID!] = now;
        }
        foreach (var quest in session["BeginnerQuest"]["List"])
        {
            bool taken = quest["Acquire"];
            if (taken && _beginner.TryGetValue(quest.ID!, out bool before) && !before)
            {
                _beginnerTaken++;
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest: beginner {quest.ID} taken, gems {_gems} -> {gems}"));
            }
            _beginner[quest.ID!] = taken;
        }
        _gems = gems;
    }

    protected override void OnAppQuit() =>
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest result: opened {_opened} daily {_daily} achievements {_achievements} beginner {_beginnerTaken}"));
}
