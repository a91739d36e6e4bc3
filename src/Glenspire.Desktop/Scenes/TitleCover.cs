using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The title plays a stage behind its own screen: while the play mode is the title, the battle's screens (the HUD's
/// buttons, the stage list, the windows they open) are put away, and they come back as they were once another mode
/// plays. Screens listed here are only switched when the mode changes, so a screen's own showing and hiding is left
/// to it the rest of the time.
/// </summary>
public sealed class TitleCover : Component
{
    /// <summary>The name of the object that carries the cover.</summary>
    public const string ObjectName = "TitleCover";

    private readonly List<GameObject> _screens = [];
    private bool? _covered;

    /// <summary>Adds the cover over <paramref name="screens"/> to the scene.</summary>
    public static TitleCover Add(Glenspire.Engine.GameRuntime runtime, IEnumerable<GameObject?> screens)
    {
        var cover = runtime.CreateObject(ObjectName).AddComponent<TitleCover>();
        cover._screens.AddRange(screens.OfType<GameObject>());
        return cover;
    }

    /// <summary>The screens put away while the title shows.</summary>
    public IReadOnlyList<GameObject> Screens => _screens;

    protected override void OnFrame()
    {
        bool covered = KVGame.session["PlayMode"]["Mode"].ToString() == PlayMode.TitleMode;
        if (covered == _covered)
            return;
        _covered = covered;
        foreach (var screen in _screens)
        {
            if (!screen.IsDestroyed)
                screen.SetActive(!covered);
        }
    }
}
