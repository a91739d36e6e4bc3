using System.Globalization;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;
using Glenspire.Server;

namespace Glenspire.Heroes.Miner;

/// <summary>
/// The Miner's talk with the server: the background request "MiningGoods" and its reply. While a request is out the
/// Miner's entity holds "MiningPending" (the charge the mining took and the request's number); a request the server
/// client drops, an error reply or no reply within <see cref="ReplyWait"/> seconds of the "Game" clock give the
/// charge back, so the next cycle mines again (the server's daily caps keep a repeat from paying twice over).
/// The reply lays the server's day record over the player's Miner record and turns each good into a coin burst;
/// a good of an unknown type, a rune without a plain key or an amount that is not a number from 0 is left out.
/// Gold is the one amount the client works out itself (the stage's clear bonus with its boosts), as the other
/// coin rewards of a stage do; the server only says that gold was mined.
/// </summary>
public static class MinerMiningReply
{
    public const string Api = "MiningGoods";

    /// <summary>Seconds of the "Game" clock after which a request without an answer counts as failed.</summary>
    public const double ReplyWait = 30;

    private const string Charge = "Charge";
    private const string Serial = "Serial";
    private const string Waited = "Waited";

    private static readonly string[] RecordKeys =
        ["MiningGearStone", "MiningGem", "MiningAwakenStone", "MiningExceedStone", "MiningRelicStone", "MiningRune"];

    private static KVEntity Session => KVGame.session;

    /// <summary>Sends the request for the mining that took <paramref name="charge"/>; a dropped one gives the charge back at once.</summary>
    public static void Send(KVEntity miner, double charge)
    {
        int serial = miner[MinerKeys.MiningPending][Serial].GetInt() + 1;
        var pending = miner[MinerKeys.MiningPending];
        pending[Charge] = charge;
        pending[Serial] = serial;
        pending[Waited] = 0.0;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = MinerKeys.Miner;
        if (EntityRead.Has(miner, "GoldRushAddMining") && EntityRead.Has(miner[UnitKeys.Buffs], "GoldRush"))
            request["GoldRushAddMining"] = true;
        bool sent = KVGameServer.HasClient
            && KVGameServer.RequestAsync(Api, request, reply => OnReply(miner, serial, reply), error => OnError(miner, serial, error), false);
        if (!sent)
            GiveBack(miner, serial, "the request was not sent");
    }

    /// <summary>Counts the wait of a request that is out; past <see cref="ReplyWait"/> the charge comes back.</summary>
    public static void WaitForReply(KVEntity miner, double dt)
    {
        if (!EntityRead.Has(miner, MinerKeys.MiningPending))
            return;
        var pending = miner[MinerKeys.MiningPending];
        double waited = pending[Waited].GetDouble() + dt;
        pending[Waited] = waited;
        if (waited >= ReplyWait)
            GiveBack(miner, pending[Serial].GetInt(), "no reply came");
    }

    private static void OnError(KVEntity miner, int serial, KVEntity error) =>
        GiveBack(miner, serial, "the server answered " + error["Error"].ToString());

    /// <summary>The charge of the request <paramref name="serial"/> comes back and the next full charge waits its delay again.</summary>
    private static void GiveBack(KVEntity miner, int serial, string why)
    {
        if (!IsPending(miner, serial))
            return;
        var pending = miner[MinerKeys.MiningPending];
        miner[AttackKeys.CurrentActiveACharge] = Math.Max(miner[AttackKeys.CurrentActiveACharge].GetDouble(), pending[Charge].GetDouble());
        miner[MinerKeys.MiningPending] = false;
        miner[MinerKeys.ReadyMakeGoods] = false;
        KVShared.Log.Info("Mining: {0}; the Miner keeps its charge for the next try", why);
    }

    private static bool IsPending(KVEntity miner, int serial) =>
        EntityRead.Has(miner, MinerKeys.MiningPending) && miner[MinerKeys.MiningPending][Serial].GetInt() == serial;

