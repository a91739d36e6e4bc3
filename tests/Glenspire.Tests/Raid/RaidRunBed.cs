using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Raid;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Raid;

/// <summary>
/// The raid mode on the shipped data, headless: a member of the clan "guard" (token "me", joined 30 days ago) with
/// three lent heroes (Ann's and Bob's archers on holdings 1 and 2, Cid's knight on holding 2) and the knight in the own
/// raid line-up on holding 10, switched to the raid mode as the raid button's reply does.
/// </summary>
internal sealed class RaidRunBed : IDisposable
{
    public RaidRunBed()
    {
        var info = Session["Clan"]["Info"];
        info["ClanGlobalToken"] = "guard";
        info["ClanToken"] = "me";
        info["JoinTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddDays(-30));
        Bed.Step(5);
        GameBed.Player["Heroes"]["Knight"]["Level"] = 20;
        GameBed.Player["Modes"][ClanRaid.ModeName]["Default"]["Holdings"]["10"] = "Knight";
        PlayMode.ChangeMode(ClanRaid.ModeName, KVEntity.Empty);
        Assert.True(Bed.RunUntil(() => Session["PlayMode"]["Mode"].ToString() == ClanRaid.ModeName, 100) < 100);
        string later = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddHours(1)).ToString(CultureInfo.InvariantCulture);
        RaidCommands.Of(Bed.Game.Runtime).SetClanRaidMemberSupportersInfo(Json($$"""
            { "Supporters": {
              "1": { "ann": { "EndTime": {{later}}, "Name": "Ann", "Hero": { "HeroID": "Archer", "Level": 40, "Rank": 1, "Promote": 1 } } },
              "2": { "bob": { "EndTime": {{later}}, "Name": "Bob", "Hero": { "HeroID": "Archer", "Level": 30, "Rank": 1, "Promote": 1 } },
                     "cid": { "EndTime": {{later}}, "Name": "Cid", "Hero": { "HeroID": "Knight", "Level": 30, "Rank": 1, "Promote": 1 } } } } }
            """));
        View["RaidInfo"] = ClanRaidUtil.MakeClanRaidInfo(View["BossInfo"]);
    }

    public GameBed Bed { get; } = new();

    public static KVEntity Session => KVGame.session;

    public static KVEntity View => Session[RaidKeys.ClanRaidView];

    public static KVEntity Deploy => View["Deploy"];

    public RaidReadyCommands Ready => RaidReadyCommands.Of(Bed.Game.Runtime);

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    public static KVEntity Entity(string key, string value)
    {
        var entity = KVEntity.Empty;
        entity[key] = value;
        return entity;
    }

    /// <summary>The paths of the requests the game sent, in order.</summary>
    public List<string> Sent => Bed.Transport.Sent.Select(s => s.Post.Url[(s.Post.Url.LastIndexOf('/') + 1)..]).ToList();

    /// <summary>Places the supporter of <paramref name="token"/> lent for <paramref name="holding"/>, as the supporter tab's buttons do.</summary>
    public void Place(string holding, string token)
    {
        KVGame.Command("SelectRaidHolding", Entity("HoldingID", holding));
        KVGame.Command("DeployRaidHero", Entity("ClanToken", token));
    }

    public void Dispose() => Bed.Dispose();
}
