using System.Globalization;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the start of a run: once the title has been ready and the loading screen over it has gone, "Title shown
/// S s after launch" (seconds since the process started), also when a start pressed under that screen has left the title; once the title's demo battle has monsters on the field and the start button
/// shows, one line "Title result: demo stage S hard H speed X monsters M login L start S"; and once the normal mode
/// plays its first stage after an intro, one line "Intro result: steps T1>T2>... then stage S" (the intro's step
/// types in order). What a session pass may not show is read at each frame until it is written: the title's lines wait
/// for the loading screen to go and monsters to stand on the field, and an intro step can be shorter than a pass.
/// </summary>
public sealed class TitleReport : ReportComponent
{
    private readonly List<string> _steps = [];
    private bool _titleReported;
    private bool _shownReported;
    private bool _titleWasReady;
    private bool _introOver;

    protected override void Listen()
    {
        Watch("PlayMode.Mode", IntroOver);
        Watch("Stage", IntroOver);
    }

    private void IntroStep()
    {
        var type = KVGame.session["Intro"]["Type"].ToString();
        if (type.Length > 0 && (_steps.Count == 0 || _steps[^1] != type))
            _steps.Add(type);
    }

    private void IntroOver()
    {
        var session = KVGame.session;
        if (_introOver || session["PlayMode"]["Mode"].ToString() != "NormalGame" || !session["Stage"])
            return;
        // The pass may bring the mode's change before the intro's last step: that step is taken first.
        IntroStep();
        _introOver = true;
        if (_steps.Count == 0)
            return;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Intro result: steps {string.Join('>', _steps)} then stage {session["Stage"]["Level"].GetInt()}"));
    }

    protected override void OnFrame()
    {
        // An intro step can be shorter than a session pass: they are read at each frame until the normal game plays.
        if (!_introOver)
            IntroStep();
        if (_titleReported && _shownReported)
            return;
        var session = KVGame.session;
        bool titleReady = session["PlayMode"]["Mode"].ToString() == "Title" && session["Title"]["Ready"];
        _titleWasReady |= titleReady;
        // A start pressed at once (--press-start on a new account) can leave the title for the intro while the loading
        // screen still covers it: the title counts as shown when that screen goes, whatever mode it left behind.
        if (!_shownReported && _titleWasReady && Runtime.FindComponent<Glenspire.Shell.LoadingManager>() is null)
        {
            _shownReported = true;
            // The process's own start is the launch: a wall-clock reading for the report, which no rule uses.
            var launch = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Title shown {launch.TotalSeconds:0.00} s after launch"));
        }
        if (!titleReady)
            return;
        if (!_titleReported && session["Stage"] && WorldUtil.GetMonsters(PZWorld.inst).Any())
        {
            _titleReported = true;
            var login = session["TitleAuth"]["On"] ? "Guest" : session["TitleAuth"]["AuthType"].ToString();
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Title result: demo stage {session["Stage"]["Level"].GetInt()} hard {(bool)session["Stage"]["Hard"]} speed {KVTime.Get(KVTime.Game).GetSpeed("Demo"):0.0} monsters {WorldUtil.GetMonsters(PZWorld.inst).Count()} login {login} start shown"));
        }
    }
}
