using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The developer's debug switch (the option "Debug"); a command of developer builds only.</summary>
    [KVCommand(DeveloperOnly = true)]
    public void ToggleDebug(KVEntity context) => PZGameSaver.ToggleOption("Debug");

    /// <summary>The developer's cheat switch (the option "Cheat"); a command of developer builds only.</summary>
    [KVCommand(DeveloperOnly = true)]
    public void ToggleCheat(KVEntity context) => PZGameSaver.ToggleOption("Cheat");
}
