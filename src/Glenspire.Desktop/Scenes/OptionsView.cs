using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The window's side of the options: when the language changes it builds the game view's screens again (every bound
/// text is looked up anew in the new language), and it logs a line "Options: language L frame rate F performance P
/// battery B sound S" at the first frame, whenever one of them changes, and, as "Options result: ...", when the program ends,
/// which the CI step reads.
/// </summary>
public sealed class OptionsView : Component
{
    private readonly List<GameObject> _screens = [];
    private string _seen = "";
    private string _language = "";
    private string _first = "";

    // The options are looked at again only after the session's options changed or the frame rate moved, so a steady
    // frame reads and builds nothing.
    private Action? _changed;
    private bool _dirty = true;
    private int _rate;

    /// <summary>Adds the view to the game's scene, rebuilding <paramref name="screens"/> on a language change.</summary>
    public static OptionsView Add(GameRuntime runtime, IEnumerable<GameObject?> screens)
    {
        var view = runtime.CreateObject("OptionsView").AddComponent<OptionsView>();
        view._screens.AddRange(screens.OfType<GameObject>());
        return view;
    }

    /// <summary>The options in force as the report shows them.</summary>
    public string State()
    {
        var options = KVGame.session["Options"];
        return string.Create(CultureInfo.InvariantCulture,
            $"language {options["LanguageCode"]} frame rate {Runtime.Time.TargetFrameRate} performance {options["Performance"]} battery {(options["BatterySafe"] ? "on" : "off")} sound {(options["Sound"] ? "on" : "off")}");
    }

    protected override void OnEnabled()
    {
        _dirty = true;
        _changed = () => _dirty = true;
        KVGame.AddNotify("Options", _changed);
    }

    protected override void OnDisabled()
    {
        if (_changed is not null)
            KVGame.RemoveNotify("Options", _changed);
        _changed = null;
    }

    protected override void OnFrame()
    {
        if (!_dirty && _rate == Runtime.Time.TargetFrameRate)
            return;
        _dirty = false;
        _rate = Runtime.Time.TargetFrameRate;
        string language = KVGame.session["Options"]["LanguageCode"].ToString();
        if (_language.Length > 0 && language != _language)
        {
            foreach (var screen in _screens)
            {
                if (!screen.IsDestroyed && screen.ActiveSelf)
                {
                    screen.SetActive(false);
                    screen.SetActive(true);
                }
            }
        }
        _language = language;
        string state = State();
        if (state == _seen)
            return;
        _seen = state;
        if (_first.Length == 0)
            _first = state;
        EngineLog.Info("Options: " + state);
    }

    protected override void OnAppQuit() => EngineLog.Info($"Options result: {State()} (at the start: {_first})");
}
