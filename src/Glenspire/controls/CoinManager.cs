using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;

namespace Glenspire.Controls;

/// <summary>
/// The coins of battle rewards. A reward becomes a burst (<see cref="RegisterCoinMaker"/>): its coins are made one
/// after another, "Delay" seconds apart, at its point, fly an arc (<see cref="Coin"/>) and credit the player when they
/// land. The number of coins follows the performance setting (session "Performance": "CoinBonus" caps the multiplier,
/// "Coin" the ordinary coin units alive at once; above that limit a coin is credited at once, without a unit). The
/// shares of a burst add up to its "TotalCoin"; a share below the smallest coin ("NormalToHugeNumber") is raised to it.
/// A burst whose count works out to 0 is credited whole at once. Runs on the clock "Game" with the default tick.
/// </summary>
[KVOrder(6)]
public class CoinManager : PZManager, ICoinMaker, IBoostFollower
{
    /// <summary>Seconds a type's running total stays in "CoinAcquires" after its last coin.</summary>
    public const double AcquireShowTime = 1.5;

    private static readonly string[] BurstKeys = ["RewardType", "TotalCoin", "TotalCoinCount", "BonusRate", "PowerMode", "Position", "Virtual", "Priority"];

    private readonly List<KVEntity> _bursts = [];

    /// <summary>The queued bursts, oldest first: each with the reward keys, "Delay" and its own copy of "Position".</summary>
    public IReadOnlyList<KVEntity> Bursts => _bursts;

    /// <summary>The coin units alive in the world (coins made and not yet credited).</summary>
    public int LiveCoins { get; private set; }

    /// <summary>The current game's coin manager, or null when it has none.</summary>
    public static CoinManager? Current => Find<CoinManager>();

    /// <summary>The current game's live coin count (0 without a coin manager).</summary>
    public static int CoinCount => Current?.LiveCoins ?? 0;

    /// <summary>
    /// Queues a burst of the reward context ("RewardType", "TotalCoin", "TotalCoinCount", "BonusRate", "PowerMode",
    /// "Position", "Virtual", "Priority") with <paramref name="delay"/> seconds between its coins and returns its
    /// "TotalCoin"; returns the number 0 and queues nothing when the count or the amount is not above 0 (or not a
    /// finite number) or the type is missing, and also without a coin manager. The count is the context's times
    /// floor(min("Performance"."CoinBonus", 1 + "BonusRate" × 0.002)), at most the amount in display units; a count
    /// that works out to 0 credits the whole amount at once. The context is not changed.
    /// </summary>
    public static KVEntity RegisterCoinMaker(KVEntity context, float delay)
    {
        double paid = Current?.Register(context, delay) ?? 0;
        return paid > 0 ? paid : 0;
    }

    /// <summary>
    /// One coin of <paramref name="amount"/> (raised to "NormalToHugeNumber" when below it) at a world point. At or
    /// above the live coin limit an ordinary coin (priority not "High") is credited at once; otherwise a coin unit
    /// ("Coin_" + the type) flies and credits itself when it lands. Nothing without a coin manager.
    /// </summary>
    public static void MakeCoin(double amount, bool powerMode, Vector3 position, KVEntity bonusRate, string type, bool isVirtual, string priority) =>
        Current?.Make(amount, powerMode, position, bonusRate, type, isVirtual, priority);

    /// <summary>
    /// Credits one coin (a coin entity, landed at <paramref name="position"/>): the live count falls; unless "Virtual",
    /// player.&lt;type&gt; (and for gold "SessionGold") gains its "Acquire"; the session event &lt;type&gt; + "Acquire" is
    /// raised with the coin; mimic scroll fragments are turned into scrolls; "CoinAcquires".&lt;type&gt; adds it to its
    /// running total, shown for <see cref="AcquireShowTime"/> seconds.
    /// </summary>
    public static void AquireCoin(KVEntity coin, Vector3 position)
    {
        if (Current is { } coins)
            coins.LiveCoins--;
        Credit(coin, position);
    }

