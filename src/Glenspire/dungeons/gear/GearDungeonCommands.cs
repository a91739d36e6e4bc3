using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Gear;

/// <summary>
/// The gear dungeon's commands (session "GearDungeon"): entering from the dungeon list, the select window and its
/// moves, deploying, starting and instant-clearing a stage, the clear and its retry, the result's next steps, giving
/// up, leaving, the rules, key, tier and gear-box popups and the key purchase. The flow itself is
/// <see cref="GearDungeonFlow"/>, the tier views <see cref="GearTierViews"/>.
/// </summary>
public sealed class GearDungeonCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;
    private GearDungeonFlow? _flow;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static GearDungeonCommands Of(GameRuntime runtime) => runtime.State<GearDungeonCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The flow these commands run.</summary>
    public GearDungeonFlow Flow => _flow ??= new GearDungeonFlow(_runtime);

    /// <summary>Sends the background "GearDungeonInit"; its reply replaces the player's keys and record.</summary>
    [KVCommand]
    public void RequestGearDungeonState(KVEntity context) =>
        KVGameServer.RequestAsync("GearDungeonInit", KVEntity.Empty, PZGame.Current.OnReceiveGearDungeonInit, ConnectionCommands.OnReceiveError);

    /// <summary>
    /// Enters from the dungeon list; the mode's start opens the select screen, and the server's keys and record are
    /// asked for, so the select screen shows them as the server has them now.
    /// </summary>
    [KVCommand]
    public void ToGearDungeon(KVEntity context)
    {
        Flow.Enter();
        RequestGearDungeonState(KVEntity.Empty);
    }

    /// <summary>The select screen (see <see cref="LadderDungeonFlow.ToSelect"/>), with a pending new-tier notice.</summary>
    [KVCommand]
    public void ToSelectGearDungeon(KVEntity context) => Flow.ToSelect();

    /// <summary>The select window one stage to the left (centre at least 2).</summary>
    [KVCommand]
    public void GearDungeonToLeft(KVEntity context) => Flow.Move(-1);

    /// <summary>The select window one stage to the right (at most the first uncleared stage, at least 2).</summary>
    [KVCommand]
    public void GearDungeonToRight(KVEntity context) => Flow.Move(1);

    /// <summary>Deploys a list entry (ignored while locked).</summary>
    [KVCommand]
    public void SelectGearDungeon(KVEntity entry) => Flow.Choose(entry);

    /// <summary>Starts the deployed stage: short of global "GearStageCost" keys the key popup, else "GearDungeonEnter".</summary>
    [KVCommand]
    public void StartGearDungeon(KVEntity context) => Flow.Start();

    /// <summary>Instant clear of a cleared list entry (global "GearStageCost" keys).</summary>
    [KVCommand]
    public void InstantStartGearDungeon(KVEntity entry) => Flow.InstantStart(entry);

    /// <summary>Reports a won stage (its information) with "GearDungeonClear"; a failure offers the retry popup.</summary>
    [KVCommand]
    public void SetClearGearDungeon(KVEntity stage) => Flow.SetClear(stage, Flow.OnReceiveClear);

    /// <summary>Gives up from the pause popup: the same stage deployed again.</summary>
    [KVCommand]
    public void PauseEndGearDungeon(KVEntity context) => Flow.PauseEnd();

    /// <summary>The success result of the "GearStageClear" event.</summary>
    [KVCommand]
    public void ShowSuccessGearDungeon(KVEntity clearEvent) => GearDungeonFlow.ShowSuccess(clearEvent);

    /// <summary>The result's retry: the same stage deployed again (the common variant only).</summary>
    [KVCommand]
    public void ResultGearToRetry(KVEntity context) => Flow.FromResult(0);

    /// <summary>The result's way back to the select screen (the common variant only).</summary>
    [KVCommand]
    public void ResultGearToSelect(KVEntity context) => Flow.FromResult(null);

    /// <summary>The result's next stage (ignored while it is locked; the common variant only).</summary>
    [KVCommand]
    public void ResultGearToNextStage(KVEntity context) => Flow.FromResult(1);

    /// <summary>Leaves for the normal game; the session node goes, so the next visit starts at the first uncleared stage.</summary>
    [KVCommand]
    public void GearToNormalGame(KVEntity context) => Flow.ToNormalGame();

    /// <summary>The key popup with the next key's price.</summary>
    [KVCommand]
    public void RequireGearKey(KVEntity context) => Flow.RequireKey();

    /// <summary>Closes the key popup.</summary>
    [KVCommand]
    public void RequireGearKeyCancel(KVEntity context) => Flow.RequireKeyCancel();

    /// <summary>The buy-confirm popup of one key, marked "GearKeyLock" past the day's limit.</summary>
    [KVCommand]
    public void BuyGearKeyOn(KVEntity context) => Flow.BuyKeyOn();

    /// <summary>The confirmed purchase.</summary>
    [KVCommand]
    public void BuyGearKeyCommand(KVEntity context) => RequestGearDungeonCharge(KVEntity.Empty);

    /// <summary>Sends "GearDungeonCharge" with the context as its body.</summary>
    [KVCommand]
    public void RequestGearDungeonCharge(KVEntity body) => Flow.RequestCharge(body);

    /// <summary>The result's detail view of a reward row.</summary>
    [KVCommand]
    public void GearDungeonResultGearOn(KVEntity row) => KVGame.session["Result"]["GearDetail"] = row.Link() ?? row;

    /// <summary>Closes the result's detail view.</summary>
    [KVCommand]
    public void GearDungeonResultGearOff(KVEntity context) => KVGame.session["Result"]["GearDetail"] = false;

    /// <summary>The rules popup.</summary>
    [KVCommand]
    public void GearDungeonInfoOn(KVEntity context) => Flow.InfoOn();

    /// <summary>Closes the rules popup.</summary>
    [KVCommand]
    public void GearDungeonInfoOff(KVEntity context) => Flow.InfoOff();

    /// <summary>The new-tier notice.</summary>
    [KVCommand]
    public void GearTierOn(KVEntity context) => GearTierViews.GearTierOn();

    /// <summary>Closes the new-tier notice for good.</summary>
    [KVCommand]
    public void GearTierOff(KVEntity context) => GearTierViews.GearTierOff();

    /// <summary>The gear-box popup of a list entry.</summary>
    [KVCommand]
    public void GearBoxDetailOn(KVEntity entry) => GearTierViews.GearBoxDetailOn(entry);

    /// <summary>Closes the gear-box popup.</summary>
    [KVCommand]
    public void GearBoxDetailOff(KVEntity context) => GearTierViews.GearBoxDetailOff();
}
