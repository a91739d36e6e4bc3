using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using static Glenspire.Framework.Session.KVGame;
using static Glenspire.Shell.PZGame;

namespace Glenspire.Live;

/// <summary>The quests' and the league ranking's commands; the beginner quests come with the quest rules.</summary>
public sealed class QuestCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static QuestCommands Of(GameRuntime runtime) => runtime.State<QuestCommands>();

    /// <summary>
    /// Recomputes the current beginner quest (session "BeginnerQuest"."CurrentQuest") from the player's state. This form
    /// has no beginner quests yet (they come with the quest rules), so it leaves the session as it is; it sends nothing.
    /// </summary>
    public static void UpdateBeginnerQuest()
    {
    }

    /// <summary>Opens the league ranking window (session "NormalGameRanking"."View"); the context is not read. The ranking lists come with the league rules.</summary>
    [KVCommand]
    public void NormalGameRankingOn(KVEntity context) => session["NormalGameRanking"]["View"] = true;

    /// <summary>
    /// Asks for the league ranking: the blocking request "NormalGameRanking" with an empty body, its reply stored as
    /// session "NormalGameRanking"."List", errors to the error popup.
    /// </summary>
    public static void RequestNormalGameRanking()
    {
        if (!Server.KVGameServer.HasClient)
        {
            KVShared.Log.Warn("No server client: the league ranking is not requested");
            return;
        }
        Server.KVGameServer.Request("NormalGameRanking", KVEntity.Empty, reply => session["NormalGameRanking"]["List"] = reply, error => ConnectionCommands.OnReceiveError(error));
    }
}