    /// <summary>The reply's "Contents": the day record, then the goods in order as coin bursts; the next charge waits its delay again.</summary>
    public static void OnReply(KVEntity miner, int serial, KVEntity contents)
    {
        if (IsPending(miner, serial))
            miner[MinerKeys.MiningPending] = false;
        if (contents["Miner"] is { IsValue: false } record && record.IsExist())
            TakeRecord(record);
        var came = new List<string>();
        foreach (var good in contents["Goods"])
        {
            if (good.IsValue)
                continue;
            if (Burst(miner, good, contents["Runes"]) is not { } burst)
                continue;
            came.Add(burst["RewardType"] + " " + burst["TotalCoin"].GetDouble().ToString("0.##", CultureInfo.InvariantCulture));
            KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
        }
        miner[MinerKeys.ReadyMakeGoods] = false;
        KVShared.Log.Info("Mining: the Miner dug up {0}", came.Count > 0 ? string.Join(", ", came) : "nothing");
    }

    /// <summary>
    /// The server's day record replaces the day in the player's Miner record: its "RefreshTime" and its counts, a count
    /// it leaves out (nothing of that good mined yet on a new day) read 0; the hero's other keys stay. A reply whose
    /// "RefreshTime" is not a number is no day record and changes nothing.
    /// </summary>
    private static void TakeRecord(KVEntity record)
    {
        if (Amount(record[MinerKeys.RefreshTime]) is not { } refresh)
            return;
        var mine = Session["Player"]["Heroes"][MinerKeys.Miner];
        mine[MinerKeys.RefreshTime] = refresh;
        foreach (var key in RecordKeys)
            mine[key] = Amount(record[key]) is { } count ? count : false;
    }

    /// <summary>A number from 0 (a number or its text), or null.</summary>
    private static double? Amount(KVEntity value)
    {
        if (!value.IsExist() || !value.IsValue)
            return null;
        if (!double.TryParse(value.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
            || !double.IsFinite(number) || number < 0)
            return null;
        return number;
    }

    private static KVEntity? Burst(KVEntity miner, KVEntity good, KVEntity runes)
    {
        string type = good["Type"].ToString();
        if (!MinerKeys.RewardTypes.Contains(type))
        {
            KVShared.Log.Warn("Mining: a good of unknown type [{0}] was left out", type);
            return null;
        }
        double amount;
        if (type == "Gold")
        {
            int level = Session["Stage"]["Level"].GetInt();
            amount = NormalGameUtil.GetClearBonus(level) * KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("StageClearGoldBonus", null, null))
                * GlobalBuffUtil.GoldBonus() * KVMath.ToKVRate(miner["MiningGoldRate"]);
        }
        else
        {
            if (Amount(good["Value"]) is not { } value)
            {
                KVShared.Log.Warn("Mining: a {0} good without an amount from 0 was left out", type);
                return null;
            }
            amount = value;
            string rune = good["RuneDetail"].ToString();
            if (type == "Rune" && (rune.Length == 0 || rune.Contains('.', StringComparison.Ordinal) || !runes.IsExistChild(rune)))
            {
                KVShared.Log.Warn("Mining: a rune without a plain key the reply carries [{0}] was left out", rune);
                return null;
            }
            if (Session[MinerKeys.Miner].IsExist())
                Glenspire.Heroes.Miner.Miner.MiningUISetting(miner);
            if (type == "Rune")
                Session["Player"]["Runes"][rune] = runes[rune].IsValue ? runes[rune] : runes[rune].Clone();
        }
        var burst = KVEntity.Empty;
        burst["RewardType"] = type;
        burst["TotalCoinCount"] = type == "Rune" ? amount : 5;
        burst["TotalCoin"] = amount;
        burst["Position"] = Session["ScreenCenterPos"];
        burst["Priority"] = "High";
        if (type == "Rune")
            burst["Virtual"] = true;
        return burst;
    }
}
