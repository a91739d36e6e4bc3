using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The window's side of the options: when the language changes it builds the game view's screens again (every bound
/// text is looked up anew in the new language). The options report (<c>--reports</c>) logs what is in force.
/// </summary>
public sealed class OptionsView : Component
{
    private readonly List<GameObject> _screens = [];
    private string _language = "";

    // The language is looked at again only after the session's options changed, so a steady frame reads nothing.
    private Action? _changed;
    private bool _dirty = true;

    /// <summary>Adds the view to the game's scene, rebuilding <paramref name="screens"/> on a language change.</summary>
    public static OptionsView Add(GameRuntime runtime, IEnumerable<GameObject?> screens)
    {
        var view = runtime.CreateObject("OptionsView").AddComponent<OptionsView>();
        view._screens.AddRange(screens.OfType<GameObject>());
        return view;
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
        if (!_dirty)
            return;
        _dirty = false;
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
    }
}
