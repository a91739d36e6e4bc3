using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the clan raid: "Raid tab: boss level L, HP H, season S" when the clan window's raid tab shows the
/// boss, "Raid run: left T s, boss HP H" as each second of a run's time goes, and "Raid result: left T0 -> T1 s, boss
/// HP H0 -> H1" when the run ends; "Raid deploy: tab T, supporters N" when the deployment shows a tab, and "Raid result
/// page: damage D, sources N, boss level L" when the result window's stage page opens; "Raid lending picker: N heroes,
/// M holdings" when the lending picker opens.
/// </summary>
public sealed class RaidReport : ReportComponent
{
    private bool _tab;
    private bool _playing;
    private double _firstLeft;
    private double _firstHP;
    private double _lastLeft;
    private double _lastHP;
    private double _second;
    private string _deployTab = "";
    private bool _resultPage;
    private bool _picker;

    protected override void Listen()
    {
        Watch("ClanView.Tabs", Tab);
        Watch("ClanRaidView.BossInfo", Tab);
        Watch("ClanRaidView.Mode", Run);
        Watch("Stage.LeftTime", Run);
        Watch("BossMonster.HP", Run);
        Watch("ClanRaidView.Mode", Deploy);
        Watch("ClanRaidView.DeployMode", Deploy);
        Watch("Result", ResultPage);
        Watch("ClanRaidView.Supporter.Select", Picker);
    }

    private void Tab()
    {
        var view = KVGame.session["ClanRaidView"];
        bool tab = KVGame.session["ClanView"]["Tabs"].ToString() == "Raid" && view["BossInfo"]["Level"].IsExist();
        if (tab && !_tab)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Raid tab: boss level {view["BossInfo"]["Level"].GetInt()}, HP {view["BossInfo"]["BossHP"].GetDouble()}, season {view["RaidSeason"]["State"]}"));
        _tab = tab;
    }

    private void Run()
    {
        var session = KVGame.session;
        var view = session["ClanRaidView"];
        var stage = session["Stage"];
        bool playing = view["Mode"].ToString() == "Play" && stage["LeftTime"].IsExist();
        if (playing)
        {
            double left = stage["LeftTime"].GetDouble();
            // The boss's HP as the run's HUD shows it; once the boss has gone from the field, the last one seen.
            var boss = session["BossMonster"]["HP"];
            double hp = boss.IsExist() ? boss.GetDouble() : _playing ? _lastHP : view["BossInfo"]["BossHP"].GetDouble();
            if (!_playing)
            {
                _firstLeft = left;
                _firstHP = hp;
                _second = Math.Floor(left);
            }
            _lastLeft = left;
            _lastHP = hp;
            if (Math.Floor(left) < _second)
            {
                _second = Math.Floor(left);
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Raid run: left {left:0.0} s, boss HP {hp:0}"));
            }
        }
        else if (_playing)
        {
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Raid result: left {_firstLeft:0.0} -> {_lastLeft:0.0} s, boss HP {_firstHP:0} -> {_lastHP:0}"));
        }
        _playing = playing;
    }

    private void Deploy()
    {
        var view = KVGame.session["ClanRaidView"];
        string deployTab = view["Mode"].ToString() == "Deploy" ? view["DeployMode"].ToString() : "";
        if (deployTab.Length > 0 && deployTab != _deployTab)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Raid deploy: tab {deployTab}, supporters {view["Deploy"]["Count"].GetInt()}"));
        _deployTab = deployTab;
    }

    private void ResultPage()
    {
        var session = KVGame.session;
        bool resultPage = session["Result"]["StageInfo"].IsExist() && session["Result"]["Damages"].IsExist();
        if (resultPage && !_resultPage)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Raid result page: damage {session["ClanRaidView"]["CurrentDamage"].GetDouble():0}, sources {session["Result"]["Damages"].Count()}, boss level {session["Result"]["BeforeBossInfo"]["Level"].GetInt()}"));
        _resultPage = resultPage;
    }

    private void Picker()
    {
        var select = KVGame.session["ClanRaidView"]["Supporter"]["Select"];
        bool picker = select["Holdings"].IsExist();
        if (picker && !_picker)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Raid lending picker: {select["Heroes"].Count()} heroes, {select["Holdings"].Count()} holdings"));
        _picker = picker;
    }
}
