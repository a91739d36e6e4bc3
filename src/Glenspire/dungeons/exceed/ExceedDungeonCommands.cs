using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Exceed;

/// <summary>
/// The exceed dungeon's commands (session "ExceedDungeon"): entering from the dungeon list, the select window and its
/// moves, deploying, starting and instant-clearing a stage, the clear and its retry, the result's next steps, giving
/// up, leaving, the rules, tier and key popups and the key purchase. The flow itself is <see cref="ExceedDungeonFlow"/>.
/// </summary>
public sealed class ExceedDungeonCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;
    private ExceedDungeonFlow? _flow;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ExceedDungeonCommands Of(GameRuntime runtime) => runtime.State<ExceedDungeonCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The flow these commands run.</summary>
    public ExceedDungeonFlow Flow => _flow ??= new ExceedDungeonFlow(_runtime);

    /// <summary>Sends the background "ExceedDungeonInit"; its reply replaces the player's keys and record.</summary>
    [KVCommand]
    public void RequestExceedDungeonState(KVEntity context) =>
        KVGameServer.RequestAsync("ExceedDungeonInit", KVEntity.Empty, PZGame.Current.OnReceiveExceedDungeonInit, ConnectionCommands.OnReceiveError);

    /// <summary>
    /// Enters from the dungeon list ("Tabs" = "ExceedDungeon"); the mode's start opens the select screen, and the
    /// server's keys and record are asked for, so the select screen shows them as the server has them now.
    /// </summary>
    [KVCommand]
    public void ToExceedDungeon(KVEntity context)
    {
        KVGame.session[Flow.Key]["Tabs"] = "ExceedDungeon";
        Flow.Enter();
        RequestExceedDungeonState(KVEntity.Empty);
    }

    /// <summary>The select screen (see <see cref="LadderDungeonFlow.ToSelect"/>).</summary>
    [KVCommand]
    public void ToSelectExceedDungeon(KVEntity context) => Flow.ToSelect();

    /// <summary>The select window one stage to the left (centre at least 2).</summary>
    [KVCommand]
    public void ExceedDungeonToLeft(KVEntity context) => Flow.Move(-1);

    /// <summary>The select window one stage to the right (at most the first uncleared stage, at least 2).</summary>
    [KVCommand]
    public void ExceedDungeonToRight(KVEntity context) => Flow.Move(1);

    /// <summary>Deploys a list entry (ignored while locked).</summary>
    [KVCommand]
    public void SelectExceedDungeon(KVEntity entry) => Flow.Choose(entry);

    /// <summary>Starts the deployed stage: short of global "ExceedStageCost" keys the key popup, else "ExceedDungeonEnter".</summary>
    [KVCommand]
    public void StartExceedDungeon(KVEntity context) => Flow.Start();

    /// <summary>Instant clear of a cleared list entry (one key at least).</summary>
    [KVCommand]
    public void InstantStartExceedDungeon(KVEntity entry) => Flow.InstantStart(entry);

    /// <summary>Reports a won stage (its information) with "ExceedDungeonClear"; a failure offers the retry popup.</summary>
    [KVCommand]
    public void SetClearExceedDungeon(KVEntity stage) => Flow.SetClear(stage, Flow.OnReceiveClear);

    /// <summary>Gives up from the pause popup: the same stage deployed again.</summary>
    [KVCommand]
    public void PauseEndExceedDungeon(KVEntity context) => Flow.PauseEnd();

    /// <summary>The success result of the "ExceedStageClear" event.</summary>
    [KVCommand]
    public void ShowSuccessExceedDungeon(KVEntity clearEvent) => ExceedDungeonFlow.ShowSuccess(clearEvent);

    /// <summary>The result's retry: the same stage deployed again.</summary>
    [KVCommand]
    public void ResultExceedToRetry(KVEntity context) => Flow.FromResult(0);

    /// <summary>The result's way back to the select screen.</summary>
    [KVCommand]
    public void ResultExceedToSelect(KVEntity context) => Flow.FromResult(null);

    /// <summary>The result's next stage (ignored while it is locked).</summary>
    [KVCommand]
    public void ResultExceedToNextStage(KVEntity context) => Flow.FromResult(1);

    /// <summary>Leaves for the normal game; the session node goes.</summary>
    [KVCommand]
    public void ExceedToNormalGame(KVEntity context) => Flow.ToNormalGame();

    /// <summary>Closes the new-tier notice.</summary>
    [KVCommand]
    public void ExceedTierOff(KVEntity context) => KVGame.session[Flow.Key]["NewTier"] = false;

    /// <summary>The key popup with the next key's price.</summary>
    [KVCommand]
    public void RequireExceedKey(KVEntity context) => Flow.RequireKey();

    /// <summary>Closes the key popup.</summary>
    [KVCommand]
    public void RequireExceedKeyCancel(KVEntity context) => Flow.RequireKeyCancel();

    /// <summary>The buy-confirm popup of one key.</summary>
    [KVCommand]
    public void BuyExceedKeyOn(KVEntity context) => Flow.BuyKeyOn();

    /// <summary>The confirmed purchase.</summary>
    [KVCommand]
    public void BuyExceedKeyCommand(KVEntity context) => RequestExceedDungeonCharge(KVEntity.Empty);

    /// <summary>Sends "ExceedDungeonCharge" with the context as its body.</summary>
    [KVCommand]
    public void RequestExceedDungeonCharge(KVEntity body) => Flow.RequestCharge(body);

    /// <summary>The result's detail view of a reward row.</summary>
    [KVCommand]
    public void ExceedDungeonResultOn(KVEntity row) => KVGame.session["Result"]["ExceedDetail"] = row.Link() ?? row;

    /// <summary>Closes the result's detail view.</summary>
    [KVCommand]
    public void ExceedDungeonResultOff(KVEntity context) => KVGame.session["Result"]["ExceedDetail"] = false;

    /// <summary>The rules popup.</summary>
    [KVCommand]
    public void ExceedDungeonInfoOn(KVEntity context) => Flow.InfoOn();

    /// <summary>Closes the rules popup.</summary>
    [KVCommand]
    public void ExceedDungeonInfoOff(KVEntity context) => Flow.InfoOff();
}
