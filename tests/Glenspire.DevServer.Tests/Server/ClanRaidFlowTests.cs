using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Raid;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// A whole clan raid played from boot against the local server in process, on a clock inside the season's play part:
/// a hero lent to the raid (the ticket to raid), the raid tab, the raid button, the ready window, the deployment (a clan mate's lent archer on holding 1, the own
/// knight on holding 10), a key bought with gems, the entry, the run to the boss's death, the end report, the result
/// pages and the way back to the normal game; the boss is a level higher on the server, and the same run reported
/// again grants nothing.
/// </summary>
public sealed class ClanRaidFlowTests : IAsyncLifetime
{
    private readonly TempFolder _userData = new();
    private readonly ManualClock _clock = new(DateTimeOffset.UtcNow);
    private ServerFixture _server = null!;

    public async Task InitializeAsync()
    {
        // The second day of a season's play part.
        _clock.Now = new DateTimeOffset(RaidRules.Shipped.SeasonStart(DateTimeOffset.UtcNow).AddDays(1).AddHours(3), TimeSpan.Zero);
        // The headless game fights faster than the server's clock runs: the share of the boss a run's time allows has
        // its own tests.
        _server = await ServerFixture.StartOwnAsync(o =>
        {
            o.Clock = _clock;
            o.Runs.RaidKillSeconds = 0;
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _userData.Dispose();
    }

    /// <summary>The game's clock, set to the server's.</summary>
    private sealed class GameClock : KVDateTimeUtil.KVDateTime
    {
        public DateTime Time { get; set; }

        public override DateTime GetNow() => Time;

        public override void SetNow(DateTime now) => Time = now;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => Session[RaidKeys.ClanRaidView];

    private static KVEntity Entity(string key, string value)
    {
        var entity = KVEntity.Empty;
        entity[key] = value;
        return entity;
    }

    [Fact]
    public Task A_raid_from_the_raid_tab_to_the_normal_game_kills_the_boss_and_a_second_end_grants_nothing() =>
        RaidAsync(oneHitBoss: true);

    [Fact]
    public Task The_boss_walks_its_path_into_the_heroes_reach_and_falls_to_their_hits() => RaidAsync(oneHitBoss: false);

    private async Task RaidAsync(bool oneHitBoss)
    {
        using var game = new PlayFromBoot(_server.Server.BaseAddress, _userData.Path);
        KVDateTimeUtil.KVDateTime.Init(game.Runtime, new GameClock { Time = _clock.Now.UtcDateTime });
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        KVGame.Command("EndBossEvent", KVEntity.Empty);
        var store = _server.Server.Accounts;
        var joined = _clock.Now.AddDays(-20);
        var (clanId, _) = store.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 10, ["Background"] = "1", ["Icon"] = "1" }, joined);
        store.AddClanMember(clanId, 1, "Master", joined);
        var (bob, _, bobAccount) = await _server.NewAccountAsync(r => r["Name"] = "Bob");
        using var _ = bob;
        string bobToken = store.AddClanMember(clanId, bobAccount, "Member", joined);
        store.ChangePlayer(1, _clock.Now, () => [], r => r["Gem"] = 500);
        RaidApis.Current(store, clanId, _clock.Now);
        store.ChangeClanRaid(clanId, r =>
        {
            if (oneHitBoss)
                r["BossHP"] = 1;
            r["Supporters"] = new JsonObject
            {
                ["1"] = new JsonObject
                {
                    [bobToken] = new JsonObject
                    {
                        ["EndTime"] = _clock.Now.AddHours(3).UtcDateTime.ToOADate(), ["Name"] = "Bob",
                        ["Hero"] = new JsonObject { ["HeroID"] = "Archer", ["Level"] = 40, ["Rank"] = 1, ["Promote"] = 1 },
                    },
                },
            };
            return 0;
        });
        game.Player["Gem"] = 500;
        game.Player["Heroes"]["Knight"]["Level"] = 30;
        game.Player["Heroes"]["Knight"]["Promote"] = 1;
        game.Player["Heroes"]["Knight"]["Rank"] = 1;
        game.Player["Modes"][ClanRaid.ModeName]["Default"]["Holdings"]["10"] = "Knight";
        KVGame.Command("RequestClanInfo", KVEntity.Empty);
        await game.RunUntilAsync(() => Session["Clan"]["Info"]["ClanToken"].IsExist());
        Session["Player"]["ClanRaidKey"] = 0;
        store.ChangePlayer(1, _clock.Now, () => [], r => r["ClanRaidKey"] = 0);
        // The player lends an archer to the raid: the ticket to raid.
        store.ChangePlayer(1, _clock.Now, () => [], r =>
        {
            var heroes = r["Heroes"] as JsonObject ?? (JsonObject)(r["Heroes"] = new JsonObject());
            heroes["Archer"] = new JsonObject { ["Level"] = 10, ["Promote"] = 1, ["Rank"] = 1 };
            return 0;
        });
        game.Player["Heroes"]["Archer"]["Level"] = 10;
        game.Player["Heroes"]["Archer"]["Promote"] = 1;
        game.Player["Heroes"]["Archer"]["Rank"] = 1;
        KVGame.Command("ToRaidReadyOn", KVEntity.Empty);
        Assert.Equal("STR_ClanRaid_NeedSupporterSend", Session["ClanView"]["Error"].ToString());
        Session["ClanView"]["Error"] = false;
        KVGame.Command("RaidSupporterOn", KVEntity.Empty);
        KVGame.Command("SelectRaidSupporterHolding", Entity("HoldingID", "5"));
        KVGame.Command("SelectRaidSupporterHero", Entity("HeroID", "Archer"));
        KVGame.Command("MyHeroInfoOn", KVEntity.Empty);
        KVGame.Command("SendClanRaidSupporter", View["MyHeroInfo"]["Hero"]);
        // The archer stands in the new account's stage line-up: asked first, it leaves every line-up.
        Assert.Equal("<STR:STR_Archer>", View["Supporter"]["Select"]["Deployed"]["Heroes"].ToString());
        KVGame.Command("SendDeployedClanRaidSupporter", KVEntity.Empty);
        await game.RunUntilAsync(() => View["Supporter"]["CanRaid"].IsExist());
        Assert.False(View["Supporter"]["Select"].IsExist());
        Assert.Equal("Archer", Session["ClanRaid"]["Supporter"]["HeroID"].ToString());
        Assert.False(Glenspire.Play.Field.HeroPlacement.IsDeployedHero("Archer"));

        KVGame.Command("Clan_Raid", KVEntity.Empty);
        await game.RunUntilAsync(() => View["BossInfo"]["Level"].IsExist());
        KVGame.Command("ToRaidReadyOn", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == ClanRaid.ModeName && View["RaidReady"]["Cost"].IsExist());
        Assert.Equal("Select", View["Mode"].ToString());

        KVGame.Command("SelectClanRaid", View["RaidInfo"]);
        await game.RunUntilAsync(() => View["Mode"].ToString() == "Deploy");
        Assert.Equal("Supporters", View["DeployMode"].ToString());
        KVGame.Command("SelectRaidHolding", Entity("HoldingID", "1"));
        KVGame.Command("DeployRaidHero", Entity("ClanToken", bobToken));
        Assert.Equal(1, View["Deploy"]["Count"].GetInt());
        KVGame.Command("ClanRaidDeployNormal", KVEntity.Empty);
        Assert.Equal("Normal", View["DeployMode"].ToString());
        await game.RunAsync(10);

        KVGame.Command("StartClanRaid", KVEntity.Empty);
        Assert.True(Session["ClanRaid"]["RequireClanRaidKey"]["On"], "no key: the key prompt instead of an entry");
        KVGame.Command("BuyClanRaidKeyOn", KVEntity.Empty);
        Assert.Equal("ClanRaidKey", Session["StoreBuy"]["On"].ToString());
        KVGame.Command("StoreBuyOK", Session["StoreBuy"]);
        await game.RunUntilAsync(() => game.Player["ClanRaidKey"].GetDouble() == 1);
        Assert.Equal(500 - RaidRules.Shipped.Global("ClanRaidKeyChargeCost"), game.Player["Gem"].GetDouble());

        KVGame.Command("StartClanRaid", KVEntity.Empty);
        await game.RunUntilAsync(() => View["Mode"].ToString() == "Play");
        Assert.Equal(0, game.Player["ClanRaidKey"].GetDouble());
        var stage = Session["Stage"].Clone();
        // The boss's banner ends its entrance as its screen does; this game has no screens.
        await game.RunUntilAsync(() => Session["Events"]["Boss"].IsExist(), maxFrames: 600);
        KVGame.Command("EndBossEvent", KVEntity.Empty);
        if (!oneHitBoss)
        {
            // This clan has no tactics: only the heroes hurt the boss, which has to come into their reach.
            var boss = Glenspire.Battle.World.PZWorld.inst!.GetUnit(Session["BossMonster"]["Handle"].GetInt())!;
            var start = boss.position;
            double full = Session["BossMonster"]["RealHP"].GetDouble();
            await game.RunAsync(120);
            Assert.True(System.Numerics.Vector3.Distance(start, boss.position) > 1, "the boss stood still at its path's start");
            await game.RunUntilAsync(() => !(Session["BossMonster"]["RealHP"].GetDouble() > 0), maxFrames: 1800);
            Assert.True(View["CurrentDamage"].GetDouble() >= full);
            return;
        }
        // The result window catches the one-frame event "ClanRaidEnd" as it is raised; so does this game.
        KVEntity? ended = null;
        Glenspire.Shell.GameHooks.Of(game.Runtime).SessionEventListeners.Add((name, context) =>
        {
            if (name == "ClanRaidEnd")
                ended = context;
        });
        await game.RunUntilAsync(() => ended is not null, maxFrames: 6000);
        Assert.True(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));

        Assert.Equal(2, ended!["BossInfo"]["Level"].GetInt());
        KVGame.Command("ShowSuccessClanRaid", ended!);
        var result = Session["Result"];
        Assert.True(result["StageInfo"]);
        Assert.Equal("1", result["Damages"]["1"]["Rank"].ToString());
        Assert.True(View["CurrentDamage"].GetDouble() > 0);
        Assert.Equal((2, 1), (result["BossInfo"]["Level"].GetInt(), result["BeforeBossInfo"]["Level"].GetInt()));
        Assert.Equal(0, result["BeforeBossInfo"]["BossHP"].GetDouble());
        KVGame.Command("ShowNextRewardClanRaid", KVEntity.Empty);
        Assert.True(result["Clear"]);
        Assert.True(result["ClearReward"]["Name"].IsExist());
        Assert.Equal(2, View["BossInfo"]["Level"].GetInt());
        double coins = game.Player["ClanCoin"].GetDouble();
        KVGame.Command("ShowRewardClanRaid", KVEntity.Empty);
        await game.RunUntilAsync(() => Session["Result"]["End"].IsExist());
        Assert.Equal(coins + RaidRules.Shipped.Global("ClanRaidEndClanCoin"), game.Player["ClanCoin"].GetDouble());
        KVGame.Command("ResultClanRaidToSelect", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        await game.RunUntilAsync(() => Session["ClanView"]["Tabs"].ToString() == "Raid", maxFrames: 300);
        Assert.Equal("Select", View["Mode"].ToString());

        var server = RaidApis.Current(store, clanId, _clock.Now);
        Assert.Equal(2, server["Level"]!.GetValue<int>());
        double serverCoins = PlayerRecord.Number(store.LoadPlayer(1)!["ClanCoin"]);
        Assert.Equal(game.Player["ClanCoin"].GetDouble(), serverCoins);

        KVGame.Command("SetEndClanRaid", stage);
        await game.RunUntilAsync(() => Session["API"]["Errors"].Any(e => e["Error"].ToString() == RaidRunApis.NoRun));
        Assert.Equal(serverCoins, PlayerRecord.Number(store.LoadPlayer(1)!["ClanCoin"]));
        Assert.Equal(2, RaidApis.Current(store, clanId, _clock.Now)["Level"]!.GetValue<int>());
    }
}
