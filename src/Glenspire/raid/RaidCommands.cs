using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Raid;

/// <summary>
/// The clan raid's information, selection, season and ranking: the raid tab's request "Clan/GetRaidInfo2" and the
/// background "Clan/SyncRaidInfo", the views they build in session "ClanRaidView" (boss, tactics, members' damage,
/// raid lock, the members' lent heroes), the season state, the clan ranking at the season's end and the ranking
/// reward. The chat server decides the boss, the damage and the season's rewards; these handlers only copy what its
/// replies carry. Commands of raid features this game does not have yet are run by name when they are there.
/// </summary>
public sealed partial class RaidCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RaidCommands Of(GameRuntime runtime) => runtime.State<RaidCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    private static KVEntity ClanInfo => KVGame.session["Clan"]["Info"];

    private static double NowKV => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Runs another feature's command when the game has it; true when it ran.</summary>
    private bool RunIfPresent(string command, KVEntity context)
    {
        if (_runtime is null || !KVCommandTable.Of(_runtime).TryGet(command, out var run))
            return false;
        run(context);
        return true;
    }

    /// <summary>The clan's two tokens as a request body (or as request headers).</summary>
    private static KVEntity ClanTokens()
    {
        var body = KVEntity.Empty;
        body["ClanGlobalToken"] = ClanInfo["ClanGlobalToken"].ToString();
        body["ClanToken"] = ClanInfo["ClanToken"].ToString();
        return body;
    }

    /// <summary>Whether a token may go into a request header: no line break or other control character.</summary>
    private static bool HeaderSafe(KVEntity tokens) =>
        tokens.All(t => !t.ToString().Any(char.IsControl));
}