    /// <summary>Drops every queued burst of the reward type.</summary>
    public static void ClearCoinList(string type) => Current?._bursts.RemoveAll(b => b["RewardType"].ToString() == type);

    /// <summary>A change of the mimic scroll boosts recounts the scrolls.</summary>
    void IBoostFollower.OnBoostRecalculated(BoostFamily family, string type)
    {
        if (family == BoostFamily.MimicScrolls)
            UpdateMimicScrollFragment();
    }

    /// <summary>
    /// Turns fragments into mimic scrolls: "MimicScrollMax" = the boost "MimicDungeonMaxCountValue" + 1; a scroll costs
    /// max(1, "MimicScrollFragmentCount" − the boost "GoldDungeonFragmentReduceValue") fragments (kept in session
    /// "MimicScrollFragmentCount"); once the scrolls reach the cap they are held at it and the fragments are 0.
    /// </summary>
    public static void UpdateMimicScrollFragment()
    {
        var p = KVGame.session["Player"];
        double max = GlobalBuff.GetGlobalBoost("MimicDungeonMaxCountValue", null, null) + 1;
        p["MimicScrollMax"] = max;
        double per = Math.Max(1, KVSystem.GetGV("MimicScrollFragmentCount").GetDouble()
            - GlobalBuff.GetGlobalBoost("GoldDungeonFragmentReduceValue", null, null));
        KVGame.session["MimicScrollFragmentCount"] = per;
        double fragments = p["MimicScrollFragment"].GetDouble();
        if (!(fragments >= per))
            return;
        // One scroll per "per" fragments, worked out at once rather than a scroll at a time.
        double scrolls = Math.Floor(fragments / per);
        double held = p["MimicScroll"].GetDouble();
        if (held + scrolls >= max)
        {
            p["MimicScroll"] = max;
            p["MimicScrollFragment"] = 0;
            return;
        }
        p["MimicScroll"] = held + scrolls;
        p["MimicScrollFragment"] = fragments - scrolls * per;
    }

    double ICoinMaker.RegisterCoinMaker(KVEntity context, float delay) => Register(context, delay);

    protected override void OnInit(KVManagerParam param) => param.timeID = KVTime.Game;

    protected override void UpdateManager()
    {
        double dt = DeltaTime;
        // Coins credited at once may raise events whose handlers queue more bursts: walk the bursts as they were.
        foreach (var burst in _bursts.ToArray())
        {
            burst["ElapsedTime"] = burst["ElapsedTime"].GetDouble() + dt;
            int total = burst["TotalCoinCount"].GetInt();
            double delay = burst["Delay"].GetDouble();
            double amount = burst["TotalCoin"].GetDouble();
            double share = Share(amount, total);
            while (burst["CurrCoinCount"].GetInt() < total && burst["ElapsedTime"].GetDouble() >= delay)
            {
                burst["ElapsedTime"] = burst["ElapsedTime"].GetDouble() - delay;
                int made = burst["CurrCoinCount"].GetInt() + 1;
                burst["CurrCoinCount"] = made;
                double value = made == total ? amount - share * (total - 1) : share;
                Make(value, burst["PowerMode"], KVVectorMath.ExtractEntityXYZ(burst["Position"]), burst["BonusRate"],
                    burst["RewardType"].ToString(), burst["Virtual"], burst["Priority"].ToString());
            }
        }
        _bursts.RemoveAll(b => b["CurrCoinCount"].GetInt() >= b["TotalCoinCount"].GetInt());
        if (KVInPlace.Child(KVGame.session, "CoinAcquires") is not { } acquires || !acquires.IsExist() || acquires.IsValue)
            return;
        var gone = new List<string>();
        foreach (var entry in acquires)
        {
            if (entry.IsValue)
                continue;
            double left = entry["Duration"].GetDouble() - dt;
            entry["Duration"] = left;
            if (left < 0)
                gone.Add(entry.ID!);
        }
        foreach (var id in gone)
            acquires[id] = false;
    }

