using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>
/// What the features add to the game object's own steps, registered by their handler classes when the command table is
/// built (<see cref="Framework.Session.IKVCommandHandlers{TGame}.OnAttach"/>), so the shell calls them without knowing
/// their folders. One per runtime; each list runs in registration order, which is the order of the handler classes'
/// full names.
/// </summary>
public sealed class GameHooks
{
    /// <summary>The runtime's hooks.</summary>
    public static GameHooks Of(GameRuntime runtime) => runtime.State<GameHooks>();

    /// <summary>The features' views of each session event, after the statistics and before the social service.</summary>
    public List<Action<string, KVEntity>> SessionEventListeners { get; } = [];

    /// <summary>What a game start rebuilds right after the heroes, before the store's views.</summary>
    public List<Action> StartViewRebuilders { get; } = [];

    /// <summary>The field's steps after a tutorial ends, with the id of the tutorial that was current.</summary>
    public List<Action<string>> TutorialEndListeners { get; } = [];

    /// <summary>What a tutorial that refreshes the bottom panel asks of the hero list (its filter rebuilt).</summary>
    public List<Action> HeroFilterRefreshers { get; } = [];

    /// <summary>What a game start rebuilds before the heroes, whose rebuild reads these views (the gear and relic levels).</summary>
    public List<Action> ItemViewRebuilders { get; } = [];

    /// <summary>The clan's handler of a clan block (the login's "Clan", the "ClanInfo" reply, a "ClanSync").</summary>
    public List<Action<KVEntity>> ClanBlockReceivers { get; } = [];

    /// <summary>The clan's rebuild of the clan-coin trait boosts (after the account load and on leaving a clan).</summary>
    public List<Action> ClanTraitBuffRebuilders { get; } = [];

    /// <summary>
    /// The features' full handlers of the blocks the game object takes in a least form (<see cref="PZGame"/>'s
    /// "OnReceive..." of the account load and of later replies), by block name; a block without one keeps that form.
    /// </summary>
    public Dictionary<string, Action<KVEntity>> BlockHandlers { get; } = new(StringComparer.Ordinal);

    /// <summary>What follows the account's season event block once its views are built (the event dungeon's list).</summary>
    public List<Action> SeasonEventSteps { get; } = [];

    /// <summary>What follows each setting of the language (the global chat starts over in it).</summary>
    public List<Action> LanguageListeners { get; } = [];

    /// <summary>What a game start rebuilds after the store's views (the relic views again, and the rune hints).</summary>
    public List<Action> LateViewRebuilders { get; } = [];

    /// <summary>The last steps of every player update (the start of play and each resume): the in-app store's start.</summary>
    public List<Action> PlayerUpdatedSteps { get; } = [];

    /// <summary>
    /// The last steps of a stop of play in a saving mode (the app goes to the background or quits), after the account
    /// was saved: what must outlive the process is kept in the preferences here (the progress report still owed).
    /// </summary>
    public List<Action> StopSteps { get; } = [];

    /// <summary>
    /// What goes to the server before each "PlayGame" (a start or a return), queued ahead of it so the server's answer
    /// already holds it: the progress report kept at the last stop.
    /// </summary>
    public List<Action> BeforePlayGameSteps { get; } = [];

    /// <summary>What the options' restore button asks of the in-app store.</summary>
    public List<Action> PurchaseRestorers { get; } = [];
}
