using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The options in force: a line "Options: language L frame rate F performance P battery B sound S" at the first frame,
/// whenever one of them changes, and "Options result: ... (at the start: ...)" when the program ends. CI steps read them.
/// </summary>
internal sealed class OptionsReport : ReportComponent
{
    private string _seen = "";
    private string _first = "";
    private bool _dirty = true;
    private int _rate;

    protected override void Listen() => Watch("Options", () => _dirty = true);

    // The frame rate is not in the session (battery saving and the performance choice set it): it is compared each frame.
    protected override void OnFrame()
    {
        if (!_dirty && _rate == Runtime.Time.TargetFrameRate)
            return;
        _dirty = false;
        _rate = Runtime.Time.TargetFrameRate;
        string state = State();
        if (state == _seen)
            return;
        _seen = state;
        if (_first.Length == 0)
            _first = state;
        EngineLog.Info("Options: " + state);
    }

    protected override void OnAppQuit() => EngineLog.Info($"Options result: {State()} (at the start: {_first})");

    private string State()
    {
        var options = KVGame.session["Options"];
        return string.Create(CultureInfo.InvariantCulture,
            $"language {options["LanguageCode"]} frame rate {Runtime.Time.TargetFrameRate} performance {options["Performance"]} battery {(options["BatterySafe"] ? "on" : "off")} sound {(options["Sound"] ? "on" : "off")}");
    }
}