    /// <summary>
    /// The share of each coin but the last, which takes the rest. A whole amount is shared in whole numbers, so that the
    /// coins, credited one after another, add up to it exactly (shares of a division would be off by a rounding).
    /// </summary>
    private static double Share(double amount, int count)
    {
        if (count <= 1)
            return amount;
        double share = amount / count;
        return amount == Math.Floor(amount) && amount < 9e15 ? Math.Floor(share) : share;
    }

    private double Register(KVEntity context, float delay)
    {
        double total = context["TotalCoin"].GetDouble();
        double baseCount = context["TotalCoinCount"].GetDouble();
        // An amount that is not a finite number is refused like an empty one: it would credit nothing sensible.
        if (!(baseCount > 0) || !(total > 0) || !double.IsFinite(total) || !double.IsFinite(baseCount)
            || context["RewardType"].ToString().Length == 0)
            return 0;
        var performance = KVGame.session["Performance"];
        double multiplier = Math.Floor(Math.Min(performance["CoinBonus"].GetDouble(), 1 + context["BonusRate"].GetDouble() * 0.002));
        double count = baseCount * multiplier;
        double units = total * KVSystem.GetGV("HugeToNormalNumber").GetDouble();
        if (count > units)
            count = Math.Floor(units);
        if (!(count >= 1))
        {
            // No coin to carry it (no performance setting yet, or less than one display unit): paid at once.
            var coin = CoinEntity(total, context["PowerMode"], context["BonusRate"], context["RewardType"].ToString(), context["Virtual"]);
            Credit(coin, KVVectorMath.ExtractEntityXYZ(context["Position"]));
            return total;
        }
        var burst = KVEntity.Empty;
        foreach (var key in BurstKeys)
            burst[key] = context[key];
        burst["TotalCoinCount"] = (int)Math.Min(count, int.MaxValue);
        burst["Delay"] = (double)delay;
        _bursts.Add(burst);
        return total;
    }

    private void Make(double amount, bool powerMode, Vector3 position, KVEntity bonusRate, string type, bool isVirtual, string priority)
    {
        double least = KVSystem.GetGV("NormalToHugeNumber").GetDouble();
        if (amount < least)
            amount = least;
        var coin = CoinEntity(amount, powerMode, bonusRate, type, isVirtual);
        if (LiveCoins >= KVGame.session["Performance"]["Coin"].GetDouble() && priority != "High")
            AquireCoin(coin, position);
        else
            UnitFactory.MakeCoin(coin, position);
        LiveCoins++;
    }

    private static KVEntity CoinEntity(double amount, bool powerMode, KVEntity bonusRate, string type, bool isVirtual)
    {
        var coin = KVEntity.Empty;
        coin["Type"] = type;
        coin["StatType"] = "Accum";
        coin["Acquire"] = amount;
        coin["Value"] = amount;
        coin["BonusRate"] = bonusRate;
        coin["PowerMode"] = powerMode;
        coin["Virtual"] = isVirtual;
        return coin;
    }

    private static void Credit(KVEntity coin, Vector3 position)
    {
        string type = coin["Type"].ToString();
        double acquire = coin["Acquire"].GetDouble();
        var p = KVGame.session["Player"];
        if (!coin["Virtual"])
        {
            if (type == "Gold")
                p["SessionGold"] = p["SessionGold"].GetDouble() + acquire;
            p[type] = p[type].GetDouble() + acquire;
        }
        KVVectorMath.MakeXYZToEntity(coin, position);
        KVGame.SessionEvent(type + "Acquire", coin);
        if (type == "MimicScrollFragment")
            UpdateMimicScrollFragment();
        var shown = KVGame.session["CoinAcquires"][type];
        shown["Acquire"] = shown["Acquire"].GetDouble() + acquire;
        shown["Duration"] = AcquireShowTime;
    }
}
