/*
 * Runs the runtime's view rebuilders in two separately called groups; a callback that throws stops
 * those after it.
 */
namespace Glenspire.Shell;

public partial class PZGame
{
    partial void RebuildGearViews()
    {
        foreach (var rebuild in GameHooks.Of(Runtime).ItemViewRebuilders)
            rebuild();
    }

    partial void RebuildRuneViews()
    {
        foreach (var rebuild in GameHooks.Of(Runtime).LateViewRebuilders)
            rebuild();
    }
}
