using System.Globalization;
using Glenspire.Clan.Chat;
using Glenspire.Clan.Info;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Clan;

/// <summary>
/// A game with the clan's data and a server client on a transport that records what is sent and answers nothing by
/// itself; not signed in, so background requests are dropped. The clock stands at <see cref="Noon"/>, day 2 of a season's play.
/// </summary>
internal sealed class ClanBed : IDisposable
{
    public static readonly DateTime Init = new(2026, 12, 7);

    public static readonly DateTime Noon = Init.AddDays(2).AddHours(12);

    public static readonly string Data = $$"""
        {
          "GlobalVariable": {
            "ClanRaidInitTime": {{KVDateTimeUtil.ToKVDate(Init).ToString(CultureInfo.InvariantCulture)}},
            "ClanSeasonTotalTime": 7, "ClanSeasonPlayTime": 5, "ClanSeasonCalcTime": 60,
            "ClanMemberBase": 20, "ClanCoinsPerClanPoints": 10, "ClanLimitMaxClearStage": 30, "MaxChatCount": 20
          },
          "ClanRoles": { "Master": { "Editable": "True" }, "Member": { } },
          "ClanLevel": {
            "1": { "Level": 1, "RequirePoint": 100, "Bonus": 5 },
            "2": { "Level": 2, "RequirePoint": 200, "Bonus": 10, "MaxLevel": "True" }
          },
          "ClanBox": { "1": { "Level": 1, "RequirePoint": 50, "ClanCoin": 10, "Resource": "Box1", "MaxLevel": "True" } },
          "ClanIcons": { "Background": { "1": { "Resource": "Bg1" } }, "Icon": { "1": { "Resource": "Icon1" } } },
          "ClanStore": {
            "Flag": { "Name": "STR_Flag" },
            "RaidHorn": { "ClanRaidReward": "True", "SmallIcon": "Horn" }
          },
          "ClanQuest001": {
            "A": { "GoalValue": 10, "RewardType": "Artifact", "RewardDetail": "Banner" },
            "B": { "GoalValue": 10, "RewardType": "ClanBuff", "RewardDetail": "Flag" },
            "C": { "GoalValue": 10 }
          },
          "Artifacts": { "Banner": { "Name": "STR_Banner", "Icon": "BannerIcon" } },
          "Emblems": { "None": { "Icon": "EmblemNone" }, "Crown": { "Icon": "EmblemCrown" } },
          "BannedID": { "1": { "Text": "ogre" } },
          "ClickerJobs": { "Knight": { "Icon": "JobIcon" } }
        }
        """;

    /// <param name="managers">The managers to run after the game object (none by default).</param>
    public ClanBed(params KVManager[] managers)
    {
        Headless = new HeadlessGame(new GameBootOptions
        {
            Managers = managers,
            Data = new InlineData(Data),
            Game = new PZGame(),
            Server = new GameServerSettings(),
            ServerTransport = Transport,
            Network = new FixedNetworkStatus(true),
            Clock = new Glenspire.Tests.Framework.TextData.FixedClock(),
        });
        KVSystem.Now = Noon;
        Player["MaxClearStage"] = 40;
        Player["NicknameChangeCount"] = 1;
    }

    public HeadlessGame Headless { get; }

    public FakeTransport Transport { get; } = new();

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    public ClanCommands Clan => ClanCommands.Of(Headless.Runtime);

    public ClanChatCommands Chat => ClanChatCommands.Of(Headless.Runtime);

    /// <summary>The URLs the client sent, in order.</summary>
    public List<string> Sent => Transport.Sent.Select(s => s.Post.Url).ToList();

    /// <summary>The requests the game asked for and the client holds (behind the unanswered sign-in), as "path" and body.</summary>
    public static List<(string Path, KVEntity Body)> Asked() =>
        KVGameServer.Client.Waiting.Select(r => (string.Join('/', r.url.Split('/')[^2..]), r.requestContext)).ToList();

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>The clan block of a member of "Guard" with the token "me".</summary>
    public static KVEntity MemberBlock(string extra = "") => Json($$"""
        {
          "Info": {
            "ClanID": "7", "ClanGlobalToken": "guard", "ClanToken": "me", "Name": "Guard", "Role": "Master",
            "Background": "1", "Icon": "1", "ClanPoint": 150, "WeeklyClanPoint": 20, "PlayerClanPoint": 35, "Emblem": "Crown",
            "QuestSeason": "ClanQuest001", "Quests": { "A": 5, "B": 8, "C": 10 }{{extra}}
          },
          "NextRewardTime": {{KVDateTimeUtil.ToKVDate(Init.AddDays(5).AddHours(1)).ToString(CultureInfo.InvariantCulture)}}
        }
        """);

    /// <summary>Joins the clan as the login would.</summary>
    public void Join(string extra = "")
    {
        PZGame.Current.OnReceiveClanInfo(MemberBlock(extra));
    }

    public void Dispose() => Headless.Dispose();
}
