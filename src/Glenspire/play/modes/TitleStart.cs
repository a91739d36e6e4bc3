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
        get => Of(GameRuntime.Current).AutoStart;
        set => Of(GameRuntime.Current).AutoStart = value;
    }

    /// <summary>The setting of the runtime's game.</summary>
    public static State Of(GameRuntime runtime) => runtime.State<State>();

    /// <summary>The title's start setting of one game.</summary>
    public sealed class State
    {
        /// <summary>Whether the title presses its own start button.</summary>
        public bool AutoStart { get; set; }
    }
}
