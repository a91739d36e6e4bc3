using Glenspire.Dungeons.Modes;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The title plays a stage behind its own screen: while the play mode is the title, the battle's screens (the HUD's
/// buttons, the stage list, the windows they open) are put away, and they come back as they were once another mode
/// plays. The normal game's own screens (<see cref="ScreenPart.NormalGame"/>: its top bar, the menu, the stage list and
/// its HUD entry buttons, whose windows belong to the normal game) also give way while a dungeon or the clan raid
/// plays; the screens every mode shares stay (the stage banners among them: the boss banner ends the boss's entrance,
/// which holds the battle still until then). Screens listed here are only switched when what covers them changes, so
/// a screen's own showing and hiding is left to it the rest of the time.
/// </summary>
public sealed class TitleCover : Component
{
    /// <summary>The name of the object that carries the cover.</summary>
    public const string ObjectName = "TitleCover";

    private readonly List<(GameObject Screen, bool NormalGame)> _screens = [];
    private bool? _titleShows;
    private bool? _dungeonPlays;

    /// <summary>Adds the cover over <paramref name="screens"/> to the scene; a screen marked normal game gives way to a dungeon too.</summary>
    public static TitleCover Add(Glenspire.Engine.GameRuntime runtime, IEnumerable<(GameObject Screen, bool NormalGame)> screens)
    {
        var cover = runtime.CreateObject(ObjectName).AddComponent<TitleCover>();
        cover._screens.AddRange(screens);
        return cover;
    }

    protected override void OnFrame()
    {
        bool titleShows = KVGame.session["PlayMode"]["Mode"].ToString() == PlayMode.TitleMode;
        bool dungeonPlays = PlayMode.Current?.currMode is Dungeon;
        bool titleChanged = titleShows != _titleShows;
        if (!titleChanged && dungeonPlays == _dungeonPlays)
            return;
        _titleShows = titleShows;
        _dungeonPlays = dungeonPlays;
        foreach (var (screen, normalGame) in _screens)
        {
            // A dungeon starting or ending moves only the normal game's screens; the others keep their own state.
            if (!screen.IsDestroyed && (titleChanged || normalGame))
                screen.SetActive(!titleShows && !(dungeonPlays && normalGame));
        }
    }
}
