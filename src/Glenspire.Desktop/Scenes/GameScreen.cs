namespace Glenspire.Desktop.Scenes;

/// <summary>Which modes a screen of the game belongs to.</summary>
public enum ScreenPart
{
    /// <summary>Shown in every mode but the title (the stage banners, the windows, the buttons every mode shares).</summary>
    EveryMode,

    /// <summary>The normal game's own: it gives way while a dungeon or the clan raid plays, and comes back with the normal game.</summary>
    NormalGame,
}

/// <summary>
/// One screen of the game's scene: the canvas template <c>Canvases/NAME</c> (its root object is named NAME) and the
/// modes it belongs to. Every screen is put away while the title shows and built again when the language changes.
/// </summary>
public sealed record GameScreen(string Name, ScreenPart Part = ScreenPart.EveryMode)
{
    /// <summary>The template the screen is made from.</summary>
    public string Template => "Canvases/" + Name;
}
