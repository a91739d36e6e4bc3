using Glenspire.Engine;

namespace Glenspire.Play.Modes;

/// <summary>
/// Whether the title presses its own start button once the game may start (demo scenes, test beds and the program's
/// "--press-start"); off, the player starts the game from the title screen.
/// </summary>
public static class TitleStart
{
    /// <summary>The current game's setting.</summary>
    public static bool AutoStart
    {
        get => GameRuntime.Current.State<State>().AutoStart;
        set => GameRuntime.Current.State<State>().AutoStart = value;
    }

    private sealed class State
    {
        public bool AutoStart { get; set; }
    }
}
