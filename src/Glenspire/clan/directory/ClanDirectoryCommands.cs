using System.Text.RegularExpressions;
using Glenspire.Clan.Info;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Directory;

/// <summary>
/// The welcome screens of a player without a clan: the directory ("Clan/List", at most once a second), the search by
/// clan code, a clan's detail (through <see cref="ClanDetailCache"/>) and, in <c>ClanDirectoryCommands.Create.cs</c>,
/// the create window and the create and join requests. The server decides whether a clan exists, accepts a name and
/// lets the player in; the handlers check the gem price, the name and the form of a code before they send.
/// </summary>
public sealed partial class ClanDirectoryCommands : IKVCommandHandlers<PZGame>
{
    private static readonly Regex NotACodeCharacter = new("[^a-zA-Z1-9]", RegexOptions.CultureInvariant);

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanDirectoryCommands Of(GameRuntime runtime) => runtime.State<ClanDirectoryCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private static double NowKV => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private ClanCommands Clan => ClanCommands.Of(_runtime ?? throw new InvalidOperationException("not attached"));

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// The directory: "Clan/List" with the player's "MaxClearStage", unless one was sent less than a second ago while
    /// the window stayed open ("ClanView"."ClansRefresh"). The reply's clans are prepared for display in
    /// "ClanView"."Directory"."List" with their number in "ClanCount".
    /// </summary>
    [KVCommand]
    public void RequestClanList(KVEntity context)
    {
        if (View["ClansRefresh"].GetDouble() > NowKV)
            return;
        View["ClansRefresh"] = NowKV + 1.0 / 86400;
        var request = KVEntity.Empty;
        request["MaxClearStage"] = Player["MaxClearStage"].Clone();
        KVGameServer.RequestClan("List", request, OnReceiveClanList, OnReceiveErrorClanList);
    }

    /// <summary>The directory reply: every clan prepared in place, then stored with its count.</summary>
    public void OnReceiveClanList(KVEntity reply)
    {
        foreach (var clan in reply.Where(c => !c.IsValue).ToList())
            Clan.ReprocessClanInfo(clan);
        View["Directory"]["List"] = reply;
        View["Directory"]["ClanCount"] = View["Directory"]["List"].Count(c => !c.IsValue);
        KVShared.Log.Info("Clan directory: {0} clans", View["Directory"]["ClanCount"].ToString());
    }

    /// <summary>A failed directory: the error is listed and the clan window closes.</summary>
    public void OnReceiveErrorClanList(KVEntity error)
    {
        ConnectionCommands.OnReceiveError(error);
        Clan.ClanOff(KVEntity.Empty);
    }

    /// <summary>Opens the code search box.</summary>
    [KVCommand]
    public void ClanCodeOn(KVEntity context) => View["ClanCode"]["Show"] = true;

    /// <summary>Closes the code search box with its typed code.</summary>
    [KVCommand]
    public void ClanCodeOff(KVEntity context) => View["ClanCode"] = false;

    /// <summary>
    /// Searches the typed code ("ClanView"."ClanCode"."Code"): a code that holds anything but the Latin letters and the
    /// digits 1 to 9 is refused here with "STR_Clan_NotExist"; otherwise "Clan/Detail" with the code upper-cased and
    /// "Request" = "CodeJoin" (the server answers an empty code as a clan that does not exist). The answer is never cached.
    /// </summary>
    [KVCommand]
    public void RequestClanCodeSearch(KVEntity context)
    {
        var code = View["ClanCode"]["Code"].ToString();
        if (NotACodeCharacter.IsMatch(code))
        {
            View["Error"] = ClanKeys.NotExist;
            return;
        }
        var request = KVEntity.Empty;
        request["ClanCode"] = code.ToUpperInvariant();
        request["Request"] = "CodeJoin";
        KVGameServer.RequestClan("Detail", request, OnReceiveClanCodeSearch, OnReceiveErrorClanCodeSearch);
    }

    /// <summary>The search answer: "STR_Clan_NotExist" keeps the box open with the error; a clan shows in "ClanView"."Info".</summary>
    public void OnReceiveClanCodeSearch(KVEntity reply)
    {
        if (reply["State"].ToString() == ClanKeys.NotExist)
        {
            View["Error"] = ClanKeys.NotExist;
            return;
        }
        ClanInfoOn(reply);
        ClanCodeOff(KVEntity.Empty);
    }

    /// <summary>A failed search: the error is listed and the search box closes.</summary>
    public void OnReceiveErrorClanCodeSearch(KVEntity error)
    {
        ConnectionCommands.OnReceiveError(error);
        ClanCodeOff(KVEntity.Empty);
    }

    /// <summary>
    /// A clan's detail by its "ClanGlobalToken": served from <see cref="ClanDetailCache"/> while fresh, otherwise
    /// "Clan/Detail". It shows in "ClanView"."Detail" on the welcome screens and in "ClanView"."Info" elsewhere.
    /// </summary>
    [KVCommand]
    public void RequestClanDetailOn(KVEntity context) =>
        ClanDetailCache.Request(context[ClanKeys.ClanGlobalToken].ToString(), OnReceiveClanDetail, OnReceiveErrorClanDetail);

    /// <summary>The detail answer (or the cached one): a vanished clan sets the error; otherwise cached, prepared and shown.</summary>
    public void OnReceiveClanDetail(KVEntity reply)
    {
        if (reply["State"].ToString() == ClanKeys.NotExist)
        {
            View["Error"] = ClanKeys.NotExist;
            return;
        }
        ClanDetailCache.Fill(reply);
        if (View["Welcome"])
            ClanDetailOn(reply);
        else
            ClanInfoOn(reply);
    }

    /// <summary>A failed detail: the error is listed and the detail popup closes.</summary>
    public void OnReceiveErrorClanDetail(KVEntity error)
    {
        ConnectionCommands.OnReceiveError(error);
        ClanDetailOff(KVEntity.Empty);
    }

    /// <summary>Closes the clan detail popup.</summary>
    [KVCommand]
    public void ClanDetailOff(KVEntity context) => View["Detail"] = false;

    /// <summary>Closes the clan info popup.</summary>
    [KVCommand]
    public void ClanInfoOff(KVEntity context) => View["Info"] = false;

    /// <summary>The clan point detail popup of a member's window (nothing while "ClanView"."On" is absent).</summary>
    [KVCommand]
    public void ClanPointDetailOn(KVEntity context)
    {
        if (View["On"])
            View["ClanPointDetail"] = true;
    }

    /// <summary>Closes the clan point detail popup.</summary>
    [KVCommand]
    public void ClanPointDetailOff(KVEntity context) => View["ClanPointDetail"] = false;

    /// <summary>The coin box detail popup of a member's window (nothing while "ClanView"."On" is absent).</summary>
    [KVCommand]
    public void ClanBoxDetailOn(KVEntity context)
    {
        if (View["On"])
            View["ClanBoxDetail"] = true;
    }

    /// <summary>Closes the coin box detail popup.</summary>
    [KVCommand]
    public void ClanBoxDetailOff(KVEntity context) => View["ClanBoxDetail"] = false;

    private void ClanInfoOn(KVEntity reply)
    {
        View["Info"] = reply["Info"].Clone();
        Clan.ReprocessClanInfo(View["Info"]);
    }

    private void ClanDetailOn(KVEntity reply)
    {
        View["Detail"] = reply["Info"].Clone();
        Clan.ReprocessClanInfo(View["Detail"]);
    }
}
