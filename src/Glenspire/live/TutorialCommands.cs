using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Live;

/// <summary>The tutorial screens' commands: ending the current tutorial and skipping the skippable ones.</summary>
public sealed class TutorialCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static TutorialCommands Of(GameRuntime runtime) => runtime.State<TutorialCommands>();

    /// <summary>Ends the tutorial of the context's "TutorialID"; without one nothing happens.</summary>
    [KVCommand]
    public void TutorialEnd(KVEntity context)
    {
        if (context["TutorialID"])
            TutorialManager.TutorialEnd(context["TutorialID"].ToString());
    }

    /// <summary>Skips every skippable tutorial; the context is not read.</summary>
    [KVCommand]
    public void TutorialSkip(KVEntity context) => TutorialManager.TutorialSkip();
}
