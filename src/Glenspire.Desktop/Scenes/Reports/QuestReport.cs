using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the quest window: "Quest window opened on TAB" as it opens, "Quest: daily ID taken, gems A -> B" and
/// "Quest: achievement ID level L, gems A" and "Quest: beginner ID taken, gems A -> B" as claims land (a quest already
/// taken when its list arrives is not one), "Teaser shown: TEXT" and "Tutorial current: ID" / "Tutorial over: ID, done
/// True" as hints and tutorials come and go, and at the end "Quest result: opened N daily D achievements A beginner B".
/// A claim's gems go from those before the session pass that brought it to those after it.
/// </summary>
public sealed class QuestReport : ReportComponent
{
    private int _opened;
    private int _daily;
    private int _achievements;
    private int _beginnerTaken;
    private bool _open;
    private readonly Dictionary<string, string> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _beginner = new(StringComparer.Ordinal);
    private string _teaser = "";
    private string _tutorial = "";
    private double _gems;
    private double _gemsBefore;
    private long _gemsChanged = -1;

    protected override void Listen()
    {
        Watch("Quest.On", () =>
        {
            bool open = KVGame.session["Quest"]["On"];
            if (open && !_open)
            {
                _opened++;
                EngineLog.Info($"Quest window opened on {KVGame.session["Quest"]["Tab"]}");
            }
            _open = open;
        });
        Watch("Player.Gem", () =>
        {
            _gemsBefore = _gems;
            _gems = Gems();
            _gemsChanged = Runtime.Time.FrameCount;
        });
        WatchRows("DailyQuestView.List", Daily);
        WatchRows("Player.Achievements", Achievement);
        WatchRows("BeginnerQuest.List", Beginner);
        Watch("Teasers.Teaser", () =>
        {
            string teaser = KVGame.session["Teasers"]["Teaser"]["Desc"].ToString();
            if (teaser.Length > 0 && teaser != _teaser)
                EngineLog.Info($"Teaser shown: {teaser}");
            _teaser = teaser;
        });
        Watch("CurrentTutorial", Tutorial);
    }

    private static double Gems() => KVGame.session["Player"]["Gem"].GetDouble();

    // The gems before the pass that brought a claim: the gems' handler may have run in that pass already or not yet.
    private double GemsBefore() => _gemsChanged == Runtime.Time.FrameCount ? _gemsBefore : _gems;

    private void Daily(KVEntity view)
    {
        string state = view["State"].ToString();
        bool taken = state == "End" && _states.TryGetValue(view.ID!, out var before) && before != "End";
        _states[view.ID!] = state;
        if (!taken)
            return;
        _daily++;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest: daily {view.ID} taken, gems {GemsBefore()} -> {Gems()}"));
    }

    private void Achievement(KVEntity level)
    {
        int now = level["Level"].GetInt();
        if (_levels.TryGetValue(level.ID!, out int before) && now > before)
        {
            _achievements++;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest: achievement {level.ID} level {now}, gems {Gems()}"));
        }
        _levels[level.ID!] = now;
    }

    private void Beginner(KVEntity quest)
    {
        bool taken = quest["Acquire"];
        if (taken && _beginner.TryGetValue(quest.ID!, out bool before) && !before)
        {
            _beginnerTaken++;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest: beginner {quest.ID} taken, gems {GemsBefore()} -> {Gems()}"));
        }
        _beginner[quest.ID!] = taken;
    }

    private void Tutorial()
    {
        string tutorial = KVGame.session["CurrentTutorial"]["TutorialID"].ToString();
        if (tutorial == _tutorial)
            return;
        if (_tutorial.Length > 0)
            EngineLog.Info($"Tutorial over: {_tutorial}, done {(bool)KVGame.session["Player"]["Tutorials"][_tutorial]}");
        if (tutorial.Length > 0)
            EngineLog.Info($"Tutorial current: {tutorial}");
        _tutorial = tutorial;
    }

    protected override void OnAppQuit() =>
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Quest result: opened {_opened} daily {_daily} achievements {_achievements} beginner {_beginnerTaken}"));
}
