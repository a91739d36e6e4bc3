using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The countdown popups' commands, the not-enough-gems popup and the notice that a feature is in preparation.</summary>
public sealed class CountdownCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static CountdownCommands Of(GameRuntime runtime) => runtime.State<CountdownCommands>();

    /// <summary>
    /// One step of a countdown (the context holds "StartValue" at its start, then "Value", and "Command"): the start
    /// value becomes "Value"; while "Value" is above 0 it goes down by one and the session event "Countdown" is raised
    /// with the context (the screen that shows it sends "Countdown" again for the next step); at 0 the stored
    /// "Countdown" events are cleared and the context's "Command" runs with an empty entity when the command table has
    /// it (any screen may run any command of the table, so a countdown may too); a name the table lacks is logged and
    /// not run. Nothing without a start value and no countdown under way.
    /// </summary>
    [KVCommand]
    public void Countdown(KVEntity context)
    {
        if (!context["StartValue"] && !KVGame.session["EventCounts"]["Countdown"])
            return;
        if (context["StartValue"])
        {
            context["Value"] = context["StartValue"].GetInt();
            context["StartValue"] = false;
        }
        int value = context["Value"].GetInt();
        if (value > 0)
        {
            context["Value"] = value - 1;
            KVGame.SessionEvent("Countdown", context);
            return;
        }
        KVGame.session["Events"]["Countdown"] = false;
        KVGame.session["EventCounts"]["Countdown"] = false;
        var command = context["Command"].ToString();
        if (command.Length == 0)
            return;
        if (!KVGame.CommandNames.Contains(command))
        {
            KVShared.Log.Warn("Countdown ends with [{0}], which no command answers; not run", LogEscape.Escape(command));
            return;
        }
        KVGame.Command(command, KVEntity.Empty);
    }

    /// <summary>Closes the not-enough-gems popup and opens the store on its gem tab.</summary>
    [KVCommand]
    public void RequireGem_GoStore(KVEntity context)
    {
        KVGame.session["RequireGem"] = false;
        KVGame.Command("StoreOn", KVEntity.Empty);
        KVGame.Command("StoreTabGem", KVEntity.Empty);
    }

    /// <summary>Closes the not-enough-gems popup.</summary>
    [KVCommand]
    public void RequireGem_Cancel(KVEntity context) => KVGame.session["RequireGem"] = false;

    /// <summary>Shows the notice that a feature is in preparation.</summary>
    [KVCommand]
    public void PreparingOpen(KVEntity context) => KVGame.session["Preparing"] = true;

    /// <summary>Closes the notice that a feature is in preparation.</summary>
    [KVCommand]
    public void PreparingClose(KVEntity context) => KVGame.session["Preparing"] = false;
}
