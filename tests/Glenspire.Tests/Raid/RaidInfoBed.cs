/*
 * Builds a headless game from inline rows so that raid tests can work out expected numbers by
 * hand. The constructor boots the game, then moves the clock and writes the clan membership into
 * the session. Tests drive the commands through Raid and read results through the static Session
 * and View. Those two go through the global KVGame.session, so they follow the current session and
 * not a particular bed.
 */
using System.Globalization;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Raid;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Clan;

namespace Glenspire.Tests.Raid;

/// <summary>
/// A game with small raid rows on a recording transport, the clan season in minutes (a season of 7 minutes: 5 of
/// play, then 1 of ranking) starting at <see cref="Init"/>, the clock at <see cref="Now"/> (minute 2 of the play),
/// and the player a member of the clan "guard" with the token "me".
/// </summary>
internal sealed class RaidInfoBed : IDisposable
{
    /// <summary>
    /// Static fields are initialised in the order they are written, and both Now and Data are
    /// computed from this value, so it must stay above them.
    /// </summary>
    public static readonly DateTime Init = new(2026, 12, 7, 10, 0, 0);

    public static readonly DateTime Now = Init.AddMinutes(2);

    /// <summary>
    /// In this raw string double braces insert a value and single braces are plain JSON. Expected
    /// numbers in the tests come from these rows: 30 percent of 40 clans is rank 12, and a level 2
    /// boss has 1000 + 500 = 1500 HP. Changing a value or even the spacing can break tests, as one
    /// of them edits this text by exact match.
    /// </summary>
    public static readonly string Data = $$"""
        {
          "GlobalVariable": {
            "ClanSeasonTest": "true", "ClanRaidInitTime": {{KVDateTimeUtil.ToKVDate(Init).ToString(CultureInfo.InvariantCulture)}},
            "ClanSeasonTotalTime": 7, "ClanSeasonPlayTime": 5, "ClanSeasonCalcTime": 1,
            "NormalToHugeNumber": 1, "ClanRaidBossHPBase": 1000, "ClanRaidBossHPAdd": 500,
            "ClanRaidBossHPChangeLevel": 100, "ClanRaidBossHPChangeLevel2": 200, "RaidHPPower": 1.05, "RaidHPPower2": 1.02,
            "ClanRaidLimitTime": 10, "ClanRaidWaitTime": 30
          },
          "ClanRaidDungeonThemes": { "ClanRaid1": { "BossMonster": "Golem", "Map": "ClanRaid" } },
          "Monsters": { "Golem": { "Name": "STR_Golem", "MultiHPBarHP": 100, "HPBase": 1000 } },
          "ClanRankingRewards": {
            "A": { "Ranking": 3, "Tier1": 30, "Tier1ClanCoin": 3 },
            "B": { "Ranking": 10, "RewardDetail": "RankingATKRate2", "Tier1": 20, "Tier2": 15, "Tier3": 10, "Tier1ClanCoin": 2, "Tier2ClanCoin": 1 },
            "C": { "Percentage": 30, "Tier1": 9, "Tier2": 8, "Tier3": 7 }
          },
          "ClanStore": { "RankingATKRate2": { "Value": 5, "SmallIcon": "Buff2" }, "RankingATKRate7": { "SmallIcon": "Buff7" } },
          "Emblems": { "None": { "Icon": "EmblemNone" }, "Crown": { "Icon": "EmblemCrown" } },
          "NormalGameRewards": { "Bronze": { "1": { "MinRank": 1, "MaxRank": 1, "BGIcon": "Top" }, "2": { "MinRank": 2, "MaxRank": 3, "BGIcon": "Near" } } },
          "Heroes": { "Archer": { "HeroID": "Archer", "CustomGearBind": "Bow", "RelicBind": "Quiver", "ATKType": "Ranged" } },
          "Gears": { "Bow": { "Icon": "BowIcon" } },
          "Relics": { "Quiver": { "Icon": "QuiverIcon" } },
          "RaidTactics": {
            "SetUpBallista": { "Type": "Ally", "StatBase": 10, "StatAdd": 5 },
            "TacticalBook": { "Type": "Active", "MaxLevel": 3 }
          }
        }
        """;

    /// <summary>
    /// Null means the standard rows; a test passes an edited copy of Data to try a missing or
    /// different column.
    /// </summary>
    public RaidInfoBed(string? data = null)
    {
        Headless = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData(data ?? Data),
            Game = new PZGame(),
            Server = new GameServerSettings(),
            ServerTransport = Transport,
            Network = new FixedNetworkStatus(true),
            Clock = new Glenspire.Tests.Framework.TextData.FixedClock(),
        });
        // Set after the game is built, over the fixed clock it was booted with, so that season
        // state is worked out at minute 2.
        KVSystem.Now = Now;
        var info = Session["Clan"]["Info"];
        info["ClanGlobalToken"] = "guard";
        info["ClanToken"] = "me";
        info["Name"] = "Guard";
        // Thirty days before the season starts, so the player counts as a long-standing member.
        info["JoinTime"] = KVDateTimeUtil.ToKVDate(Init.AddDays(-30));
    }

    public HeadlessGame Headless { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the transport already exists when
    /// the boot options take it.
    /// </summary>
    public FakeTransport Transport { get; } = new();

    public RaidCommands Raid => RaidCommands.Of(Headless.Runtime);

    public static KVEntity Session => KVGame.session;

    public static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// Invariant culture keeps a point as the decimal sign; a comma would break the JSON the text
    /// is put into.
    /// </summary>
    public static string Date(DateTime at) => KVDateTimeUtil.ToKVDate(at).ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Headless.Dispose();
}
