using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The report of the quest window: "Quest window opened on TAB" as it opens, "Quest: daily ID taken, gems A -> B" and
/// "Quest: achievement ID level L, gems A" and "Quest: beginner ID taken, gems A -> B" as claims land (a quest already
/// taken when its list arrives is not one), "Teaser shown: TEXT" and "Tutorial current: ID" / "Tutorial over: ID, done
/// True" as hints and tutorials come and go, and at the end "Quest result: opened N daily D achievements A beginner B".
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
    private string _teaser = "";
    private string _tutorial = "";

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
        string teaser = session["Teasers"]["Teaser"]["Desc"].ToString();
        if (teaser.Length > 0 && teaser != _teaser)
            EngineLog.Info($"Teaser shown: {teaser}");
        _teaser = teaser;
        string tutorial = session["CurrentTutorial"]["TutorialID"].ToString();
        if (tutorial != _tutorial)
        {
            if (_tutorial.Length > 0)
                EngineLog.Info($"Tutorial over: {_tutorial}, done {(bool)session["Player"]["Tutorials"][_tutorial]}");
            if (tutorial.Length > 0)
                EngineLog.Info($"Tutorial current: {tutorial}");
        }
        _tutorial = tutorial;
    }

    protected override void OnAppQuit() =>
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest result: opened {_opened} daily {_daily} achievements {_achievements} beginner {_beginnerTaken}"));
}
